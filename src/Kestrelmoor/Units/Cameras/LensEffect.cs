using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Units.Cameras;

/// <summary>
/// One full-screen overlay of the HUD: a list of pictures shown in turn through one image, tinted and faded.
/// The base kind fades in over 1 s, out over 1 s, moves on to the next picture and repeats until a fade-out
/// ends after its play time has run out.
/// </summary>
public class Lens
{
    public List<Sprite> m_pSpriteList = new();
    public Image? m_pImage;
    public Vector4 m_vColor;
    public int m_iIndex;
    public float m_fDir = 1f;
    public readonly CountdownTimer m_pPlayClock = new(0f);
    public SceneObject? m_pImageGO;
    public bool m_bActiveImageGO;

    /// <summary>Shows or hides the overlay's image, touching the scene only on change.</summary>
    public bool ActiveImageGO
    {
        set
        {
            if (m_bActiveImageGO == value) return;
            m_bActiveImageGO = value;
            m_pImageGO?.SetActive(value);
        }
    }

    public virtual void Init() { }

    /// <summary>Plays the overlay for <paramref name="seconds"/>; an overlay already shown only plays longer.</summary>
    public void Play(float seconds)
    {
        m_pPlayClock.RestartWithLifetime(seconds);
        if (m_bActiveImageGO) return;
        m_vColor.W = 0f;
        if (m_pImage != null)
        {
            m_pImage.Color = Shown(m_vColor);
            if (m_pSpriteList.Count > 0) m_pImage.Sprite = m_pSpriteList[m_iIndex % m_pSpriteList.Count];
        }
        ActiveImageGO = true;
    }

    /// <summary>The fade cycle, while shown.</summary>
    public virtual void Tick()
    {
        if (!m_bActiveImageGO) return;
        m_vColor.W += GameManager.m_fDeltaTime * m_fDir;
        if (m_vColor.W > 1f)
        {
            m_vColor.W = 1f;
            m_fDir = -1f;
        }
        else if (m_vColor.W < 0f)
        {
            m_fDir = 1f;
            m_vColor.W = 0f;
            if (m_pSpriteList.Count > 0)
            {
                m_iIndex = (m_iIndex + 1) % m_pSpriteList.Count;
                if (m_pImage != null) m_pImage.Sprite = m_pSpriteList[m_iIndex];
            }
            if (m_pPlayClock.ExpiredOnce()) ActiveImageGO = false;
        }
        if (m_pImage != null) m_pImage.Color = Shown(m_vColor);
    }

    /// <summary>
    /// The colour the image is drawn with: the pictures carry their own colours (blood red, a dark vignette)
    /// and the tint gives their opacity; its colour channels only tell the kinds apart.
    /// </summary>
    public static Vector4 Shown(Vector4 tint) => new(1f, 1f, 1f, tint.W);

    protected void TakeImageObject() => m_pImageGO = m_pImage?.SceneObject;
}

/// <summary>The blood overlay: tint (0, 1, 1, 1) over the blood pictures.</summary>
public sealed class LensBlood : Lens
{
    public override void Init()
    {
        m_vColor = new Vector4(0f, 1f, 1f, 1f);
        TakeImageObject();
    }
}

/// <summary>The dying overlay: its opacity follows the local player's missing health, 0.5 at full health, 1 at none.</summary>
public sealed class LensDying : Lens
{
    public override void Init()
    {
        m_vColor = new Vector4(0f, 0f, 0f, 1f);
        TakeImageObject();
    }

    public override void Tick()
    {
        if (!m_bActiveImageGO) return;
        var player = Match.Instance?.FindCharacter(StaticInfo.PlayerId) ?? CameraManager.Instance?.m_pPlayer;
        if (player != null)
        {
            float max = player.MaxHealth();
            float share = max > 0f ? player.m_pCurrentData.m_fHealth / max : 0f;
            m_vColor.W = 1f - 0.5f * share;
        }
        if (m_pImage != null) m_pImage.Color = Shown(m_vColor);
        if (m_pPlayClock.ExpiredOnce()) ActiveImageGO = false;
    }
}

/// <summary>
/// The HUD's lens effects: the blood overlay that a hurt hero sees fading through blood pictures, and the
/// dying overlay whose darkness follows the hero's missing health. Either may be absent.
/// </summary>
public sealed class LensEffect : SingletonComponent<LensEffect>
{
    public LensBlood? m_pLensBlood;
    public LensDying? m_pLensDying;

    protected override void Start()
    {
        m_pLensBlood?.Init();
        m_pLensDying?.Init();
    }

    protected override void Update()
    {
        m_pLensBlood?.Tick();
        m_pLensDying?.Tick();
    }

    public void PlayBlood(float seconds) => m_pLensBlood?.Play(seconds);

    public void PlayDying(float seconds) => m_pLensDying?.Play(seconds);

    /// <summary>Hides both overlays at once (the round is over: nothing of the match stays on the screen).</summary>
    public void StopAll()
    {
        foreach (var lens in new Lens?[] { m_pLensBlood, m_pLensDying })
        {
            if (lens == null) continue;
            lens.m_pPlayClock.ForceExpire();
            lens.m_vColor.W = 0f;
            lens.m_fDir = 1f;
            lens.ActiveImageGO = false;
        }
    }

    /// <summary>
    /// Makes the two full-screen overlay images (hidden) under <paramref name="parent"/>, with three blood
    /// pictures and one dark vignette, and the effect that drives them.
    /// </summary>
    public static LensEffect Create(RectTransform parent)
    {
        var root = UiFactory.Object(parent, "LensEffect");
        root.Stretch();
        var effect = root.SceneObject.AddComponent<LensEffect>();
        effect.m_pLensBlood = new LensBlood { m_pImage = Overlay(root, "LensBlood") };
        effect.m_pLensBlood.m_pSpriteList.AddRange(LensPictures.Blood);
        effect.m_pLensDying = new LensDying { m_pImage = Overlay(root, "LensDying") };
        effect.m_pLensDying.m_pSpriteList.Add(LensPictures.Dying);
        return effect;
    }

    private static Image Overlay(RectTransform parent, string name)
    {
        var image = UiFactory.Image(parent, name, UiColor.Clear);
        image.RectTransform.Stretch();
        image.RaycastTarget = false;
        image.SceneObject.SetActive(false);
        return image;
    }
}

/// <summary>The lens pictures, drawn once in code: blood splashes at the screen's edges and a dark vignette.</summary>
public static class LensPictures
{
    // Per-run values kept in the engine's game state, so each engine has its own.
    internal sealed class LensEffectRun
    {
        public static LensEffectRun Of => GameState.Current.Get<LensEffectRun>();
        public Sprite[]? s_blood;
        public Sprite? s_dying;
    }

    private static Sprite[]? s_blood { get => LensEffectRun.Of.s_blood; set => LensEffectRun.Of.s_blood = value; }
    private static Sprite? s_dying { get => LensEffectRun.Of.s_dying; set => LensEffectRun.Of.s_dying = value; }

    /// <summary>Three blood pictures, each with its splashes in other places.</summary>
    public static Sprite[] Blood => s_blood ??= [Splash(11, "LensBlood0"), Splash(23, "LensBlood1"), Splash(37, "LensBlood2")];

    public static Sprite Dying => s_dying ??= new Sprite(Texture.FromFunction(128, 72, (u, v) =>
    {
        float dx = (u - 0.5f) * 2f, dy = (v - 0.5f) * 2f;
        float r = MathF.Sqrt(dx * dx + dy * dy) / 1.41f;
        return new Color(0.05f, 0.0f, 0.0f, MathX.Clamp01((r - 0.35f) * 1.8f));
    }), null, "LensDying");

    private static Sprite Splash(int seed, string name)
    {
        var random = SeededRandom.Create(seed);
        var drops = new (float U, float V, float R)[14];
        for (int i = 0; i < drops.Length; i++)
        {
            // Splashes gather at the edges of the screen and leave its centre clear.
            float angle = (float)(random.NextDouble() * MathF.Tau);
            float edge = 0.42f + (float)random.NextDouble() * 0.12f;
            drops[i] = (0.5f + MathF.Cos(angle) * edge, 0.5f + MathF.Sin(angle) * edge, 0.05f + (float)random.NextDouble() * 0.12f);
        }
        var texture = Texture.FromFunction(160, 90, (u, v) =>
        {
            float a = 0f;
            foreach (var (du, dv, dr) in drops)
            {
                float dx = (u - du) * 1.78f, dy = v - dv;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                a = MathF.Max(a, MathX.Clamp01((dr - d) / dr * 3f));
            }
            return new Color(0.55f, 0.02f, 0.02f, a * 0.85f);
        });
        return new Sprite(texture, null, name);
    }
}
