namespace Kestrelmoor.Ui.Hud;

/// <summary>What a quick-slot button shows for a stack: whether it is shown and the text under its icon.</summary>
public readonly record struct SlotView(bool Visible, string Text);

/// <summary>
/// The HUD's rules as plain functions, so that they are checked without frames: the halves of the health
/// bars, the quick-slot buttons of the backpack slots and what they show, the skill cool-down fills and
/// the squad order named by an order button.
/// </summary>
public static class HudRules
{
    /// <summary>The quick-slot buttons of backpack slots 0..5, in slot order (V is no quick slot).</summary>
    public static readonly ERoleButton[] SlotButtons =
    {
        ERoleButton.Z, ERoleButton.Y, ERoleButton.X, ERoleButton.W, ERoleButton.U, ERoleButton.T,
    };

    /// <summary>The button of a backpack slot, or <see cref="ERoleButton.None"/> for a slot without one.</summary>
    public static ERoleButton SlotButton(int slot) => slot >= 0 && slot < SlotButtons.Length ? SlotButtons[slot] : ERoleButton.None;

    /// <summary>Whether the mode shows the whole health on one bar (endless and flag modes) instead of one half at a time.</summary>
    public static bool WholeHealthBar(EMatchConditionFinish mode) => mode is EMatchConditionFinish.Endless or EMatchConditionFinish.Flag;

    /// <summary>
    /// Fill of a health bar. On the whole bar: health over maximum. Otherwise one half at a time: fallen,
    /// health over half the maximum (the lower half); standing, the part above half over half the maximum.
    /// A maximum of 0 or less gives an empty bar.
    /// </summary>
    public static float HealthFill(float health, float maxHealth, bool fallen, bool wholeBar)
    {
        if (!(maxHealth > 0f)) return 0f;
        if (wholeBar) return health / maxHealth;
        float half = 0.5f * maxHealth;
        return fallen ? health / half : (health - half) / half;
    }

    /// <summary>
    /// Fill of a skill's cool-down image: the time until the skill is ready over its cool-down length.
    /// A ready skill gives 0 or less; a skill without a cool-down length gives 0.
    /// </summary>
    public static float SkillFill(float readyAt, float coolDown, float now)
        => coolDown > 0f ? (readyAt - now) / coolDown : 0f;

    /// <summary>Fill of the reload ticker: the reload time left over the whole reload time (0 for no reload time).</summary>
    public static float ReloadFill(float reloadLeft, float maxReload) => maxReload > 0f ? reloadLeft / maxReload : 0f;

    /// <summary>
    /// The order an order button names: the text after the first '_' of its object's name, as an order
    /// name ("X_Assault" gives Assault). False for a name without '_' or with an unknown order.
    /// </summary>
    public static bool TryParseCommand(string? buttonName, out ECommand command)
    {
        command = ECommand.None;
        if (buttonName == null) return false;
        int i = buttonName.IndexOf('_');
        if (i < 0) return false;
        var name = buttonName[(i + 1)..];
        if (!Enum.TryParse(name, ignoreCase: false, out command) || !Enum.IsDefined(command)
            || command is ECommand.None or ECommand.End || name.Length == 0 || char.IsDigit(name[0]))
        {
            command = ECommand.None;
            return false;
        }
        return true;
    }

    /// <summary>The text naming where an equipped piece sits, or empty.</summary>
    public static string EquipSlotText(EEquipType slot) => slot switch
    {
        EEquipType.Head => LanguageManager.EquipSlotHeadText,
        EEquipType.Arm => LanguageManager.EquipSlotHandText,
        EEquipType.Chest => LanguageManager.EquipSlotChestText,
        EEquipType.Foot => LanguageManager.EquipSlotFeetText,
        EEquipType.Shield => LanguageManager.EquipSlotShieldText,
        EEquipType.Bag => LanguageManager.EquipSlotBackText,
        _ => string.Empty,
    };

    /// <summary>
    /// What a quick slot shows for a stack: an empty stack hides the button; equipment names its body
    /// slot while worn and is shown either way; an item with endurance shows it and hides at 0; arrows show
    /// no text; other ammunition shows the magazine of the stack's live item (0 without one) and the
    /// backpack's total of that ammunition; anything else shows its count (no text for 1) and hides at 0.
    /// </summary>
    public static SlotView SlotOf(StackItem stack, IReadOnlyList<StackItem>? backpack)
    {
        if (stack.m_eItemType == EItemType.None) return new SlotView(false, string.Empty);
        var data = stack.m_pItemData;
        var equip = data?.m_eEquipType ?? EEquipType.None;
        if (equip != EEquipType.None)
            return new SlotView(true, stack.m_bEquip ? EquipSlotText(equip) : string.Empty);
        if (stack.EndureInit != 0)
            return new SlotView(stack.m_iEndure > 0, stack.m_iEndure.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var ammo = data?.m_eConsumeItemType ?? EItemType.None;
        if (ammo == EItemType.AmmoArrow) return new SlotView(true, string.Empty);
        if (ammo != EItemType.None)
        {
            int mag = stack.m_pItem is Item live ? live.m_pCurrentData.m_iMagAmmo : 0;
            int total = 0;
            if (backpack != null)
                foreach (var s in backpack)
                    if (s.m_eItemType == ammo) total += s.m_iCount;
            return new SlotView(true, $"{mag}/{total}");
        }
        return new SlotView(stack.m_iCount > 0,
            stack.m_iCount == 1 ? string.Empty : stack.m_iCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}

/// <summary>
/// Which of the HUD's three small bars serves which team mate of the player. A mate gets the first free
/// bar when first seen; mates beyond the three bars get none. Ids are never used as bar numbers, so
/// partners (negative ids) and generated allies (ids from 20001) have bars too.
/// </summary>
public sealed class MateBarMap<T> where T : class
{
    private readonly T?[] m_pMateArray;

    public MateBarMap(int bars) => m_pMateArray = new T?[bars];

    public int Count => m_pMateArray.Length;

    /// <summary>The mate a bar serves, or null.</summary>
    public T? MateAt(int bar) => m_pMateArray[bar];

    /// <summary>The bar of a mate: its bar when it has one, else the first free bar, else -1.</summary>
    public int BarOf(T mate)
    {
        int free = -1;
        for (int i = 0; i < m_pMateArray.Length; i++)
        {
            var m = m_pMateArray[i];
            if (ReferenceEquals(m, mate)) return i;
            if (m == null && free < 0) free = i;
        }
        if (free >= 0) m_pMateArray[free] = mate;
        return free;
    }

    /// <summary>Frees every bar.</summary>
    public void Clear() => Array.Clear(m_pMateArray);
}
