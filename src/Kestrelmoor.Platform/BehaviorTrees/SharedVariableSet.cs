using System.Numerics;

namespace Kestrelmoor.Platform.BehaviorTrees;

/// <summary>The named variables of one tree instance.</summary>
public sealed class SharedVariableSet
{
    private readonly Dictionary<string, SharedVariable> _byName = new(StringComparer.Ordinal);
    private readonly List<SharedVariable> _ordered = [];

    public int Count => _ordered.Count;

    public IReadOnlyList<SharedVariable> All => _ordered;

    public SharedVariable? Get(string name) => _byName.GetValueOrDefault(name);

    public T? Get<T>(string name) where T : SharedVariable => _byName.GetValueOrDefault(name) as T;

    public bool Contains(string name) => _byName.ContainsKey(name);

    /// <summary>Adds a variable under its name; a variable of the same name is replaced.</summary>
    public void Add(string name, SharedVariable variable)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        variable.Name = name;
        if (_byName.TryGetValue(name, out var old))
        {
            _ordered[_ordered.IndexOf(old)] = variable;
        }
        else
        {
            _ordered.Add(variable);
        }
        _byName[name] = variable;
    }

    /// <summary>
    /// Sets a variable's value by name. A missing variable is created with the kind that fits the
    /// value. A value that does not fit an existing variable's kind changes nothing and returns false,
    /// because tasks already bound to the variable keep reading the existing object.
    /// </summary>
    public bool SetValue(string name, object? value)
    {
        if (_byName.TryGetValue(name, out var existing))
        {
            return existing.TrySetValue(value);
        }
        var created = CreateFor(value);
        created.TrySetValue(value);
        Add(name, created);
        return true;
    }

    private static SharedVariable CreateFor(object? value) => value switch
    {
        bool => new SharedBool(),
        int => new SharedInt(),
        float or double => new SharedFloat(),
        string => new SharedString(),
        Vector2 => new SharedVector2(),
        Vector3 => new SharedVector3(),
        SceneObject => new SharedSceneObject(),
        _ => new SharedObject(),
    };
}
