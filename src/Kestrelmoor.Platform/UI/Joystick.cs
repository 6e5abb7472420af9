using System.Numerics;

namespace Kestrelmoor.Platform;

public enum JoystickMode
{
    /// <summary>The background stays where it is laid out.</summary>
    Fixed,

    /// <summary>The background jumps to where the pointer presses inside the joystick's area.</summary>
    Floating,
}

public enum AxisOptions
{
    Both,
    Horizontal,
    Vertical,
}

/// <summary>
/// An on-screen stick. The pointer that presses its area owns it until released (other pointers press
/// other controls meanwhile); the handle follows the pointer within <see cref="HandleRange"/> of the
/// background's radius, and the axes read the handle's offset in [-1, 1] with a dead zone.
/// </summary>
public sealed class Joystick : Component, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
    private Vector2 _input;
    private int _pointer = -1;
    private Vector2 _restPosition;
    private bool _restTaken;

    public RectTransform? Background { get; set; }
    public RectTransform? Handle { get; set; }
    public JoystickMode Mode { get; set; } = JoystickMode.Fixed;
    public AxisOptions AxisOptions { get; set; } = AxisOptions.Both;

    /// <summary>Handle travel as a fraction of the background's radius.</summary>
    public float HandleRange { get; set; } = 1f;

    /// <summary>Offsets below this fraction of the range read as zero.</summary>
    public float DeadZone { get; set; }

    public float Horizontal => AxisOptions == AxisOptions.Vertical ? 0f : _input.X;
    public float Vertical => AxisOptions == AxisOptions.Horizontal ? 0f : _input.Y;
    public Vector2 Direction => new(Horizontal, Vertical);

    /// <summary>The pointer holding the stick, or -1.</summary>
    public int PointerId => _pointer;

    public bool IsHeld => _pointer >= 0;

    /// <summary>Raised on press and release.</summary>
    public UiEvent<bool> OnHeldChanged { get; } = new();

    protected override void OnEnable()
    {
        if (Mode == JoystickMode.Floating && Background != null && !_restTaken) { _restPosition = Background.AnchoredPosition; _restTaken = true; }
    }

    protected override void OnDisable() => Release();

    public void OnPointerDown(PointerEventData e)
    {
        if (_pointer >= 0 && _pointer != e.PointerId) return;
        _pointer = e.PointerId;
        if (Mode == JoystickMode.Floating && Background != null)
        {
            if (!_restTaken) { _restPosition = Background.AnchoredPosition; _restTaken = true; }
            var parent = Background.ParentRect;
            if (parent != null && parent.ScreenToLocal(e.Position, out var local))
            {
                // Anchored position is measured from the anchor point inside the parent rectangle.
                var pr = parent.Rect;
                var anchor = pr.Min + pr.Size * (Background.AnchorMin + (Background.AnchorMax - Background.AnchorMin) * Background.Pivot);
                Background.AnchoredPosition = local - anchor;
            }
        }
        OnHeldChanged.Invoke(true);
        Track(e.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (e.PointerId != _pointer) return;
        Track(e.Position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId != _pointer) return;
        Release();
    }

    private void Release()
    {
        bool was = _pointer >= 0;
        _pointer = -1;
        _input = Vector2.Zero;
        if (Handle != null && !Handle.IsDestroyed) Handle.AnchoredPosition = Vector2.Zero;
        if (Mode == JoystickMode.Floating && Background != null && !Background.IsDestroyed && _restTaken) Background.AnchoredPosition = _restPosition;
        if (was) OnHeldChanged.Invoke(false);
    }

    private void Track(Vector2 screen)
    {
        var bg = Background ?? SceneObject.GetComponent<RectTransform>();
        if (bg == null || !bg.ScreenToLocal(screen, out var local)) return;
        var r = bg.Rect;
        var center = r.Center;
        var radius = r.Size * 0.5f;
        if (radius.X <= 0f || radius.Y <= 0f) return;
        var v = (local - center) / radius;
        if (AxisOptions == AxisOptions.Horizontal) v.Y = 0f;
        else if (AxisOptions == AxisOptions.Vertical) v.X = 0f;
        float range = MathF.Max(1e-4f, HandleRange);
        float len = v.Length();
        if (len > 1f) { v /= len; len = 1f; }
        _input = len < DeadZone ? Vector2.Zero : v;
        if (Handle != null) Handle.AnchoredPosition = v * radius * range;
    }
}
