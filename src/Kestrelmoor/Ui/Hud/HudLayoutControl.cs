using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Hud;

/// <summary>
/// A HUD control as the layout editor moves and scales it, for controls that are not on-screen buttons
/// (the joystick): its rectangle's anchored position and its local scale. While the layout is edited a
/// cover over the control catches the touch, so the control selects itself and follows a drag instead
/// of acting.
/// </summary>
public sealed class HudLayoutControl : Component, ILayoutControl
{
    /// <summary>The transparent cover shown only while editing.</summary>
    public SceneObject? m_pEditCoverGo;

    private RectTransform? Rect => SceneObject.GetComponent<RectTransform>();

    public Vector2 AnchoredPosition
    {
        get => Rect?.AnchoredPosition ?? Vector2.Zero;
        set { if (Rect is { } r) r.AnchoredPosition = value; }
    }

    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    protected override void Update()
    {
        bool editing = SettingManager.m_bCustomInputEditing;
        if (m_pEditCoverGo != null && m_pEditCoverGo.ActiveSelf != editing) m_pEditCoverGo.SetActive(editing);
    }
}

/// <summary>The cover of a <see cref="HudLayoutControl"/>: a touch selects the control, a drag moves it.</summary>
public sealed class HudLayoutCover : Component, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler
{
    public HudLayoutControl? m_pControl;

    public void OnPointerDown(PointerEventData e)
    {
        if (!SettingManager.m_bCustomInputEditing || m_pControl == null) return;
        SettingManager.Instance.m_pSelectedControl = m_pControl;
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (!SettingManager.m_bCustomInputEditing || m_pControl == null) return;
        var rect = m_pControl.SceneObject.GetComponent<RectTransform>();
        if (rect == null) return;
        float scale = rect.Canvas?.ScaleFactor ?? 1f;
        if (scale <= 0f) scale = 1f;
        // Screen pixels count downward, canvas units upward.
        rect.AnchoredPosition += new Vector2(e.Delta.X, -e.Delta.Y) / scale;
    }
}
