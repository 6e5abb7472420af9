namespace Kestrelmoor.Core.Data;

/// <summary>
/// The stable name-to-id mapping of animation parameters and state names. Animation state machines
/// address parameters by the same ids, so the game and the animator agree on every name.
/// </summary>
public static class AnimatorParameterHash
{
    /// <summary>
    /// The mapping in use: the animator's own name hash, so ids computed before or after any character
    /// is made always match the controllers' parameters.
    /// </summary>
    // Per-run values kept in the engine's game state, so each engine has its own.
    internal sealed class AnimatorParameterHashRun
    {
        public static AnimatorParameterHashRun Of => GameState.Current.Get<AnimatorParameterHashRun>();
        public Func<string, int> Provider = Kestrelmoor.Platform.Animator.StringToHash;
    }

    public static Func<string, int> Provider { get => AnimatorParameterHashRun.Of.Provider; set => AnimatorParameterHashRun.Of.Provider = value; }

    /// <summary>The id of a name under the mapping in use.</summary>
    public static int Of(string name) => Provider(name);

    /// <summary>32-bit FNV-1a over the name's UTF-16 code units: the same name gives the same id in every run.</summary>
    public static int Fnv1a(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint h = 2166136261u;
        foreach (char c in name)
        {
            h ^= c;
            h *= 16777619u;
        }
        return unchecked((int)h);
    }
}
