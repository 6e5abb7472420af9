using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Matches.Furniture;

/// <summary>
/// A flag a team holds, with the spawn spots round it. The spots are the children of its "SpawnRoot" child,
/// detached in place at creation and shuffled. A flag without spots offers its own place.
/// </summary>
public sealed class Flag : Unit
{
    public ETeam m_eTeam;
    /// <summary>The looks per holder; the one of the holding team is shown.</summary>
    public SceneObject? m_pTeamAGo, m_pTeamBGo, m_pNoneGo;
    public Transform? m_pRoot;
    public readonly List<Transform> m_pSpawnPosList = new();
    public Transform? m_pSpawnRoot;

    protected override void Awake()
    {
        base.Awake();
        Match.Instance?.m_pAllFlagList.Add(this);
        m_pSpawnRoot = Transform.Find("SpawnRoot");
        if (m_pSpawnRoot == null)
            Log.Info($"Flag '{SceneObject.Name}' has no SpawnRoot; it offers its own place as its spawn spot.");
        else
        {
            while (m_pSpawnRoot.ChildCount > 0)
            {
                var spot = m_pSpawnRoot.GetChild(0);
                spot.SetParent(null, true);
                m_pSpawnPosList.Add(spot);
            }
        }
        GameUtility.Shuffle(m_pSpawnPosList);
        m_vLocalPosCache = Transform.LocalPosition;
        m_iLocalPosFrameCount = GameManager.m_iTimeframeCount;
        RefreshLook();
    }

    protected override void OnDestroy() => Match.Instance?.m_pAllFlagList.Remove(this);

    /// <summary>
    /// Builds a flag of a team at a place: a pole with a blue cloth (team A), a red one (team B) and a white one
    /// (anyone else), and spawn spots on a ring round it under "SpawnRoot".
    /// </summary>
    public static Flag Create(Vector3 foot, ETeam team, float spotRadius, int spots)
    {
        var go = new SceneObject("Flag");
        go.Transform.Position = foot;
        var look = new SceneObject("Root");
        look.Transform.SetParent(go.Transform, false);
        Piece(look.Transform, "Pole", Primitives.Cylinder, new Vector3(0f, 2f, 0f), new Vector3(0.12f, 4f, 0.12f), new Color(0.55f, 0.45f, 0.3f));
        Piece(look.Transform, "Base", Primitives.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(0.9f, 0.2f, 0.9f), new Color(0.4f, 0.4f, 0.42f));
        var a = Piece(look.Transform, "TeamA", Primitives.Box, new Vector3(0.65f, 3.4f, 0f), new Vector3(1.2f, 0.8f, 0.04f), new Color(0.2f, 0.35f, 0.85f));
        var b = Piece(look.Transform, "TeamB", Primitives.Box, new Vector3(0.65f, 3.4f, 0f), new Vector3(1.2f, 0.8f, 0.04f), new Color(0.85f, 0.2f, 0.16f));
        var none = Piece(look.Transform, "None", Primitives.Box, new Vector3(0.65f, 3.4f, 0f), new Vector3(1.2f, 0.8f, 0.04f), new Color(0.92f, 0.92f, 0.9f));
        var root = new SceneObject("SpawnRoot");
        root.Transform.SetParent(go.Transform, false);
        for (int i = 0; i < spots; i++)
        {
            var spot = new SceneObject("Spawn");
            spot.Transform.SetParent(root.Transform, false);
            float angle = i * MathF.Tau / Math.Max(1, spots);
            spot.Transform.LocalPosition = new Vector3(spotRadius * MathF.Cos(angle), 0f, spotRadius * MathF.Sin(angle));
        }
        var flag = go.AddComponent<Flag>();
        flag.m_eTeam = team;
        flag.m_pRoot = look.Transform;
        flag.m_pTeamAGo = a;
        flag.m_pTeamBGo = b;
        flag.m_pNoneGo = none;
        return flag;
    }

    private static SceneObject Piece(Transform parent, string name, Mesh mesh, Vector3 at, Vector3 size, Color colour)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = colour;
        return go;
    }

    /// <summary>One of the spawn spots drawn uniformly; the flag's own transform when it has none.</summary>
    public Transform GetRandomSpawnPos()
        => m_pSpawnPosList.Count == 0 ? Transform : m_pSpawnPosList[Engine.Random.Next(m_pSpawnPosList.Count)];

    /// <summary>Shows the look of the holding team (team A, team B, or the neutral one for anyone else).</summary>
    public void RefreshLook()
    {
        m_pTeamAGo?.SetActive(m_eTeam == ETeam.TeamA);
        m_pTeamBGo?.SetActive(m_eTeam == ETeam.TeamB);
        m_pNoneGo?.SetActive(m_eTeam != ETeam.TeamA && m_eTeam != ETeam.TeamB);
    }
}

/// <summary>Level content that exists only in matches of one mode: any other mode switches its object off.</summary>
public sealed class MatchConditionGenerator : Component
{
    public EMatchConditionFinish m_eMatchConditionFinish;

    protected override void Awake()
    {
        var chosen = GameManager.Instance?.m_eMatchConditionFinish ?? EMatchConditionFinish.None;
        if (chosen != m_eMatchConditionFinish) SceneObject.SetActive(false);
    }
}

/// <summary>A pooled marker of a sound the computer-controlled characters may react to; listed while out of its pool.</summary>
public sealed class Noise : PoolUnitBase
{
    public const string TemplatePath = "Common/Noise";

    public override void OnNewGameObject()
    {
        base.OnNewGameObject();
        Register();
    }

    public override void OnPop()
    {
        base.OnPop();
        Register();
    }

    public override void OnPush()
    {
        base.OnPush();
        Match.Instance?.m_pAllNoiseList.Remove(this);
    }

    protected override void OnDestroy() => Match.Instance?.m_pAllNoiseList.Remove(this);

    private void Register()
    {
        var list = Match.Instance?.m_pAllNoiseList;
        if (list != null && !list.Contains(this)) list.Add(this);
    }
}

public enum EEventType : byte
{
    None = 0,
}

/// <summary>A placed event point; it reports itself to the event point registry when the scene starts.</summary>
public sealed class EventPoint : Point
{
    public EEventType m_eEventType;
    public int m_iData;
    public SceneObject[] m_pAcitveGoArray = Array.Empty<SceneObject>();

    protected override void Start() => EventPointManager.Instance.AddEventPoint(this, m_iData);
}

/// <summary>The registry event points report to; no event kind uses them yet, so it stores nothing.</summary>
public sealed class EventPointManager : DataSingleton<EventPointManager>
{
    public void AddEventPoint(EventPoint point, int data) { }
}

/// <summary>A placed point of the lobby scene; it needs no per-frame step.</summary>
public sealed class LobbyPoint : Point
{
    protected override void Start() => Enabled = false;
}

/// <summary>A holder for behaviour-tree constants; no data, no behaviour.</summary>
public sealed class BehaviorTreeConst : Component
{
}

/// <summary>A node of the golem-carrying lanes.</summary>
public sealed class PointNode : Point
{
}

/// <summary>The data of the golem-carrying mode as the level sets it; no behaviour of its own.</summary>
public sealed class CarryingGolem : Unit
{
    public int m_iScoreTeamA, m_iScoreTeamB, m_iScoreFinish;
    public FirstPoint[] m_pFirstPointArrayX = Array.Empty<FirstPoint>(), m_pFirstPointArrayY = Array.Empty<FirstPoint>(), m_pFirstPointArrayZ = Array.Empty<FirstPoint>();
    public SceneObject[] m_pCharacterGeneratorArrayX = Array.Empty<SceneObject>(), m_pCharacterGeneratorArrayY = Array.Empty<SceneObject>(),
        m_pCharacterGeneratorArrayZ = Array.Empty<SceneObject>();
    public Transform[] m_pPointNodeTransformArrayU = Array.Empty<Transform>(), m_pPointNodeTransformArrayV = Array.Empty<Transform>(),
        m_pPointNodeTransformArrayW = Array.Empty<Transform>(), m_pPointNodeTransformArrayX = Array.Empty<Transform>(),
        m_pPointNodeTransformArrayY = Array.Empty<Transform>(), m_pPointNodeTransformArrayZ = Array.Empty<Transform>();
    public PointNode[] m_pPointNodeArray = Array.Empty<PointNode>();
    public int m_iCenterIndex;
    public BackPlate? m_pBackPlateTeamA, m_pBackPlateTeamB;
    public float m_fCurrentTime, m_fBackPlateTimeTeamA, m_fBackPlateTimeTeamB;
}

/// <summary>Marks the bomb mode; no behaviour.</summary>
public sealed class Bomb : Unit
{
    protected override void Start() { }
}

/// <summary>One team's plate of the golem-carrying mode; no behaviour.</summary>
public sealed class BackPlate : Unit
{
    public ETeam m_eTeam;
}
