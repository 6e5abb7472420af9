using Kestrelmoor.Platform;

namespace Kestrelmoor.Matches;

/// <summary>
/// The match's hooks for the HUD, minimap and camera, which live in other parts of the game. One per
/// engine (<see cref="Of"/>): a listener subscribes before the level's match exists, and the hooks end
/// with the engine, so no listener outlives it or hears another engine's match.
/// </summary>
public sealed class MatchEvents : EngineSystem
{
    /// <summary>The match hooks of <paramref name="engine"/>.</summary>
    public static MatchEvents Of(Engine engine) => engine.GetSystem<MatchEvents>();

    /// <summary>Raised when a role becomes the local player (the HUD binds its buttons to it).</summary>
    public event Action<Role>? SelectedRoleSet;
    /// <summary>Raised when the local player's role leaves the field (the HUD drops its buttons).</summary>
    public event Action<Match>? SelectedRoleRemoved;
    /// <summary>Raised on each team test with the number of characters listed (the HUD's alive count).</summary>
    public event Action<Match, int>? AliveCountRefreshed;
    /// <summary>Raised when the round ends, with the winning team (None when the player's team lost or time ran out).</summary>
    public event Action<Match, ETeam>? RoundEnded;
    /// <summary>Raised after spawning, before play starts (the HUD's first refresh).</summary>
    public event Action<Match>? MatchReadied;
    /// <summary>Raised when a role's skill cast leaves its unit in the world, with the caster and the skill group.</summary>
    public event Action<Role, ESkillGroup>? SkillCast;

    internal void RaiseSelectedRoleSet(Role role) => Raise(ref SelectedRoleSet, role);
    internal void RaiseSelectedRoleRemoved(Match match) => Raise(ref SelectedRoleRemoved, match);
    internal void RaiseAliveCountRefreshed(Match match, int count) => Raise(ref AliveCountRefreshed, match, count);
    internal void RaiseRoundEnded(Match match, ETeam winner) => Raise(ref RoundEnded, match, winner);
    internal void RaiseMatchReadied(Match match) => Raise(ref MatchReadied, match);
    internal void RaiseSkillCast(Role caster, ESkillGroup group) => Raise(ref SkillCast, caster, group);

    // A listener whose component was destroyed without letting go is dropped as it is met.
    private static bool Stale(Delegate handler) => handler.Target is Component { IsDestroyed: true };

    private static void Raise<T>(ref Action<T>? hook, T arg)
    {
        var all = hook;
        if (all == null) return;
        foreach (var d in all.GetInvocationList())
        {
            var h = (Action<T>)d;
            if (Stale(h)) hook -= h;
            else h(arg);
        }
    }

    private static void Raise<T1, T2>(ref Action<T1, T2>? hook, T1 a, T2 b)
    {
        var all = hook;
        if (all == null) return;
        foreach (var d in all.GetInvocationList())
        {
            var h = (Action<T1, T2>)d;
            if (Stale(h)) hook -= h;
            else h(a, b);
        }
    }
}
