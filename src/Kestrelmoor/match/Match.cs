using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor;

/// <summary>
/// The match controller of a level scene: its state, the frame rate and visibility tick that characters
/// read, the effect pools that characters take blood and level-up effects from, and one character pool per
/// kind. It initialises the team registries when it is created.
/// </summary>
public sealed partial class Match : MatchBase
{
    /// <summary>True on the frames on which characters run their visibility test (every 7th while the match runs).</summary>
    public static bool m_bIsVisableTick;

    public ETeam m_ePlayerTeam = ETeam.TeamA;
    public EMatchState m_eMatchState;

    /// <summary>Frames per second from the engine's frame delta, refreshed each frame while the match runs.</summary>
    public float m_fFPS = 60f;

    /// <summary>Remaining round time in seconds, counted down each frame while the match runs and held at 0.</summary>
    public float m_fRoundEndTime = float.MaxValue;

    public UnitPool<Blood> m_pBloodPool = null!;
    public UnitPool<HeadBlood> m_pHeadBloodPool = null!;
    public UnitPool<LevelUp> m_pLevelUpPool = null!;

    /// <summary>One pool of characters per kind, keyed by kind.</summary>
    public readonly Dictionary<ECharacterType, UnitPool<Character>> m_pCharacterPoolDict = new();

    protected override void OnSingletonAwake()
    {
        m_pBloodPool = new UnitPool<Blood>("Impact/Blood");
        m_pHeadBloodPool = new UnitPool<HeadBlood>("Impact/HeadBlood");
        m_pLevelUpPool = new UnitPool<LevelUp>(AssetPathTool.GetProjectilePath("LevelUp"));
        for (var type = ECharacterType.Horse; type < ECharacterType.End; type++)
            m_pCharacterPoolDict[type] = new UnitPool<Character>(AssetPathTool.GetCharacterTypePath(type));
        InitData();
        SettingManager.CharacterShadowSwitch = SetCharacterShadows;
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
        if (!m_pCharacterPoolDict.TryGetValue(type, out var pool)) return null;
        var character = pool.PopInactive(0f);
        if (character == null) return null;
        character.Init(id, type, team, position, rotation, revive, flag, backpack, saved);
        return character;
    }

    protected override void Update()
    {
        if (m_eMatchState != EMatchState.Start) return;
        m_bIsVisableTick = GameManager.m_iTimeframeCount % 7 == 0;
        float dt = GameManager.m_fDeltaTime;
        if (dt > 0f) m_fFPS = 1f / dt;
        m_fRoundEndTime = MathF.Max(0f, m_fRoundEndTime - dt);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        m_bIsVisableTick = false;
        if (SettingManager.CharacterShadowSwitch == SetCharacterShadows) SettingManager.CharacterShadowSwitch = null;
    }
}
