namespace Kestrelmoor.Items.Rules;

/// <summary>
/// Writes the item rules into a character: the equipment values of a worn piece, and the effect of one
/// unit of a consumable on the treated character.
/// </summary>
public static class CharacterItemEffects
{
    /// <summary>The equipment values of a character.</summary>
    public static EquipmentStats EquipmentOf(Character c) => new()
    {
        m_fAdditionalSpeed = c.m_fAdditionalSpeed,
        m_fAdditionalReloadTime = c.m_fAdditionalReloadTime,
        m_fAdditionalAttack = c.m_fAdditionalAttack,
        m_fAdditionalHealth = c.m_fAdditionalHealth,
        m_fAdditionalHeal = c.m_fAdditionalHeal,
        m_fAdditionalJumpForce = c.m_fAdditionalJumpForce,
        m_fHeadArmor = c.m_fHeadArmor,
        m_fLimbArmor = c.m_fLimbArmor,
        m_fBodyArmor = c.m_fBodyArmor,
    };

    /// <summary>Writes equipment values back into a character.</summary>
    public static void SetEquipment(Character c, in EquipmentStats s)
    {
        c.m_fAdditionalSpeed = s.m_fAdditionalSpeed;
        c.m_fAdditionalReloadTime = s.m_fAdditionalReloadTime;
        c.m_fAdditionalAttack = s.m_fAdditionalAttack;
        c.m_fAdditionalHealth = s.m_fAdditionalHealth;
        c.m_fAdditionalHeal = s.m_fAdditionalHeal;
        c.m_fAdditionalJumpForce = s.m_fAdditionalJumpForce;
        c.m_fHeadArmor = s.m_fHeadArmor;
        c.m_fLimbArmor = s.m_fLimbArmor;
        c.m_fBodyArmor = s.m_fBodyArmor;
    }

    /// <summary>Puts a piece on a character: its bonuses and its part's damage factor.</summary>
    public static void PutOn(Character c, ItemData piece)
    {
        var s = EquipmentOf(c);
        s.PutOn(piece);
        SetEquipment(c, s);
    }

    /// <summary>Takes a piece off a character; the part's factor only while the slot still holds it.</summary>
    public static void TakeOff(Character c, ItemData piece, bool slotStillHoldsIt)
    {
        var s = EquipmentOf(c);
        s.TakeOff(piece, slotStillHoldsIt);
        SetEquipment(c, s);
    }

    /// <summary>
    /// Works out and applies one unit of a consumable to <paramref name="treated"/>, with the user's
    /// healing bonus: the new health, the heal-or-injury slot (replacing what a heal, poison or earlier
    /// medicine left there) and a temporary value. Returns the effect that was applied.
    /// </summary>
    public static MedicineEffect ApplyMedicine(Character treated, ItemData data, float userExtraHeal)
    {
        var kind = MedicineEffect.KindOf(data);
        var e = MedicineEffect.Of(kind, data, treated.m_pCurrentData.m_fHealth, treated.MaxHealth(), userExtraHeal);
        treated.m_pCurrentData.m_fHealth = e.Health;
        if (e.Ticks > 0)
        {
            treated.m_pHealOrInjuryClock.RestartWithLifetime(e.TickInterval);
            treated.m_iHealOrInjuryCout = e.Ticks;
            treated.m_fHealOrInjury = e.TickChange;
        }
        switch (e.Temporary)
        {
            case ETemporaryEffect.Stamina:
                treated.m_pTemporaryStaminaClock.SetTemporaryValue(e.TemporaryDuration, e.TemporaryValue);
                treated.m_pCurrentData.m_fStamina = treated.MaxStamina();
                break;
            case ETemporaryEffect.Armor:
                treated.m_pTemporaryArmorClock.SetTemporaryValue(e.TemporaryDuration, e.TemporaryValue);
                break;
            case ETemporaryEffect.Attack:
                treated.m_pTemporaryAttackClock.SetTemporaryValue(e.TemporaryDuration, e.TemporaryValue);
                break;
            case ETemporaryEffect.Speed:
                treated.m_fTemporarySpeed = e.TemporaryValue;
                treated.m_pTemporarySpeedClock.RestartWithLifetime(e.TemporaryDuration);
                break;
        }
        return e;
    }

    /// <summary>
    /// The start of a use: the user (and a treated mate) are held still for the kind's use time and the
    /// treated character is marked as being treated, so that nobody else starts treating it meanwhile.
    /// </summary>
    public static void HoldForUse(Character user, Character? mate, float useForSelfTime, float useForOtherTime)
    {
        if (mate != null)
        {
            user.m_pLoseControlClock.RestartWithLifetime(useForOtherTime);
            mate.m_pLoseControlClock.RestartWithLifetime(useForOtherTime);
            mate.m_pInUseSlotUClock.RestartWithLifetime(useForOtherTime);
            return;
        }
        user.m_pLoseControlClock.RestartWithLifetime(useForSelfTime);
        user.m_pInUseSlotUClock.RestartWithLifetime(useForSelfTime);
    }

    /// <summary>Whether a mate may be chosen for treatment: alive, not the user, of the same team and not being treated.</summary>
    public static bool CanTreat(Character user, Character? mate)
        => mate != null && !ReferenceEquals(mate, user) && !mate.IsDie() && mate.m_eTeam == user.m_eTeam
           && mate.m_pInUseSlotUClock.IsExpired();
}
