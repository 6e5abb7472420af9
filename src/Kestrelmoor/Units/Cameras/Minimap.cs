using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Units.Cameras;

/// <summary>
/// The overhead camera of a level: on its first frame it takes one picture of the whole level into a
/// 1024 × 1024 texture (fog off, far detail everywhere), then switches itself off for good.
/// </summary>
public sealed class MinimapCamera : SingletonComponent<MinimapCamera>
{
    public Camera? m_pCamera;
    public RenderTexture? m_pMinimapRenderTexture;

    protected override void OnSingletonAwake()
    {
        m_pCamera = SceneObject.GetComponent<Camera>();
        m_pMinimapRenderTexture = new RenderTexture(1024, 1024, 16);
        if (m_pCamera != null) m_pCamera.TargetTexture = m_pMinimapRenderTexture;
    }

    protected override void Start()
    {
        if (m_pCamera == null) return;
        var rs = Engine.TryGetSystem<RenderSystem>();
        if (rs != null)
        {
            bool fog = rs.Settings.FogEnabled;
            float bias = rs.Quality.LodBias;
            rs.Settings.FogEnabled = false;
            rs.Quality.LodBias = 30f;
            m_pCamera.Render();
            rs.Quality.LodBias = bias;
            rs.Settings.FogEnabled = fog;
        }
        m_pCamera.Enabled = false;
    }

    /// <summary>Viewport point (0..1 on each axis) of a world position in the overhead picture.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world) => m_pCamera?.WorldToViewportPoint(world) ?? new Vector3(0.5f, 0.5f, 0f);

    /// <summary>World yaw of the overhead camera.</summary>
    public float Yaw => Transform.EulerAngles.Y;

    /// <summary>
    /// An overhead camera above <paramref name="centre"/> that sees a square of side <paramref name="size"/>,
    /// north (+Z) up in the picture.
    /// </summary>
    public static MinimapCamera Create(Vector3 centre, float size, float height = 120f)
    {
        var go = new SceneObject("MinimapCamera");
        go.Transform.Position = centre + new Vector3(0f, height, 0f);
        go.Transform.Rotation = MathX.Euler(90f, 0f, 0f);
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = size * 0.5f;
        camera.NearClip = 1f;
        camera.FarClip = height * 2f;
        camera.Depth = -10f;
        return go.AddComponent<MinimapCamera>();
    }
}

/// <summary>
/// The minimap panel of the HUD: it shows the level picture, makes the markers and switches between its small
/// 200 × 200 size and a large square as tall as the HUD area (which hides the rest of the HUD).
/// </summary>
public sealed class MinimapUi : SingletonComponent<MinimapUi>
{
    public const float SmallSize = 200f;
    public const int SmallFontSize = 8;
    public const int LargeFontSize = 15;

    public RawImage? m_pRawImage;
    public Template? m_pCharacterBlipPrefab, m_pFlagBlipPrefab, m_pSafeAreaBlipPrefab, m_pElectricZoneBlipPrefab,
        m_pUnitTextBlipPrefab, m_pTextBlipPrefab, m_pCarryingGolemBlipPrefab;
    public RectTransform? m_pRectTransform;
    public RectTransform? m_pParentRectTransform;
    public bool m_bIsSmall = true;
    public Transform? m_pBlipRoot;
    public readonly List<UnitTextBlip> m_pAllUnitTextBlipList = new();
    public readonly List<TextBlip> m_pAllTextBlipList = new();
    /// <summary>The panel's current width and height, read by every moving marker.</summary>
    // Per-run values kept in the engine's game state, so each engine has its own.
    private sealed class MinimapUiRun
    {
        public static MinimapUiRun Of => GameState.Current.Get<MinimapUiRun>();
        public Vector2 m_vCanvasSizeDelta = new(SmallSize, SmallSize);
    }

    public static Vector2 m_vCanvasSizeDelta { get => MinimapUiRun.Of.m_vCanvasSizeDelta; set => MinimapUiRun.Of.m_vCanvasSizeDelta = value; }
    /// <summary>The HUD's root container, hidden while the map is large; set by the HUD.</summary>
    public SceneObject? m_pHudRootContainer;
    public Mask? m_pMask;

    protected override void OnSingletonAwake()
    {
        m_pBlipRoot = Transform;
        m_pRectTransform = SceneObject.GetComponent<RectTransform>();
        if (m_pRectTransform != null) m_vCanvasSizeDelta = m_pRectTransform.SizeDelta;
        m_pRawImage ??= SceneObject.GetComponent<RawImage>();
    }

    protected override void Start()
    {
        var camera = MinimapCamera.Instance;
        if (camera == null)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (m_pRawImage != null) m_pRawImage.Texture = camera.m_pMinimapRenderTexture;
        m_pRectTransform = SceneObject.GetComponent<RectTransform>();
        m_pParentRectTransform = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        m_pMask = SceneObject.GetComponent<Mask>() ?? SceneObject.AddComponent<Mask>();
    }

    /// <summary>Flips between the small panel and the large square; bound to a click on the panel.</summary>
    public void OnClickMiniMap()
    {
        if (m_bIsSmall)
        {
            SetFontSizes(LargeFontSize);
            m_pHudRootContainer?.SetActive(false);
            float h = m_pParentRectTransform?.Rect.Height ?? SmallSize;
            m_vCanvasSizeDelta = new Vector2(h, h);
        }
        else
        {
            SetFontSizes(SmallFontSize);
            m_pHudRootContainer?.SetActive(true);
            m_vCanvasSizeDelta = new Vector2(SmallSize, SmallSize);
        }
        if (m_pRectTransform != null) m_pRectTransform.SizeDelta = m_vCanvasSizeDelta;
        m_bIsSmall = !m_bIsSmall;
    }

    private void SetFontSizes(int size)
    {
        foreach (var b in m_pAllUnitTextBlipList) if (b.m_pText != null) b.m_pText.FontSize = size;
        foreach (var b in m_pAllTextBlipList) if (b.m_pText != null) b.m_pText.FontSize = size;
    }

    private T Make<T>(Template? prefab) where T : Blip, new()
    {
        SceneObject go;
        if (prefab != null) go = prefab.Instantiate(Vector3.Zero, Quaternion.Identity, m_pBlipRoot);
        else
        {
            go = BlipTemplates.Build<T>();
            go.Transform.SetParent(m_pBlipRoot, false);
            go.Transform.SetAsFirstSibling();
        }
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"The marker template has no {typeof(T).Name}.");
    }

    public CharacterBlip CreateCharacterBlip() => Make<CharacterBlip>(m_pCharacterBlipPrefab);
    public TextBlip CreateTextBlip() => Make<TextBlip>(m_pTextBlipPrefab);
    public UnitTextBlip CreateUnitTextBlip() => Make<UnitTextBlip>(m_pUnitTextBlipPrefab);

    public ElectricZoneBlip CreateElectricZoneBlip(Unit zone)
    {
        var b = Make<ElectricZoneBlip>(m_pElectricZoneBlipPrefab);
        b.Setup(zone);
        return b;
    }

    public FlagBlip CreateFlagBlip(Unit flag)
    {
        var b = Make<FlagBlip>(m_pFlagBlipPrefab);
        b.Setup(flag);
        return b;
    }

    public SafeAreaBlip CreateSafeAreaBlip(Unit area)
    {
        var b = Make<SafeAreaBlip>(m_pSafeAreaBlipPrefab);
        b.Setup(area);
        return b;
    }

    /// <summary>
    /// The minimap panel in the HUD's top-right corner: 200 × 200, the level picture, a click that switches
    /// its size; <paramref name="hudRoot"/> is what the large map hides.
    /// </summary>
    public static MinimapUi Create(RectTransform parent, SceneObject? hudRoot)
    {
        var panel = UiFactory.Object(parent, "Minimap");
        panel.Place(new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(SmallSize, SmallSize), new Vector2(1f, 1f));
        var raw = panel.SceneObject.AddComponent<RawImage>();
        raw.Color = UiColor.White;
        var button = panel.SceneObject.AddComponent<Button>();
        var ui = panel.SceneObject.AddComponent<MinimapUi>();
        ui.m_pRawImage = raw;
        ui.m_pHudRootContainer = hudRoot;
        button.OnClick.AddListener(ui.OnClickMiniMap);
        return ui;
    }
}

/// <summary>
/// A marker on the minimap standing for a unit. Moving markers follow their target's world position through
/// the overhead camera into the panel's lower-left-anchored space and turn with its yaw; fixed markers are
/// anchored once at their target's relative place, which keeps across the size switch.
/// </summary>
public class Blip : Unit
{
    public RawImage? m_pRawImage;
    public ETeam m_eColorTeam;
    public Unit? m_pTarget;
    public RectTransform? m_pRectTransform;
    public float m_fCameraYaw;
    public float m_fNextUpdateTime;
    public float m_fUpdateInterval;
    public SceneObject? m_pGameObject;
    public Vector2 m_vAnchoredPos;

    protected override void Awake()
    {
        base.Awake();
        Transform.SetAsFirstSibling();
        m_pRectTransform = SceneObject.GetComponent<RectTransform>();
        m_pRawImage ??= SceneObject.GetComponent<RawImage>();
        m_fCameraYaw = MinimapCamera.Instance?.Yaw ?? 0f;
        m_fUpdateInterval = GameUtility.RandomRange(0.05f, 0.1f);
        m_pGameObject = SceneObject;
    }

    // Markers are placed from the target's world position: a unit's local position is relative to its
    // parent, which for a driver or a mounted character is not the level.
    private static Vector3 ViewportOf(Unit target)
    {
        var camera = MinimapCamera.Instance;
        var t = target.m_pTransform ?? target.Transform;
        return camera?.WorldToViewportPoint(t.Position) ?? new Vector3(0.5f, 0.5f, 0f);
    }

    /// <summary>Moves the marker to its target's place in the panel and turns it as the target faces.</summary>
    public void UpdatePos() => UpdatePos(true);

    protected void UpdatePos(bool rotate)
    {
        if (m_pTarget == null || m_pRectTransform == null) return;
        var v = ViewportOf(m_pTarget);
        var size = MinimapUi.m_vCanvasSizeDelta;
        m_vAnchoredPos = new Vector2(v.X * size.X, v.Y * size.Y);
        m_pRectTransform.AnchoredPosition = m_vAnchoredPos;
        if (!rotate) return;
        var t = m_pTarget.m_pTransform ?? m_pTarget.Transform;
        float yaw = t.EulerAngles.Y;
        Transform.LocalRotation = MathX.Euler(0f, 0f, m_fCameraYaw - yaw);
    }

    /// <summary>Anchors the marker once at its target's relative place in the picture.</summary>
    public void SetPos()
    {
        if (m_pTarget == null || m_pRectTransform == null) return;
        var v = ViewportOf(m_pTarget);
        var at = new Vector2(v.X, v.Y);
        m_pRectTransform.AnchorMin = at;
        m_pRectTransform.AnchorMax = at;
        m_pRectTransform.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Tints the picture in the team's colour, only when the team changes.</summary>
    public void SetTeamColor(ETeam team)
    {
        if (team == m_eColorTeam) return;
        if (m_pRawImage != null) m_pRawImage.Color = GameUtility.GetTeamColor(team);
        m_eColorTeam = team;
    }

    protected bool Throttled()
    {
        if (m_fNextUpdateTime >= GameManager.m_fTime) return true;
        m_fNextUpdateTime = GameManager.m_fTime + m_fUpdateInterval;
        return false;
    }

    protected static bool IsClear(Vector4 c) => c == Vector4.Zero;
}

/// <summary>A team member's marker; the local player's shows its sight cone.</summary>
public sealed class CharacterBlip : Blip
{
    public Template? m_pSightConePrefab;
    public Character? m_pCharacter;
    public Image? m_pSightCone;

    public void Setup(Character c)
    {
        m_pCharacter = c;
        if (c.IsLocalPlayer())
        {
            if (m_pSightCone == null)
            {
                var go = m_pSightConePrefab != null
                    ? m_pSightConePrefab.Instantiate(Vector3.Zero, Quaternion.Identity, Transform)
                    : BlipTemplates.SightCone();
                go.Transform.SetParent(Transform, false);
                m_pSightCone = go.GetComponent<Image>();
                var rt = go.GetComponent<RectTransform>();
                if (rt != null)
                {
                    rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
                    rt.AnchoredPosition = Vector2.Zero;
                }
            }
            m_pSightCone?.SceneObject.SetActive(true);
        }
        else m_pSightCone?.SceneObject.SetActive(false);
        SetTeamColor(c.m_eTeam);
        m_pTarget = c;
    }

    protected override void Update()
    {
        if (Throttled()) return;
        UpdatePos();
    }
}

/// <summary>A flag's fixed marker.</summary>
public sealed class FlagBlip : Blip
{
    public void Setup(Unit u)
    {
        m_pTarget = u;
        m_pRectTransform = SceneObject.GetComponent<RectTransform>();
        SetPos();
    }
}

/// <summary>A safe area's fixed marker.</summary>
public sealed class SafeAreaBlip : Blip
{
    public void Setup(Unit u)
    {
        m_pTarget = u;
        m_pRectTransform = SceneObject.GetComponent<RectTransform>();
        SetPos();
    }
}

/// <summary>A named place: a fixed marker with a text.</summary>
public sealed class TextBlip : Blip
{
    public Text? m_pText;

    protected override void Awake()
    {
        base.Awake();
        m_pText ??= SceneObject.GetComponentInChildren<Text>(true);
        MinimapUi.Instance?.m_pAllTextBlipList.Add(this);
    }

    public void Setup(Unit u, string text, Vector4 colour)
    {
        if (m_pText != null)
        {
            m_pText.SceneObject.SetActive(true);
            m_pText.Value = text;
            if (!IsClear(colour)) m_pText.Color = colour;
        }
        m_pTarget = u;
        SetPos();
    }
}

/// <summary>A moving unit with a text (the portal).</summary>
public sealed class UnitTextBlip : Blip
{
    public Text? m_pText;

    protected override void Awake()
    {
        base.Awake();
        m_pText ??= SceneObject.GetComponentInChildren<Text>(true);
        MinimapUi.Instance?.m_pAllUnitTextBlipList.Add(this);
    }

    public void Setup(Unit u, string text, Vector4 colour)
    {
        if (m_pText != null)
        {
            m_pText.SceneObject.SetActive(true);
            m_pText.Value = text;
            if (!IsClear(colour)) m_pText.Color = colour;
        }
        m_pTarget = u;
    }

    protected override void Update()
    {
        if (Throttled()) return;
        if (m_pTarget != null) UpdatePos(false);
    }
}

/// <summary>Something whose size the electric zone's marker shows.</summary>
public interface IMinimapZone
{
    /// <summary>Current diameter in metres.</summary>
    float Diameter { get; }
}

/// <summary>
/// The shrinking electric zone: a ring scaled by the zone's diameter and a per-level factor; once small
/// enough to fit, the panel's mask is released so the ring is never clipped.
/// </summary>
public sealed class ElectricZoneBlip : Blip
{
    public float m_fSizeOffset = 0.35952f;
    public Vector3 m_vScale;
    public bool m_bMaskReleased;

    /// <summary>The size factor of the zone's marker in the level with the given number.</summary>
    public static float SizeOffsetFor(int level, float otherwise) => level switch
    {
        60 => 0.35952f,
        61 => 1.49f,
        62 => 0.37f,
        63 => 1.18f,
        56 => 0.136f,
        _ => otherwise,
    };

    public void Setup(Unit zone)
    {
        m_pTarget = zone;
        m_vScale.Z = 1f;
        m_fSizeOffset = SizeOffsetFor(GameManager.Instance?.m_iSceneNumberName ?? 0, m_fSizeOffset);
    }

    /// <summary>The ring's colour while the player is inside the zone.</summary>
    public static readonly Vector4 InsideColor = new(0.3f, 0.62f, 1f, 1f);

    /// <summary>The ring's colour while the player stands outside, where the zone hurts: it pulses.</summary>
    public static readonly Vector4 OutsideColor = new(1f, 0.28f, 0.18f, 1f);

    /// <summary>Whether the local player stood outside the zone at the last update.</summary>
    public bool m_bPlayerOutside;

    protected override void Update()
    {
        float d = (m_pTarget as IMinimapZone)?.Diameter ?? 0f;
        m_vScale = new Vector3(d * m_fSizeOffset, d * m_fSizeOffset, 1f);
        // The factor fits the small panel; the large map is the same picture drawn bigger, so the ring grows with it.
        float panel = MinimapUi.m_vCanvasSizeDelta.X / MinimapUi.SmallSize;
        Transform.LocalScale = new Vector3(m_vScale.X * panel, m_vScale.Y * panel, 1f);
        if (!m_bMaskReleased && m_vScale.X < 150f)
        {
            var mask = MinimapUi.Instance?.m_pMask;
            if (mask != null) mask.Enabled = false;
            m_bMaskReleased = true;
        }
        UpdatePos(false);
        UpdateLook(m_vScale.X * panel, d);
    }

    // The ring keeps a line a few pixels wide at any size, and tells the player at a glance whether they
    // stand outside it: then it turns red and pulses, as the lens bleeds.
    private void UpdateLook(float shownSize, float diameter)
    {
        var raw = m_pRawImage;
        if (raw == null || m_pTarget == null) return;
        raw.Texture = BlipTemplates.ZoneRing(shownSize);
        var player = Match.Instance?.m_pPlayer;
        m_bPlayerOutside = player != null && !player.IsDie() && IsOutside(player.LocalPosCache, m_pTarget.Transform.Position, diameter);
        if (!m_bPlayerOutside)
        {
            raw.Color = InsideColor;
            return;
        }
        float pulse = 0.5f + 0.5f * MathF.Sin(GameManager.m_fTime * 6f);
        raw.Color = Vector4.Lerp(OutsideColor, Vector4.One, pulse * 0.35f) with { W = 1f };
    }

    /// <summary>Whether a place lies outside a zone of a diameter round its centre (height is not tested, as for its damage).</summary>
    public static bool IsOutside(Vector3 at, Vector3 center, float diameter)
    {
        float dx = at.X - center.X, dz = at.Z - center.Z;
        return dx * dx + dz * dz > diameter * diameter * 0.25f;
    }
}

/// <summary>A carried golem's marker, moved every frame.</summary>
public sealed class CarryingGolemBlip : Blip
{
    public void Setup(Unit u)
    {
        m_pTarget = u;
        m_pRectTransform = SceneObject.GetComponent<RectTransform>();
    }

    protected override void Update() => UpdatePos();
}

/// <summary>A named place of a level: on its first frame it puts a text marker on the minimap and removes itself.</summary>
public sealed class TextBlipPoint : Unit
{
    public string m_CN = "";
    public string m_EN = "";

    protected override void Start()
    {
        var ui = MinimapUi.Instance;
        if (ui != null)
        {
            var blip = ui.CreateTextBlip();
            blip.Setup(this, LanguageManager.m_eLanguage == (ELanguage)1 ? m_CN : m_EN, Vector4.Zero);
        }
        Destroy();
    }
}

/// <summary>The default marker pictures and objects, drawn in code.</summary>
public static class BlipTemplates
{
    // Per-run values kept in the engine's game state, so each engine has its own.
    private sealed class BlipTexturesRun
    {
        public static BlipTexturesRun Of => GameState.Current.Get<BlipTexturesRun>();
        public Texture? s_dot;
        public Texture? s_arrow;
        public Texture? s_ring;
        public Texture? s_cone;
    }

    private static Texture? s_dot { get => BlipTexturesRun.Of.s_dot; set => BlipTexturesRun.Of.s_dot = value; }
    private static Texture? s_arrow { get => BlipTexturesRun.Of.s_arrow; set => BlipTexturesRun.Of.s_arrow = value; }
    private static Texture? s_ring { get => BlipTexturesRun.Of.s_ring; set => BlipTexturesRun.Of.s_ring = value; }
    private static Texture? s_cone { get => BlipTexturesRun.Of.s_cone; set => BlipTexturesRun.Of.s_cone = value; }

    private static Texture Dot => s_dot ??= Texture.FromFunction(32, 32, (u, v) =>
    {
        float d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f));
        return new Color(1f, 1f, 1f, MathX.Clamp01((0.45f - d) * 20f));
    });

    // An arrow pointing up the picture (the target's facing once turned).
    private static Texture Arrow => s_arrow ??= Texture.FromFunction(32, 32, (u, v) =>
    {
        float x = MathF.Abs(u - 0.5f);
        bool inside = v > 0.1f && v < 0.9f && x < (v - 0.1f) * 0.5f;
        return new Color(1f, 1f, 1f, inside ? 1f : 0f);
    });

    private static Texture Ring => s_ring ??= ZoneRing(128f);

    // Per-run values kept in the engine's game state, so each engine has its own.
    private sealed class ZoneRingsRun
    {
        public static ZoneRingsRun Of => GameState.Current.Get<ZoneRingsRun>();
        public readonly Dictionary<int, Texture> s_zoneRings = new();
    }

    private static Dictionary<int, Texture> s_zoneRings => ZoneRingsRun.Of.s_zoneRings;

    /// <summary>Width of the zone ring's bright line on screen, in UI units, whatever the ring's size.</summary>
    public const float ZoneRingLine = 4f;

    /// <summary>
    /// The zone ring for a ring shown <paramref name="shownSize"/> units wide: a white line about
    /// <see cref="ZoneRingLine"/> units wide (tinted by the marker) with a dark edge on both sides so it reads on
    /// the snow and the sand alike, and a faint fill inside. Made once per size step.
    /// </summary>
    public static Texture ZoneRing(float shownSize)
    {
        // Size steps of about 20 %: the line stays within a unit of its width as the zone shrinks.
        int step = (int)MathF.Round(MathF.Log(MathF.Max(8f, shownSize)) / MathF.Log(1.2f));
        if (s_zoneRings.TryGetValue(step, out var made)) return made;
        float size = MathF.Pow(1.2f, step);
        int res = Math.Clamp((int)MathF.Ceiling(size), 64, 512);
        float line = ZoneRingLine * 0.5f / size, edge = 1.5f / size, radius = 0.5f - line - edge - 0.5f / res;
        made = Texture.FromFunction(res, res, (u, v) =>
        {
            float d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f));
            float off = MathF.Abs(d - radius);
            float aa = 1f / res;
            float bright = MathX.Clamp01((line - off) / aa + 0.5f);
            float dark = MathX.Clamp01((line + edge - off) / aa + 0.5f);
            if (bright > 0f) return new Color(1f, 1f, 1f, MathF.Max(bright, dark * 0.8f));
            if (dark > 0f) return new Color(0.05f, 0.05f, 0.12f, dark * 0.8f);
            return new Color(1f, 1f, 1f, d < radius ? 0.08f : 0f);
        });
        s_zoneRings[step] = made;
        return made;
    }

    private static Texture Cone => s_cone ??= Texture.FromFunction(64, 64, (u, v) =>
    {
        var p = new Vector2(u - 0.5f, 0.5f - v);
        float angle = MathF.Atan2(MathF.Abs(p.X), p.Y) * MathX.Rad2Deg;
        float a = p.Y > 0f && angle < 30f ? MathX.Clamp01(1f - p.Length() * 2f) * 0.6f : 0f;
        return new Color(1f, 1f, 0.7f, a);
    });

    /// <summary>A marker object of the given kind with its picture (and text for the text kinds).</summary>
    public static SceneObject Build<T>() where T : Blip, new()
    {
        var kind = typeof(T);
        var go = new SceneObject(kind.Name);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        var raw = go.AddComponent<RawImage>();
        raw.RaycastTarget = false;
        if (kind == typeof(CharacterBlip)) { rt.SizeDelta = new Vector2(12f, 12f); raw.Texture = Arrow; }
        else if (kind == typeof(ElectricZoneBlip)) { rt.SizeDelta = new Vector2(1f, 1f); raw.Texture = Ring; raw.Color = UiColor.White; }
        else if (kind == typeof(TextBlip) || kind == typeof(UnitTextBlip))
        {
            rt.SizeDelta = new Vector2(6f, 6f);
            raw.Texture = Dot;
            raw.Color = UiColor.White;
            var text = UiFactory.Text(rt, "Text", "", MinimapUi.SmallFontSize, UiColor.White);
            text.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(80f, 14f));
            text.SceneObject.SetActive(false);
        }
        else { rt.SizeDelta = new Vector2(10f, 10f); raw.Texture = Dot; }
        go.AddComponent<T>();
        return go;
    }

    /// <summary>The local player's sight cone, pointing up the marker.</summary>
    public static SceneObject SightCone()
    {
        var go = new SceneObject("SightCone");
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(40f, 40f);
        var image = go.AddComponent<Image>();
        image.Sprite = new Sprite(Cone, null, "SightCone");
        image.RaycastTarget = false;
        return go;
    }
}
