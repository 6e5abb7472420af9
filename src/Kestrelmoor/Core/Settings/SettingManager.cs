using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Core.Settings;

/// <summary>
/// The player's settings: the look sensitivity, the graphics quality level and the custom layout of the
/// HUD's joystick and buttons. <see cref="Init"/> reads them from the stored preferences at start-up; the
/// settings screen changes and stores sensitivity and quality, the HUD's confirm button stores the layout.
/// </summary>
public sealed partial class SettingManager : DataSingleton<SettingManager>
{
    public const string SensitivityXKey = "SensitivityX";
    public const string QualityLevelKey = "QualityLevel";
    public const float DefaultSensitivityX = 40f;

    /// <summary>Look sensitivity: the camera multiplies the touch-pad drag by it. The settings slider shows it divided by 40.</summary>
    // Per-run values kept in the engine's game state, so each engine has its own.
    private sealed class SettingRun
    {
        public static SettingRun Of => GameState.Current.Get<SettingRun>();
        public float m_fSensitivityX = DefaultSensitivityX;
        public int m_iQualityLevel;
        public bool m_bCustomInputEditing;
    }

    public static float m_fSensitivityX { get => SettingRun.Of.m_fSensitivityX; set => SettingRun.Of.m_fSensitivityX = value; }

    /// <summary>Graphics quality level; see <see cref="ApplyQualitySettings"/> for its tiers.</summary>
    public static int m_iQualityLevel { get => SettingRun.Of.m_iQualityLevel; set => SettingRun.Of.m_iQualityLevel = value; }

    /// <summary>Layout editing is on: touched controls are selected and dragged instead of acting.</summary>
    public static bool m_bCustomInputEditing { get => SettingRun.Of.m_bCustomInputEditing; set => SettingRun.Of.m_bCustomInputEditing = value; }

    /// <summary>The control touched last while editing; the HUD's scale slider resizes it.</summary>
    public ILayoutControl? m_pSelectedControl;

    // Per control, in control order: the designer's position captured from the HUD, the saved position and
    // the saved scale.
    private readonly Vector2[] m_pDefaultPositionArray = new Vector2[CustomInputControls.Count];
    private readonly Vector2[] m_pSavedPositionArray = new Vector2[CustomInputControls.Count];
    private readonly float[] m_pSavedScaleArray = new float[CustomInputControls.Count];

    /// <summary>The saved position of a control (in control order).</summary>
    public Vector2 GetSavedPosition(int controlIndex) => m_pSavedPositionArray[controlIndex];

    /// <summary>The saved scale of a control (in control order).</summary>
    public float GetSavedScale(int controlIndex) => m_pSavedScaleArray[controlIndex];

    /// <summary>The captured designer's position of a control (in control order).</summary>
    public Vector2 GetDefaultPosition(int controlIndex) => m_pDefaultPositionArray[controlIndex];

    /// <summary>
    /// Start-up step: sensitivity ("SensitivityX", 40 when missing), quality ("QualityLevel", 0 when
    /// missing), then the saved layout; the stored quality level is applied at once, so the game runs with
    /// the player's choice from the first frame.
    /// </summary>
    public void Init()
    {
        var prefs = Engine.Current.Prefs;
        m_fSensitivityX = ReadFloat(prefs, SensitivityXKey, DefaultSensitivityX);
        m_iQualityLevel = prefs.GetInt(QualityLevelKey, 0);
        LoadCustomInputLayout(prefs);
        ApplyQualitySettings();
    }

    /// <summary>Stores a new sensitivity (the settings slider's value × 40).</summary>
    public void SetSensitivityX(float value)
    {
        m_fSensitivityX = value;
        Engine.Current.Prefs.SetFloat(SensitivityXKey, value);
    }

    /// <summary>Stores a new quality level and applies it.</summary>
    public void SetQualityLevel(int level)
    {
        m_iQualityLevel = level;
        Engine.Current.Prefs.SetInt(QualityLevelKey, level);
        ApplyQualitySettings();
    }

    // A hand-edited value that is not a number reads as missing; a number that is not finite would break
    // the camera and reads as the default too.
    private static float ReadFloat(StoredPreferences prefs, string key, float fallback)
    {
        var v = prefs.GetFloat(key, fallback);
        return float.IsFinite(v) ? v : fallback;
    }

    // ---- custom on-screen layout ----

    private void LoadCustomInputLayout(StoredPreferences prefs)
    {
        for (int i = 0; i < CustomInputControls.Count; i++)
            m_pSavedPositionArray[i] = new Vector2(ReadFloat(prefs, CustomInputControls.KeyX(i), 0f), ReadFloat(prefs, CustomInputControls.KeyY(i), 0f));
        for (int i = 0; i < CustomInputControls.Count; i++)
            m_pSavedScaleArray[i] = ReadFloat(prefs, CustomInputControls.KeyS(i), 1f);
    }

    /// <summary>Records each present control's current position as its designed position (the HUD calls it at creation).</summary>
    public void CaptureDefaultInputLayout(ICustomInputLayoutHost hud)
    {
        for (int i = 0; i < CustomInputControls.Count; i++)
        {
            var c = hud.GetLayoutControl(i);
            if (c != null) m_pDefaultPositionArray[i] = c.AnchoredPosition;
        }
    }

    /// <summary>
    /// Puts the saved layout on the HUD: a control whose saved position is not (0, 0) moves there and takes
    /// its saved scale; a control saved at (0, 0) keeps its designed position and scale.
    /// </summary>
    public void ApplyCustomInputLayout(ICustomInputLayoutHost hud)
    {
        for (int i = 0; i < CustomInputControls.Count; i++)
        {
            var c = hud.GetLayoutControl(i);
            if (c == null) continue;
            var saved = m_pSavedPositionArray[i];
            // The engine's vector inequality: squared length of the difference at least 9.9999994e-11.
            if (saved.LengthSquared() < 9.9999994e-11f) continue;
            c.AnchoredPosition = saved;
            var s = m_pSavedScaleArray[i];
            c.LocalScale = new Vector3(s, s, 1f);
        }
    }

    /// <summary>Stores each present control's position and scale (three keys per control) and writes the preferences.</summary>
    public void SaveCustomInputLayout(ICustomInputLayoutHost hud)
    {
        var prefs = Engine.Current.Prefs;
        for (int i = 0; i < CustomInputControls.Count; i++)
        {
            var c = hud.GetLayoutControl(i);
            if (c == null) continue;
            var pos = c.AnchoredPosition;
            m_pSavedPositionArray[i] = pos;
            prefs.SetFloat(CustomInputControls.KeyX(i), pos.X);
            prefs.SetFloat(CustomInputControls.KeyY(i), pos.Y);
            m_pSavedScaleArray[i] = c.LocalScale.X;
            prefs.SetFloat(CustomInputControls.KeyS(i), c.LocalScale.X);
        }
        prefs.Save();
    }

    /// <summary>
    /// Puts the designed layout back on the HUD (designed positions, scale 1). The saved layout and the
    /// stored keys stay as they are until the player confirms.
    /// </summary>
    public void ResetCustomInputLayout(ICustomInputLayoutHost hud)
    {
        for (int i = 0; i < CustomInputControls.Count; i++)
        {
            var c = hud.GetLayoutControl(i);
            if (c == null) continue;
            c.AnchoredPosition = m_pDefaultPositionArray[i];
            c.LocalScale = Vector3.One;
        }
    }
}
