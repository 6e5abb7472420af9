namespace Kestrelmoor.Platform;

/// <summary>
/// The one place a pseudo-random generator is made. Every generator has a seed, so a run started with
/// the same seed (<see cref="Engine.Seed"/>) plays out the same; the engine's own generator is
/// <see cref="Engine.Random"/>, and code that needs a repeatable sequence of its own (a level's layout,
/// a synthesised sound) takes one from here with its own seed.
/// </summary>
public static class SeededRandom
{
    /// <summary>A new generator whose sequence is fixed by <paramref name="seed"/>.</summary>
    public static Random Create(int seed)
    {
        // The constructor is banned everywhere else (BannedSymbols.txt) so that no generator goes unseeded.
#pragma warning disable RS0030
        return new Random(seed);
#pragma warning restore RS0030
    }
}
