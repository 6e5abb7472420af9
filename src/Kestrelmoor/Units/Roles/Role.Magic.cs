namespace Kestrelmoor.Units.Roles;

// A role's skills (cast through the SkillV state with buttons AA to AD), its settle record, and the
// per-frame sensing of what it could interact with.
public partial class Role
{
    /// <summary>
    /// Whether the role may cast a skill now: in its current skills, cool-down over, control kept and
    /// room for another unit. With <paramref name="showMessage"/> the local player reads why not.
    /// </summary>
    public bool MagicCheck(ESkillGroup magic, bool showMessage)
    {
        var refusal = RoleMagicRules.Check(m_pCurrentMagicDict, m_pInitialData?.m_pMagicDict, magic, GameManager.m_fTime,
            LoseControl(), showMessage);
        if (refusal is not { } r) return true;
        if (r.Message != null) UIManager.Instance?.ShowPopMessage(r.Message, r.Duration, r.Forced);
        return false;
    }

    /// <summary>Casts a skill: the SkillV state on the full-body layer with the skill as its extra value.</summary>
    public void Magic(ESkillGroup magic)
    {
        if (m_pCurrentMagicDict.TryGetValue(magic, out var record)) m_pMagic = record;
        SynchronizeTriggerToOthers(ECharacterState.SkillV, StaticInfo.FullBodyLayer, (int)magic);
    }

    /// <summary>A skill button (0 to 3 for AA to AD): the first current skill at that position, when it may be cast.</summary>
    public void OnTouchDownMagic(int buttonIndex)
    {
        var magic = RoleMagicRules.SkillOfButton(m_pCurrentMagicDict, buttonIndex);
        if (magic == ESkillGroup.None || !MagicCheck(magic, IsLocalPlayer())) return;
        Magic(magic);
    }

    public void OnTouchDownAA() => OnTouchDownMagic(0);
    public void OnTouchDownAB() => OnTouchDownMagic(1);
    public void OnTouchDownAC() => OnTouchDownMagic(2);
    public void OnTouchDownAD() => OnTouchDownMagic(3);

    /// <summary>Button V: takes slot 5's item out when slot 4 holds a non-wearable item.</summary>
    public void OnTouchDownV()
    {
        if (LoseControl() || LoseSwitch(4)) return;
        if (m_pBackPackDataList[4].m_pItemData?.m_eEquipType is null or EEquipType.None)
            SynchronizeTriggerToOthers(ECharacterState.Switch, StaticInfo.RightArmLayer, 5);
    }

    /// <summary>The settle record of this role for the match; a role that comes back keeps its record.</summary>
    public void SetMatchSettleData()
    {
        m_pInfoUI?.SetTeamColor(m_eTeam);
        var gm = GameManager.Instance;
        if (gm == null || m_eCharacterType == ECharacterType.Horse || gm.m_pMatchSettleDataDict.ContainsKey(m_iId)) return;
        // The record carries the name over the head (a player-like name) when the role has a label.
        string name = m_pInfoUI != null && m_pInfoUI.m_sName.Length > 0 ? m_pInfoUI.m_sName : m_pInitialData?.m_sName ?? m_eCharacterType.ToString();
        gm.m_pMatchSettleDataDict[m_iId] = new MatchSettleData(m_iId, m_eTeam, name);
    }

    /// <summary>
    /// The local player's per-frame sensing, which labels button K: the ray, then a fallen mate at the feet,
    /// then an item at the feet (computer-controlled roles act through their tasks instead).
    /// </summary>
    public void InteractiveSense()
    {
        if (Match.Instance == null) return;
        InteractiveHandle(true);
        HelpGetUpHandle(true);
        NearestItemHandle(true);
    }

    /// <summary>
    /// The per-frame item and ladder steps of every role: the reload countdown, and the ladder ray (every
    /// frame for the local player, every 17th frame for the others).
    /// </summary>
    public void ItemStep()
    {
        ReloadHandle();
        if (IsLocalPlayer() || GameManager.m_iTimeframeCount % 17 == 0) LadderHandle();
    }
}
