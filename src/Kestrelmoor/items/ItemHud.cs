namespace Kestrelmoor;

/// <summary>
/// What the items and the backpack tell the local player's HUD: which controls the item in hand needs,
/// which crosshair shows, that a quick-slot button or the whole player panel must be redrawn. The HUD
/// listens; without a HUD nothing happens.
/// </summary>
public static class ItemHud
{
    /// <summary>The controls for the family of the item now in the local player's hand.</summary>
    public static event Action<ItemHudControls>? ControlsChanged;

    /// <summary>The aim crosshair (true) or the normal one (false) is to show.</summary>
    public static event Action<bool>? CrosshairChanged;

    /// <summary>The button that shows a stack is to be redrawn (the stack, its slot index).</summary>
    public static event Action<StackItem, int>? SlotChanged;

    /// <summary>Health, quick slots and the open backpack screen are to be redrawn.</summary>
    public static event Action? Refresh;

    /// <summary>The local player's health bar is to be redrawn.</summary>
    public static event Action? HealthChanged;

    /// <summary>A team mate's small health bar is to be redrawn.</summary>
    public static event Action<Character>? MateHealthChanged;

    /// <summary>The interaction button K: its label and grade colour, or hidden (null label).</summary>
    public static event Action<string?, EGrade>? InteractionLabel;

    public static void ShowFor(ERootItemType root)
    {
        if (ItemPlacement.HudOf(root) is { } controls) ControlsChanged?.Invoke(controls);
    }

    public static void ShowCrosshair(bool aim) => CrosshairChanged?.Invoke(aim);

    /// <summary>Raised when neither crosshair is to be shown (a melee weapon in hand).</summary>
    public static event Action? CrosshairsHidden;

    public static void HideCrosshairs() => CrosshairsHidden?.Invoke();
    public static void RefreshSlot(StackItem stack) => SlotChanged?.Invoke(stack, stack.m_iIndex);
    public static void RefreshAll() => Refresh?.Invoke();
    public static void RefreshHealth() => HealthChanged?.Invoke();
    public static void RefreshMateHealth(Character mate) => MateHealthChanged?.Invoke(mate);
    /// <summary>The treasure box screen is to open with a box's stacks.</summary>
    public static event Action<TreasureBox>? TreasureBoxSeen;

    /// <summary>Whether the interaction button shows a label this frame (a better target was found).</summary>
    public static bool LabelShown { get; private set; }

    public static void Label(string? text, EGrade grade)
    {
        LabelShown = text != null;
        InteractionLabel?.Invoke(text, grade);
    }

    public static void ShowTreasureBox(TreasureBox box)
    {
        LabelShown = true;
        TreasureBoxSeen?.Invoke(box);
    }
}
