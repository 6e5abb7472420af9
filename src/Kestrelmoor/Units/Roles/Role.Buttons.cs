namespace Kestrelmoor.Units.Roles;

// The virtual buttons: the handler of each button event, and the handlers of firing, running, jumping,
// crouching, rolling, throwing, lock-on and aim, leaving a drivable and emotes.
public partial class Role
{
    /// <summary>
    /// The handler that a button event raises, or null when the button sends no such event. F raises A's
    /// handlers. The HUD binds these to its on-screen buttons; behaviour-tree tasks call the same handlers.
    /// </summary>
    public Action? GetHandler(ERoleButton button, ERoleButtonEvent e)
    {
        var cache = m_pHandlerCache ?? BuildHandlerCache();
        int index = (int)button * 3 + (int)e;
        return (uint)index < (uint)cache.Length ? cache[index] : null;
    }

    // The handlers as bound calls, made once per role so that pressing a button allocates nothing.
    private Action?[]? m_pHandlerCache;

    private Action?[] BuildHandlerCache()
    {
        var buttons = Enum.GetValues<ERoleButton>();
        var cache = new Action?[(int)buttons[^1] * 3 + 3];
        foreach (var b in buttons)
            for (int e = 0; e < 3; e++)
                cache[(int)b * 3 + e] = MakeHandler(b, (ERoleButtonEvent)e);
        m_pHandlerCache = cache;
        return cache;
    }

    private Action? MakeHandler(ERoleButton button, ERoleButtonEvent e)
    {
        var letter = RoleButtonMap.HandlerOf(button);
        return (letter, e) switch
        {
            (ERoleButton.A, ERoleButtonEvent.Down) => OnTouchDownA,
            (ERoleButton.A, ERoleButtonEvent.Pressed) => OnPressedA,
            (ERoleButton.A, ERoleButtonEvent.Up) => OnTouchUpA,
            (ERoleButton.B, ERoleButtonEvent.Down) => OnTouchDownB,
            (ERoleButton.B, ERoleButtonEvent.Pressed) => OnPressedB,
            (ERoleButton.B, ERoleButtonEvent.Up) => OnTouchUpB,
            (ERoleButton.C, ERoleButtonEvent.Down) => OnTouchDownC,
            (ERoleButton.C, ERoleButtonEvent.Pressed) => OnPressedC,
            (ERoleButton.C, ERoleButtonEvent.Up) => OnTouchUpC,
            (ERoleButton.D, ERoleButtonEvent.Down) => OnTouchDownD,
            (ERoleButton.D, ERoleButtonEvent.Pressed) => OnPressedD,
            (ERoleButton.D, ERoleButtonEvent.Up) => OnTouchUpD,
            (ERoleButton.E, ERoleButtonEvent.Down) => OnTouchDownE,
            (ERoleButton.E, ERoleButtonEvent.Pressed) => OnPressedE,
            (ERoleButton.E, ERoleButtonEvent.Up) => OnTouchUpE,
            (ERoleButton.G, ERoleButtonEvent.Down) => OnTouchDownG,
            (ERoleButton.G, ERoleButtonEvent.Pressed) => OnPressedG,
            (ERoleButton.G, ERoleButtonEvent.Up) => OnTouchUpG,
            (ERoleButton.H, ERoleButtonEvent.Down) => OnTouchDownH,
            (ERoleButton.H, ERoleButtonEvent.Pressed) => OnPressedH,
            (ERoleButton.H, ERoleButtonEvent.Up) => OnTouchUpH,
            (ERoleButton.I, ERoleButtonEvent.Down) => OnTouchDownI,
            (ERoleButton.I, ERoleButtonEvent.Pressed) => OnPressedI,
            (ERoleButton.I, ERoleButtonEvent.Up) => OnTouchUpI,
            (ERoleButton.J, ERoleButtonEvent.Down) => OnTouchDownJ,
            (ERoleButton.J, ERoleButtonEvent.Pressed) => OnPressedJ,
            (ERoleButton.J, ERoleButtonEvent.Up) => OnTouchUpJ,
            (ERoleButton.L, ERoleButtonEvent.Down) => OnTouchDownL,
            (ERoleButton.L, ERoleButtonEvent.Pressed) => OnPressedL,
            (ERoleButton.L, ERoleButtonEvent.Up) => OnTouchUpL,
            (ERoleButton.K, ERoleButtonEvent.Down) => OnTouchDownK,
            (ERoleButton.M, ERoleButtonEvent.Down) => OnTouchDownM,
            (ERoleButton.Z, ERoleButtonEvent.Down) => OnTouchDownZ,
            (ERoleButton.Y, ERoleButtonEvent.Down) => OnTouchDownY,
            (ERoleButton.X, ERoleButtonEvent.Down) => OnTouchDownX,
            (ERoleButton.W, ERoleButtonEvent.Down) => OnTouchDownW,
            (ERoleButton.U, ERoleButtonEvent.Down) => OnTouchDownU,
            (ERoleButton.T, ERoleButtonEvent.Down) => OnTouchDownT,
            (ERoleButton.V, ERoleButtonEvent.Down) => OnTouchDownV,
            (ERoleButton.AA, ERoleButtonEvent.Down) => OnTouchDownAA,
            (ERoleButton.AB, ERoleButtonEvent.Down) => OnTouchDownAB,
            (ERoleButton.AC, ERoleButtonEvent.Down) => OnTouchDownAC,
            (ERoleButton.AD, ERoleButtonEvent.Down) => OnTouchDownAD,
            (ERoleButton.N, ERoleButtonEvent.Down) => OnTouchDownN,
            (ERoleButton.P, ERoleButtonEvent.Down) => OnTouchDownP,
            _ => null,
        };
    }

    /// <summary>Raises the handler of a button event, as a touch, a key or a behaviour-tree task does.</summary>
    public void OnButton(ERoleButton button, ERoleButtonEvent e) => GetHandler(button, e)?.Invoke();

    // ---- A (and F): the use cycle of the item in hand ----

    public virtual void OnTouchDownA()
    {
        if (LoseControl() || m_bIsClimb) return;
        ActiveRoleItem?.OnChargePrepare();
    }

    public virtual void OnPressedA()
    {
        if (LoseControl()) return;
        m_bPressA = true;
        var item = ActiveRoleItem;
        if (item != null && item.CurrentReloadTime <= 0f && !m_bIsClimb) item.OnCharging();
    }

    public virtual void OnTouchUpA()
    {
        m_bPressA = false;
        ActiveRoleItem?.OnChargeEnd();
    }

    // ---- B: a held flag that behaviour-tree tasks read ----

    public virtual void OnTouchDownB() { }
    public virtual void OnPressedB() => m_bPressB = true;
    public virtual void OnTouchUpB() => m_bPressB = false;

    // ---- C: roll with a melee weapon ----

    /// <summary>
    /// Rolls with a melee weapon when visible, grounded and the item's layer is idle; under 2 stamina the
    /// local player is told it lacks stamina for 0.5 s instead. A gun in hand takes the reload branch.
    /// </summary>
    public virtual void OnTouchDownC()
    {
        var item = ActiveRoleItem;
        if (item == null) return;
        if (item.IsHandGun)
        {
            ReloadGun();
            return;
        }
        if (!m_bIsVisable || !m_bIsGrounded || !item.IsMeleeWeapon) return;
        if (m_pCurrentData.m_fStamina >= RoleRules.RollStamina)
        {
            int layer = item.m_bFullBodyAnimation ? StaticInfo.FullBodyLayer : StaticInfo.RightArmLayer;
            if (CurrentState(layer) == ECharacterState.Idle)
                SynchronizeTriggerToOthers(ECharacterState.Roll, StaticInfo.BaseLayer, -1);
        }
        else if (IsLocalPlayer())
        {
            UIManager.Instance?.ShowPopMessage(LanguageManager.InsufficientStaminaText, RoleRules.InsufficientStaminaMessageTime, false);
        }
    }

    public virtual void OnPressedC() { }
    public virtual void OnTouchUpC() { }

    // ---- D: jump, or stand up ----

    /// <summary>
    /// Jumps: nothing while the jump gate or cool-down runs or without control; a crouching role stands up
    /// instead. A computer-controlled role may ask in the air (the jump waits for the ground); the local
    /// player only on the ground.
    /// </summary>
    public virtual void OnTouchDownD()
    {
        if (m_pJumpGateClock.IsRunning() || m_pJumpCoolDownClock.IsRunning() || LoseControl()) return;
        if (m_bIsCrouch)
        {
            OnTouchDownE();
            return;
        }
        if (m_bIsAi || m_bIsGrounded) m_bIsJump = true;
    }

    public virtual void OnPressedD() => m_bPressD = true;
    public virtual void OnTouchUpD() => m_bPressD = false;

    // ---- E: crouch toggle ----

    /// <summary>
    /// Crouches or stands: not without control, not within the 0.5 s gate of the last toggle, not in the air
    /// and not while driving. Crouching halves the capsule's and the agent's height and the capsule's centre
    /// and takes control away for 0.15 s.
    /// </summary>
    public virtual void OnTouchDownE()
    {
        if (LoseControl() || m_pCrouchClock.IsRunning() || !m_bIsGrounded || m_pDrivable != null) return;
        m_bIsCrouch = !m_bIsCrouch;
        m_pLoseControlClock.RestartWithLifetime(RoleRules.CrouchLoseControlTime);
        StopForInteractive();

        float standing = m_pInitialData?.m_fHeight ?? 0f;
        var (height, centre) = RoleRules.CrouchCapsule(standing, m_bIsCrouch);
        if (m_pNavMeshAgent != null) m_pNavMeshAgent.Height = height;
        if (m_pCapsuleCollider != null)
        {
            m_pCapsuleCollider.Height = height;
            m_pCapsuleCollider.Center = centre;
        }
        if (IsLocalPlayer()) CameraManager.Instance?.FollowTransOffset(this);
        SynchronizeBooleanToOthers(StaticInfo.CrouchHash, m_bIsCrouch);
        m_pCrouchClock.Restart();
    }

    public virtual void OnPressedE() => m_bPressE = true;
    public virtual void OnTouchUpE() => m_bPressE = false;

    // ---- G: throw ----

    public virtual void OnTouchDownG() => SynchronizeTriggerToOthers(ECharacterState.Throw, StaticInfo.RightArmLayer, -1);
    public virtual void OnPressedG() { }
    public virtual void OnTouchUpG() { }

    // ---- H: aim toggle with a strafing item, else lock-on toggle ----

    public virtual void OnTouchDownH()
    {
        if (m_bStrafe) SwitchCMV(false);
        else LockToggle();
    }

    public virtual void OnPressedH() { }
    public virtual void OnTouchUpH() { }

    // ---- I: placed on the HUD, does nothing ----

    public virtual void OnTouchDownI() { }
    public virtual void OnPressedI() { }
    public virtual void OnTouchUpI() { }

    // ---- J: leave the drivable ----

    /// <summary>
    /// Leaves the vehicle, mount or mounted gun, at most once per 2 s. Computer-controlled roles press J
    /// too, also when they drive nothing: then only the clock restarts.
    /// </summary>
    public virtual void OnTouchDownJ()
    {
        if (m_pJClock.IsRunning()) return;
        m_pJClock.Restart();
        m_pDrivable?.DriverExit(this);
    }

    public virtual void OnPressedJ() { }
    public virtual void OnTouchUpJ() { }

    // ---- L: run until the next movement step decides again ----

    public virtual void OnTouchDownL() => m_bRun = true;
    public virtual void OnPressedL() { }
    public virtual void OnTouchUpL() { }

    // ---- M: emote; N and P do nothing ----

    public virtual void OnTouchDownM()
    {
        if (!m_bIsVisable || !m_bIsGrounded || LoseControl()) return;
        SynchronizeTriggerToOthers(ECharacterState.Emotion, StaticInfo.BaseLayer, m_iEmotionIndex);
    }

    public virtual void OnTouchDownN() { }
    public virtual void OnTouchDownP() { }
}
