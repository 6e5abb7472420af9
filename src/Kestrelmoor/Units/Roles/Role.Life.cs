using Kestrelmoor.Platform;

namespace Kestrelmoor.Units.Roles;

// A role's hits, fall, bleeding and death, and the steps of leaving the field: the settle records, the
// treasure box with its backpack, and the return to the pool.
public partial class Role
{
    /// <summary>
    /// A hit that leaves the role below half its maximum health knocks it down; the victim's falls, the
    /// attacker's knock-downs (for the hit that crossed the line) and head shots are counted.
    /// </summary>
    public override bool BeHit(Character? attacker, float attack, int hitLayer)
    {
        float h0 = m_pCurrentData.m_fHealth, m0 = MaxHealth();
        // A role already lying down is not knocked down again: its fall and a head shot count once.
        bool wasFallen = m_bIsFallen;
        bool head = base.BeHit(attacker, attack, hitLayer);
        // A body that was dead before the hit counts nothing more.
        if (h0 <= 0f) return head;
        bool headLayer = (uint)hitLayer <= 31u && (StaticInfo.HeadLayerMask & (1 << hitLayer)) != 0;
        var count = RoleLifeRules.CountHit(h0, m0, m_pCurrentData.m_fHealth, MaxHealth(), headLayer);
        if (!count.Falls) return head;
        var mine = SettleOf(this);
        if (mine != null && !wasFallen) mine.m_iFallenCount++;
        var theirs = attacker != null ? SettleOf(attacker) : null;
        if (theirs != null)
        {
            if (count.KnockDown) theirs.m_iDefeatCount++;
            // The killing hit is counted as a head shot with the kill already; one knock-down is one head shot.
            if (count.HeadShot && !wasFallen && !IsDie()) theirs.m_iHeadShotCount++;
        }
        Fallen(true);
        return head;
    }

    /// <summary>Knocks the role down (no control, hidden from the other teams' AI) or gets it up (2 s without control).</summary>
    public void Fallen(bool fallen)
    {
        if (m_bIsFallen == fallen) return;
        m_bIsFallen = fallen;
        var match = Match.Instance;
        if (fallen)
        {
            // A role knocked down lets go of a gun placed in the level.
            if (MountedWeapon.IsMountDeployed(ActiveItem, EMountedDeployType.Fixed)) m_pDrivable?.DriverExit(this);
            EnabledNavMeshAgent = false;
            match?.InvisibleAddToOtherTeam(this);
            m_pLoseControlClock.RestartWithLifetime(RoleLifeRules.FallenLoseControlTime);
            if (m_pAimIK != null) m_pAimIK.Iterations = 0;
            PressAAnimator = 1;
            return;
        }
        EnabledNavMeshAgent = true;
        match?.InvisibleRemoveFromOtherTeam(this);
        SynchronizeBooleanToOthers(StaticInfo.Fallen, false);
        m_pLoseControlClock.RestartWithLifetime(RoleLifeRules.GetUpLoseControlTime);
        ResetAimIKIterations();
        if (IsLocalPlayer()) ItemHud.Of(Engine).RefreshHealth();
        else ItemHud.Of(Engine).RefreshMateHealth(this);
    }

    /// <summary>
    /// Each frame while down: no control; the whole team down kills the role; otherwise it lies and bleeds
    /// 4 health per second unless a mate is helping it up.
    /// </summary>
    public override void FallenHandle()
    {
        if (!m_bIsFallen) return;
        m_pLoseControlClock.RestartWithLifetime(RoleLifeRules.FallenLoseControlTime);
        var match = Match.Instance;
        bool wholeTeam = match != null && match.m_pAllCharacterDict.TryGetValue(m_eTeam, out var team)
                         && RoleLifeRules.WholeTeamFallen(team, c => c.m_bIsFallen);
        switch (RoleLifeRules.FallenStep(true, wholeTeam, m_pInGetingupClock.IsRunning()))
        {
            case EFallenStep.Dies:
                m_pCurrentData.m_fHealth = 0f;
                return;
            case EFallenStep.Bleeds:
                SynchronizeBooleanToOthers(StaticInfo.Fallen, true);
                m_pCurrentData.Health = RoleLifeRules.Bleed(m_pCurrentData.m_fHealth, GameManager.m_fDeltaTime);
                if (IsLocalPlayer()) ItemHud.Of(Engine).RefreshHealth();
                else ItemHud.Of(Engine).RefreshMateHealth(this);
                StopForInteractive();
                return;
            default:
                SynchronizeBooleanToOthers(StaticInfo.Fallen, true);
                return;
        }
    }

    /// <summary>The death step: the death is counted, then the body leaves the field.</summary>
    public override void SetToInactive()
    {
        var mine = SettleOf(this);
        if (mine != null)
        {
            if (IsLocalPlayer()) mine.m_iKillCount = 0;
            mine.m_iDeathCount++;
        }
        // The round runs out shortly after the local player's death, never later than it would have.
        if (IsLocalPlayer() && Match.Instance is { } match)
        {
            match.m_fRoundEndTime = RoleRules.RoundTimeAfterPlayerDeath(match.m_fRoundEndTime);
            match.RemoveSelectedRole();
        }
        if (m_bRevive) StartRevive();
        base.SetToInactive();
    }

    /// <summary>
    /// The body leaves the field once: out of its team's list, and, unless it was made only to fill the
    /// pool, its backpack stays behind in a treasure box at its position for 120 s (an empty backpack
    /// leaves nothing to take, so no box).
    /// </summary>
    public override void InactiveImmediateThing()
    {
        if (m_bInactiveImmediateDone) return;
        m_pDrivable?.DriverExit(this);
        var match = Match.Instance;
        match?.RemoveCharacter(this);
        if (m_bCreateForPool) m_bCreateForPool = false;
        else if (match != null && !TreasureBoxSlots.IsEmpty(m_pBackPackDataList))
        {
            var box = match.m_pTreasureBoxPool.Pop(TreasureBoxSlots.Lifetime);
            box?.Init(GameUtility.NewUniqueId(), m_pBackPackDataList, LocalPosCache);
        }
        base.InactiveImmediateThing();
    }

    /// <summary>Back to the pool: the use state cleared, the interaction targets forgotten, every live item returned.</summary>
    public override void OnPush()
    {
        base.OnPush();
        m_bIsCrouch = false;
        m_bPressA = m_bPressB = m_bPressD = m_bPressE = false;
        m_eChargeState = EChargeState.End;
        m_pClickCellStackItem = null;
        m_pDesireInteractiveItem = null;
        m_pDesireInteractiveCharacter = null;
        ClearAIOnPush();
        UnLoadAllItem();
    }

    /// <summary>
    /// A new life's values: from a saved record its experience, level and skill points (each health point
    /// 10 more maximum health, each stamina point 5 more stamina) and its saved health; without one full
    /// health and a fresh start.
    /// </summary>
    public override void ResetCurrentData(CharacterPersist? saved)
    {
        base.ResetCurrentData(saved);
        var data = m_pCurrentData;
        if (saved != null)
        {
            data.m_iExp = saved.m_iExp;
            data.m_iLevel = saved.m_iLevel;
            data.m_iHealthSP = saved.m_iHealthSP;
            data.m_iStaminaSP = saved.m_iStaminaSP;
            m_fAdditionalHealth += StaticInfo.HealthSPRate * saved.m_iHealthSP;
            m_fAdditionalStamina += StaticInfo.StaminaSPRate * saved.m_iStaminaSP;
            // A record that would start the life dead (or unreadable) starts it at full health instead.
            data.m_fHealth = saved.m_fHealth > 0f ? saved.m_fHealth : MaxHealth();
        }
        else
        {
            data.m_fHealth = MaxHealth();
            data.m_iExp = data.m_iLevel = data.m_iHealthSP = data.m_iStaminaSP = 0;
        }
        data.m_iBackPackCount = m_pInitialData?.m_iBackPackCount ?? 0;
    }

    /// <summary>The aim solver is switched with the other parts (animals have none).</summary>
    public override void ResetScript(bool enable)
    {
        base.ResetScript(enable);
        if (!m_bAnimal) EnabledAimIK = enable;
    }

    /// <summary>The items in hand and on the body are shown and hidden with the role.</summary>
    public override void SetModelVisible(bool show)
    {
        base.SetModelVisible(show);
        foreach (var s in m_pBackPackDataList)
            if (!s.IsEmpty && s.m_pItem is Item item) item.Optimize(show);
    }
}
