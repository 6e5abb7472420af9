using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>How a control shows its state on its target graphic.</summary>
public enum SelectionTransition
{
    None,
    ColorTint,
    SpriteSwap,
}

/// <summary>
/// Base of the interactive controls: an interactable flag, a target graphic and its looks for the normal,
/// highlighted (pointer over), pressed and disabled states.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private int _pressCount;
    private int _hoverCount;

    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable != value) { _interactable = value; if (!value) _pressCount = 0; ApplyLook(); } }
    }

    /// <summary>The graphic the looks apply to (usually the control's background image).</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>How the state shows. Leaving the colour tint gives the graphic back its own colour.</summary>
    public SelectionTransition Transition
    {
        get => _transition;
        set
        {
            if (_transition == value) return;
            if (_transition == SelectionTransition.ColorTint) RestoreBaseColor();
            _transition = value;
            ApplyLook();
        }
    }

    private SelectionTransition _transition = SelectionTransition.ColorTint;

    // The graphic's own colour, which the tint multiplies; a colour set from outside since the last tint
    // becomes the new own colour.
    private Vector4 _baseColor;
    private Vector4 _appliedColor;
    private bool _tinted;

    // Until a state colour is set, the states tint the graphic's own colour (a clear click catcher stays
    // clear, a blue button turns a lighter blue, never white). Once one is set, the four are the colours
    // the graphic takes in each state.
    private Vector4 _normalColor = UiColor.White;
    private Vector4 _highlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    private Vector4 _pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    private Vector4 _disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    private bool _colorsSet;

    public Vector4 NormalColor { get => _normalColor; set { _normalColor = value; ColorsSet(); } }
    public Vector4 HighlightedColor { get => _highlightedColor; set { _highlightedColor = value; ColorsSet(); } }
    public Vector4 PressedColor { get => _pressedColor; set { _pressedColor = value; ColorsSet(); } }
    public Vector4 DisabledColor { get => _disabledColor; set { _disabledColor = value; ColorsSet(); } }

    private void ColorsSet()
    {
        if (_colorsSet) return;
        RestoreBaseColor();
        _colorsSet = true;
    }

    public Sprite? HighlightedSprite { get; set; }
    public Sprite? PressedSprite { get; set; }
    public Sprite? DisabledSprite { get; set; }

    private Sprite? _normalSprite;
    private bool _normalSpriteTaken;

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Transform);

    /// <summary>Whether a pointer holds this control down now.</summary>
    public bool IsPressed => _pressCount > 0 && IsInteractable();

    public bool IsHighlighted => _hoverCount > 0;

    protected override void Awake()
    {
        TargetGraphic ??= SceneObject.GetComponent<Graphic>();
    }

    protected override void OnEnable() => ApplyLook();

    protected override void OnDisable()
    {
        _pressCount = 0;
        _hoverCount = 0;
        ApplyLook();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _pressCount++;
        ApplyLook();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (_pressCount > 0) _pressCount--;
        ApplyLook();
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        _hoverCount++;
        ApplyLook();
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        if (_hoverCount > 0) _hoverCount--;
        ApplyLook();
    }

    private void RestoreBaseColor()
    {
        var g = TargetGraphic;
        if (!_tinted || g == null || g.IsDestroyed) return;
        if (g.Color == _appliedColor) g.Color = _baseColor;
        _tinted = false;
    }

    /// <summary>Shows the current state on the target graphic.</summary>
    protected void ApplyLook()
    {
        var g = TargetGraphic;
        if (g == null || g.IsDestroyed) return;
        bool enabled = _interactable && (_owner == null || CanvasGroup.AllowsInteraction(Transform));
        switch (Transition)
        {
            case SelectionTransition.ColorTint:
                var state = !enabled ? DisabledColor : _pressCount > 0 ? PressedColor : _hoverCount > 0 ? HighlightedColor : NormalColor;
                if (_colorsSet)
                {
                    g.Color = state;
                    break;
                }
                if (!_tinted || g.Color != _appliedColor) _baseColor = g.Color;
                _appliedColor = _baseColor * state;
                _tinted = true;
                g.Color = _appliedColor;
                break;
            case SelectionTransition.SpriteSwap when g is Image img:
                if (!_normalSpriteTaken) { _normalSprite = img.Sprite; _normalSpriteTaken = true; }
                img.Sprite = !enabled ? DisabledSprite ?? _normalSprite
                    : _pressCount > 0 ? PressedSprite ?? _normalSprite
                    : _hoverCount > 0 ? HighlightedSprite ?? _normalSprite
                    : _normalSprite;
                break;
        }
    }
}

/// <summary>A push button: a click (press and release over it) raises <see cref="OnClick"/> once.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>Clicks from code as a player would (does nothing while not interactable).</summary>
    public void Press()
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}

/// <summary>An on/off switch, optionally in a group that keeps one member on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while the toggle is on (a check mark).</summary>
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn) _group?.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        if (!value && _group != null && !_group.AllowSwitchOff && _group.IsOnlyOn(this)) return;
        _isOn = value;
        if (value) _group?.NotifyOn(this);
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsOn = !_isOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
    }

    private void ShowGraphic()
    {
        if (Graphic != null && !Graphic.IsDestroyed) Graphic.Enabled = _isOn;
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless switching off is allowed).</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public Toggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn);

    public bool AnyTogglesOn() => _toggles.Any(t => t.IsOn);

    public void SetAllTogglesOff()
    {
        bool keep = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray()) t.IsOn = false;
        AllowSwitchOff = keep;
    }

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t) => t.IsOn && _toggles.Count(x => x.IsOn) == 1;

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in _toggles.ToArray())
            if (t != on && t.IsOn) { bool keep = AllowSwitchOff; AllowSwitchOff = true; t.IsOn = false; AllowSwitchOff = keep; }
    }
}

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between a minimum and a maximum set by pressing or dragging along the control; the fill and
/// handle rectangles follow it. <see cref="OnValueChanged"/> fires once per change of the value.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _whole;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Stretched from the start to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value.</summary>
    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(_max - _min) < 1e-6f ? 0f : MathX.InverseLerp(_min, _max, _value);
        set => Value = MathX.Lerp(_min, _max, value);
    }

    private float Clamp(float v)
    {
        if (!float.IsFinite(v)) v = _min;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_whole) v = MathF.Round(v);
        return v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void SetFromPointer(Vector2 screen)
    {
        // The handle's travel is the fill area's parent (or the slider itself).
        var area = (HandleRect ?? FillRect)?.ParentRect ?? SceneObject.GetComponent<RectTransform>();
        if (area == null || !area.ScreenToLocal(screen, out var local)) return;
        var r = area.Rect;
        float t = Vertical ? (r.Height > 0 ? (local.Y - r.Y) / r.Height : 0f) : (r.Width > 0 ? (local.X - r.X) / r.Width : 0f);
        t = Math.Clamp(t, 0f, 1f);
        if (Reversed) t = 1f - t;
        Value = MathX.Lerp(_min, _max, t);
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (FillRect != null && !FillRect.IsDestroyed)
        {
            Vector2 amin = Vector2.Zero, amax = Vector2.One;
            if (Reversed) { if (axis == 0) amin.X = 1f - t; else amin.Y = 1f - t; }
            else { if (axis == 0) amax.X = t; else amax.Y = t; }
            FillRect.AnchorMin = amin;
            FillRect.AnchorMax = amax;
        }
        if (HandleRect != null && !HandleRect.IsDestroyed)
        {
            float p = Reversed ? 1f - t : t;
            var amin = HandleRect.AnchorMin;
            var amax = HandleRect.AnchorMax;
            if (axis == 0) { amin.X = p; amax.X = p; } else { amin.Y = p; amax.Y = p; }
            HandleRect.AnchorMin = amin;
            HandleRect.AnchorMax = amax;
        }
    }
}
