/*
 * Play sets the fill, full opacity and the hide clock, then Update compares the clock's end with
 * the game time each frame to fade and finally hide the bar. The three properties remember the
 * last value written and skip equal ones, so a change made directly on the images or the
 * background object would leave them out of step.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Hud;

/// <summary>
/// Shows the player's stamina as a bar for a few seconds and fades it out during the last second. The
/// toast is shown and hidden through its background's object.
/// </summary>
public sealed class StaminaToast : SingletonComponent<StaminaToast>
{
    public static readonly Vector4 BarColor = new(0.38039216f, 0.9254902f, 0.3882353f, 1f);
    public static readonly Vector4 BackgroundColor = new(0.05882353f, 0.09411765f, 0.07058824f, 1f);

    public Image? m_pStaminaImage;
    public Image? m_pStaminaImageBG;
    public readonly CountdownTimer m_pHideClock = new(0f);
    private SceneObject? m_pBackgroundGo;
    private bool m_bShown;
    private float m_fFill;
    private float m_fAlpha;

    public bool IsShown => m_bShown;
    public float Alpha => m_fAlpha;

    protected override void Start()
    {
        if (m_pStaminaImage != null) m_pStaminaImage.Color = BarColor;
        if (m_pStaminaImageBG != null) m_pStaminaImageBG.Color = BackgroundColor;
        m_fAlpha = BarColor.W;
        m_pBackgroundGo = m_pStaminaImageBG?.SceneObject;
        m_bShown = m_pBackgroundGo?.ActiveSelf ?? false;
        m_fFill = m_pStaminaImage?.FillAmount ?? 0f;
    }

    /// <summary>Shows the bar at <paramref name="fill"/> at full opacity for <paramref name="duration"/> seconds (the last one fading).</summary>
    public void Play(float duration, float fill)
    {
        // Covers a call made before Start has cached the object; without it the shown flag would
        // turn true with nothing activated.
        m_pBackgroundGo ??= m_pStaminaImageBG?.SceneObject;
        FillAmountImage = fill;
        // Undoes the previous fade, since hiding leaves the alpha low.
        ColorAImage = 1f;
        m_pHideClock.RestartWithLifetime(duration);
        if (!m_bShown) ActiveImageGO = true;
    }

    public float FillAmountImage
    {
        get => m_fFill;
        set
        {
            if (m_fFill == value) return;
            m_fFill = value;
            if (m_pStaminaImage != null) m_pStaminaImage.FillAmount = value;
        }
    }

    public float ColorAImage
    {
        get => m_fAlpha;
        set
        {
            if (m_fAlpha == value) return;
            m_fAlpha = value;
            // Only the alpha is replaced; both images share it and keep their own colours.
            if (m_pStaminaImage != null) m_pStaminaImage.Color = BarColor with { W = value };
            if (m_pStaminaImageBG != null) m_pStaminaImageBG.Color = BackgroundColor with { W = value };
        }
    }

    public bool ActiveImageGO
    {
        get => m_bShown;
        set
        {
            if (m_bShown == value) return;
            m_bShown = value;
            m_pBackgroundGo?.SetActive(value);
        }
    }

    protected override void Update()
    {
        if (!m_bShown) return;
        if (m_pHideClock.m_fEndTime <= GameManager.m_fTime)
        {
            ActiveImageGO = false;
            return;
        }
        // Subtracting the frame time takes the alpha from 1 to about 0 over one second. A duration
        // of 0.4 fades from the start and hides at about 0.6.
        if (m_pHideClock.m_fEndTime - GameManager.m_fTime < 1f) ColorAImage = m_fAlpha - GameManager.m_fDeltaTime;
    }
}
