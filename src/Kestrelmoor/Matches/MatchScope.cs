using Kestrelmoor.Platform;

namespace Kestrelmoor.Matches;

/// <summary>
/// What one match of an engine collects while it runs: the kinds its singleton generators have made and
/// the things dropped on its field. A new match begins a new scope (<see cref="Begin"/>) instead of
/// emptying each list, so nothing of the last match reaches the next one.
/// </summary>
public sealed class MatchScope
{
    /// <summary>Kinds made by singleton character generators in this match.</summary>
    public readonly HashSet<ECharacterType> m_pSingletonCharacterHashSet = new();
    /// <summary>Kinds made by singleton item generators in this match.</summary>
    public readonly HashSet<EItemType> m_pSingletonItemHashSet = new();
    /// <summary>Kinds made by singleton prop generators in this match.</summary>
    public readonly HashSet<EPropType> m_pSingletonPropHashSet = new();
    /// <summary>Kinds made by singleton vehicle generators in this match.</summary>
    public readonly HashSet<EVehicleType> m_pSingletonVehicleHashSet = new();
    /// <summary>Things dropped on the field in this match.</summary>
    public readonly List<DropThing> m_pAllDropThingList = new();

    /// <summary>The scope of the running engine's match (an empty one before any match).</summary>
    public static MatchScope Current => GameState.Current.Get<MatchScope>();

    /// <summary>Starts an empty scope for the match that <paramref name="engine"/> starts now.</summary>
    public static MatchScope Begin(Engine engine)
    {
        var scope = new MatchScope();
        GameState.Of(engine).Set(scope);
        return scope;
    }
}
