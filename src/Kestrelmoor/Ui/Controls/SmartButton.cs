using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Controls;

/// <summary>
/// The HUD's own on-screen button. It reports the moment it is pressed, every frame while it is held and
/// the moment it is released. A key bound to the button holds it exactly as a finger does, so the
/// keyboard and the touch raise the same events. While the control layout is being edited the button
/// raises nothing: a press selects it for the layout editor (and places the scale slider above it) and a
/// drag moves it. A button that becomes unusable while held is released at once, so it never goes on
/// raising held events for a press that can no longer end. Only the primary pointer presses it: the mouse
/// reaches the UI as pointer 0 with its left button alone, so other mouse buttons raise nothing.
/// </summary>
public class SmartButton : Selectable, IDragHandler, ILayoutControl
{
    private readonly UiEvent m_OnDown = new();
    private readonly UiEvent m_OnPressed = new();
    private readonly UiEvent m_OnUp = new();
    /// <summary>The button is held.</summary>
    public bool m_bPressed;
    /// <summary>A text on the button, which the HUD shows and hides.</summary>
    public Text? m_pText;
    public RectTransform? m_pRectTransform;
    private bool m_bRectTransformTaken;
    /// <summary>The item type whose icon the HUD last put on the button.</summary>
    public EItemType m_eAssetItemTypeCache;
    /// <summary>The input action whose key holds the button, or null.</summary>
    public string? m_sKeyAction;

    // Pointers and keys that hold the button now: the press is raised by the first, the release by the last.
    private int m_iHolderMask;
    private const int KeyHolderBit = 1 << 30;

    public UiEvent onDown => m_OnDown;
    public UiEvent onPressed => m_OnPressed;
    public UiEvent onUp => m_OnUp;

    /// <summary>The button's rectangle, looked up once.</summary>
    public RectTransform? GetRectTransform()
    {
        if (!m_bRectTransformTaken)
        {
            m_pRectTransform = SceneObject.GetComponent<RectTransform>();
            m_bRectTransformTaken = true;
        }
        return m_pRectTransform;
    }

    /// <summary>
    /// The HUD's slider that scales the selected button while the layout is edited, or null when the HUD
    /// has none; the HUD sets it.
    /// </summary>
    // Per-run values kept in the engine's game state, so each engine has its own.
    internal sealed class SmartButtonRun
    {
        public static SmartButtonRun Of => GameState.Current.Get<SmartButtonRun>();
        public Slider? CustomInputScaleSlider;
    }

    public static Slider? CustomInputScaleSlider { get => SmartButtonRun.Of.CustomInputScaleSlider; set => SmartButtonRun.Of.CustomInputScaleSlider = value; }

    /// <summary>Active in the hierarchy and interactable.</summary>
    public bool IsUsable() => SceneObject.ActiveInHierarchy && Enabled && IsInteractable();

    private static bool Editing => SettingManager.m_bCustomInputEditing;

    public override void OnPointerDown(PointerEventData e)
    {
        if (Editing)
        {
            SettingManager.Instance.m_pSelectedControl = this;
            PlaceScaleSlider(true);
            return;
        }
        if (Hold(HolderBit(e.PointerId))) OnHeldByPointer(e);
        base.OnPointerDown(e);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        if (Editing) return;
        if (Release(HolderBit(e.PointerId))) OnReleasedByPointer(e);
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!Editing) return;
        var rect = GetRectTransform();
        if (rect == null) return;
        float scale = rect.Canvas?.ScaleFactor ?? 1f;
        if (scale <= 0f) scale = 1f;
        // Screen pixels count downward, canvas units upward.
        rect.AnchoredPosition += new Vector2(e.Delta.X, -e.Delta.Y) / scale;
        PlaceScaleSlider(false);
    }

    /// <summary>A pointer took hold of the button (the penetrating kind passes it on to the touch pad).</summary>
    protected virtual void OnHeldByPointer(PointerEventData e) { }

    /// <summary>A pointer let go of the button.</summary>
    protected virtual void OnReleasedByPointer(PointerEventData e) { }

    /// <summary>
    /// Shows the scale slider above the button: at the button's x and at its y plus its height times its
    /// scale plus 10; on selection the slider also takes the button's scale as its value.
    /// </summary>
    public void PlaceScaleSlider(bool takeValue)
    {
        var slider = CustomInputScaleSlider;
        var rect = GetRectTransform();
        if (slider == null || rect == null) return;
        slider.SceneObject.SetActive(true);
        float scale = Transform.LocalScale.X;
        var at = Transform.Position;
        slider.Transform.Position = new Vector3(at.X, at.Y + rect.SizeDelta.Y * scale + 10f, 1f);
        if (takeValue) slider.Value = scale;
    }

    private static int HolderBit(int pointerId) => 1 << Math.Clamp(pointerId, 0, 29);

    private bool Hold(int bit)
    {
        if (!IsUsable() || (m_iHolderMask & bit) != 0) return false;
        bool first = m_iHolderMask == 0;
        m_iHolderMask |= bit;
        if (!first) return true;
        m_OnDown.Invoke();
        m_bPressed = true;
        return true;
    }

    private bool Release(int bit)
    {
        if ((m_iHolderMask & bit) == 0) return false;
        m_iHolderMask &= ~bit;
        if (m_iHolderMask != 0) return true;
        m_bPressed = false;
        m_OnUp.Invoke();
        return true;
    }

    /// <summary>Lets go of every holder at once and raises the release when the button was held.</summary>
    public void ForceRelease()
    {
        if (m_iHolderMask == 0 && !m_bPressed) return;
        m_iHolderMask = 0;
        m_bPressed = false;
        m_OnUp.Invoke();
    }

    protected override void Update()
    {
        if (Editing) return;
        if (m_sKeyAction != null)
        {
            if (Input.GetActionDown(m_sKeyAction)) Hold(KeyHolderBit);
            else if (Input.GetActionUp(m_sKeyAction)) Release(KeyHolderBit);
        }
        if (m_bPressed && !IsUsable())
        {
            ForceRelease();
            return;
        }
        if (m_bPressed) m_OnPressed.Invoke();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A hidden button cannot see its release: let go now so its user does not stay held.
        if (m_bPressed) ForceRelease();
    }

    // ---- the layout editor's view of the button ----

    public Vector2 AnchoredPosition
    {
        get => GetRectTransform()?.AnchoredPosition ?? Vector2.Zero;
        set { if (GetRectTransform() is { } r) r.AnchoredPosition = value; }
    }

    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }
}

/// <summary>
/// An on-screen button that also passes its touches on to the touch pad: a finger that holds it and slides
/// turns the view, and its release releases the pad too.
/// </summary>
public class SmartButtonPenetratePad : SmartButton
{
    protected override void OnHeldByPointer(PointerEventData e) => TouchPad.Instance?.OnPointerDown(e);

    protected override void OnReleasedByPointer(PointerEventData e) => TouchPad.Instance?.OnPointerUp(e);

    public override void OnDrag(PointerEventData e)
    {
        if (SettingManager.m_bCustomInputEditing)
        {
            base.OnDrag(e);
            return;
        }
        TouchPad.Instance?.OnDrag(e);
    }
}
