namespace Kestrelmoor.Items;

/// <summary>
/// A consumable used with button A on oneself or on a chosen living team mate. The use holds user (and
/// mate) still for the kind's use time; at the medicine moment of the animation the kind's effect acts,
/// one unit is used up and the next unit of the slot is taken out after a short pause.
/// </summary>
public class Medicine : Item
{
    /// <summary>Seconds a use on oneself holds the user (template).</summary>
    public float m_fUseForSelfTime = 2f;
    /// <summary>Seconds a use on a mate holds the user and the mate (template).</summary>
    public float m_fUseForOtherTime = 4f;

    public EMedicineKind Kind => MedicineEffect.KindOf(m_pInitialData);

    public override void OnChargeStart()
    {
        base.OnChargeStart();
        Heal();
    }

    /// <summary>The start of a use: user and mate held still, the treated one marked, the animation variant chosen.</summary>
    public virtual void Heal()
    {
        var user = m_pOwner;
        if (user == null) return;
        var mate = user.m_pDesireInteractiveCharacter;
        if (user.m_bIsGrounded) user.StopForInteractive();
        CharacterItemEffects.HoldForUse(user, mate, m_fUseForSelfTime, m_fUseForOtherTime);
        mate?.StopForInteractive();
        user.AttackDirectionAnimator = MedicineEffect.AnimationVariant(Kind, mate != null);
    }

    /// <summary>
    /// The effect at the medicine moment on the user (<paramref name="self"/>) or its chosen mate, then the
    /// HUD and the next unit of the slot.
    /// </summary>
    public virtual void OnMedicineEvent(bool self)
    {
        var user = m_pOwner;
        var data = m_pInitialData;
        if (user == null || data == null) return;
        var treated = self ? user : user.m_pDesireInteractiveCharacter;
        if (treated == null || treated.IsDie()) return;
        var kind = Kind;
        CharacterItemEffects.ApplyMedicine(treated, data, user.MaxHeal());

        if (MedicineEffect.HasSideEffectMessage(kind) && treated.IsLocalPlayer())
            UIManager.Instance?.ShowPopMessage(LanguageManager.AdrenalineSideEffectText, 2f, false);
        if (treated.IsLocalPlayer()) ItemHud.Of(Engine).RefreshHealth();
        else ItemHud.Of(Engine).RefreshMateHealth(treated);

        if ((user.m_bIsVisable || MedicineEffect.NextUnitWhenUnseen(kind)) && m_pStackItem != null)
            user.ReloadSlot(m_pStackItem.m_iIndex, MedicineEffect.NextUnitDelay(kind));
    }
}

public class Medkit : Medicine { }
public class Bandage : Medicine { }
public class Syringe : Medicine { }
public class PainKiller : Medicine { }
public class Food : Medicine { }
