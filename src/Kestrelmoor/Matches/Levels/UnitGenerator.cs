using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Matches.Levels;

/// <summary>Creation-time condition of a generator.</summary>
public enum EGeneratorCondition : byte
{
    None = 0,
    Generate = 1,
    BePickUp = 2,
    InBackPack = 3,
    Killed = 4,
    InTeam = 5,
}

/// <summary>
/// Base of the level's spawners: the timing (first generation, random intervals, waiting until its last
/// unit has gone), the count limit, activation by the player's distance, an optional lifetime, and the
/// units it made that still belong to it. A unit that leaves gives itself back through
/// <see cref="Unit.RemoveFromGenerator"/>. The kinds of generator decide only what to make.
/// </summary>
public class UnitGenerator : Point
{
    /// <summary>Units this generator made that still belong to it.</summary>
    public readonly HashSet<Unit> m_pGeneratedHashSet = new();
    /// <summary>Game time after which the next generation is due.</summary>
    public float m_fGenerateTime;
    public Vector3[] m_pSpawnPositionArray = Array.Empty<Vector3>();
    public Quaternion[] m_pSpawnRotationArray = Array.Empty<Quaternion>();
    public int m_iArrangeIndex;
    /// <summary>Generation allowed (cleared while the player is beyond the activation distance).</summary>
    public bool m_bActive = true;
    public float m_fFirstGenerateTime;
    public bool m_bFirstGenerateRandom;
    public float m_fMaxGenerateTime = 8f;
    public float m_fMimGenerateTime;
    /// <summary>Lifetime after the first generation time, seconds; 0 or less is unlimited.</summary>
    public float m_fMaxDestoryTime = -1f;
    /// <summary>Generations in all; -1 is unlimited.</summary>
    public int m_iMaxGenerateCount = -1;
    /// <summary>Activation distance in metres as placed; kept squared from creation on; 0 or less tests nothing.</summary>
    public float m_fActiveDistance = -1f;
    public bool m_bOrderedArrange;
    /// <summary>Generate only when no unit of this generator is left.</summary>
    public bool m_bWaitBeforeCollected = true;
    /// <summary>Each kind at most once per match over the generators of the family.</summary>
    public bool m_bSingleton;
    public EGeneratorCondition m_eCondition;
    public bool m_bAutoRotate;
    public int m_iFrameOffset;
    public Vector3 m_vOrigin;
    public int m_iGeneratedCount;
    public bool m_bAutoRotateVisible = true;

    protected override void Awake()
    {
        base.Awake();
        m_vOrigin = Transform.Position;
        m_iId = GameUtility.GetPositionId(m_vOrigin);
        BuildSpawnPoints();
        m_iFrameOffset = Engine.Random.Next(-15, 15);
        if (m_fActiveDistance > 0f) m_fActiveDistance *= m_fActiveDistance;
    }

    /// <summary>The generator's own transform and every transform below it, in hierarchy order.</summary>
    private void BuildSpawnPoints()
    {
        var positions = new List<Vector3>();
        var rotations = new List<Quaternion>();
        Gather(Transform, positions, rotations);
        if (positions.Count == 0)
        {
            positions.Add(m_vOrigin);
            rotations.Add(Transform.LocalRotation);
        }
        m_pSpawnPositionArray = positions.ToArray();
        m_pSpawnRotationArray = rotations.ToArray();
    }

    private static void Gather(Transform t, List<Vector3> positions, List<Quaternion> rotations)
    {
        positions.Add(t.Position);
        rotations.Add(t.LocalRotation);
        for (int i = 0; i < t.ChildCount; i++) Gather(t.GetChild(i), positions, rotations);
    }

    protected override void Start()
    {
        m_fDestoryTime = GameManager.m_fTime + m_fFirstGenerateTime + m_fMaxDestoryTime;
        m_fGenerateTime = GameManager.m_fTime + m_fFirstGenerateTime;
        if (m_bFirstGenerateRandom) m_fGenerateTime += GameUtility.RandomRange(m_fMimGenerateTime, m_fMaxGenerateTime);
    }

    /// <summary>Records a unit as made by this generator.</summary>
    public virtual void AddToGenerator(Unit unit)
    {
        m_pGeneratedHashSet.Add(unit);
        unit.m_pUnitGenerator = this;
    }

    /// <summary>The player has gone beyond the activation distance.</summary>
    public virtual void DistanceCollectUnit() { }

    /// <summary>Called each frame once the lifetime is over while units remain.</summary>
    public virtual void DestoryCollectUnit() { }

    /// <summary>Makes one unit.</summary>
    public virtual void Generate() { }

    /// <summary>The visibility step of generators without an activation distance.</summary>
    public virtual void IsVisableCheck() { }

    /// <summary>The generation test of one frame.</summary>
    public virtual void GenerateTick()
    {
        if (!m_bActive || !(m_fGenerateTime < GameManager.m_fTime)) return;
        if (m_bWaitBeforeCollected && m_pGeneratedHashSet.Count > 0) return;
        if (m_iMaxGenerateCount != -1)
        {
            if (m_iGeneratedCount >= m_iMaxGenerateCount) return;
            m_iGeneratedCount++;
        }
        // In waiting mode the next due time is drawn when the last unit leaves.
        if (!m_bWaitBeforeCollected) m_fGenerateTime = GameManager.m_fTime + GameUtility.RandomRange(m_fMimGenerateTime, m_fMaxGenerateTime);
        Generate();
    }

    protected override void Update()
    {
        if (m_fActiveDistance > 0f)
        {
            if ((GameManager.m_iTimeframeCount + m_iFrameOffset) % 31 == 0)
            {
                var player = Match.Instance?.m_pPlayer;
                if (player == null) return;
                if (Vector3.DistanceSquared(m_vOrigin, player.LocalPosCache) > m_fActiveDistance)
                {
                    DistanceCollectUnit();
                    m_bActive = false;
                    return;
                }
                m_bActive = true;
            }
        }
        else if (GameManager.m_bTimeframeCountRemainder11)
        {
            IsVisableCheck();
        }

        if (m_bAutoRotate && m_bAutoRotateVisible && m_bActive && m_pGeneratedHashSet.Count > 0)
        {
            var turn = Quaternion.CreateFromAxisAngle(StaticInfo.m_vUp, GameManager.m_fDeltaTime * 100f * MathX.Deg2Rad);
            foreach (var u in m_pGeneratedHashSet) u.Transform.LocalRotation *= turn;
        }

        if (m_fMaxDestoryTime > 0f && m_fDestoryTime <= GameManager.m_fTime)
        {
            if (m_pGeneratedHashSet.Count == 0) SceneObject.Destroy();
            else DestoryCollectUnit();
            return;
        }
        if (!m_bActive) return;
        GenerateTick();
    }
}
