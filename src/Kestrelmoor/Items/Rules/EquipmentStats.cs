namespace Kestrelmoor.Items.Rules;

/// <summary>
/// The values of a wearer that equipment changes: the bonus sums of the worn pieces and the damage
/// factors of head, limbs and body. Equipping reads them from the wearer, applies a piece and writes them
/// back, so putting a piece on and taking it off again leaves every value as it was.
/// </summary>
public struct EquipmentStats
{
    public float m_fAdditionalSpeed;
    public float m_fAdditionalReloadTime;
    public float m_fAdditionalAttack;
    public float m_fAdditionalHealth;
    public float m_fAdditionalHeal;
    public float m_fAdditionalJumpForce;
    public float m_fHeadArmor;
    public float m_fLimbArmor;
    public float m_fBodyArmor;

    /// <summary>A wearer with nothing on: no bonuses, the starting damage factors 1.5, 0.7 and 1.0.</summary>
    public static EquipmentStats Bare => new()
    {
        m_fHeadArmor = StaticInfo.HeadArmor,
        m_fLimbArmor = StaticInfo.LimbArmor,
        m_fBodyArmor = StaticInfo.BodyArmor,
    };

    /// <summary>Model family whose head pieces also add healing to every medicine their wearer uses.</summary>
    public const EItemType HealingMaskFamily = EItemType.BabyMask;

    /// <summary>
    /// Puts a piece on: its speed, reload and attack bonuses (and health, except for a shield) are added;
    /// a head, arm or chest piece lowers its part's damage factor by its armour; a healing mask adds its
    /// healing and shoes their jump force.
    /// </summary>
    public void PutOn(ItemData piece) => Apply(piece, 1f, true);

    /// <summary>
    /// Takes a piece off: the bonuses are subtracted again; the part's damage factor and the slot-bound
    /// bonuses (healing, jump force) only when the wearer's slot still holds this piece.
    /// </summary>
    public void TakeOff(ItemData piece, bool slotStillHoldsIt) => Apply(piece, -1f, slotStillHoldsIt);

    private void Apply(ItemData d, float sign, bool slotPart)
    {
        m_fAdditionalSpeed += sign * d.m_fBoltFlySpeed;
        m_fAdditionalReloadTime += sign * d.m_fReloadTime;
        m_fAdditionalAttack += sign * d.m_fAttack;
        if (d.m_eEquipType != EEquipType.Shield) m_fAdditionalHealth += sign * d.m_fHealth;
        if (!slotPart) return;
        switch (d.m_eEquipType)
        {
            case EEquipType.Head:
                m_fHeadArmor -= sign * d.m_fArmor;
                if (d.m_eAssetItemType == HealingMaskFamily) m_fAdditionalHeal += sign * d.m_fParam0;
                break;
            case EEquipType.Arm:
                m_fLimbArmor -= sign * d.m_fArmor;
                break;
            case EEquipType.Chest:
                m_fBodyArmor -= sign * d.m_fArmor;
                break;
            case EEquipType.Foot:
                m_fAdditionalJumpForce += sign * d.m_fParam2;
                break;
        }
    }
}

/// <summary>The endurance of a carried shield: hits it blocks wear it down until it breaks.</summary>
public static class ShieldEndurance
{
    /// <summary>Lowers the endurance by a blocked hit's damage; true when the shield breaks (0 or below).</summary>
    public static bool Absorb(ref float endurance, float damage)
    {
        endurance -= damage;
        return endurance <= 0f;
    }
}
