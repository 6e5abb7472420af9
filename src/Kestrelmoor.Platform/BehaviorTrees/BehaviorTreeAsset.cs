/*
 * Turns JSON text into a checked description of a behaviour tree and builds runnable trees from
 * it. Parse hands the document to a Reader, which collects problems in a list instead of stopping
 * at the first one, and the asset is returned when that list is empty. The result is a set of
 * plain models that no longer depend on the JSON document. CreateTree walks those models in two
 * passes, first creating the tasks and then setting their fields, so a field can refer to a task
 * anywhere in the tree. Building relies on the checks made while reading: its casts and dictionary
 * lookups have no error handling of their own.
 */
using System.Numerics;
using System.Text.Json;

namespace Kestrelmoor.Platform.BehaviorTrees;

/// <summary>A tree asset that did not pass its checks; every problem names the file and the node.</summary>
public sealed class BehaviorTreeAssetException : Exception
{
    /// <summary>
    /// The message is the problems joined one per line, so a log of the exception alone shows them
    /// all; Problems keeps them as separate entries for code that lists them.
    /// </summary>
    public BehaviorTreeAssetException(string resourcePath, IReadOnlyList<string> problems)
        : base(string.Join(Environment.NewLine, problems))
    {
        ResourcePath = resourcePath;
        Problems = problems;
    }

    public string ResourcePath { get; }

    public IReadOnlyList<string> Problems { get; }
}

/// <summary>
/// A checked behaviour-tree asset. The JSON text names task types of a <see cref="TaskRegistry"/> and
/// only their registered fields; it is read into plain values once, and each
/// <see cref="CreateTree"/> builds a fresh tree instance with its own tasks and variables.
/// <code>
/// {
///   "variables": [ { "name": "Target", "type": "int", "value": 0 } ],
///   "root": {
///     "type": "Selector", "id": "root",
///     "children": [
///       { "type": "Sequence", "fields": { "AbortType": "LowerPriority" },
///         "children": [ { "type": "IsEnemyNear", "id": "near", "fields": { "Range": { "var": "Range" } } },
///                       { "type": "Attack", "fields": { "Source": { "link": "near" } } } ] },
///       { "type": "Patrol", "disabled": false }
///     ]
///   }
/// }
/// </code>
/// Field values: true/false, numbers, strings, enumeration member names, [x, y] and [x, y, z] vectors,
/// arrays for lists; a shared field takes a literal or <c>{"var": "Name"}</c>; a task field takes
/// <c>{"link": "id"}</c>, <c>{"task": { node }}</c> for a task held in the field, or null.
/// </summary>
public sealed class BehaviorTreeAsset
{
    /// <summary>
    /// Maps the "type" text of a variable to a factory, so each call gives a new variable object. A
    /// key has to equal the KindName of the class it creates, because ReadField compares the two as
    /// strings when a field binds to a variable; a mismatch would make bindings to that kind be
    /// refused.
    /// </summary>
    private static readonly Dictionary<string, Func<SharedVariable>> s_variableKinds = new(StringComparer.Ordinal)
    {
        ["bool"] = static () => new SharedBool(),
        ["int"] = static () => new SharedInt(),
        ["float"] = static () => new SharedFloat(),
        ["string"] = static () => new SharedString(),
        ["vector2"] = static () => new SharedVector2(),
        ["vector3"] = static () => new SharedVector3(),
        ["sceneObject"] = static () => new SharedSceneObject(),
        ["object"] = static () => new SharedObject(),
    };

    /// <summary>
    /// The models are shared by the trees built from this asset. What belongs to one tree, its
    /// tasks and its variable set, is created inside CreateTree.
    /// </summary>
    private readonly NodeModel _root;
    private readonly List<VariableModel> _variables;

    /// <summary>
    /// Called from ReadAsset, which may construct an asset even though problems were recorded;
    /// Parse throws in that case, so callers receive an instance that passed the checks.
    /// </summary>
    private BehaviorTreeAsset(string resourcePath, string name, NodeModel root, List<VariableModel> variables)
    {
        ResourcePath = resourcePath;
        Name = name;
        _root = root;
        _variables = variables;
    }

    public string ResourcePath { get; }

    public string Name { get; }

    /// <summary>The names of the variables the asset declares, in order.</summary>
    public IEnumerable<string> VariableNames => _variables.Select(v => v.Name);

    /// <summary>Reads and checks an asset; throws <see cref="BehaviorTreeAssetException"/> listing every problem.</summary>
    public static BehaviorTreeAsset Parse(string resourcePath, string json, TaskRegistry registry)
    {
        var reader = new Reader(resourcePath, registry);
        JsonDocument document;
        try
        {
            // Comments and trailing commas are accepted, so hand-edited assets may contain both
            // although strict JSON forbids them.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new BehaviorTreeAssetException(resourcePath, [$"{resourcePath}: not valid JSON: {e.Message}"]);
        }
        // JsonElement values stop being usable once their document is disposed. That is why the
        // reader converts everything to strings, numbers and models before this block ends, and
        // why no model may hold a JsonElement.
        using (document)
        {
            BehaviorTreeAsset? asset;
            try
            {
                asset = reader.ReadAsset(document.RootElement);
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or OverflowException)
            {
                // Text that parses as JSON but does not read (a lone surrogate escape, a value out of range).
                throw new BehaviorTreeAssetException(resourcePath, [$"{resourcePath}: could not be read: {e.Message}"]);
            }
            // A null asset comes with at least one recorded problem, since each path that returns
            // null from ReadAsset has reported one first. The reverse does not hold: an asset can
            // be non-null while problems exist, so both conditions are tested.
            if (reader.Problems.Count > 0 || asset is null)
            {
                throw new BehaviorTreeAssetException(resourcePath, reader.Problems);
            }
            return asset;
        }
    }

    /// <summary>Builds a new instance: fresh tasks with their fields set, variables bound by name, not yet woken.</summary>
    public BehaviorTree CreateTree(int seed)
    {
        // Variables are created before any field is resolved, because a bound field receives the
        // variable object itself from this set.
        var variables = new SharedVariableSet();
        foreach (var model in _variables)
        {
            // The lookup cannot miss: ReadVariables refuses a kind that is not a key of this
            // dictionary. The stored value was converted to the ValueType of the same kind.
            var variable = s_variableKinds[model.Kind]();
            variable.TrySetValue(model.Value);
            variables.Add(model.Name, variable);
        }
        var byId = new Dictionary<string, BehaviorTask>(StringComparer.Ordinal);
        var built = new List<(NodeModel model, BehaviorTask task)>();
        var fieldTasks = new List<BehaviorTask>();
        var root = Build(_root, byId, built, fieldTasks);
        // Runs after the whole tree exists. If a Sequence holds "near" as its second child and the
        // first child links to it, "near" is not yet in byId when the first child is created, so
        // setting fields during Build would fail on such forward links.
        foreach (var (model, task) in built)
        {
            foreach (var field in model.Fields)
            {
                field.Field.Set(task, field.Resolve(byId, variables));
            }
        }
        return new BehaviorTree(root, variables, seed, Name, fieldTasks);
    }

    /// <summary>
    /// Creates the task for one node and recurses into its children and then into tasks held in
    /// fields, recording ids, model and task pairs and held tasks in the three collections passed
    /// down. A parent enters "built" before its children, so fields are later set from the root
    /// downwards. Field values are left untouched here.
    /// </summary>
    private static BehaviorTask Build(NodeModel model, Dictionary<string, BehaviorTask> byId, List<(NodeModel, BehaviorTask)> built,
        List<BehaviorTask> fieldTasks)
    {
        var task = model.Descriptor.Create();
        task.Name = model.Name ?? model.Descriptor.Name;
        task.NodeId = model.Id ?? "";
        task.Disabled = model.Disabled;
        // Ids are unique at this point because ReadNode reports a repeated one and the asset is
        // then refused, so this assignment does not overwrite another task.
        if (model.Id is not null)
        {
            byId[model.Id] = task;
        }
        built.Add((model, task));
        // The cast holds because ReadChildren refuses children on a task type that is not a
        // parent; for a leaf the loop has nothing to visit. Children are appended in the order of
        // the JSON array.
        foreach (var child in model.Children)
        {
            ((ParentTask)task).ChildList.Add(Build(child, byId, built, fieldTasks));
        }
        // A task held in a field is not in its owner's ChildList, so it is handed to the tree
        // separately through fieldTasks. With nested holders the innermost comes first: if A holds
        // B and B holds C, the list is C, B.
        foreach (var field in model.Fields)
        {
            if (field.Inline is not null)
            {
                var held = Build(field.Inline, byId, built, fieldTasks);
                field.InlineTask = held;
                fieldTasks.Add(held);
            }
        }
        return task;
    }

    // ---- models ------------------------------------------------------------------------------------

    private sealed class VariableModel
    {
        public required string Name;
        public required string Kind;
        /// <summary>
        /// Already converted to the value type of Kind; null when the asset gives no "value" or an
        /// explicit null.
        /// </summary>
        public object? Value;
    }

    private sealed class NodeModel
    {
        public required TaskDescriptor Descriptor;
        /// <summary>
        /// How problem messages refer to the node; it serves the checks and plays no part in
        /// building.
        /// </summary>
        public required string Label;
        public string? Id;
        public string? Name;
        /// <summary>
        /// A disabled node is still fully checked and built; the flag is passed on to the task.
        /// </summary>
        public bool Disabled;
        public readonly List<FieldModel> Fields = [];
        public readonly List<NodeModel> Children = [];
    }

    /// <summary>
    /// One field setting as read from the asset. Field.Kind decides which of the other members
    /// carry the value, and Resolve reads them by the same rule, so a new kind needs a matching
    /// case in both ReadField and Resolve.
    /// </summary>
    private sealed class FieldModel
    {
        public required TaskFieldDescriptor Field;
        /// <summary>
        /// Holds a plain value, or the literal of a shared field that is not bound to a variable.
        /// Null stands for an explicit null in the asset.
        /// </summary>
        public object? Literal;
        public object[]? ListValues;
        public string? VariableName;
        public string? LinkId;
        /// <summary>
        /// Null entries are kept, so the finished list has the same length and order as the JSON
        /// array.
        /// </summary>
        public List<string?>? LinkIds;
        public NodeModel? Inline;
        /// <summary>
        /// Written by Build and read by Resolve during the same CreateTree call, which is how the
        /// held task reaches the second pass without needing an id.
        /// </summary>
        public BehaviorTask? InlineTask;

        /// <summary>
        /// Gives the value to store in the task's field. It depends on Build having finished, since
        /// links are looked up in byId and held tasks are taken from InlineTask.
        /// </summary>
        public object? Resolve(Dictionary<string, BehaviorTask> byId, SharedVariableSet variables)
        {
            switch (Field.Kind)
            {
                case TaskFieldKind.ValueList:
                    return Field.MakeList(ListValues!);
                case TaskFieldKind.Shared:
                    // A binding returns the variable of the tree's set, so fields bound to "Range"
                    // see each other's changes. A literal such as 5 gets a new variable for this
                    // one field, so changing it affects no other field or tree.
                    if (VariableName is not null)
                    {
                        return variables.Get(VariableName);
                    }
                    var local = (SharedVariable)Activator.CreateInstance(Field.ValueType)!;
                    local.TrySetValue(Literal);
                    return local;
                case TaskFieldKind.Task:
                    // With neither a held task nor a link the asset said null, and the field is
                    // set to null. A link id is certain to be in byId because CheckLink has
                    // confirmed that a node carries it.
                    if (Inline is not null) return InlineTask;
                    return LinkId is null ? null : byId[LinkId];
                case TaskFieldKind.TaskList:
                    var linked = new List<object?>();
                    foreach (var id in LinkIds!)
                    {
                        linked.Add(id is null ? null : byId[id]);
                    }
                    return Field.MakeList(linked);
                default:
                    return Literal;
            }
        }
    }

    // ---- reading and checking ---------------------------------------------------------------------

    private sealed class Reader(string path, TaskRegistry registry)
    {
        /// <summary>
        /// Includes nodes held in fields as well as ordinary children, so a link can point at
        /// either. When an id is repeated the first node keeps it.
        /// </summary>
        private readonly Dictionary<string, NodeModel> _ids = new(StringComparer.Ordinal);
        /// <summary>
        /// Links met while reading, kept for a check at the end because the target may come later
        /// in the text.
        /// </summary>
        private readonly List<(NodeModel node, FieldModel field, string id)> _links = [];
        private readonly Dictionary<string, VariableModel> _variables = new(StringComparer.Ordinal);

        public List<string> Problems { get; } = [];

        private void Problem(string message) => Problems.Add($"{path}: {message}");

        private void Problem(string label, string message) => Problems.Add($"{path}: node {label}: {message}");

        public BehaviorTreeAsset? ReadAsset(JsonElement element)
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                Problem("the asset must be a JSON object with a \"root\" node");
                return null;
            }
            // The resource path serves as the tree's name unless the asset gives a "name".
            var name = path;
            var variables = new List<VariableModel>();
            JsonElement? rootElement = null;
            foreach (var property in element.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "name":
                        if (property.Value.ValueKind == JsonValueKind.String) name = property.Value.GetString()!;
                        else Problem("\"name\" must be a string");
                        break;
                    case "variables":
                        ReadVariables(property.Value, variables);
                        break;
                    case "root":
                        // Reading the root waits until the loop is over. Field bindings are
                        // checked against the declared variables, so the "variables" key has to be
                        // processed first even when the text places it after "root".
                        rootElement = property.Value;
                        break;
                    default:
                        Problem($"unknown key \"{property.Name}\"");
                        break;
                }
            }
            if (rootElement is null)
            {
                Problem("there is no \"root\" node");
                return null;
            }
            var root = ReadNode(rootElement.Value, "root");
            // By now the nodes that could be read have registered their ids, so links forwards,
            // backwards and into held tasks can all be judged. This runs even when the root was
            // refused, which lets link problems be listed alongside the others.
            foreach (var (node, field, id) in _links)
            {
                CheckLink(node, field.Field, id);
            }
            return root is null ? null : new BehaviorTreeAsset(path, name, root, variables);
        }

        /// <summary>
        /// Adds each valid entry to two places: the list, which keeps the declared order for the
        /// asset, and the _variables dictionary, which ReadField uses to check bindings. A faulty
        /// entry is reported and skipped, and reading goes on with the next.
        /// </summary>
        private void ReadVariables(JsonElement element, List<VariableModel> variables)
        {
            if (element.ValueKind != JsonValueKind.Array)
            {
                Problem("\"variables\" must be an array");
                return;
            }
            var index = 0;
            foreach (var item in element.EnumerateArray())
            {
                // The number counts refused entries too, so "variable 2" is the third element of
                // the array. Once a name is known, messages use that instead.
                var at = $"variable {index++}";
                if (item.ValueKind != JsonValueKind.Object)
                {
                    Problem($"{at} must be an object with \"name\", \"type\" and \"value\"");
                    continue;
                }
                string? name = null, kind = null;
                JsonElement? value = null;
                foreach (var p in item.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "name": name = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null; break;
                        case "type": kind = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null; break;
                        case "value": value = p.Value; break;
                        default: Problem($"{at}: unknown key \"{p.Name}\""); break;
                    }
                }
                if (string.IsNullOrEmpty(name))
                {
                    Problem($"{at} has no name");
                    continue;
                }
                at = $"variable '{name}'";
                if (kind is null || !s_variableKinds.TryGetValue(kind, out var make))
                {
                    Problem($"{at} has the unknown type \"{kind}\" (one of {string.Join(", ", s_variableKinds.Keys)})");
                    continue;
                }
                if (_variables.ContainsKey(name))
                {
                    Problem($"{at} is declared twice");
                    continue;
                }
                object? converted = null;
                // A missing value and an explicit null both leave the converted value null.
                // Otherwise a throwaway variable of the kind supplies the .NET type to convert to:
                // for "int" the text 0 becomes the integer 0, while "0" in quotes is refused.
                if (value is { ValueKind: not JsonValueKind.Null } v)
                {
                    var probe = make();
                    if (!TryReadValue(v, probe.ValueType, out converted, out var why))
                    {
                        Problem($"{at}: wrong type of value: {why}");
                        continue;
                    }
                }
                var model = new VariableModel { Name = name, Kind = kind, Value = converted };
                _variables.Add(name, model);
                variables.Add(model);
            }
        }

        /// <summary>
        /// Reads one node with its fields and children. Null means the node could not be given a
        /// task type, and the reason has then been reported; a node with lesser problems is still
        /// returned so that checking continues below it. Position is the path from the root, such
        /// as "root/0/1" for the second child of the first child.
        /// </summary>
        private NodeModel? ReadNode(JsonElement element, string position)
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                Problem(position, "a node must be a JSON object");
                return null;
            }
            string? type = null, id = null, name = null;
            var disabled = false;
            JsonElement? fields = null, children = null;
            // These messages are held back because the label needs "id" and "type", which may come
            // after the offending key in the text.
            var unknownKeys = new List<string>();
            foreach (var p in element.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "type": type = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null; break;
                    case "id": id = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null; break;
                    case "name": name = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null; break;
                    case "disabled":
                        if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) disabled = p.Value.GetBoolean();
                        else unknownKeys.Add("\"disabled\" must be true or false");
                        break;
                    case "fields": fields = p.Value; break;
                    case "children": children = p.Value; break;
                    default: unknownKeys.Add($"unknown key \"{p.Name}\""); break;
                }
            }
            // An id is preferred as the label, and the path is used without one: 'near'
            // (IsEnemyNear) against root/0/1 (Attack).
            var label = id is not null ? $"'{id}' ({type ?? "no type"})" : $"{position} ({type ?? "no type"})";
            foreach (var problem in unknownKeys) Problem(label, problem);
            if (type is null)
            {
                Problem(label, "has no \"type\"");
                return null;
            }
            var descriptor = registry.Find(type);
            if (descriptor is null)
            {
                Problem(label, $"unknown task type \"{type}\"");
                return null;
            }
            var node = new NodeModel { Descriptor = descriptor, Label = label, Id = id, Name = name, Disabled = disabled };
            // Registered before fields and children are read, so the outer node keeps the id if a
            // node inside it repeats it. The repeat is reported and reading continues, to find
            // further problems in the same run.
            if (id is not null && !_ids.TryAdd(id, node))
            {
                Problem(label, $"the id '{id}' is used by another node");
            }
            if (fields is { } f)
            {
                ReadFields(node, f, position);
            }
            ReadChildren(node, children, position);
            return node;
        }

        /// <summary>
        /// Reads the children and then checks their number against the task type. It is called even
        /// when the node has no "children" key, because a decorator without a child must be
        /// reported; count is then 0.
        /// </summary>
        private void ReadChildren(NodeModel node, JsonElement? children, string position)
        {
            var count = 0;
            if (children is { } c)
            {
                if (c.ValueKind != JsonValueKind.Array)
                {
                    Problem(node.Label, "\"children\" must be an array");
                    return;
                }
                // An empty array is accepted on a leaf task; one or more elements are refused
                // without being read.
                if (!node.Descriptor.IsParent && c.GetArrayLength() > 0)
                {
                    Problem(node.Label, $"a {node.Descriptor.Name} task cannot have children");
                    return;
                }
                var index = 0;
                foreach (var childElement in c.EnumerateArray())
                {
                    var child = ReadNode(childElement, $"{position}/{index}");
                    index++;
                    // The count rises even for a child that could not be read, so a decorator
                    // whose single child has an unknown type gets one report about that type and
                    // not a second one claiming it has 0 children.
                    if (child is not null) node.Children.Add(child);
                    count++;
                }
            }
            if (node.Descriptor.IsDecorator && count != 1)
            {
                Problem(node.Label, $"a decorator needs exactly one child, not {count}");
            }
            else if (node.Descriptor.IsParent)
            {
                // The limit is a property of the task instance, so a task is created just to ask
                // for it and then dropped. With a limit of 2, three children are reported and two
                // or fewer pass.
                var max = ((ParentTask)node.Descriptor.Create()).MaxChildren;
                if (count > max) Problem(node.Label, $"takes at most {max} children, not {count}");
            }
        }

        private void ReadFields(NodeModel node, JsonElement fields, string position)
        {
            if (fields.ValueKind != JsonValueKind.Object)
            {
                Problem(node.Label, "\"fields\" must be an object");
                return;
            }
            foreach (var p in fields.EnumerateObject())
            {
                // A field that is not registered for the task type is an error, so a misspelt name
                // is reported instead of being ignored.
                if (!node.Descriptor.Fields.TryGetValue(p.Name, out var field))
                {
                    Problem(node.Label, $"unknown field \"{p.Name}\" of {node.Descriptor.Name}");
                    continue;
                }
                var model = ReadField(node, field, p.Value, $"{position}.{p.Name}");
                if (model is null) continue;
                node.Fields.Add(model);
                // Applies to a literal other than None on a parallel composite or a type derived
                // from it; writing "None" there is allowed.
                if (field.Name == nameof(CompositeTask.AbortType) && model.Literal is AbortType abort && abort != AbortType.None
                    && typeof(ParallelCompositeTask).IsAssignableFrom(node.Descriptor.Type))
                {
                    Problem(node.Label, "conditional aborts do not apply to parallel composites");
                }
            }
        }

        /// <summary>
        /// Converts one JSON value according to the kind of the field. A null result means the
        /// problem has been reported and the field is dropped; an explicit JSON null, where
        /// allowed, gives a model whose value members stay unset. Position is passed on for a task
        /// held in the field.
        /// </summary>
        private FieldModel? ReadField(NodeModel node, TaskFieldDescriptor field, JsonElement value, string position)
        {
            var model = new FieldModel { Field = field };
            string? why;
            switch (field.Kind)
            {
                case TaskFieldKind.Shared:
                    // An object is read as a binding, never as a literal. The variable must have
                    // been declared, and its kind must match exactly: an "int" variable is refused
                    // for a "float" field, with no conversion between them. A temporary shared
                    // variable is created to learn the kind the field needs.
                    if (value.ValueKind == JsonValueKind.Object)
                    {
                        if (!TryGetSingle(value, "var", out var v) || v.ValueKind != JsonValueKind.String)
                        {
                            Problem(node.Label, $"field \"{field.Name}\": a binding must be {{\"var\": \"name\"}}");
                            return null;
                        }
                        var variableName = v.GetString()!;
                        if (!_variables.TryGetValue(variableName, out var variable))
                        {
                            Problem(node.Label, $"field \"{field.Name}\": no variable named '{variableName}'");
                            return null;
                        }
                        var expected = ((SharedVariable)Activator.CreateInstance(field.ValueType)!).KindName;
                        if (variable.Kind != expected)
                        {
                            Problem(node.Label, $"field \"{field.Name}\": wrong type: variable '{variableName}' is {variable.Kind}, the field needs {expected}");
                            return null;
                        }
                        model.VariableName = variableName;
                        return model;
                    }
                    var valueType = ((SharedVariable)Activator.CreateInstance(field.ValueType)!).ValueType;
                    // Null is a valid literal when the wrapped type is a reference type. For a
                    // value type such as int it falls through to TryReadValue, which reports that
                    // it found null.
                    if (value.ValueKind == JsonValueKind.Null && !valueType.IsValueType)
                    {
                        return model;
                    }
                    if (!TryReadValue(value, valueType, out model.Literal, out why))
                    {
                        Problem(node.Label, $"field \"{field.Name}\": wrong type: {why}");
                        return null;
                    }
                    return model;
                case TaskFieldKind.Task:
                    if (value.ValueKind == JsonValueKind.Null) return model;
                    if (value.ValueKind == JsonValueKind.Object && TryGetSingle(value, "link", out var link) && link.ValueKind == JsonValueKind.String)
                    {
                        model.LinkId = link.GetString()!;
                        // Recorded without looking up the id; ReadAsset checks it through
                        // CheckLink once the whole tree has been read.
                        _links.Add((node, model, model.LinkId));
                        return model;
                    }
                    if (value.ValueKind == JsonValueKind.Object && TryGetSingle(value, "task", out var inline))
                    {
                        // The held node goes through the same reading as a child, including its
                        // own fields, children and id. Its path is that of the field, for example
                        // "root/1.Source", which tells it apart from a child in messages.
                        var held = ReadNode(inline, position);
                        if (held is null) return null;
                        if (!field.ValueType.IsAssignableFrom(held.Descriptor.Type))
                        {
                            Problem(node.Label, $"field \"{field.Name}\": wrong type: {held.Descriptor.Name} is not a {field.ValueType.Name}");
                            return null;
                        }
                        model.Inline = held;
                        return model;
                    }
                    Problem(node.Label, $"field \"{field.Name}\": expected {{\"link\": \"id\"}}, {{\"task\": {{...}}}} or null");
                    return null;
                case TaskFieldKind.TaskList:
                    if (value.ValueKind != JsonValueKind.Array)
                    {
                        Problem(node.Label, $"field \"{field.Name}\": expected an array of {{\"link\": \"id\"}}");
                        return null;
                    }
                    model.LinkIds = [];
                    foreach (var item in value.EnumerateArray())
                    {
                        if (item.ValueKind == JsonValueKind.Null)
                        {
                            model.LinkIds.Add(null);
                        }
                        else if (item.ValueKind == JsonValueKind.Object && TryGetSingle(item, "link", out var l) && l.ValueKind == JsonValueKind.String)
                        {
                            model.LinkIds.Add(l.GetString());
                            _links.Add((node, model, l.GetString()!));
                        }
                        else
                        {
                            Problem(node.Label, $"field \"{field.Name}\": expected an array of {{\"link\": \"id\"}}");
                            return null;
                        }
                    }
                    return model;
                case TaskFieldKind.ValueList:
                    if (value.ValueKind != JsonValueKind.Array)
                    {
                        Problem(node.Label, $"field \"{field.Name}\": wrong type: expected an array");
                        return null;
                    }
                    var values = new List<object>();
                    foreach (var item in value.EnumerateArray())
                    {
                        if (!TryReadValue(item, field.ElementType!, out var element, out why))
                        {
                            Problem(node.Label, $"field \"{field.Name}\": wrong type: {why}");
                            return null;
                        }
                        // The element is not null here, since each successful path of TryReadValue
                        // sets a value; a JSON null inside the array is refused.
                        values.Add(element!);
                    }
                    model.ListValues = [.. values];
                    return model;
                default:
                    // Strings may be null; for the other kinds handled here null goes to
                    // TryReadValue and is refused.
                    if (value.ValueKind == JsonValueKind.Null && field.Kind == TaskFieldKind.String)
                    {
                        return model;
                    }
                    if (!TryReadValue(value, field.ValueType, out model.Literal, out why))
                    {
                        Problem(node.Label, $"field \"{field.Name}\": wrong type: {why}");
                        return null;
                    }
                    return model;
            }
        }

        /// <summary>
        /// Confirms that the id exists and that the target's task type can be stored in the field.
        /// This is what allows Resolve to index byId without a test. A node refused by ReadNode has
        /// no registered id, so links to it are reported as missing as well.
        /// </summary>
        private void CheckLink(NodeModel node, TaskFieldDescriptor field, string id)
        {
            if (!_ids.TryGetValue(id, out var target))
            {
                Problem(node.Label, $"field \"{field.Name}\": missing link: no node has the id '{id}'");
                return;
            }
            // For a list the linked task must fit the element type, as each link becomes one
            // element; otherwise it must fit the field's own type.
            var needed = field.Kind == TaskFieldKind.TaskList ? field.ElementType! : field.ValueType;
            if (!needed.IsAssignableFrom(target.Descriptor.Type))
            {
                Problem(node.Label, $"field \"{field.Name}\": wrong type: the linked node '{id}' is a {target.Descriptor.Name}, not a {needed.Name}");
            }
        }

        private static bool TryGetSingle(JsonElement obj, string key, out JsonElement value)
        {
            value = default;
            var found = false;
            foreach (var p in obj.EnumerateObject())
            {
                // True requires exactly one property with the given key. {"link": "near"} passes,
                // while an empty object, an additional key or the same key given twice does not,
                // so a misspelt or mixed form is reported and not half read.
                if (p.Name != key || found) return false;
                value = p.Value;
                found = true;
            }
            return found;
        }
    }

    /// <summary>Reads one plain value of a supported type; the type comes from the registered field, never from the text.</summary>
    internal static bool TryReadValue(JsonElement value, Type type, out object? result, out string why)
    {
        // On success "why" stays empty; on failure the result stays null and "why" completes the
        // caller's message. There is no conversion between JSON kinds, so "true" in quotes is not
        // a boolean.
        result = null;
        why = "";
        if (type == typeof(bool))
        {
            if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                result = value.GetBoolean();
                return true;
            }
            why = $"expected true or false, found {Describe(value)}";
            return false;
        }
        if (type == typeof(int))
        {
            // TryGetInt32 also fails on fractions and on values outside the int range, so 2.5 and
            // 2147483648 both get the "whole number" message.
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i))
            {
                result = i;
                return true;
            }
            why = $"expected a whole number, found {Describe(value)}";
            return false;
        }
        if (type == typeof(float))
        {
            // The test is made after narrowing to float: 1e39 is a valid double but becomes
            // infinity as a float, so it is refused.
            if (value.ValueKind == JsonValueKind.Number && float.IsFinite((float)value.GetDouble()))
            {
                result = (float)value.GetDouble();
                return true;
            }
            why = $"expected a number, found {Describe(value)}";
            return false;
        }
        if (type == typeof(string))
        {
            if (value.ValueKind == JsonValueKind.String)
            {
                result = value.GetString();
                return true;
            }
            why = $"expected a string, found {Describe(value)}";
            return false;
        }
        if (type.IsEnum)
        {
            // The name is compared first, with exact case, because Enum.Parse on its own would
            // also accept numeric text such as "1" and comma-separated names.
            if (value.ValueKind == JsonValueKind.String && Enum.GetNames(type).Contains(value.GetString(), StringComparer.Ordinal))
            {
                result = Enum.Parse(type, value.GetString()!);
                return true;
            }
            why = $"expected one of {string.Join(", ", Enum.GetNames(type))}, found {Describe(value)}";
            return false;
        }
        if (type == typeof(Vector2) || type == typeof(Vector3))
        {
            var size = type == typeof(Vector2) ? 2 : 3;
            if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == size)
            {
                // Three slots serve both sizes, and the length check above keeps the index within
                // them. An element that is not a number ends the loop early, leaving k below size:
                // [1, "a", 3] stops at k = 1 and is reported.
                Span<float> parts = stackalloc float[3];
                var k = 0;
                foreach (var item in value.EnumerateArray())
                {
                    if (item.ValueKind != JsonValueKind.Number) break;
                    parts[k++] = (float)item.GetDouble();
                }
                if (k == size)
                {
                    result = size == 2 ? new Vector2(parts[0], parts[1]) : new Vector3(parts[0], parts[1], parts[2]);
                    return true;
                }
            }
            why = $"expected an array of {size} numbers, found {Describe(value)}";
            return false;
        }
        // Reached for types with no written form, such as a shared variable's object value; for
        // those a variable or field can still be given as null or bound.
        why = $"a {type.Name} value cannot be written in an asset";
        return false;
    }

    /// <summary>
    /// Puts the found value into an error message. Numbers are shown with their original text, so
    /// 2.50 is reported as the asset spells it, and arrays and objects are named without their
    /// contents to keep the message short.
    /// </summary>
    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"\"{value.GetString()}\"",
        JsonValueKind.Number => value.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        _ => "an object",
    };
}
