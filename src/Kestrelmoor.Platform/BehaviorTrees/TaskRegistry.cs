using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Kestrelmoor.Platform.BehaviorTrees;

/// <summary>What kind of value an asset field holds; decides how its text is read.</summary>
public enum TaskFieldKind
{
    Bool,
    Int,
    Float,
    String,
    Enum,
    Vector2,
    Vector3,
    /// <summary>A list or array of bool, int, float, string or enum values.</summary>
    ValueList,
    /// <summary>A shared variable: a literal value or a binding to a tree variable by name.</summary>
    Shared,
    /// <summary>A link to another task of the same tree, or a task held in the field.</summary>
    Task,
    /// <summary>A list or array of links to tasks of the same tree.</summary>
    TaskList,
}

/// <summary>One settable field of a registered task type.</summary>
public sealed class TaskFieldDescriptor
{
    internal TaskFieldDescriptor(string name, Type valueType, TaskFieldKind kind, Type? elementType, Action<BehaviorTask, object?> set)
    {
        Name = name;
        ValueType = valueType;
        Kind = kind;
        ElementType = elementType;
        Set = set;
    }

    public string Name { get; }

    /// <summary>The member's declared type.</summary>
    public Type ValueType { get; }

    public TaskFieldKind Kind { get; }

    /// <summary>The element type of list kinds.</summary>
    public Type? ElementType { get; }

    internal Action<BehaviorTask, object?> Set { get; }

    internal static TaskFieldKind? KindOf(Type type, out Type? elementType)
    {
        elementType = null;
        if (type == typeof(bool)) return TaskFieldKind.Bool;
        if (type == typeof(int)) return TaskFieldKind.Int;
        if (type == typeof(float)) return TaskFieldKind.Float;
        if (type == typeof(string)) return TaskFieldKind.String;
        if (type.IsEnum) return TaskFieldKind.Enum;
        if (type == typeof(Vector2)) return TaskFieldKind.Vector2;
        if (type == typeof(Vector3)) return TaskFieldKind.Vector3;
        if (typeof(SharedVariable).IsAssignableFrom(type) && !type.IsAbstract) return TaskFieldKind.Shared;
        if (typeof(BehaviorTask).IsAssignableFrom(type)) return TaskFieldKind.Task;
        var element = type.IsArray ? type.GetElementType()
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
            : null;
        if (element is null) return null;
        elementType = element;
        if (typeof(BehaviorTask).IsAssignableFrom(element)) return TaskFieldKind.TaskList;
        return KindOf(element, out _) is TaskFieldKind.Bool or TaskFieldKind.Int or TaskFieldKind.Float
            or TaskFieldKind.String or TaskFieldKind.Enum
            ? TaskFieldKind.ValueList
            : null;
    }

    /// <summary>Builds the list or array object a list field receives from its elements.</summary>
    internal object MakeList(IList elements)
    {
        if (ValueType.IsArray)
        {
            var array = Array.CreateInstance(ElementType!, elements.Count);
            for (var i = 0; i < elements.Count; i++) array.SetValue(elements[i], i);
            return array;
        }
        var list = (IList)Activator.CreateInstance(ValueType)!;
        foreach (var element in elements) list.Add(element);
        return list;
    }
}

/// <summary>A registered task type: its asset name, a factory and the fields an asset may set.</summary>
public sealed class TaskDescriptor
{
    private readonly Dictionary<string, TaskFieldDescriptor> _fields = new(StringComparer.Ordinal);

    internal TaskDescriptor(string name, Type type, Func<BehaviorTask> create)
    {
        Name = name;
        Type = type;
        Create = create;
    }

    public string Name { get; }

    public Type Type { get; }

    internal Func<BehaviorTask> Create { get; }

    public IReadOnlyDictionary<string, TaskFieldDescriptor> Fields => _fields;

    public bool IsParent => typeof(ParentTask).IsAssignableFrom(Type);

    public bool IsDecorator => typeof(DecoratorTask).IsAssignableFrom(Type);

    internal void AddField(TaskFieldDescriptor field)
    {
        if (!_fields.TryAdd(field.Name, field))
        {
            throw new InvalidOperationException($"Task type '{Name}' declares the field '{field.Name}' twice.");
        }
    }
}

/// <summary>Adds fields by hand for a task type whose members carry no <see cref="TaskFieldAttribute"/>.</summary>
public sealed class TaskFieldBuilder<T> where T : BehaviorTask
{
    private readonly TaskDescriptor _descriptor;

    internal TaskFieldBuilder(TaskDescriptor descriptor) => _descriptor = descriptor;

    public TaskFieldBuilder<T> Field<TValue>(string name, Action<T, TValue> set)
    {
        var kind = TaskFieldDescriptor.KindOf(typeof(TValue), out var element)
            ?? throw new InvalidOperationException($"Field '{name}' of task type '{_descriptor.Name}' has the unsupported type {typeof(TValue).Name}.");
        _descriptor.AddField(new TaskFieldDescriptor(name, typeof(TValue), kind, element, (task, value) => set((T)task, (TValue)value!)));
        return this;
    }
}

/// <summary>
/// The closed set of task types a tree asset may name. Types are registered in code by the engine
/// and the game; asset text only ever selects among them by registered name.
/// </summary>
public sealed class TaskRegistry
{
    private readonly Dictionary<string, TaskDescriptor> _types = new(StringComparer.Ordinal);

    /// <summary>A registry holding the stock composites and decorators.</summary>
    public static TaskRegistry CreateWithStockTasks()
    {
        var registry = new TaskRegistry();
        registry.RegisterStockTasks();
        return registry;
    }

    public IEnumerable<TaskDescriptor> Types => _types.Values;

    public void RegisterStockTasks()
    {
        Register<Sequence>();
        Register<Selector>();
        Register<ParallelSequence>("Parallel");
        Register<ParallelSelector>();
        Register<ParallelComplete>();
        Register<RandomSelector>();
        Register<RandomSequence>();
        Register<PrioritySelector>();
        Register<Inverter>();
        Register<Repeater>();
        Register<UntilSuccess>();
        Register<UntilFailure>();
        Register<ReturnSuccess>();
        Register<ConditionalEvaluator>();
    }

    /// <summary>
    /// Registers a task type under a name (its class name by default). The members of the type and its
    /// bases marked with <see cref="TaskFieldAttribute"/> become its asset fields; <paramref name="fields"/>
    /// adds more by hand.
    /// </summary>
    public TaskDescriptor Register<T>(string? name = null, Action<TaskFieldBuilder<T>>? fields = null) where T : BehaviorTask, new()
    {
        name ??= typeof(T).Name;
        if (_types.ContainsKey(name))
        {
            throw new InvalidOperationException($"A task type named '{name}' is already registered.");
        }
        var descriptor = new TaskDescriptor(name, typeof(T), static () => new T());
        AddMarkedMembers(descriptor, typeof(T));
        fields?.Invoke(new TaskFieldBuilder<T>(descriptor));
        _types.Add(name, descriptor);
        return descriptor;
    }

    public bool IsRegistered(string name) => _types.ContainsKey(name);

    public TaskDescriptor? Find(string name) => _types.GetValueOrDefault(name);

    /// <summary>The registered descriptor of a task type, or null when the type is not registered.</summary>
    public TaskDescriptor? FindByType(Type type)
    {
        foreach (var descriptor in _types.Values)
        {
            if (descriptor.Type == type) return descriptor;
        }
        return null;
    }

    private static void AddMarkedMembers(TaskDescriptor descriptor, Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(flags))
            {
                var mark = field.GetCustomAttribute<TaskFieldAttribute>();
                if (mark is null) continue;
                var name = mark.Name ?? field.Name;
                if (descriptor.Fields.ContainsKey(name)) continue;
                var kind = TaskFieldDescriptor.KindOf(field.FieldType, out var element)
                    ?? throw new InvalidOperationException($"Field '{name}' of task type '{descriptor.Name}' has the unsupported type {field.FieldType.Name}.");
                var member = field;
                descriptor.AddField(new TaskFieldDescriptor(name, field.FieldType, kind, element, (task, value) => member.SetValue(task, value)));
            }
            foreach (var property in t.GetProperties(flags))
            {
                var mark = property.GetCustomAttribute<TaskFieldAttribute>();
                if (mark is null) continue;
                var name = mark.Name ?? property.Name;
                if (descriptor.Fields.ContainsKey(name)) continue;
                var setter = property.GetSetMethod(nonPublic: true)
                    ?? throw new InvalidOperationException($"Property '{name}' of task type '{descriptor.Name}' has no setter.");
                var kind = TaskFieldDescriptor.KindOf(property.PropertyType, out var element)
                    ?? throw new InvalidOperationException($"Property '{name}' of task type '{descriptor.Name}' has the unsupported type {property.PropertyType.Name}.");
                var method = setter;
                descriptor.AddField(new TaskFieldDescriptor(name, property.PropertyType, kind, element, (task, value) => method.Invoke(task, [value])));
            }
        }
    }
}
