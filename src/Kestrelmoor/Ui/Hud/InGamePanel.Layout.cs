using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Hud;

// The HUD's side of the custom control layout: the controls in layout order, the scale slider that
// follows the selected control, and the confirm and reset buttons.
public sealed partial class InGamePanel
{
    private static readonly ERoleButton[] s_layoutLetters = CustomInputControls.Letters
        .Select(l => l.Length == 0 ? ERoleButton.None : Enum.Parse<ERoleButton>(l)).ToArray();

    /// <summary>The control at a place of the layout: the joystick first, then buttons A..R and AA..AD; null where absent.</summary>
    public ILayoutControl? GetLayoutControl(int controlIndex)
    {
        if (controlIndex < 0 || controlIndex >= CustomInputControls.Count) return null;
        if (controlIndex == 0) return m_pFixedJoystickLayout;
        return GetButton(s_layoutLetters[controlIndex]);
    }

    /// <summary>Starts editing the layout in a match: shows the reset and confirm buttons and sets the edit flag.</summary>
    public void BeginCustomInputEditing()
    {
        SettingManager.m_bCustomInputEditing = true;
        SettingManager.Instance.m_pSelectedControl = null;
        m_pSliderControl = null;
        m_pCustomInputResetButton?.SetActive(true);
        m_pCustomInputConfirmButton?.SetActive(true);
        m_pCustomInputScaleSlider?.SceneObject.SetActive(false);
    }

    /// <summary>Stores the layout (three keys per present control), ends editing and hides the editor's controls.</summary>
    public void OnCustomInputConfirmButton()
    {
        SettingManager.Instance.SaveCustomInputLayout(this);
        SettingManager.m_bCustomInputEditing = false;
        SettingManager.Instance.m_pSelectedControl = null;
        m_pSliderControl = null;
        m_pCustomInputResetButton?.SetActive(false);
        m_pCustomInputConfirmButton?.SetActive(false);
        m_pCustomInputScaleSlider?.SceneObject.SetActive(false);
    }

    /// <summary>Puts the designed layout back (nothing stored yet); editing goes on until confirmed.</summary>
    public void OnCustomInputResetButton()
    {
        SettingManager.Instance.ResetCustomInputLayout(this);
        m_pCustomInputScaleSlider?.SceneObject.SetActive(false);
        SettingManager.Instance.m_pSelectedControl = null;
        m_pSliderControl = null;
    }

    /// <summary>While editing, a newly selected control gets the slider above it, showing its scale.</summary>
    private void UpdateLayoutEditing()
    {
        if (!SettingManager.m_bCustomInputEditing) return;
        var selected = SettingManager.Instance.m_pSelectedControl;
        if (selected == null || ReferenceEquals(selected, m_pSliderControl) || m_pCustomInputScaleSlider == null) return;
        m_pSliderControl = selected;
        m_pCustomInputScaleSlider.SceneObject.SetActive(true);
        m_pCustomInputScaleSlider.SetValueWithoutNotify(selected.LocalScale.X);
        PlaceSlider(selected);
    }

    /// <summary>The slider's value scales the selected control, and the slider stays above it.</summary>
    private void OnCustomInputScale(float v)
    {
        var selected = SettingManager.Instance.m_pSelectedControl;
        if (selected == null) return;
        selected.LocalScale = new Vector3(v, v, 1f);
        PlaceSlider(selected);
    }

    /// <summary>Puts the slider at the control's position raised by the control's height times its scale plus 10.</summary>
    private void PlaceSlider(ILayoutControl control)
    {
        var slider = m_pCustomInputScaleSlider?.SceneObject.GetComponent<RectTransform>();
        var rect = (control as Component)?.SceneObject.GetComponent<RectTransform>();
        if (slider == null || rect == null) return;
        // Measured from the same anchor as the control, so the control's position means the same to both.
        slider.AnchorMin = rect.AnchorMin;
        slider.AnchorMax = rect.AnchorMax;
        var p = rect.AnchoredPosition;
        slider.AnchoredPosition3D = new Vector3(p.X, p.Y + rect.SizeDelta.Y * control.LocalScale.X + 10f, 1f);
    }
}
