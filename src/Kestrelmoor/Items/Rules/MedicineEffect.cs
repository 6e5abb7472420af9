namespace Kestrelmoor.Items.Rules;

/// <summary>The kinds of consumables, each with its own effect.</summary>
public enum EMedicineKind : byte
{
    None = 0,
    Medkit = 1,
    Bandage = 2,
    Syringe = 3,
    PainKiller = 4,
    Food = 5,
}

/// <summary>Which temporary value of the treated character a consumable sets.</summary>
public enum ETemporaryEffect : byte
{
    None = 0,
    /// <summary>Extra maximum stamina; the stamina is then filled to the new maximum.</summary>
    Stamina = 1,
    /// <summary>Factor on the damage taken.</summary>
    Armor = 2,
    /// <summary>Factor on the attack of the character's items.</summary>
    Attack = 3,
    /// <summary>Added to the maximum speed.</summary>
    Speed = 4,
}

/// <summary>
/// What one unit of a consumable does to the treated character, worked out from the character's health
/// when the use's animation reaches its medicine moment. Nothing in it is applied yet: the user's step
/// writes it to the character (health, the heal-or-injury slot, a temporary value).
/// </summary>
public readonly record struct MedicineEffect
{
    /// <summary>The health afterwards (unchanged when the unit does nothing to it).</summary>
    public float Health { get; init; }

    /// <summary>Seconds between two heal-or-injury ticks; only when <see cref="Ticks"/> is above 0.</summary>
    public float TickInterval { get; init; }

    /// <summary>Ticks written into the heal-or-injury slot (0: the slot is left alone).</summary>
    public int Ticks { get; init; }

    /// <summary>Health change of each tick.</summary>
    public float TickChange { get; init; }

    public ETemporaryEffect Temporary { get; init; }
    public float TemporaryValue { get; init; }
    public float TemporaryDuration { get; init; }

    /// <summary>Seconds a food's extra stamina lasts.</summary>
    public const float StaminaSeconds = 180f;
    /// <summary>Seconds a food's armour factor lasts.</summary>
    public const float ArmorSeconds = 120f;
    /// <summary>Seconds a food's attack factor lasts.</summary>
    public const float AttackSeconds = 60f;
    /// <summary>Seconds a food's speed bonus lasts.</summary>
    public const float SpeedSeconds = 120f;

    /// <summary>The kind of a consumable record: its model family names it; food by its effect kind.</summary>
    public static EMedicineKind KindOf(ItemData? data)
    {
        if (data == null) return EMedicineKind.None;
        switch (data.m_eAssetItemType)
        {
            case EItemType.Medkit: return EMedicineKind.Medkit;
            case EItemType.Bandage: return EMedicineKind.Bandage;
            case EItemType.Syringe: return EMedicineKind.Syringe;
            case EItemType.PainKiller: return EMedicineKind.PainKiller;
        }
        return data.m_eBuffType != EBuffType.None ? EMedicineKind.Food : EMedicineKind.None;
    }

    /// <summary>
    /// The effect of one unit of <paramref name="data"/> of <paramref name="kind"/> on a character with the
    /// given health and maxima; <paramref name="extraHeal"/> is the user's healing bonus, added to every
    /// effect (also when a mate is treated). No kind tests for full health: a unit may do nothing.
    /// </summary>
    public static MedicineEffect Of(EMedicineKind kind, ItemData data, float health, float maxHealth, float extraHeal)
    {
        var e = new MedicineEffect { Health = health };
        switch (kind)
        {
            case EMedicineKind.Medkit:
            {
                // Raised to a share of the maximum; never lowered, and the bonus may lift it past the maximum.
                float level = maxHealth * data.m_fHealth + extraHeal;
                return health < level ? e with { Health = level } : e;
            }
            case EMedicineKind.Bandage:
                // Works only below its share of the maximum, and then adds the whole amount.
                return health < maxHealth * data.m_fParam0 ? e with { Health = health + data.m_fHealth + extraHeal } : e;
            case EMedicineKind.Syringe:
                return e with
                {
                    Health = MathF.Min(health + data.m_fParam1 + extraHeal, maxHealth),
                    TickInterval = data.m_fParam0,
                    Ticks = data.m_iParam0,
                    TickChange = data.m_fHealth,
                };
            case EMedicineKind.PainKiller:
                return e with { TickInterval = data.m_fParam0, Ticks = data.m_iParam0, TickChange = data.m_fHealth + extraHeal };
            case EMedicineKind.Food:
                return FoodOf(data, health, maxHealth, extraHeal);
            default:
                return e;
        }
    }

    private static MedicineEffect FoodOf(ItemData data, float health, float maxHealth, float extraHeal)
    {
        var e = new MedicineEffect { Health = health };
        float a = data.m_fHealth;
        return data.m_eBuffType switch
        {
            EBuffType.Health => e with { Health = MathF.Min(health + a + extraHeal, maxHealth) },
            // Food of this kind may lift health above the maximum by up to its own amount.
            EBuffType.HealthOver => e with { Health = MathF.Min(health + a + extraHeal, maxHealth + a) },
            EBuffType.Stamina => e with { Temporary = ETemporaryEffect.Stamina, TemporaryValue = a, TemporaryDuration = StaminaSeconds },
            EBuffType.Armor => e with { Temporary = ETemporaryEffect.Armor, TemporaryValue = a, TemporaryDuration = ArmorSeconds },
            EBuffType.Attack => e with { Temporary = ETemporaryEffect.Attack, TemporaryValue = a, TemporaryDuration = AttackSeconds },
            EBuffType.Speed => e with { Temporary = ETemporaryEffect.Speed, TemporaryValue = a, TemporaryDuration = SpeedSeconds },
            _ => e,
        };
    }

    /// <summary>Which use animation plays ("AttackDirection" 2, 3 or 4), on oneself or on a mate.</summary>
    public static int AnimationVariant(EMedicineKind kind, bool onMate) => kind switch
    {
        EMedicineKind.Medkit or EMedicineKind.Syringe => onMate ? 4 : 2,
        EMedicineKind.PainKiller => onMate ? 4 : 3,
        EMedicineKind.Bandage => 4,
        EMedicineKind.Food => 3,
        _ => 0,
    };

    /// <summary>Seconds after the effect before the next unit of the slot is taken out.</summary>
    public static float NextUnitDelay(EMedicineKind kind) => kind switch
    {
        EMedicineKind.Medkit => 0.6f,
        EMedicineKind.Bandage => 0.5f,
        EMedicineKind.Syringe => 0.7f,
        _ => 1.8f,
    };

    /// <summary>Whether a user nobody sees still takes the next unit out (only bandages do).</summary>
    public static bool NextUnitWhenUnseen(EMedicineKind kind) => kind == EMedicineKind.Bandage;

    /// <summary>Whether the treated character is told of the side effect (adrenaline).</summary>
    public static bool HasSideEffectMessage(EMedicineKind kind) => kind == EMedicineKind.Syringe;
}
