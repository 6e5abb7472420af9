using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Matches.Levels;

/// <summary>
/// A marker placed in a level with no model of its own. At creation it reads its local position once into
/// the cached position, which every consumer reads: a placed point stands still from then on.
/// </summary>
public class Point : Unit
{
    protected override void Awake()
    {
        base.Awake();
        m_vLocalPosCache = Transform.LocalPosition;
        m_iLocalPosFrameCount = GameManager.m_iTimeframeCount;
    }
}

/// <summary>A start point: the player's, the computer teams' and the revived roles' spawn positions.</summary>
public sealed class FirstPoint : Point
{
    protected override void Awake()
    {
        base.Awake();
        Match.Instance?.m_pAllFirstPointList.Add(this);
    }
}

/// <summary>A vantage point the computer-controlled characters move to.</summary>
public sealed class AdvantagePoint : Point
{
    protected override void Start() => Match.Instance?.m_pAllAdvantagePointList.Add(this);
}

/// <summary>A point behind cover the computer-controlled characters take.</summary>
public sealed class CoverPoint : Point
{
    protected override void Start() => Match.Instance?.m_pAllCoverPointList.Add(this);
}

/// <summary>A waypoint of a role's own path; the role holds its ordered list.</summary>
public sealed class PathPoint : Point
{
    /// <summary>Distance within which the point counts as reached, in metres.</summary>
    public float m_fRadius = 1.5f;
}

/// <summary>An arrival point of a transmit trigger.</summary>
public sealed class TransmitPoint : Point
{
}

/// <summary>A point used while the level is made; it removes its own component when the level starts.</summary>
public sealed class NavPoint : Point
{
    protected override void Start() => Destroy();
}

/// <summary>
/// A trigger volume the AI walks to while it is free: it counts the colliders inside it and is listed
/// in the match's free physics points exactly while that count is 0.
/// </summary>
public sealed class PhysicsPoint : Point, ITriggerReceiver
{
    /// <summary>Colliders inside the volume now.</summary>
    public int m_iInsideCount;
    private bool _listed;
    private bool _started;

    protected override void Start()
    {
        _started = true;
        Refresh();
    }

    public void OnTriggerEnter(Collider other)
    {
        m_iInsideCount++;
        Refresh();
    }

    public void OnTriggerStay(Collider other) { }

    public void OnTriggerExit(Collider other)
    {
        if (m_iInsideCount > 0) m_iInsideCount--;
        Refresh();
    }

    private void Refresh()
    {
        var list = Match.Instance?.m_pAllPhysicsPointList;
        if (list == null || !_started) return;
        bool free = m_iInsideCount == 0;
        if (free && !_listed) list.Add(this);
        else if (!free && _listed) list.Remove(this);
        _listed = free;
    }

    protected override void OnDestroy()
    {
        if (_listed) Match.Instance?.m_pAllPhysicsPointList.Remove(this);
        _listed = false;
    }
}

/// <summary>A place that saves the game when the player stands inside half its x scale.</summary>
public sealed class SavePoint : Point
{
    public float m_fSqrRadius;

    protected override void Start()
    {
        float r = Transform.LocalScale.X * 0.5f;
        m_fSqrRadius = r * r;
        Match.Instance?.m_pAllSavePointList.Add(this);
    }

    /// <summary>Saves and tells the player when the position lies strictly inside the point's radius.</summary>
    public void SaveHandle(Vector3 position)
    {
        if (Vector3.DistanceSquared(position, m_vLocalPosCache) < m_fSqrRadius) PersistManager.Instance?.SaveAll(true);
    }
}

/// <summary>Where a quest is handed in; the object's name is the quest's number.</summary>
public sealed class QuestCompletePoint : Point
{
    protected override void Start()
    {
        var match = Match.Instance;
        if (match == null) return;
        if (!int.TryParse(SceneObject.Name, out int id))
        {
            Log.Warning($"Quest complete point '{SceneObject.Name}' is not named by a quest number; it is not registered.");
            return;
        }
        var quest = (EQuestType)id;
        if (!match.m_pAllQuestCompletePosDict.TryGetValue(quest, out var list))
        {
            list = new List<Unit>();
            match.m_pAllQuestCompletePosDict[quest] = list;
        }
        list.Add(this);
    }
}

/// <summary>One waypoint of a moving point or a moving object.</summary>
public sealed class MoveObjectNode
{
    public Transform? m_pTransform;
    public Vector3 m_vPos;
    /// <summary>Speed along the segment that starts here, metres per second; 0 uses the default speed.</summary>
    public float m_fVelocity;
    /// <summary>Pause after the segment that starts here, seconds.</summary>
    public float m_fSleepTime;
    /// <summary>Seconds the segment from here to the next waypoint takes (computed).</summary>
    public float m_fTime;
}

/// <summary>
/// A target that walks a closed loop of waypoints, pausing at each; the AI of the named character kinds
/// follows it. Its cached position is its moving position.
/// </summary>
public sealed class MovePoint : Point
{
    public MoveObjectNode[] m_pMoveObjectNodeArray = Array.Empty<MoveObjectNode>();
    public string m_sCharacterType = "";
    public List<string> m_pCharacterTypeList = new();
    public float m_fSegmentElapsed;
    public float m_fResumeTime;
    public int m_iNodeIndex;

    protected override void Start()
    {
        var match = Match.Instance;
        if (match == null) return;
        Register(match, m_sCharacterType);
        foreach (var name in m_pCharacterTypeList) Register(match, name);
    }

    private void Register(Match match, string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (!Enum.TryParse<ECharacterType>(name, out var type) || !Enum.IsDefined(type))
        {
            Log.Warning($"Move point '{SceneObject.Name}' names no character kind '{name}'.");
            return;
        }
        if (type != ECharacterType.None) match.m_pAllMovePointDict.TryAdd(type, this);
    }

    /// <summary>Takes the waypoints' positions and times each segment of the loop at its speed or the default speed.</summary>
    public void Init(float defaultSpeed)
    {
        var nodes = m_pMoveObjectNodeArray;
        foreach (var n in nodes)
            if (n.m_pTransform != null) n.m_vPos = n.m_pTransform.LocalPosition;
        for (int i = 0; i < nodes.Length; i++)
        {
            var next = nodes[(i + 1) % nodes.Length];
            float speed = nodes[i].m_fVelocity != 0f ? nodes[i].m_fVelocity : defaultSpeed;
            nodes[i].m_fTime = speed > 0f ? Vector3.Distance(nodes[i].m_vPos, next.m_vPos) / speed : 0f;
        }
    }

    protected override void Update()
    {
        var nodes = m_pMoveObjectNodeArray;
        if (nodes.Length == 0 || GameManager.m_fTime <= m_fResumeTime) return;
        int i = m_iNodeIndex % nodes.Length;
        int next = (i + 1) % nodes.Length;
        float t = nodes[i].m_fTime;
        if (t > m_fSegmentElapsed)
        {
            m_fSegmentElapsed += GameManager.m_fDeltaTime;
            m_vLocalPosCache = Vector3.Lerp(nodes[i].m_vPos, nodes[next].m_vPos, MathX.Clamp01(m_fSegmentElapsed / t));
            return;
        }
        m_iNodeIndex = next;
        m_fSegmentElapsed = 0f;
        m_fResumeTime = GameManager.m_fTime + nodes[i].m_fSleepTime;
    }
}
