namespace Kestrelmoor.Platform;

/// <summary>
/// The 32 physics layers: a name per index and a symmetric collision matrix saying which layer pairs collide.
/// Masks have one bit per layer (bit i = layer i). Every pair collides until the matrix says otherwise.
/// </summary>
public sealed class PhysicsLayers
{
    public const int Count = 32;

    /// <summary>Layer 0, where new scene objects live.</summary>
    public const int Default = 0;

    /// <summary>Layer 2: left out of queries that use <see cref="DefaultQueryMask"/>.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>A mask with every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>The mask queries use when none is given: every layer but <see cref="IgnoreRaycast"/>.</summary>
    public const int DefaultQueryMask = ~(1 << IgnoreRaycast);

    private readonly string[] _names = new string[Count];
    private readonly int[] _collides = new int[Count];

    /// <summary>Raised after any change of the collision matrix.</summary>
    public event Action? MatrixChanged;

    public PhysicsLayers()
    {
        Array.Fill(_names, string.Empty);
        Array.Fill(_collides, AllLayers);
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[IgnoreRaycast] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
    }

    /// <summary>Gives layer <paramref name="layer"/> a name (an empty name clears it). Names are unique.</summary>
    public void SetName(int layer, string name)
    {
        CheckLayer(layer);
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length > 0)
        {
            int existing = NameToLayer(name);
            if (existing >= 0 && existing != layer)
                throw new ArgumentException($"Layer name '{name}' is already used by layer {existing}.", nameof(name));
        }
        _names[layer] = name;
    }

    /// <summary>The index of the named layer, or -1 when no layer has that name.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
            return -1;
        for (int i = 0; i < Count; i++)
        {
            if (string.Equals(_names[i], name, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    /// <summary>The name of a layer; empty for an unnamed one.</summary>
    public string LayerToName(int layer)
    {
        CheckLayer(layer);
        return _names[layer];
    }

    /// <summary>A mask of the named layers; names no layer has add nothing.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int layer = NameToLayer(n);
            if (layer >= 0)
                mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Whether shapes on the two layers collide (and meet as trigger partners).</summary>
    public bool Collides(int a, int b) => (_collides[a & 31] & (1 << (b & 31))) != 0;

    /// <summary>Sets whether the two layers collide; the matrix stays symmetric.</summary>
    public void SetCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _collides[a] |= 1 << b;
            _collides[b] |= 1 << a;
        }
        else
        {
            _collides[a] &= ~(1 << b);
            _collides[b] &= ~(1 << a);
        }
        MatrixChanged?.Invoke();
    }

    /// <summary>The mask of layers that collide with <paramref name="layer"/>.</summary>
    public int CollisionMask(int layer)
    {
        CheckLayer(layer);
        return _collides[layer];
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= Count)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer index lies in 0..31.");
    }
}
