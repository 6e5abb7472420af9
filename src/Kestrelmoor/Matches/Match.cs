using System.Collections;
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.BehaviorTrees;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Matches;

/// <summary>
/// The match controller of a level scene. It owns the pools of what is spawned during play, the per-team
/// registries it inherits and the lists of placed scene objects. When play starts it spawns the player's
/// hero with three computer-controlled mates and the rival teams four to a spawn point, warms the pools
/// up, ticks the round clock, tests the teams every 280th frame and ends the round. A scene without
/// <see cref="SceneData"/> (a fixture or demo) places its own characters and only gets the registries and pools.
/// </summary>
public sealed partial class Match : MatchBase, IPersistMatch, IQuestWorld
{
    /// <summary>Frames between two team tests (and HUD count refreshes).</summary>
    public const int RoundTestStride = 280;

    /// <summary>True on the frames on which characters run their visibility test (every 7th while the match runs).</summary>
    // Per-run values kept in the engine's game state, so each engine has its own.
    internal sealed class MatchRun
    {
        public static MatchRun Of => GameState.Current.Get<MatchRun>();
        public bool m_bIsVisableTick;
    }

    public static bool m_bIsVisableTick { get => MatchRun.Of.m_bIsVisableTick; set => MatchRun.Of.m_bIsVisableTick = value; }

    /// <summary>The kinds the computer-controlled characters are drawn from, ten of each, shuffled per match.</summary>
    public static readonly ECharacterType[] RivalTypes =
    {
        ECharacterType.BearWarrior, ECharacterType.Captain, ECharacterType.Chivalrous, ECharacterType.Demon,
        ECharacterType.HeavyKnight, ECharacterType.OrcWarrior, ECharacterType.VampireKnight,
    };

    /// <summary>Size of the shuffled rival list, and so the most characters a match spawns at its start.</summary>
    public const int RivalListLength = 70;

    /// <summary>The local player's role.</summary>
    public Role? m_pPlayer;
    public ETeam m_ePlayerTeam = ETeam.TeamA;
    /// <summary>HUD button images that follow the local player's item in hand; they add themselves when created.</summary>
    public readonly List<ButtonSprite> m_pButtonSpriteList = new();
    /// <summary>The behaviour-tree tick manager of the scene; computer-controlled roles tick their trees through it.</summary>
    public BehaviorManager m_pBehaviorManager = null!;
    public EMatchState m_eMatchState;

    /// <summary>Frames per second from the engine's frame delta, refreshed each frame while the match runs.</summary>
    public float m_fFPS = 60f;

    /// <summary>Remaining round time in seconds, counted down each frame while the match runs and held at 0.</summary>
    public float m_fRoundEndTime = float.MaxValue;

    /// <summary>The pending background load of the world scene.</summary>
    public SceneLoadOperation? m_pWorldSceneOperation;

    /// <summary>Characters over all teams at the last team test (the HUD's alive count).</summary>
    public int m_iAliveCount;

    /// <summary>Path-finding iterations per frame set for the spawned character count.</summary>
    public int m_iPathIterationBudget = 100;

    public UnitPool<Blood> m_pBloodPool = null!;
    public UnitPool<HeadBlood> m_pHeadBloodPool = null!;
    public UnitPool<LevelUp> m_pLevelUpPool = null!;

    /// <summary>One pool of characters per kind; kinds of one asset kind share a pool.</summary>
    public readonly Dictionary<ECharacterType, UnitPool<Character>> m_pCharacterPoolDict = new();

    // Registries of placed scene objects; the objects add themselves.
    public readonly List<Unit> m_pAllDamageUnitList = new();
    public readonly List<CoverPoint> m_pAllCoverPointList = new();
    public readonly Dictionary<ECharacterType, MovePoint> m_pAllMovePointDict = new();
    public readonly List<AdvantagePoint> m_pAllAdvantagePointList = new();
    public readonly List<List<PathPoint>> m_pAllPathPointList = new();
    public readonly List<PhysicsPoint> m_pAllPhysicsPointList = new();
    public readonly List<SavePoint> m_pAllSavePointList = new();
    public readonly List<FirstPoint> m_pAllFirstPointList = new();
    public readonly Dictionary<EQuestType, List<Unit>> m_pAllQuestCompletePosDict = new();
    public readonly Dictionary<EQuestType, List<SceneObject>> m_pAllQuestActiveGameObjectDict = new();
    public readonly List<Unit> m_pAllDefendUnitList = new();

    // The HUD, minimap and camera hear the match through MatchEvents.Of(Engine).

    /// <summary>
    /// The match ran its start of play (a level with scene data): only then do the team test and the round
    /// end run. Fixture scenes that place their own characters keep them.
    /// </summary>
    public bool m_bPlayStarted;

    private readonly List<ECharacterType> _rivalList = new(RivalListLength);
    private readonly List<Character> _roundEndSnapshot = new();

    protected override void OnSingletonAwake()
    {
        MatchScope.Begin(Engine);
        m_pBloodPool = new UnitPool<Blood>("Impact/Blood");
        m_pHeadBloodPool = new UnitPool<HeadBlood>("Impact/HeadBlood");
        m_pLevelUpPool = new UnitPool<LevelUp>(AssetPathTool.GetProjectilePath("LevelUp"));
        BuildCharacterPools();
        InitData();
        m_pBehaviorManager = GetComponent<BehaviorManager>() ?? SceneObject.AddComponent<BehaviorManager>();
        SettingManager.CharacterShadowSwitch = SetCharacterShadows;
        PersistManager.ActiveMatch = this;
        if (QuestManager.Instance is { } quests)
        {
            quests.m_pQuestWorld = this;
            // The quest log is rebuilt from the saved running quests when the level's scene data starts.
            quests.m_pPlayerQuestList.Clear();
            quests.m_pLastQuest = null;
        }
    }

    /// <summary>
    /// One pool per asset kind, shared by every kind drawn with it; without the character table (fixtures)
    /// each kind gets its own.
    /// </summary>
    private void BuildCharacterPools()
    {
        var table = StaticInfo.Instance.m_pCharacterInitialData;
        for (var type = ECharacterType.Horse; type < ECharacterType.End; type++)
        {
            var asset = table != null && table.TryGetValue(type, out var data) && data.m_eAssetCharacterType != ECharacterType.None
                ? data.m_eAssetCharacterType
                : type;
            if (!m_pCharacterPoolDict.TryGetValue(asset, out var pool))
            {
                pool = new UnitPool<Character>(AssetPathTool.GetCharacterTypePath(asset));
                m_pCharacterPoolDict[asset] = pool;
            }
            m_pCharacterPoolDict.TryAdd(type, pool);
        }
    }

    /// <summary>Switches shadow casting of every listed character (the quality settings call it).</summary>
    public void SetCharacterShadows(bool on)
    {
        foreach (var list in m_pAllCharacterDict.Values)
            foreach (var c in list)
                if (c.m_pSkinnedMeshRenderer != null) c.m_pSkinnedMeshRenderer.CastShadows = on;
    }

    /// <summary>
    /// Takes a character of the kind from its pool and prepares it for a life on the field; null when the
    /// kind has no pool or its template is missing.
    /// </summary>
    public Character? CreateCharacter(int id, ECharacterType type, ETeam team, Vector3 position, Quaternion rotation,
        bool revive = false, bool flag = false, List<StackItem>? backpack = null, CharacterPersist? saved = null)
    {
        if (!m_pCharacterPoolDict.TryGetValue(type, out var pool))
        {
            Log.Warning($"No character pool for kind {(int)type}; nothing is spawned.");
            return null;
        }
        var character = pool.PopInactive(0f);
        if (character == null) return null;
        character.Init(id, type, team, position, rotation, revive, flag, backpack, saved);
        return character;
    }

    // ---- start of play ----

    protected override void Start()
    {
        if (SceneData.Instance == null) return;
        m_bPlayStarted = true;
        // The inventory screens start each match with the player's own backpack.
        ChoosePartnerPanel.m_iSelectedIndex = 0;
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.m_pPointSaveClock.Restart();
            gm.m_pAutoSaveClock.Restart();
            gm.m_pMatchSettleDataDict.Clear();
        }
        ClearCharacterRegistries();
        InitData();
        StartDelay();
    }

    /// <summary>Spawning, the state Start, the pool warm-up and the path budget for the spawned count.</summary>
    public void StartDelay()
    {
        MatchReady();
        m_eMatchState = EMatchState.Start;
        SizeForCount(CharacterCount());
    }

    /// <summary>Warms the pools up and sets the path budget for a number of characters on the field.</summary>
    public void SizeForCount(int characters)
    {
        WarmUp(characters);
        m_iPathIterationBudget = PathIterationBudget(characters);
        NavMesh.PathfindingIterationsPerFrame = m_iPathIterationBudget;
    }

    /// <summary>Path-finding iterations per frame for a character count: 100 below 100, rising to 1,000 at 600.</summary>
    public static int PathIterationBudget(int characters)
        => characters < 100 ? 100 : (int)(100f + 900f * MathF.Min(1f, characters / 600f));

    /// <summary>Pool sizes warmed up for a character count: blood, head blood, arrows and treasure boxes.</summary>
    public static (int Blood, int HeadBlood, int Arrow, int TreasureBox) WarmUpCounts(int characters)
    {
        int a = (int)(characters * 0.2f), b = (int)(characters * 0.5f);
        return (Math.Max(20, a), Math.Max(10, a), Math.Clamp(b, 5, 50), Math.Clamp(a, 20, 50));
    }

    /// <summary>Makes the units the first moments of the match need, parked in their pools, so play instantiates nothing.</summary>
    private void WarmUp(int characters)
    {
        var counts = WarmUpCounts(characters);
        // Topped up to the sizes: a second call for a larger count adds only the difference.
        TopUp(m_pBloodPool, counts.Blood);
        TopUp(m_pHeadBloodPool, counts.HeadBlood);
        WarmUpArrows(counts.Arrow);
        TopUp(m_pTreasureBoxPool, counts.TreasureBox);
        var items = StaticInfo.Instance.m_pItemInitialData;
        if (items == null) return;
        foreach (var (type, data) in items)
        {
            if (data.m_iPreCreateCount <= 0 || type.ToString().Contains('_')) continue;
            TopUp(ItemPool(type), data.m_iPreCreateCount);
        }
    }

    private static void TopUp<T>(UnitPool<T> pool, int parked) where T : PoolUnitBase
    {
        if (pool.m_pUnitStack.Count < parked) pool.Preload(parked - pool.m_pUnitStack.Count);
    }

    /// <summary>
    /// Spawns the player's hero (id 0, TeamA) and the computer-controlled characters, four to a shuffled
    /// spawn point from point 1 on, each group of four one team. Run-time ids start at 20001 from here.
    /// </summary>
    public void MatchReady()
    {
        GameUtility.m_iUniqueId = StaticInfo.MaxDefaultId;
        StaticInfo.PlayerId = PlayerProfile.Instance.m_iPlayerId;
        var scene = SceneData.Instance;
        m_fRoundEndTime = scene != null ? scene.m_fRoundEndTime : m_fRoundEndTime;

        _rivalList.Clear();
        for (int i = 0; i < RivalListLength / RivalTypes.Length; i++) _rivalList.AddRange(RivalTypes);
        GameUtility.Shuffle(_rivalList);
        GameUtility.Shuffle(m_pAllFirstPointList);

        int count = scene?.m_iMatchDefaultAICount ?? 0;
        int allowed = SpawnableCount(count, m_pAllFirstPointList.Count);
        if (allowed < count)
            Log.Warning($"The level asks for {count} characters but its {m_pAllFirstPointList.Count} spawn points and the {RivalListLength} kinds allow {allowed}; {allowed} are spawned.");
        var random = Engine.Random;
        for (int j = 0; j < allowed; j++)
        {
            var point = m_pAllFirstPointList[1 + j / 4];
            var team = (ETeam)(1 + j / 4);
            Vector3 at = point.m_vLocalPosCache;
            if (j == 0)
            {
                SpawnPlayerHero(team, at, point.LocalQuaternionCache);
                continue;
            }
            var type = _rivalList[j];
            // A uniform draw inside the unit circle, two metres across per unit.
            float r = MathF.Sqrt(random.NextSingle()), angle = random.NextSingle() * MathF.Tau;
            at += new Vector3(2f * r * MathF.Cos(angle), 0f, 2f * r * MathF.Sin(angle));
            CreateCharacter(j, type, team, at, point.LocalQuaternionCache);
        }
        MatchEvents.Of(Engine).RaiseMatchReadied(this);
        SettingManager.Instance.ApplyQualitySettings();
        GC.Collect();
    }

    /// <summary>
    /// The player's saved hero (id 0, TeamA): record 0 of the save gives its kind, backpack, worn pieces,
    /// level, experience and skill points, so that what the match saves back is what the player owns. A
    /// round starts at full health whatever health the record was last saved with.
    /// </summary>
    private void SpawnPlayerHero(ETeam team, Vector3 at, Quaternion rotation)
    {
        var persist = PersistManager.Instance;
        var type = persist?.SelectedHero ?? StaticInfo.m_eDefaultCharacterType;
        var saved = persist != null && persist.m_pCharacterPersistList.Count > 0 ? persist.m_pCharacterPersistList[0] : null;
        var hero = CreateCharacter(0, type, team, at, rotation, revive: false, flag: false, backpack: null, saved: saved);
        if (hero != null) hero.m_pCurrentData.m_fHealth = hero.MaxHealth();
    }

    /// <summary>
    /// How many of the asked characters a level can take: four to a spawn point from point 1 on (point 0
    /// receives nobody), at most one team per team letter, and no more than the rival list holds.
    /// </summary>
    public static int SpawnableCount(int asked, int spawnPoints)
    {
        int byPoints = Math.Max(0, spawnPoints - 1) * 4;
        int byTeams = ((int)ETeam.TeamZ) * 4;
        return Math.Max(0, Math.Min(asked, Math.Min(RivalListLength, Math.Min(byPoints, byTeams))));
    }

    // ---- per frame ----

    protected override void Update()
    {
        if (m_eMatchState != EMatchState.Start) return;
        m_bIsVisableTick = GameManager.m_iTimeframeCount % 7 == 0;
        RoundTick();
        float dt = GameManager.m_fDeltaTime;
        if (dt > 0f) m_fFPS = 1f / dt;
    }

    /// <summary>The round clock each frame; every 280th frame the team test, the HUD count and the round end.</summary>
    public void RoundTick()
    {
        m_fRoundEndTime = MathF.Max(0f, m_fRoundEndTime - GameManager.m_fDeltaTime);
        if (!m_bPlayStarted || GameManager.m_iTimeframeCount % RoundTestStride != 0) return;
        int total = 0;
        bool rivalsFallen = true, playerTeamFallen = true;
        foreach (var (team, list) in m_pAllCharacterDict)
        {
            total += list.Count;
            bool all = true;
            foreach (var c in list)
                if (!c.m_bIsFallen) { all = false; break; }
            if (team == m_ePlayerTeam) playerTeamFallen = all;
            else if (!all) rivalsFallen = false;
        }
        m_iAliveCount = total;
        MatchEvents.Of(Engine).RaiseAliveCountRefreshed(this, total);
        if (rivalsFallen) RoundEnd(m_ePlayerTeam);
        if (m_eMatchState != EMatchState.Start) return;
        if (playerTeamFallen || m_fRoundEndTime <= 0f) RoundEnd(ETeam.None);
    }

    /// <summary>
    /// Ends the round: the settle screen with the winner, the state RoundEnd, and every listed character's
    /// object destroyed. The lists are walked through a snapshot, since a destroyed role leaves its list.
    /// </summary>
    public void RoundEnd(ETeam winner)
    {
        UIManager.Instance?.ShowSignalSurface(EUIType.MatchSettlePanel, new object[] { winner });
        m_eMatchState = EMatchState.RoundEnd;
        var snapshot = _roundEndSnapshot;
        snapshot.Clear();
        foreach (var list in m_pAllCharacterDict.Values) snapshot.AddRange(list);
        snapshot.AddRange(m_pResidentCharacterList);
        foreach (var c in snapshot)
            if (!c.IsDestroyed) c.SceneObject.Destroy();
        snapshot.Clear();
        // The destroyed characters leave no stale entries behind.
        ClearCharacterRegistries();
        m_pAllFlagList.Clear();
        MatchEvents.Of(Engine).RaiseRoundEnded(this, winner);
    }

    // ---- the local player ----

    /// <summary>Makes the role the local player: its team is the player's team, the HUD and the camera follow it.</summary>
    public void SetSelectedRole(Role role)
    {
        m_pPlayer = role;
        m_ePlayerTeam = role.m_eTeam;
        MatchEvents.Of(Engine).RaiseSelectedRoleSet(role);
        FollowTransOffset();
    }

    /// <summary>The local player's role has left the field: the HUD lets go of it.</summary>
    public void RemoveSelectedRole() => MatchEvents.Of(Engine).RaiseSelectedRoleRemoved(this);

    /// <summary>The camera's follow target above the player, lower while it crouches.</summary>
    public void FollowTransOffset()
    {
        if (m_pPlayer != null) CameraManager.Instance?.FollowTransOffset(m_pPlayer);
    }

    /// <summary>The camera's follow height for a focus offset: 0.65 of it while crouching.</summary>
    public static float FollowHeight(float focusOffset, bool crouch) => crouch ? focusOffset * 0.65f : focusOffset;

    // ---- timed sequences ----

    /// <summary>After the delay the role comes back at a random spawn point, keeping its revive flag.</summary>
    /// <remarks>A scene without spawn points (a fixture) revives the role at <paramref name="fallback"/>.</remarks>
    public IEnumerator Revive(int id, ECharacterType type, ETeam team, Quaternion rotation, float delay, List<StackItem>? backpack,
        Vector3 fallback = default)
    {
        yield return new WaitSeconds(delay);
        if (IsDestroyed || m_eMatchState == EMatchState.RoundEnd) yield break;
        Vector3 at = fallback;
        if (m_pAllFirstPointList.Count > 0) at = m_pAllFirstPointList[Engine.Random.Next(m_pAllFirstPointList.Count)].m_vLocalPosCache;
        CreateCharacter(id, type, team, at, rotation, revive: true, flag: false, backpack: backpack);
    }

    /// <summary>Marks the character as made only to fill its pool and kills it after the delay.</summary>
    public IEnumerator KillCharacterDelay(Character character, float delay)
    {
        character.m_bCreateForPool = true;
        yield return new WaitSeconds(delay);
        character.m_pCurrentData.m_fHealth = 0f;
    }

    /// <summary>Loads the world scene in the background, holds it for the delay, then lets it replace the level.</summary>
    public IEnumerator BackToWorld(float delay)
    {
        var op = Engine.Scenes.LoadSceneAsync(StaticInfo.WorldSceneId);
        op.AllowSceneActivation = false;
        m_pWorldSceneOperation = op;
        yield return new WaitSeconds(delay);
        op.AllowSceneActivation = true;
        yield return new WaitUntil(() => op.IsDone);
    }

    /// <summary>Waits 3 s, then loads the world scene.</summary>
    public IEnumerator BackToWorld()
    {
        yield return new WaitSeconds(3f);
        Engine.Scenes.LoadScene(StaticInfo.WorldSceneId);
    }

    // ---- the save's and the quests' view of the match ----

    IPersistRole? IPersistMatch.Player => m_pPlayer;

    IReadOnlyList<IPersistCharacter> IPersistMatch.PlayerTeamCharacters
        => m_pAllCharacterDict.TryGetValue(m_ePlayerTeam, out var list) ? list : Array.Empty<IPersistCharacter>();

    bool IQuestWorld.HasPlayerRole => m_pPlayer != null && !m_pPlayer.IsDestroyed && !m_pPlayer.IsDie();

    Vector3 IQuestWorld.PlayerPosition => m_pPlayer?.LocalPosCache ?? Vector3.Zero;

    int IQuestWorld.CountInPlayerBackpack(EItemType eItemType)
    {
        int n = 0;
        if (m_pPlayer == null) return 0;
        foreach (var stack in m_pPlayer.m_pBackPackDataList)
            if (stack.m_eItemType == eItemType) n += stack.m_iCount;
        return n;
    }

    void IQuestWorld.CollectOwnerlessItems(EItemType eItemType, List<Unit> results)
    {
        foreach (var item in m_pAllNoOwnerItemList)
            if (item.m_eItemType == eItemType) results.Add(item);
    }

    bool IQuestWorld.TryFindCharacter(ECharacterType eCharacterType, out Vector3 position)
    {
        var c = FindCharacter(eCharacterType);
        position = c?.LocalPosCache ?? Vector3.Zero;
        return c != null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The HUD and whatever else outlives the level let go of the player's role with the match.
        if (m_pPlayer != null) MatchEvents.Of(Engine).RaiseSelectedRoleRemoved(this);
        m_pPlayer = null;
        m_bIsVisableTick = false;
        // What the match collected ends with it.
        MatchScope.Begin(Engine);
        if (SettingManager.CharacterShadowSwitch == SetCharacterShadows) SettingManager.CharacterShadowSwitch = null;
        if (ReferenceEquals(PersistManager.ActiveMatch, this)) PersistManager.ActiveMatch = null;
        if (QuestManager.Instance is { } quests && ReferenceEquals(quests.m_pQuestWorld, this)) quests.m_pQuestWorld = null;
    }
}
