using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>
/// A scroll view: a content rectangle moved inside a viewport by dragging (with inertia) or the mouse
/// wheel, clamped to the content's extent. The normalised position is 0..1 per axis, with 1 at the top
/// for the vertical axis (0 at the bottom).
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _dragStartPointer;
    private Vector2 _dragStartContent;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle when unset.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public bool IsDragging => _dragging;
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public RectTransform ViewRect => Viewport ?? SceneObject.GetComponent<RectTransform>()!;

    /// <summary>How far the content can move per axis (content size beyond the viewport).</summary>
    public Vector2 ScrollRange
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            var c = Content.Size;
            var v = ViewRect.Size;
            return Vector2.Max(Vector2.Zero, c - v);
        }
    }

    /// <summary>Scroll offset of the content: X to the left, Y upwards (0 shows the start).</summary>
    public Vector2 Offset
    {
        get => Content == null ? Vector2.Zero : new Vector2(-(Content.AnchoredPosition.X - _origin.X), Content.AnchoredPosition.Y - _origin.Y);
        set => SetOffset(value, true);
    }

    private Vector2 _origin;

    /// <summary>The content position that shows its start (top-left); set when the content is assigned.</summary>
    public void SetContentOrigin(Vector2 anchoredPosition) => _origin = anchoredPosition;

    public Vector2 NormalizedPosition
    {
        get
        {
            var r = ScrollRange;
            var o = Offset;
            return new Vector2(r.X > 0 ? o.X / r.X : 0f, r.Y > 0 ? 1f - o.Y / r.Y : 1f);
        }
        set
        {
            var r = ScrollRange;
            SetOffset(new Vector2(value.X * r.X, (1f - value.Y) * r.Y), true);
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = new Vector2(NormalizedPosition.X, value);
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = new Vector2(value, NormalizedPosition.Y);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    protected virtual void SetOffset(Vector2 offset, bool notify)
    {
        if (Content == null) return;
        var r = ScrollRange;
        offset = new Vector2(Horizontal ? Math.Clamp(offset.X, 0f, r.X) : 0f, Vertical ? Math.Clamp(offset.Y, 0f, r.Y) : 0f);
        var before = Offset;
        Content.AnchoredPosition = new Vector2(_origin.X - offset.X, _origin.Y + offset.Y);
        if (before != offset)
        {
            OnScrolled();
            if (notify) OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>Called after the content moved.</summary>
    protected virtual void OnScrolled() { }

    public void OnInitializePotentialDrag(PointerEventData e) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        _dragging = true;
        _dragStartPointer = e.Position;
        _dragStartContent = Offset;
        _velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging) return;
        float scale = ViewRect.Canvas?.ScaleFactor ?? 1f;
        var moved = (e.Position - _dragStartPointer) / scale;
        // Screen Y grows downwards; dragging up scrolls the content up (towards its end).
        var target = new Vector2(_dragStartContent.X - moved.X, _dragStartContent.Y - moved.Y);
        var before = Offset;
        SetOffset(target, true);
        float dt = Engine.Time.UnscaledDeltaTime;
        if (dt > 0f) _velocity = Vector2.Lerp(_velocity, (Offset - before) / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        var o = Offset;
        SetOffset(Vertical ? new Vector2(o.X, o.Y - e.ScrollDelta * ScrollSensitivity) : new Vector2(o.X + e.ScrollDelta * ScrollSensitivity, o.Y), true);
        _velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (_dragging || !Inertia || _velocity == Vector2.Zero) return;
        float dt = Engine.Time.UnscaledDeltaTime;
        var o = Offset + _velocity * dt;
        _velocity *= MathF.Pow(DecelerationRate, dt);
        if (_velocity.LengthSquared() < 1f) _velocity = Vector2.Zero;
        var before = Offset;
        SetOffset(o, true);
        if (Offset == before) _velocity = Vector2.Zero;
    }
}
