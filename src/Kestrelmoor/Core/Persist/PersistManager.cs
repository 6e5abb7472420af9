using Kestrelmoor.Platform;

namespace Kestrelmoor.Core.Persist;

/// <summary>
/// Owns the player's saved progress: owned characters with their backpacks, the depository, the blacksmith
/// upgrades, owned heroes, learned formulas, the level of the last match save, quests and transmit
/// destinations. <see cref="Init"/> reads the save record at start-up or starts a new game; the lobby
/// screens edit the lists in place and call <see cref="SaveData"/>; a match save first copies the player's
/// team into the records (<see cref="SaveAll"/>). The record is one JSON text under one stored key, and it
/// is also written when the game's window closes.
/// </summary>
public sealed class PersistManager : SingletonComponent<PersistManager>
{
    /// <summary>Resource path of the ground's friction material.</summary>
    public const string GroundFrictionPath = "PhysicsMaterial/GroudFriction";

    /// <summary>Friction that start-up gives the ground material.</summary>
    public const float GroundFriction = 0.6f;

    /// <summary>Slots of the depository of a new game.</summary>
    public const int NewDepositorySlots = 30;

    // Saved, in this order.
    public List<CharacterPersist> m_pCharacterPersistList = new();
    public List<StackItem> m_pDepositoryPersistList = new();
    public Dictionary<EItemType, EItemType> m_pBlackSmithPersistDict = new();
    public List<ECharacterType> m_pHeroPersistList = new();
    public List<EItemType> m_pFormulaPersistList = new();
    public string? m_sSceneName;
    public List<EQuestType> m_pCompleteQuestPersistList = new();
    public List<EQuestType> m_pRunningQuestPersistList = new();
    public List<ESceneName> m_pTransmitScenePersistList = new();

    /// <summary>Not saved: the live role of each character record (same order and length), rebuilt before each match save.</summary>
    public List<IPersistRole?> m_pCacheSaveRoleList = new();

    /// <summary>The running match, registered by the match while it runs; null in the lobby.</summary>
    // Per-run values kept in the engine's game state, so each engine has its own.
    internal sealed class PersistManagerRun
    {
        public static PersistManagerRun Of => GameState.Current.Get<PersistManagerRun>();
        public IPersistMatch? ActiveMatch;
    }

    public static IPersistMatch? ActiveMatch { get => PersistManagerRun.Of.ActiveMatch; set => PersistManagerRun.Of.ActiveMatch = value; }

    private Engine? m_pQuitEngine;

    /// <summary>Makes the manager on an object that survives every scene change.</summary>
    public static PersistManager CreatePersistent()
    {
        var go = new SceneObject(nameof(PersistManager));
        go.AddComponent<DontDestroy>();
        return go.AddComponent<PersistManager>();
    }

    protected override void OnSingletonAwake()
    {
        m_pQuitEngine = Engine;
        m_pQuitEngine.Quitting += OnQuitting;
    }

    protected override void OnDestroy()
    {
        if (m_pQuitEngine != null) m_pQuitEngine.Quitting -= OnQuitting;
        m_pQuitEngine = null;
        base.OnDestroy();
    }

    // A closed window keeps what was done: in a match the team's state is copied first.
    private void OnQuitting()
    {
        if (m_pCharacterPersistList.Count == 0) return;
        SaveAll(false);
        SaveData();
    }

    /// <summary>Start-up step: the ground friction, then the stored save record or a new game.</summary>
    public void Init()
    {
        GroundMaterial.Register();
        var ground = ResourceCache.LoadResource<PhysicsMaterial>(GroundFrictionPath);
        if (ground != null) ground.Friction = GroundFriction;
        else Log.Warning($"No friction material at '{GroundFrictionPath}'; the ground keeps the default friction.");
        m_pCharacterPersistList.Clear();
        if (!LoadSaveData()) CreateSaveData();
    }

    /// <summary>
    /// Reads the stored save record into the lists (replacing them). False for a missing or empty text, and
    /// for a text that is not a save record: that text is kept under a backup key and the player is told
    /// that a new game starts. Item and character numbers the tables do not know read as None.
    /// </summary>
    public bool LoadSaveData()
    {
        var prefs = Engine.Current.Prefs;
        var text = prefs.GetString(StaticInfo.SaveDataGameName, "");
        if (string.IsNullOrEmpty(text)) return false;

        var report = new SaveRecordJson.ReadReport();
        PersistDataList record;
        try
        {
            record = SaveRecordJson.Read(text, report);
        }
        catch (Exception ex)
        {
            // Whatever stops the record from reading (not JSON, a wrong shape, text that is not valid
            // Unicode, a list too long to be real) ends here: the text is kept and a new game starts.
            var backup = StoredDataNotices.KeepBackup(prefs, StaticInfo.SaveDataGameName, text);
            StoredDataNotices.Report(LanguageManager.SaveUnreadableText,
                $"The save record could not be read ({ex.Message}); it was kept under '{backup}' and a new game starts.");
            return false;
        }
        if (report.UnknownKindCount > 0)
        {
            // The record is written back without what it named, so its original text is kept first.
            var backup = StoredDataNotices.KeepBackup(prefs, StaticInfo.SaveDataGameName, text);
            StoredDataNotices.Report(LanguageManager.SaveUnknownKindsText,
                $"The save record names {report.UnknownKindCount} item, character or scene kind(s) that this build does not know; they were read as None and the original record was kept under '{backup}'.");
        }

        m_pDepositoryPersistList = record.m_pDepositoryPersistList;
        RebuildStacks(m_pDepositoryPersistList);
        m_pBlackSmithPersistDict = record.m_pBlackSmithPersistDict;
        m_pCharacterPersistList = record.m_pCharacterPersistList;
        foreach (var c in m_pCharacterPersistList) RebuildStacks(c.m_pBackPackDataList);
        m_pHeroPersistList = record.m_pHeroPersistList;
        m_pFormulaPersistList = record.m_pFormulaPersistList;
        m_sSceneName = record.m_sSceneName;
        m_pCompleteQuestPersistList = record.m_pCompleteQuestPersistList;
        m_pRunningQuestPersistList = record.m_pRunningQuestPersistList;
        m_pTransmitScenePersistList = record.m_pTransmitScenePersistList;
        return true;
    }

    // Index from the position; item data looked up again from the kind through the setter.
    private static void RebuildStacks(List<StackItem> stacks)
    {
        for (int i = 0; i < stacks.Count; i++)
        {
            var s = stacks[i];
            var type = s.m_eItemType;
            int count = s.m_iCount, endure = s.m_iEndure;
            bool equip = s.m_bEquip;
            s.m_iIndex = i;
            s.ItemType = EItemType.None;
            s.ItemType = type;
            s.m_bEquip = equip && type != EItemType.None;
            s.m_iCount = type == EItemType.None ? 0 : count;
            s.m_iEndure = type == EItemType.None ? 0 : endure;
        }
    }

    /// <summary>The record of a new game: 30 empty depository slots, the default hero with an empty backpack.</summary>
    public void CreateSaveData()
    {
        m_pCharacterPersistList = new List<CharacterPersist>();
        m_pDepositoryPersistList = CharacterPersist.EmptyBackPack(NewDepositorySlots);
        m_pBlackSmithPersistDict = new Dictionary<EItemType, EItemType>();
        m_pHeroPersistList = new List<ECharacterType>();
        m_pFormulaPersistList = new List<EItemType>();
        m_sSceneName = null;
        m_pCompleteQuestPersistList = new List<EQuestType>();
        m_pRunningQuestPersistList = new List<EQuestType>();
        m_pTransmitScenePersistList = new List<ESceneName>();

        var hero = StaticInfo.m_eDefaultCharacterType;
        m_pCharacterPersistList.Add(new CharacterPersist(0, hero, CharacterPersist.EmptyBackPack(TableBackPackCount(hero))));
        m_pHeroPersistList.Add(hero);
    }

    private static int TableBackPackCount(ECharacterType type) => StaticInfo.Instance.GetCharacterData(type)?.m_iBackPackCount ?? 0;

    /// <summary>The hero the player takes into a match: the kind of record 0, None reading as the default hero.</summary>
    public ECharacterType SelectedHero
    {
        get
        {
            if (m_pCharacterPersistList.Count == 0)
            {
                var hero = StaticInfo.m_eDefaultCharacterType;
                m_pCharacterPersistList.Add(new CharacterPersist(0, hero, CharacterPersist.EmptyBackPack(TableBackPackCount(hero))));
                return hero;
            }
            var kind = m_pCharacterPersistList[0].m_eCharacterType;
            return kind == ECharacterType.None ? StaticInfo.m_eDefaultCharacterType : kind;
        }
        set
        {
            if (m_pCharacterPersistList.Count == 0) throw new InvalidOperationException("There is no character record to select a hero for.");
            m_pCharacterPersistList[0].m_eCharacterType = value == ECharacterType.None ? StaticInfo.m_eDefaultCharacterType : value;
        }
    }

    // ---- partners ----

    /// <summary>The id of a new partner: one below the lowest id in use, -1 when only the hero exists.</summary>
    public int NewPartnerId()
    {
        int lowest = 0;
        foreach (var c in m_pCharacterPersistList)
            if (c.m_iId < lowest) lowest = c.m_iId;
        return lowest - 1;
    }

    /// <summary>Adds a partner record of a kind with an empty backpack of the kind's table size; returns it.</summary>
    public CharacterPersist RecruitPartner(ECharacterType type)
    {
        var record = new CharacterPersist(NewPartnerId(), type, CharacterPersist.EmptyBackPack(TableBackPackCount(type)));
        m_pCharacterPersistList.Add(record);
        return record;
    }

    /// <summary>Removes the partner record at an index; record 0 (the player's hero) stays.</summary>
    public bool DismissPartner(int index)
    {
        if (index <= 0 || index >= m_pCharacterPersistList.Count) return false;
        m_pCharacterPersistList.RemoveAt(index);
        return true;
    }

    // ---- saving ----

    /// <summary>
    /// Copies the match state of the player's team into the records and, with <paramref name="write"/>,
    /// restarts the save clocks, writes the record and tells the player. Does nothing without a player role.
    /// </summary>
    public void SaveAll(bool write)
    {
        var match = ActiveMatch;
        if (match?.Player == null) return;
        RefreshSaveRoleList();
        SaveCharacterPersist();
        SaveBackPack();
        if (!write) return;
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.m_pPointSaveClock.Restart();
            gm.m_pAutoSaveClock.Restart();
        }
        bool saved = SaveData();
        UIManager.Instance?.ShowPopMessage(saved ? LanguageManager.GameProgressSavedText : LanguageManager.GameProgressNotSavedText, 2f, false);
    }

    /// <summary>Rebuilds <see cref="m_pCacheSaveRoleList"/>: for each record the role of the player's team with its id, or null.</summary>
    public void RefreshSaveRoleList()
    {
        m_pCacheSaveRoleList.Clear();
        var team = ActiveMatch?.PlayerTeamCharacters;
        foreach (var record in m_pCharacterPersistList)
        {
            IPersistRole? role = null;
            if (team != null)
            {
                foreach (var c in team)
                {
                    if (c == null || c.PersistId != record.m_iId) continue;
                    role = c as IPersistRole;
                    break;
                }
            }
            m_pCacheSaveRoleList.Add(role);
        }
    }

    /// <summary>
    /// Copies health, stamina, level, experience, skill points, position and heading of each live role into
    /// its record; the local player is kept at no less than 0.1 health. Records without a live role (partners
    /// left in the lobby) are not touched.
    /// </summary>
    public void SaveCharacterPersist()
    {
        int n = Math.Min(m_pCacheSaveRoleList.Count, m_pCharacterPersistList.Count);
        for (int i = 0; i < n; i++)
        {
            var r = m_pCacheSaveRoleList[i];
            if (r == null) continue;
            var p = m_pCharacterPersistList[i];
            var data = r.CurrentData;
            p.m_fHealth = r.IsLocalPlayer && data.m_fHealth < 0.1f ? 0.1f : data.m_fHealth;
            p.m_fStamina = data.m_fStamina;
            p.m_iLevel = data.m_iLevel;
            p.m_iExp = data.m_iExp;
            p.m_iHealthSP = data.m_iHealthSP;
            p.m_iStaminaSP = data.m_iStaminaSP;
            p.m_vPos = r.LocalPosCache;
            p.m_fRot = MathX.ToEuler(r.LocalRotation).Y;
        }
        var gm = GameManager.Instance;
        if (gm != null) m_sSceneName = gm.m_sSceneName;
    }

    /// <summary>
    /// Copies the backpack of each live role into its record, fitted to table slots plus bag space. A role
    /// whose backpack was not set up from its record (it holds something the player never had) leaves the
    /// record's backpack as it is.
    /// </summary>
    public void SaveBackPack()
    {
        int n = Math.Min(m_pCacheSaveRoleList.Count, m_pCharacterPersistList.Count);
        for (int i = 0; i < n; i++)
        {
            var r = m_pCacheSaveRoleList[i];
            if (r == null || !HoldsBackPack(r, m_pCharacterPersistList[i])) continue;
            CopyBackPack(r, m_pCharacterPersistList[i].m_pBackPackDataList, SlotCount(r));
        }
    }

    private static bool HoldsBackPack(IPersistRole r, CharacterPersist record)
    {
        if (r.HoldsBackPackOf(record)) return true;
        Log.Warning($"The role with id {record.m_iId} did not enter the match with its saved backpack; the saved backpack is kept as it was.");
        return false;
    }

    /// <summary>
    /// The backpack copy for every record with a live role; with <paramref name="keepLiveSlotCount"/> the
    /// record takes the live backpack's slot count instead of table slots plus bag space. Records without a
    /// live role keep their saved backpack.
    /// </summary>
    public void SaveBackPack(bool keepLiveSlotCount)
    {
        int n = Math.Min(m_pCacheSaveRoleList.Count, m_pCharacterPersistList.Count);
        for (int i = 0; i < n; i++)
        {
            var r = m_pCacheSaveRoleList[i];
            if (r == null || !HoldsBackPack(r, m_pCharacterPersistList[i])) continue;
            int slots = keepLiveSlotCount ? r.BackPackDataList.Count : SlotCount(r);
            CopyBackPack(r, m_pCharacterPersistList[i].m_pBackPackDataList, slots);
        }
    }

    // Table slots plus the space of the first equipped bag.
    private static int SlotCount(IPersistRole r)
    {
        int space = 0;
        foreach (var s in r.BackPackDataList)
        {
            if (s.m_bEquip && s.m_pItemData != null && s.m_pItemData.m_iSpace != 0)
            {
                space = s.m_pItemData.m_iSpace;
                break;
            }
        }
        return r.InitialData.m_iBackPackCount + space;
    }

    // Fits the record to the slot count and copies slot by slot what the live backpack holds. A live slot
    // beyond the count that still holds an item widens the record rather than dropping the item, and record
    // slots beyond a shorter live backpack are emptied: the record always ends up holding what the role holds.
    private static void CopyBackPack(IPersistRole r, List<StackItem> b, int slots)
    {
        var live = r.BackPackDataList;
        for (int j = live.Count - 1; j >= slots; j--)
        {
            if (live[j].IsEmpty) continue;
            slots = j + 1;
            break;
        }
        while (b.Count > slots)
        {
            b[^1].ItemType = EItemType.None;
            b.RemoveAt(b.Count - 1);
        }
        while (b.Count < slots) b.Add(new StackItem(b.Count));
        for (int j = 0; j < slots; j++)
        {
            var target = b[j];
            if (j >= live.Count)
            {
                target.ItemType = EItemType.None;
                continue;
            }
            var source = live[j];
            target.m_iCount = source.m_iCount;
            target.m_iEndure = source.m_iEndure;
            target.ItemType = source.m_eItemType;
            target.m_bEquip = source.m_bEquip;
        }
    }

    /// <summary>The record in its current state, as the stored text under the save key; true when it reached the preferences file.</summary>
    public bool SaveData()
    {
        var record = new PersistDataList(m_pCharacterPersistList, m_pDepositoryPersistList, m_pBlackSmithPersistDict,
            m_pHeroPersistList, m_pFormulaPersistList, m_sSceneName, m_pCompleteQuestPersistList, m_pRunningQuestPersistList,
            m_pTransmitScenePersistList);
        var prefs = Engine.Current.Prefs;
        string text;
        try
        {
            text = SaveRecordJson.Write(record);
        }
        catch (Exception ex)
        {
            StoredDataNotices.Report(LanguageManager.GameProgressNotSavedText, $"The save record could not be written ({ex.Message}); the stored one was kept.");
            return false;
        }
        prefs.SetString(StaticInfo.SaveDataGameName, text);
        if (prefs.Save()) return true;
        StoredDataNotices.Report(LanguageManager.GameProgressNotSavedText, prefs.Problem ?? "The preferences could not be saved.");
        return false;
    }
}
