using System.Collections;
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Matches.World;

/// <summary>An object of a level that appears after a delay.</summary>
public sealed class TimeActive
{
    public SceneObject? m_pActiveGameObject;
    /// <summary>Delay in seconds from the scene's creation.</summary>
    public float m_fTime;
    public CountdownTimer? m_pClock;
}

/// <summary>
/// A group of level objects switched off while the player cannot see any of its check points, and on
/// again as soon as one of them is in sight.
/// </summary>
public sealed class PhysicsBlock : Component
{
    public SceneObject[] m_pDisableObjectArray = Array.Empty<SceneObject>();
    public Transform[] m_pCheckPointArray = Array.Empty<Transform>();
    /// <summary>Seconds a block stays on after it was last seen; 5 unless the level sets another.</summary>
    public float m_fRetainEnableTime = 5f;
    public CountdownTimer[] m_pClockArray = Array.Empty<CountdownTimer>();
    public Vector3[] m_pCheckPosArray = Array.Empty<Vector3>();
    public int m_iCheckPointLength;
    public int m_iDisableObjectLength;
    public bool m_bActive;

    /// <summary>Takes the clocks and the check points' positions once, when the scene starts.</summary>
    public void Prepare()
    {
        m_iDisableObjectLength = m_pDisableObjectArray.Length;
        m_pClockArray = new CountdownTimer[m_iDisableObjectLength];
        for (int i = 0; i < m_iDisableObjectLength; i++)
        {
            // Never started, so a clock counts as expired until the block is first seen.
            m_pClockArray[i] = new CountdownTimer(m_fRetainEnableTime);
            m_pClockArray[i].ForceExpire();
        }
        m_iCheckPointLength = m_pCheckPointArray.Length;
        m_pCheckPosArray = new Vector3[m_iCheckPointLength];
        for (int i = 0; i < m_iCheckPointLength; i++) m_pCheckPosArray[i] = m_pCheckPointArray[i].Position;
        m_bActive = true;
    }

    /// <summary>One culling test against the eye; <paramref name="seen"/> decides a check point's sight (a line without ground between).</summary>
    public void Cull(Vector3 eye, Func<Vector3, Vector3, bool> seen)
    {
        bool anySeen = m_iCheckPointLength == 0;
        for (int i = 0; i < m_iCheckPointLength && !anySeen; i++)
            if (seen(m_pCheckPosArray[i], eye)) anySeen = true;
        if (m_iDisableObjectLength == 0) return;
        if (anySeen)
        {
            bool wasActive = m_bActive;
            for (int i = 0; i < m_iDisableObjectLength; i++)
            {
                m_pClockArray[i].Restart();
                if (!wasActive) m_pDisableObjectArray[i].SetActive(true);
            }
            m_bActive = true;
            return;
        }
        if (!m_bActive) return;
        for (int i = 0; i < m_iDisableObjectLength; i++)
        {
            if (!m_pClockArray[i].IsExpired()) continue;
            m_pDisableObjectArray[i].SetActive(false);
            m_bActive = false;
        }
    }
}

/// <summary>
/// The designer's settings of one level scene: how many characters the match spawns, the round time, the
/// match mode, objects that appear after a delay or in a random order, and blocks of objects culled while
/// the player cannot see them. On its first frame it starts the saved running quests and the level's own.
/// </summary>
public sealed class SceneData : SingletonComponent<SceneData>
{
    /// <summary>Characters spawned at the start of play, the player's hero included.</summary>
    public int m_iMatchDefaultAICount = 60;
    /// <summary>Round time in seconds.</summary>
    public float m_fRoundEndTime = 32000f;
    public EMatchConditionFinish m_eMatchConditionFinish;
    /// <summary>Number of a quest to offer when the scene starts; empty for none.</summary>
    public string m_sQuestType = "";
    public int m_iPhysicsBlockQualityLevel = -1;
    public List<PhysicsBlock> m_pPhysicsBlockList = new();
    public int m_iLightBlockQualityLevel = -1;
    public List<PhysicsBlock> m_pLightBlockList = new();
    public int m_iPhysicsBlockCount;
    public int m_iLightBlockCount;
    public readonly List<SceneObject> m_pTriggerPhysicsBlockList = new();
    public readonly List<Vector3> m_pTriggerPhysicsBlockPosList = new();
    public List<TimeActive>? m_pTimeActiveList;
    public List<SceneObject> m_pRandomActiveList = new();
    public List<float>? m_pRandomActiveTimeList;
    public List<CountdownTimer> m_pRandomActiveClockList = new();
    public bool m_bQuestsStarted;

    /// <summary>A check point is in sight of the eye when no ground-layer collider (triggers aside) lies between them.</summary>
    public static readonly Func<Vector3, Vector3, bool> InSight = static (from, to) => !Physics.Linecast(from, to, StaticInfo.GroundLayerMask, TriggerRule.Ignore);

    protected override void OnSingletonAwake()
    {
        m_pTimeActiveList ??= new List<TimeActive>();
        foreach (var entry in m_pTimeActiveList)
        {
            entry.m_pClock = new CountdownTimer(entry.m_fTime);
            entry.m_pClock.Restart();
            entry.m_pActiveGameObject?.SetActive(false);
        }
        m_pRandomActiveClockList = new List<CountdownTimer>();
        if (m_pRandomActiveTimeList != null)
        {
            foreach (float delay in m_pRandomActiveTimeList)
            {
                var clock = new CountdownTimer(delay);
                clock.Restart();
                m_pRandomActiveClockList.Add(clock);
            }
            foreach (var go in m_pRandomActiveList) go.SetActive(false);
            GameUtility.Shuffle(m_pRandomActiveList);
        }
        else
        {
            m_pRandomActiveTimeList = new List<float>();
        }
        var chosen = GameManager.Instance?.m_eMatchConditionFinish ?? EMatchConditionFinish.None;
        if (chosen != EMatchConditionFinish.None) m_eMatchConditionFinish = chosen;
    }

    protected override void Start()
    {
        m_iPhysicsBlockCount = m_pPhysicsBlockList.Count;
        foreach (var block in m_pPhysicsBlockList) block.Prepare();
        m_iLightBlockCount = m_pLightBlockList.Count;
        foreach (var block in m_pLightBlockList) block.Prepare();
        // The level's display name greets the player a moment after it loads.
        if (GameManager.Instance is { m_sSceneName.Length: > 0 }) StartRoutine(ShowSceneName());
    }

    /// <summary>Takes over a wave's prepared objects: each is switched off and its position kept.</summary>
    public void AddToTriggerPhysicsBlockList(List<SceneObject> objects)
    {
        m_pTriggerPhysicsBlockList.Clear();
        m_pTriggerPhysicsBlockPosList.Clear();
        foreach (var go in objects)
        {
            go.SetActive(false);
            m_pTriggerPhysicsBlockPosList.Add(go.Transform.Position);
            m_pTriggerPhysicsBlockList.Add(go);
        }
    }

    /// <summary>Shows the level's display name for 3 s, a second after it is called.</summary>
    public IEnumerator ShowSceneName()
    {
        yield return new WaitSeconds(1f);
        var names = SceneDataManager.Instance;
        string scene = GameManager.Instance?.m_sSceneName ?? "";
        if (names != null && scene.Length > 0) UIManager.Instance?.ShowPopMessage(names.DisplayName(scene), 3f, false);
    }

    protected override void Update()
    {
        var timed = m_pTimeActiveList!;
        for (int i = timed.Count - 1; i >= 0; i--)
        {
            if (timed[i].m_pClock?.ExpiredOnce() != true) continue;
            timed[i].m_pActiveGameObject?.SetActive(true);
            timed.RemoveAt(i);
        }
        var delays = m_pRandomActiveTimeList!;
        for (int i = Math.Min(delays.Count, m_pRandomActiveClockList.Count) - 1; i >= 0; i--)
        {
            if (!m_pRandomActiveClockList[i].ExpiredOnce()) continue;
            if (i < m_pRandomActiveList.Count)
            {
                m_pRandomActiveList[i].SetActive(true);
                m_pRandomActiveList.RemoveAt(i);
            }
            delays.RemoveAt(i);
            m_pRandomActiveClockList.RemoveAt(i);
        }
        if (!m_bQuestsStarted)
        {
            m_bQuestsStarted = true;
            StartQuests();
        }
        if (GameManager.m_iTimeframeCount % 21 == 0 && Match.Instance?.m_pPlayer is { } player) CullBlocks(player);
    }

    private static void StartQuests()
    {
        var quests = QuestManager.Instance;
        var persist = PersistManager.Instance;
        if (quests == null) return;
        if (persist != null)
            foreach (var id in persist.m_pRunningQuestPersistList.ToArray()) quests.AddQuest(id, true);
        var own = Instance?.m_sQuestType;
        if (string.IsNullOrEmpty(own)) return;
        if (int.TryParse(own, out int number)) quests.AddQuest((EQuestType)number, false);
        else Log.Warning($"The level's quest '{own}' is no known quest; none is offered.");
    }

    /// <summary>One culling pass from the player's eye over the block lists whose quality level is reached.</summary>
    public void CullBlocks(Character player)
    {
        Vector3 eye = player.LocalPosCache + new Vector3(0f, player.m_fFocusOffset, 0f);
        int quality = SettingManager.m_iQualityLevel;
        if (quality >= m_iPhysicsBlockQualityLevel)
            for (int i = 0; i < m_iPhysicsBlockCount; i++) m_pPhysicsBlockList[i].Cull(eye, InSight);
        if (quality >= m_iLightBlockQualityLevel)
            for (int i = 0; i < m_iLightBlockCount; i++) m_pLightBlockList[i].Cull(eye, InSight);
    }
}

/// <summary>The display names of the level scenes, in the language current when the game started.</summary>
public sealed class SceneDataManager : SingletonComponent<SceneDataManager>
{
    public readonly Dictionary<string, string> m_pSceneNameDict = new();

    public static SceneDataManager CreatePersistent()
    {
        var go = new SceneObject(nameof(SceneDataManager));
        go.AddComponent<DontDestroy>();
        return go.AddComponent<SceneDataManager>();
    }

    /// <summary>Fills the name table: the empty name is the random choice, then the four levels.</summary>
    public void Init()
    {
        m_pSceneNameDict.Clear();
        m_pSceneNameDict[""] = LanguageManager.RandomSceneText;
        m_pSceneNameDict[nameof(ESceneName.ColossalGladiatorArena_60)] = LanguageManager.SceneArenaText;
        m_pSceneNameDict[nameof(ESceneName.WinterEnvironment_61)] = LanguageManager.SceneIceSheetText;
        m_pSceneNameDict[nameof(ESceneName.AsianFarEast_62)] = LanguageManager.SceneAncientCityText;
        m_pSceneNameDict[nameof(ESceneName.ConiferousForest_63)] = LanguageManager.SceneForestText;
    }

    /// <summary>The display name of a scene; a scene missing from the table shows its own name, with a log line.</summary>
    public string DisplayName(string sceneName)
    {
        if (m_pSceneNameDict.TryGetValue(sceneName, out var text)) return text;
        Log.Warning($"Scene '{sceneName}' has no display name.");
        return sceneName;
    }
}
