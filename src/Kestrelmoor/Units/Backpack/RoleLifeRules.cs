namespace Kestrelmoor.Units.Backpack;

/// <summary>What one hit on a role counts in the settle records and whether the role falls.</summary>
public readonly record struct RoleHitCount(bool Falls, bool KnockDown, bool HeadShot);

/// <summary>What the per-frame fallen step does to a knocked-down role.</summary>
public enum EFallenStep : byte
{
    /// <summary>Not knocked down: nothing.</summary>
    Standing = 0,
    /// <summary>Every member of its team is down: the role dies.</summary>
    Dies = 1,
    /// <summary>Down and nobody helps: it loses health.</summary>
    Bleeds = 2,
    /// <summary>Down while a mate helps it up: no loss.</summary>
    BeingHelped = 3,
}

/// <summary>
/// The rules of a role's fall and life: a hit that leaves it below half its maximum health knocks it
/// down; while down it bleeds 4 health per second unless a mate is helping it up; when its whole team is
/// down it dies; a dead role may come back after 9 s, and the local player's death ends the round 3 s later.
/// </summary>
public static class RoleLifeRules
{
    public const float BleedPerSecond = 4f;
    /// <summary>Seconds before a dead role with the revive flag comes back.</summary>
    public const float ReviveDelay = 9f;
    /// <summary>Round time left after the local player dies.</summary>
    public const float PlayerDeathRoundTime = 3f;
    /// <summary>Lose-control time of a fallen role (restarted every frame while down).</summary>
    public const float FallenLoseControlTime = 999999f;
    /// <summary>Lose-control time after getting up.</summary>
    public const float GetUpLoseControlTime = 2f;
    /// <summary>Lose-control time of a role that helps a mate up.</summary>
    public const float HelpUpLoseControlTime = 6.5f;
    /// <summary>Lose-control time of a pick-up.</summary>
    public const float PickUpLoseControlTime = 1.2f;

    /// <summary>True when the health is below half the maximum (the fall line).</summary>
    public static bool BelowFallLine(float health, float maxHealth) => health < StaticInfo.FallenPercentage * maxHealth;

    /// <summary>
    /// Counts one hit: below half after it, the victim falls (counted on every such hit, also on a role
    /// already down); the attacker gets a knock-down only for the hit that crossed the line, and a head shot
    /// for a head layer that left the victim below half.
    /// </summary>
    public static RoleHitCount CountHit(float healthBefore, float maxBefore, float healthAfter, float maxAfter, bool headLayer)
    {
        if (!BelowFallLine(healthAfter, maxAfter)) return default;
        bool crossed = healthBefore > StaticInfo.FallenPercentage * maxBefore;
        return new RoleHitCount(true, crossed, headLayer);
    }

    /// <summary>The fallen step of one frame.</summary>
    public static EFallenStep FallenStep(bool fallen, bool wholeTeamFallen, bool beingHelped)
    {
        if (!fallen) return EFallenStep.Standing;
        if (wholeTeamFallen) return EFallenStep.Dies;
        return beingHelped ? EFallenStep.BeingHelped : EFallenStep.Bleeds;
    }

    /// <summary>Health after bleeding for <paramref name="deltaTime"/> seconds.</summary>
    public static float Bleed(float health, float deltaTime) => health - BleedPerSecond * deltaTime;

    /// <summary>True when every member of a team (the asking role included) is down; an empty team is not.</summary>
    public static bool WholeTeamFallen<T>(IEnumerable<T> team, Func<T, bool> isFallen)
    {
        bool any = false;
        foreach (var member in team)
        {
            any = true;
            if (!isFallen(member)) return false;
        }
        return any;
    }
}

/// <summary>
/// Whether a role may cast one of its skills: the skill must be in its current records, its cool-down
/// over, control not lost, and its limit of live units not reached.
/// </summary>
public static class RoleMagicRules
{
    /// <summary>Why a skill check refused, with the message the player sees (or none).</summary>
    public readonly record struct Refusal(string? Message, float Duration, bool Forced);

    /// <summary>
    /// Checks a cast of <paramref name="magic"/> at game time <paramref name="time"/>. Null means the cast
    /// may go ahead; otherwise the refusal carries the message to show (only with
    /// <paramref name="showMessage"/>): the cool-down with its remaining whole seconds truncated toward
    /// zero for 1 s and forced, or "Can't have more" for 2 s.
    /// </summary>
    public static Refusal? Check(IReadOnlyDictionary<ESkillGroup, Magic>? current, IReadOnlyDictionary<ESkillGroup, Magic>? table,
        ESkillGroup magic, float time, bool loseControl, bool showMessage)
    {
        if (current == null || !current.TryGetValue(magic, out var live)) return new Refusal(null, 0f, false);
        if (live.m_fCD > time)
        {
            if (!showMessage) return new Refusal(null, 0f, false);
            int left = (int)(live.m_fCD - time);
            return new Refusal(TextFormatter.Format(LanguageManager.SkillCooldownFormat, left), 1f, true);
        }
        if (loseControl) return new Refusal(null, 0f, false);
        int limit = table != null && table.TryGetValue(magic, out var record) ? record.m_iCount : 0;
        if (limit == 0) return null;
        if ((live.m_pMagicUnitList?.Count ?? 0) < limit) return null;
        return showMessage ? new Refusal(LanguageManager.CannotHaveMoreText, 2f, false) : new Refusal(null, 0f, false);
    }

    /// <summary>The first current skill whose position is <paramref name="buttonIndex"/> (0 to 3 for AA to AD), or None.</summary>
    public static ESkillGroup SkillOfButton(IEnumerable<KeyValuePair<ESkillGroup, Magic>>? current, int buttonIndex)
    {
        if (current == null) return ESkillGroup.None;
        foreach (var kv in current)
            if (kv.Value.m_iIndex == buttonIndex) return kv.Key;
        return ESkillGroup.None;
    }

    /// <summary>
    /// Which of the four skill buttons show for a number of current skills: the first n of them; null for
    /// more than four (the buttons stay as they are).
    /// </summary>
    public static bool[]? ButtonsShown(int skillCount)
    {
        if (skillCount > 4) return null;
        var shown = new bool[4];
        for (int i = 0; i < skillCount; i++) shown[i] = true;
        return shown;
    }
}
