using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor;

/// <summary>
/// The HUD's own on-screen button. It reports the moment it is pressed, every frame while it is held and
/// the moment it is released. A key bound to the button holds it exactly as a finger does, so the
/// keyboard and the touch raise the same events. While the control layout is being edited the button
/// raises nothing: a press selects it for the layout editor and a drag moves it.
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

    private bool IsUsable() => IsInteractable();

    private static bool Editing => SettingManager.m_bCustomInputEditing;

    public override void OnPointerDown(PointerEventData e)
    {
        if (Editing)
        {
            SettingManager.Instance.m_pSelectedControl = this;
            return;
        }
        Hold(HolderBit(e.PointerId));
        base.OnPointerDown(e);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        if (Editing) return;
        Release(HolderBit(e.PointerId));
    }

    public void OnDrag(PointerEventData e)
    {
        if (!Editing) return;
        var rect = GetRectTransform();
        if (rect == null) return;
        float scale = rect.Canvas?.ScaleFactor ?? 1f;
        if (scale <= 0f) scale = 1f;
        // Screen pixels count downward, canvas units upward.
        rect.AnchoredPosition += new Vector2(e.Delta.X, -e.Delta.Y) / scale;
    }

    private static int HolderBit(int pointerId) => 1 << Math.Clamp(pointerId, 0, 29);

    private void Hold(int bit)
    {
        if (!IsUsable() || (m_iHolderMask & bit) != 0) return;
        bool first = m_iHolderMask == 0;
        m_iHolderMask |= bit;
        if (!first) return;
        m_OnDown.Invoke();
        m_bPressed = true;
    }

    private void Release(int bit)
    {
        if (!IsUsable() || (m_iHolderMask & bit) == 0) return;
        m_iHolderMask &= ~bit;
        if (m_iHolderMask != 0) return;
        m_OnUp.Invoke();
        m_bPressed = false;
    }

    protected override void Update()
    {
        if (Editing) return;
        if (m_sKeyAction != null)
        {
            if (Input.GetActionDown(m_sKeyAction)) Hold(KeyHolderBit);
            else if (Input.GetActionUp(m_sKeyAction)) Release(KeyHolderBit);
        }
        if (m_bPressed) m_OnPressed.Invoke();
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
