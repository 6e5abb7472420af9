using Kestrelmoor.Platform;

namespace Kestrelmoor.Items;

/// <summary>
/// What the items and the backpack tell the local player's HUD: which controls the item in hand needs,
/// which crosshair shows, that a quick-slot button or the whole player panel must be redrawn. One per
/// engine (<see cref="Of"/>), so it ends with the engine; the HUD listens, and without a HUD nothing happens.
/// </summary>
public sealed class ItemHud : EngineSystem
{
    /// <summary>The item HUD hooks of <paramref name="engine"/>.</summary>
    public static ItemHud Of(Engine engine) => engine.GetSystem<ItemHud>();

    /// <summary>The controls for the family of the item now in the local player's hand.</summary>
    public event Action<ItemHudControls>? ControlsChanged;

    /// <summary>The aim crosshair (true) or the normal one (false) is to show.</summary>
    public event Action<bool>? CrosshairChanged;

    /// <summary>The button that shows a stack is to be redrawn (the stack, its slot index).</summary>
    public event Action<StackItem, int>? SlotChanged;

    /// <summary>Health, quick slots and the open backpack screen are to be redrawn.</summary>
    public event Action? Refresh;

    /// <summary>The local player's health bar is to be redrawn.</summary>
    public event Action? HealthChanged;

    /// <summary>A team mate's small health bar is to be redrawn.</summary>
    public event Action<Character>? MateHealthChanged;

    /// <summary>The interaction button K: its label and grade colour, or hidden (null label).</summary>
    public event Action<string?, EGrade>? InteractionLabel;

    /// <summary>Raised when neither crosshair is to be shown (a melee weapon in hand).</summary>
    public event Action? CrosshairsHidden;

    /// <summary>The treasure box screen is to open with a box's stacks.</summary>
    public event Action<TreasureBox>? TreasureBoxSeen;

    /// <summary>Whether the interaction button shows a label this frame (a better target was found).</summary>
    public bool LabelShown { get; private set; }

    public void ShowFor(ERootItemType root)
    {
        if (ItemPlacement.HudOf(root) is { } controls) ControlsChanged?.Invoke(controls);
    }

    public void ShowCrosshair(bool aim) => CrosshairChanged?.Invoke(aim);
    public void HideCrosshairs() => CrosshairsHidden?.Invoke();
    public void RefreshSlot(StackItem stack) => SlotChanged?.Invoke(stack, stack.m_iIndex);
    public void RefreshAll() => Refresh?.Invoke();
    public void RefreshHealth() => HealthChanged?.Invoke();
    public void RefreshMateHealth(Character mate) => MateHealthChanged?.Invoke(mate);

    public void Label(string? text, EGrade grade)
    {
        LabelShown = text != null;
        InteractionLabel?.Invoke(text, grade);
    }

    public void ShowTreasureBox(TreasureBox box)
    {
        LabelShown = true;
        TreasureBoxSeen?.Invoke(box);
    }
}
