using System.Numerics;

namespace Kestrelmoor.Platform.BehaviorTrees;

/// <summary>
/// A value a task reads or writes that may be shared with other tasks of the same tree under a name.
/// A task field of a shared type either holds its own private value or, when the asset binds it by
/// name, the tree's variable object itself, so every bound task sees every write.
/// </summary>
public abstract class SharedVariable
{
    /// <summary>The tree variable name, or empty for a task's private value.</summary>
    public string Name { get; internal set; } = "";

    public bool IsShared => Name.Length > 0;

    public abstract Type ValueType { get; }

    /// <summary>The kind name used in tree assets ("int", "float", ...).</summary>
    public abstract string KindName { get; }

    public abstract object? GetValue();

    /// <summary>Sets the value from a boxed object; false when the value cannot be this variable's type.</summary>
    public abstract bool TrySetValue(object? value);

    internal abstract SharedVariable CloneEmpty();

    public override string ToString() => $"{(IsShared ? Name : "(local)")}: {GetValue()}";
}

public abstract class SharedVariable<T> : SharedVariable
{
    public T Value { get; set; } = default!;

    public override Type ValueType => typeof(T);

    public override object? GetValue() => Value;

    public override bool TrySetValue(object? value)
    {
        if (value is T typed)
        {
            Value = typed;
            return true;
        }
        if (value is null && default(T) is null)
        {
            Value = default!;
            return true;
        }
        return TryConvert(value, out var converted) && Assign(converted);
    }

    private bool Assign(T value)
    {
        Value = value;
        return true;
    }

    /// <summary>Widening conversions a kind accepts besides its own type.</summary>
    protected virtual bool TryConvert(object? value, out T converted)
    {
        converted = default!;
        return false;
    }
}

public sealed class SharedBool : SharedVariable<bool>
{
    public override string KindName => "bool";
    internal override SharedVariable CloneEmpty() => new SharedBool();
    public static implicit operator SharedBool(bool value) => new() { Value = value };
}

public sealed class SharedInt : SharedVariable<int>
{
    public override string KindName => "int";
    internal override SharedVariable CloneEmpty() => new SharedInt();
    public static implicit operator SharedInt(int value) => new() { Value = value };

    protected override bool TryConvert(object? value, out int converted)
    {
        switch (value)
        {
            case long l when l is >= int.MinValue and <= int.MaxValue:
                converted = (int)l;
                return true;
            case short s:
                converted = s;
                return true;
            case byte b:
                converted = b;
                return true;
            default:
                converted = 0;
                return false;
        }
    }
}

public sealed class SharedFloat : SharedVariable<float>
{
    public override string KindName => "float";
    internal override SharedVariable CloneEmpty() => new SharedFloat();
    public static implicit operator SharedFloat(float value) => new() { Value = value };

    protected override bool TryConvert(object? value, out float converted)
    {
        switch (value)
        {
            case int i:
                converted = i;
                return true;
            case long l:
                converted = l;
                return true;
            case double d:
                converted = (float)d;
                return true;
            default:
                converted = 0;
                return false;
        }
    }
}

public sealed class SharedString : SharedVariable<string>
{
    public SharedString() => Value = "";
    public override string KindName => "string";
    internal override SharedVariable CloneEmpty() => new SharedString();
    public static implicit operator SharedString(string value) => new() { Value = value };

    public override bool TrySetValue(object? value)
    {
        if (value is null)
        {
            Value = "";
            return true;
        }
        return base.TrySetValue(value);
    }
}

public sealed class SharedVector2 : SharedVariable<Vector2>
{
    public override string KindName => "vector2";
    internal override SharedVariable CloneEmpty() => new SharedVector2();
    public static implicit operator SharedVector2(Vector2 value) => new() { Value = value };
}

public sealed class SharedVector3 : SharedVariable<Vector3>
{
    public override string KindName => "vector3";
    internal override SharedVariable CloneEmpty() => new SharedVector3();
    public static implicit operator SharedVector3(Vector3 value) => new() { Value = value };
}

/// <summary>Any object reference (set at run time; assets can only declare it empty).</summary>
public sealed class SharedObject : SharedVariable<object?>
{
    public override string KindName => "object";
    internal override SharedVariable CloneEmpty() => new SharedObject();
}

/// <summary>A scene object reference (set at run time; assets can only declare it empty).</summary>
public sealed class SharedSceneObject : SharedVariable<SceneObject?>
{
    public override string KindName => "sceneObject";
    internal override SharedVariable CloneEmpty() => new SharedSceneObject();
    public static implicit operator SharedSceneObject(SceneObject? value) => new() { Value = value };
}
