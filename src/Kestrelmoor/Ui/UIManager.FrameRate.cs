using System.Globalization;
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui;

// The frame-rate counter of the desktop: F9 shows or hides it in the bottom-right corner of every scene,
// and the choice is kept with the preferences.
public sealed partial class UIManager
{
    /// <summary>The key that shows or hides the frame-rate counter.</summary>
    public const Key FrameRateKey = Key.F9;

    /// <summary>The stored choice: 1 shows the counter.</summary>
    public const string ShowFrameRateKey = "ShowFrameRate";

    /// <summary>Seconds over which the counter averages the frames.</summary>
    public const float FrameRateWindow = 0.5f;

    private Text? m_pFrameRateText;
    private SceneObject? m_pFrameRateBand;
    private float m_fFrameRateTime;
    private int m_iFrameRateFrames;

    /// <summary>Whether the counter is shown.</summary>
    public bool FrameRateShown => m_pFrameRateBand is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>The counter's text, "60 FPS" (empty until the first half second is measured).</summary>
    public string FrameRateText => m_pFrameRateText?.Value ?? string.Empty;

    private void StepFrameRate()
    {
        var prefs = Engine.Prefs;
        bool show = prefs.GetInt(ShowFrameRateKey, 0) == 1;
        if (Engine.Input.GetKeyDown(FrameRateKey))
        {
            show = !show;
            prefs.SetInt(ShowFrameRateKey, show ? 1 : 0);
            prefs.Save();
        }
        if (!show)
        {
            if (m_pFrameRateBand is { IsDestroyed: false }) m_pFrameRateBand.SetActive(false);
            return;
        }
        var text = EnsureFrameRateText();
        if (text == null) return;
        var band = m_pFrameRateBand!;
        if (!band.ActiveSelf)
        {
            band.SetActive(true);
            m_fFrameRateTime = 0f;
            m_iFrameRateFrames = 0;
        }
        band.Transform.SetAsLastSibling();
        m_fFrameRateTime += Engine.Time.UnscaledDeltaTime;
        m_iFrameRateFrames++;
        if (m_fFrameRateTime < FrameRateWindow) return;
        text.Value = FormatFrameRate(m_iFrameRateFrames / m_fFrameRateTime);
        m_fFrameRateTime = 0f;
        m_iFrameRateFrames = 0;
    }

    /// <summary>The counter's words for a rate of frames per second.</summary>
    public static string FormatFrameRate(float perSecond)
        => ((int)MathF.Round(perSecond)).ToString(CultureInfo.InvariantCulture) + " FPS";

    private Text? EnsureFrameRateText()
    {
        if (m_pFrameRateText is { IsDestroyed: false } && m_pFrameRateBand is { IsDestroyed: false }) return m_pFrameRateText;
        var root = GetUIRoot().SceneObject.GetComponent<RectTransform>();
        if (root == null) return null;
        var band = UiFactory.Image(root, "FrameRate", new Vector4(0.05f, 0.06f, 0.08f, 0.7f), ImageShape.RoundedRectangle);
        band.RaycastTarget = false;
        band.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-6f, 4f), new Vector2(96f, 26f), new Vector2(1f, 0f));
        var text = UiFactory.Text(band.RectTransform, "Text", string.Empty, 18, new Vector4(0.85f, 1f, 0.7f, 1f));
        text.RaycastTarget = false;
        text.RectTransform.Stretch();
        m_pFrameRateText = text;
        m_pFrameRateBand = band.SceneObject;
        return text;
    }
}
