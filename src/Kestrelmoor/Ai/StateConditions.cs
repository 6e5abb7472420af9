/*
 * Answers yes-or-no questions for a behavior tree about the role that runs it, the characters
 * around it and the match. BaseConditional finds the role at wake and turns Check into Success or
 * Failure, failing before Check runs when there is no role, which is why the checks here use
 * m_pRole without a null test. Questions about other characters go mostly through AIQueries.
 * IsHaveHealthRateLess also keeps the character it found, which IsRefHealthRateLess can read
 * through GetResult, so the referenced condition has to tick first. IsMatchConditionFinish and the
 * ModeStubConditional types skip BaseConditional and need no role.
 */
using Kestrelmoor.Platform.BehaviorTrees;

namespace Kestrelmoor.Ai;

// Conditions on the role's own state, its orders, health and hits, on the other characters and on the match.

public class IsCommand : BaseConditional
{
    [TaskField] public ECommand m_eCommand;
    protected override bool Check() => m_pRole.m_eCommand == m_eCommand;
}

/// <summary>
/// Fixes the order in the type instead of in a tree field: a subclass only returns its ECommand,
/// and the one Check here compares it with the role's current order on each tick.
/// </summary>
public abstract class IsCommandOf : BaseConditional
{
    protected abstract ECommand Command { get; }
    protected override bool Check() => m_pRole.m_eCommand == Command;
}

public class IsCommandAssault : IsCommandOf { protected override ECommand Command => ECommand.Assault; }
public class IsCommandFollowMe : IsCommandOf { protected override ECommand Command => ECommand.FollowMe; }
public class IsCommandStand : IsCommandOf { protected override ECommand Command => ECommand.Stand; }
public class IsCommandGather : IsCommandOf { protected override ECommand Command => ECommand.Gather; }
public class IsCommandStopAssault : IsCommandOf { protected override ECommand Command => ECommand.StopAssault; }
public class IsCommandCure : IsCommandOf { protected override ECommand Command => ECommand.Cure; }

public class IsTeam : BaseConditional
{
    [TaskField] public ETeam m_eTeam;
    protected override bool Check() => m_pRole.m_eTeam == m_eTeam;
}

public class IsCharacterType : BaseConditional
{
    [TaskField] public ECharacterType m_eCharacterType;
    protected override bool Check() => m_pRole.m_eCharacterType == m_eCharacterType;
}

public class IsDrive : BaseConditional
{
    protected override bool Check() => m_pRole.m_pDrivable != null;
}

public class IsCrouch : BaseConditional
{
    protected override bool Check() => m_pRole.m_bIsCrouch;
}

public class IsDeath : BaseConditional
{
    protected override bool Check() => m_pRole.IsDie();
}

/// <summary>
/// Reuses the inherited distance bounds as level bounds, both ends included: with 1 and 3, levels
/// 1, 2.5 and 3 pass.
/// </summary>
public class IsAILevel : GreaterLessFloatConditional
{
    protected override bool Check() => InBand(m_pRole.m_fAILevel);
}

public class IsInJumpTrigger : BaseConditional
{
    protected override bool Check() => m_pRole.m_bInJumpTrigger;
}

public class IsInWaitTrigger : BaseConditional
{
    protected override bool Check() => m_pRole.m_bInWaitTrigger;
}

/// <summary>
/// Passes for a short window after the role was last hit, measured in game time.
/// </summary>
public class IsBeAttacked : BaseConditional
{
    [TaskField] public SharedFloat BeAttackedTime = 2f;
    public float m_fBeAttackedTime;

    public override void OnWake()
    {
        base.OnWake();
        // The shared value is copied at wake, so a change to it while the tree runs has no effect
        // until the next wake.
        m_fBeAttackedTime = BeAttackedTime.Value;
    }

    /// <summary>
    /// With a window of 2 and a hit at time 10, the check passes at 11.5 and fails from 12 on,
    /// because the comparison is strict.
    /// </summary>
    protected override bool Check() => GameManager.m_fTime - m_pRole.m_fBeAttackedTime < m_fBeAttackedTime;
}

public class IsBeBlockClock : BaseConditional
{
    /// <summary>
    /// Chooses which clock state passes: true asks for an expired clock, false for one that has not
    /// expired.
    /// </summary>
    [TaskField] public bool m_bTrueDone = true;
    protected override bool Check() => m_pRole.m_pBeBlockClock.IsExpired() == m_bTrueDone;
}

public class IsHealthRateLess : BaseConditional
{
    [TaskField] public float m_fHealthRate = 0.5f;
    protected override bool Check() => AIQueries.HealthBelow(m_pRole, m_fHealthRate);
}

public class IsHealthGreaterDestCharacter : BaseConditional
{
    protected override bool Check()
    {
        // The destination may be any unit or none; only a live Role has a health share to compare
        // with.
        if (m_pRole.m_pAiDestUnit is not Role other || !AITask.IsLive(other)) return false;
        // Compares shares of full health, not points: 50 of 100 (0.5) beats 90 of 200 (0.45). A
        // maximum of 0 counts as a share of 0, which avoids dividing by zero, and equal shares
        // fail.
        float mine = m_pRole.MaxHealth() > 0f ? m_pRole.m_pCurrentData.m_fHealth / m_pRole.MaxHealth() : 0f;
        float theirs = other.MaxHealth() > 0f ? other.m_pCurrentData.m_fHealth / other.MaxHealth() : 0f;
        return theirs < mine;
    }
}

public class IsNearestHealthRateLess : MateBaseConditional
{
    [TaskField] public float m_fHealthRate = 0.5f;
    /// <summary>
    /// Only the nearest character is tested, so a badly hurt one farther away does not count. With
    /// nobody found the condition fails.
    /// </summary>
    protected override bool Check() => AIQueries.NearestCharacter(m_pRole, m_bMate) is { } c && AIQueries.HealthBelow(c, m_fHealthRate);
}

public class IsRefHealthRateLess : BaseConditional
{
    [TaskField] public BaseConditional? m_pBaseConditional;
    [TaskField] public float m_fHealthRate = 0.5f;
    /// <summary>
    /// Reads what the referenced condition has stored and does not run it. A missing reference, a
    /// result that is not a Character and a unit no longer live all come back as null and fail.
    /// </summary>
    protected override bool Check() => RefResult<Character>(m_pBaseConditional) is { } c && AIQueries.HealthBelow(c, m_fHealthRate);
}

/// <summary>
/// Whether some character of a side is hurt below the rate; the cached hurt character counts at once. The
/// character handed on is always the current one: the cache's when it answered, the scan's otherwise.
/// </summary>
public class IsHaveHealthRateLess : BaseConditional
{
    [TaskField] public bool m_bMate;
    [TaskField] public float m_fHealthRate = 0.5f;
    public Character? m_pOtherCharacter;

    /// <summary>
    /// The character may have died after the tick that found it, so it is checked again whenever it
    /// is read.
    /// </summary>
    public override T? GetResult<T>() where T : class => m_pOtherCharacter is { } c && AITask.IsLive(c) ? c as T : null;

    protected override bool Check()
    {
        // Being live is enough for the cached character; the rate is applied only in the scan
        // below.
        if (m_pRole.m_pHealthRateCharacter is Character cached && AITask.IsLive(cached))
        {
            m_pOtherCharacter = cached;
            return true;
        }
        foreach (var c in AIQueries.Usable(m_pRole, m_bMate))
        {
            // Fallen characters are passed over on both sides. The slot clock matters for mates
            // only: one whose clock is running is skipped, while a rival's clock is ignored.
            if (c.m_bIsFallen || (m_bMate && c.m_pInUseSlotUClock.IsRunning())) continue;
            if (!AIQueries.HealthBelow(c, m_fHealthRate)) continue;
            // The scan stops at the first match in list order, which need not be the nearest or
            // the most hurt.
            m_pOtherCharacter = c;
            return true;
        }
        return false;
    }
}

public class IsHaveHostility : BaseConditional
{
    [TaskField] public ERelationType m_eRelationType;
    protected override bool Check() => AIQueries.Hostility(m_pRole, m_eRelationType) is { } c && !c.IsDie();
}

public class IsMateHaveHostility : BaseConditional
{
    [TaskField] public ERelationType m_eRelationType;
    /// <summary>
    /// Looks at the nearest mate alone and asks for that mate's hostility, not the role's; without
    /// a mate, or with a dead target, it fails.
    /// </summary>
    protected override bool Check() =>
        AIQueries.NearestCharacter(m_pRole, true) is { } mate && AIQueries.Hostility(mate, m_eRelationType) is { } c && !c.IsDie();
}

public class IsMateProtected : BaseConditional
{
    protected override bool Check() => false;
}

public class IsHaveFallen : BaseConditional
{
    [TaskField] public bool m_bMate;

    protected override bool Check()
    {
        foreach (var c in AIQueries.Usable(m_pRole, m_bMate))
            if (AIQueries.IsFallenDown(c)) return true;
        return false;
    }
}

/// <summary>The number of characters of a side lying fallen (not getting up) within the bounds.</summary>
public class IsFallenCount : GreaterLessMateIntConditional
{
    protected override bool Check()
    {
        var match = Match.Instance;
        // No match counts as nobody fallen, so bounds of 0 to 2 pass here while 1 to 3 fail.
        if (match == null) return InBand(0);
        // Fallen rivals are hidden from the role's team, so count over the registry itself.
        var list = match.RefreshUsableCharacterList(m_pRole.m_eTeam, m_bMate, m_pRole, true);
        int n = 0;
        foreach (var c in list)
            if (AITask.IsLive(c) && AIQueries.IsFallenDown(c)) n++;
        return InBand(n);
    }
}

public class IsRivalClear : BaseConditional
{
    protected override bool Check() => AIQueries.Usable(m_pRole, false).Count == 0;
}

public class IsRivalCount : GreaterLessSelfIntConditional
{
    protected override bool Check() => InBand(AIQueries.Usable(m_pRole, false).Count);
}

/// <summary>
/// Compares the game manager's finish condition with one named in the tree.
/// </summary>
public class IsMatchConditionFinish : ConditionalTask
{
    [TaskField] public string m_sMatchConditionFinish = "None";
    public EMatchConditionFinish m_eMatchConditionFinish;

    /// <summary>
    /// Turns the name into its enum value once per wake; a name that EMatchConditionFinish lacks
    /// throws here, before any tick.
    /// </summary>
    public override void OnWake() => m_eMatchConditionFinish = Enum.Parse<EMatchConditionFinish>(m_sMatchConditionFinish);

    /// <summary>
    /// Without a game manager the left side is null, which equals no enum value, so the tick fails.
    /// </summary>
    public override BehaviorStatus OnTick() =>
        GameManager.Instance?.m_eMatchConditionFinish == m_eMatchConditionFinish ? BehaviorStatus.Success : BehaviorStatus.Failure;
}

// Tasks of game modes this game has no play for: they succeed on every tick.
public class IsSafeAreaTime : GreaterLessFloatConditional { protected override bool Check() => true; }
/// <summary>
/// Success comes straight from the base's OnTick, so these types need neither a role nor a Check.
/// </summary>
public class IsUpToPar : ModeStubConditional { }
public class IsHyper : ModeStubConditional { }
public class IsHyperOrHyperTime : ModeStubConditional { }
public class IsEggOwner : ModeStubConditional { }
public class IsHyperTime : ModeStubConditional { }

public class IsDotBallAndRivalGoal : ModeStubConditional
{
    [TaskField] public float m_fDotGreater;
    [TaskField] public float m_fDotLess;
    [TaskField] public bool m_bMateBall;
}
