using System.Numerics;

namespace Kestrelmoor.Items.Rules;

/// <summary>The points of a role's body where its items hang.</summary>
public enum EHangSlot : byte
{
    /// <summary>The holder of carried items that are not shown.</summary>
    Hidden = 0,
    /// <summary>The back: primary weapons and medkits.</summary>
    BackPack0 = 1,
    /// <summary>The right leg: melee weapons.</summary>
    RightLegSlot0 = 2,
    /// <summary>The right leg, lower: shields.</summary>
    RightLegSlot1 = 3,
}

/// <summary>Which on-screen controls the local player sees while an item is in the hand.</summary>
public readonly record struct ItemHudControls(bool AimCrosshair, bool NormalCrosshair, bool ButtonC, bool ButtonH);

/// <summary>
/// Where an item hangs while it is not in the hand, what the local player's HUD shows while it is, and
/// which of an item's sound sources plays the next clip.
/// </summary>
public static class ItemPlacement
{
    /// <summary>
    /// The holster of an item: beyond the quick slots always the hidden holder; otherwise by family
    /// (primary and medkit on the back, melee on the leg, shield lower on the leg, the rest hidden).
    /// </summary>
    public static EHangSlot SlotOf(ERootItemType root, EItemType assetType, int stackIndex)
    {
        if (stackIndex > RoleBackPack.QuickSlotCount - 1) return EHangSlot.Hidden;
        return root switch
        {
            ERootItemType.Primary => EHangSlot.BackPack0,
            ERootItemType.Melee => EHangSlot.RightLegSlot0,
            ERootItemType.Shield => EHangSlot.RightLegSlot1,
            ERootItemType.Medicine when assetType == EItemType.Medkit => EHangSlot.BackPack0,
            _ => EHangSlot.Hidden,
        };
    }

    /// <summary>Whether an item in its holster sits at the holster's origin (the hidden holder keeps the pose as it is).</summary>
    public static bool ResetsPose(EHangSlot slot) => slot != EHangSlot.Hidden;

    /// <summary>The HUD controls for an item family in the hand; null for families that change nothing.</summary>
    public static ItemHudControls? HudOf(ERootItemType root) => root switch
    {
        ERootItemType.Primary or ERootItemType.Secondary or ERootItemType.Throw or ERootItemType.Deploy
            => new ItemHudControls(false, true, true, true),
        ERootItemType.Melee => new ItemHudControls(false, false, true, true),
        ERootItemType.Shield => new ItemHudControls(false, false, false, false),
        ERootItemType.Medicine => new ItemHudControls(false, true, false, false),
        _ => null,
    };

    /// <summary>
    /// The source that plays the next clip among several: the first that is not playing, or the last when
    /// all are; -1 without sources.
    /// </summary>
    public static int SourceFor(IReadOnlyList<bool> playing) => SourceFor(playing, static p => p);

    /// <summary>
    /// The same rule over the sources themselves, asking <paramref name="isPlaying"/> of each in order, so
    /// an item chooses among its sources without making a list per sound.
    /// </summary>
    public static int SourceFor<T>(IReadOnlyList<T> sources, Func<T, bool> isPlaying)
    {
        if (sources.Count == 0) return -1;
        for (int i = 0; i < sources.Count; i++)
            if (!isPlaying(sources[i])) return i;
        return sources.Count - 1;
    }
}

/// <summary>The drop platforms and magnet pickups of a level.</summary>
public static class DropRules
{
    /// <summary>Seconds a drop platform falls after it begins to fall before it is removed.</summary>
    public const float PlatformDestroyTime = 0.7f;
    /// <summary>Ladder score from which platforms give way fastest.</summary>
    public const int TopLadderScore = 2430;

    /// <summary>
    /// Seconds from a touch to the fall: 1 s below the top ladder score and 0.3 s from it on (the share of
    /// the top score is taken in whole numbers, so nothing lies between).
    /// </summary>
    public static float ReleaseDelay(int ladderScore)
    {
        float t = Math.Clamp(ladderScore / TopLadderScore, 0, 1);
        return 1f + (0.3f - 1f) * t;
    }

    /// <summary>
    /// One frame of a magnet pickup: outside the squared radius it stays; closer than 1 m to the player it
    /// is collected; otherwise it closes the share delta × 5 (at most all) of the gap.
    /// </summary>
    public static bool MagnetStep(ref Vector3 position, Vector3 player, float sqrRadius, float deltaTime)
    {
        var gap = player - position;
        float sqr = gap.LengthSquared();
        if (sqr >= sqrRadius) return false;
        if (sqr < 1f) return true;
        position += gap * Math.Clamp(deltaTime * 5f, 0f, 1f);
        return false;
    }
}
