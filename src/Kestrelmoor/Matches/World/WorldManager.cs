using System.Collections;
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Matches.World;

/// <summary>A nation a troop marker of the world scene belongs to.</summary>
public enum ECorpsType : byte
{
    None = 0,
    Britain = 1,
    Arabs = 2,
    France = 3,
    Mongolia = 4,
    End = 5,
}

/// <summary>A troop's data: its nation, name, movement and members.</summary>
public sealed class CorpsData
{
    public ECorpsType m_eCorpsType;
    public string m_sName = "";
    public float m_fSpeed;
    public float m_fAcceleration;
    public float m_fMoveForce;
    public Vector3 m_vPos;
    public readonly List<CharacterData> m_pCurrentCharacterDataList = new();
}

/// <summary>A troop marker on the world scene's map; it registers itself with the world manager.</summary>
public sealed class Corps : Unit
{
    public readonly CorpsData m_pCorpsData = new();

    protected override void Start()
    {
        var world = WorldManager.Instance;
        if (world != null) world.m_pAllCorpsDict[world.m_pAllCorpsDict.Count] = this;
    }
}

/// <summary>
/// The bridge between the lobby and a level: it chooses the level to play, counts the play under
/// "PlayedCount", loads the level in the background and lets it replace the world scene after a delay.
/// Meanwhile its followers ease after the player's troop across the map.
/// </summary>
public sealed class WorldManager : SingletonComponent<WorldManager>
{
    /// <summary>Seconds before the choice starts.</summary>
    public float m_fStartDelay = 2f;
    /// <summary>Seconds between starting the level load and allowing its activation.</summary>
    public float m_fActivateDelay = 3f;
    public readonly List<string> m_pSceneNameList = new();
    public readonly Dictionary<int, Corps> m_pAllCorpsDict = new();
    public Transform?[] m_pFollowerArray = new Transform?[15];
    public Transform? m_pFollow;
    public Corps? m_pPlayerCorps;
    public Transform[] m_pSpawnPosArray = Array.Empty<Transform>();
    /// <summary>The pending level load.</summary>
    public SceneLoadOperation? m_pLevelOperation;

    private static readonly string[] NotLevels = { "Loading", "Lobby", "World", "Celebrate" };

    protected override void Start() => StartRoutine(AsyncLoadScene());

    /// <summary>Waits, clears the map, chooses a level, counts the play and loads the level.</summary>
    public IEnumerator AsyncLoadScene()
    {
        yield return new WaitSeconds(m_fStartDelay);
        DestroyAllCorps();
        RefreshCandidates();
        var prefs = Engine.Prefs;
        prefs.SetInt(StaticInfo.PlayedCount, prefs.GetInt(StaticInfo.PlayedCount, 0) + 1);
        var gm = GameManager.Instance;
        int number = ChooseScene();
        if (gm != null)
        {
            // A travel choice is a forced level: it is not drawn again when it repeats the last level.
            bool travel = !string.IsNullOrEmpty(gm.m_sTravelSceneName);
            if (number == gm.m_iSceneNumberName && !travel) number = ChooseScene();
            gm.m_iSceneNumberName = number;
            gm.m_sTravelSceneName = "";
        }
        string scene = gm?.m_sSceneName ?? "";
        if (Engine.Scenes.GetDefinition(scene) == null)
        {
            Log.Error($"The chosen level '{scene}' is not in the build list; the world scene stays.");
            yield break;
        }
        var op = Engine.Scenes.LoadSceneAsync(scene);
        op.AllowSceneActivation = false;
        m_pLevelOperation = op;
        yield return new WaitSeconds(m_fActivateDelay);
        op.AllowSceneActivation = true;
        yield return new WaitUntil(() => op.IsDone);
    }

    /// <summary>
    /// The candidates: the level scenes of the build list (named "..._number"), without those still locked
    /// behind adverts. When every level is locked the locks are ignored, with a log line, so a level is
    /// always chosen.
    /// </summary>
    public void RefreshCandidates()
    {
        m_pSceneNameList.Clear();
        foreach (var def in Engine.Scenes.BuildList.OrderBy(d => d.Index))
        {
            string name = Path.GetFileNameWithoutExtension(def.Name);
            if (NotLevels.Any(name.Contains) || SceneNumber(name) < 0) continue;
            m_pSceneNameList.Add(name);
        }
        var all = m_pSceneNameList.ToList();
        foreach (var (name, unlock) in PlayerProfile.Instance.m_pLevelADUnLockDict)
            if (unlock.m_iADCurrentCount < unlock.m_iADUnlockCount) m_pSceneNameList.Remove(name);
        if (m_pSceneNameList.Count == 0 && all.Count > 0)
        {
            Log.Warning("Every level is locked; the choice ignores the locks.");
            m_pSceneNameList.AddRange(all);
        }
    }

    /// <summary>
    /// Chooses the level: the place a travel choice asked for, else a level forced by the caller, else by
    /// the play count (the first play the ice sheet, the second the ancient city, later a random
    /// candidate). Returns its number.
    /// </summary>
    public int ChooseScene()
    {
        var gm = GameManager.Instance;
        if (gm == null) return -1;
        if (!string.IsNullOrEmpty(gm.m_sTravelSceneName))
        {
            gm.m_sSceneName = gm.m_sTravelSceneName;
        }
        else if (!string.IsNullOrEmpty(gm.m_sSceneNameForShow))
        {
            gm.m_sSceneName = gm.m_sSceneNameForShow;
        }
        else
        {
            int played = Engine.Prefs.GetInt(StaticInfo.PlayedCount, 0);
            var list = m_pSceneNameList;
            if (played <= 1 && list.Contains(nameof(ESceneName.WinterEnvironment_61))) gm.m_sSceneName = nameof(ESceneName.WinterEnvironment_61);
            else if (played <= 2 && list.Contains(nameof(ESceneName.AsianFarEast_62))) gm.m_sSceneName = nameof(ESceneName.AsianFarEast_62);
            else if (list.Count > 0) gm.m_sSceneName = list[Engine.Random.Next(list.Count)];
            else
            {
                Log.Warning("No level to choose from.");
                return -1;
            }
        }
        gm.m_pPlayedSceneNameHashSet.Add(gm.m_sSceneName);
        int number = SceneNumber(gm.m_sSceneName);
        if (number < 0) Log.Warning($"Level '{gm.m_sSceneName}' has no number after its '_'.");
        return number;
    }

    /// <summary>The number after the first "_" of a level name (up to a second "_"); -1 when there is none.</summary>
    public static int SceneNumber(string sceneName)
    {
        int a = sceneName.IndexOf('_');
        if (a < 0) return -1;
        int b = sceneName.IndexOf('_', a + 1);
        var text = b < 0 ? sceneName[(a + 1)..] : sceneName[(a + 1)..b];
        return int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : -1;
    }

    /// <summary>Destroys every troop marker of the map.</summary>
    public void DestroyAllCorps()
    {
        foreach (var corps in m_pAllCorpsDict.Values)
            if (!corps.IsDestroyed) corps.SceneObject.Destroy();
        m_pAllCorpsDict.Clear();
    }

    protected override void Update()
    {
        if (m_pFollow == null) return;
        float t = MathX.Clamp01(5f * GameManager.m_fDeltaTime);
        var target = m_pFollow.LocalPosition;
        foreach (var f in m_pFollowerArray)
            if (f != null) f.LocalPosition += (target - f.LocalPosition) * t;
    }
}
