/*
 * Tests the way from JSON text to a behaviour tree: BehaviorTreeAsset.Parse checks the text
 * against a TaskRegistry, and CreateTree then builds task instances from the parsed asset. Refused
 * assets must throw one BehaviorTreeAssetException whose Problems lines begin with the resource
 * path and, for a fault in a node, name that node. Accepted assets are checked through the tasks,
 * links and shared variables of the trees they create. The last tests cover when a changed
 * variable becomes visible to a task and which values a variable set accepts.
 */
using Kestrelmoor.Platform.BehaviorTrees;

namespace Kestrelmoor.Platform.Tests.BehaviorTrees;

public sealed class TreeAssetTests
{
    /// <summary>
    /// Parse is handed the JSON itself, so this path serves as the name that problem messages must
    /// start with.
    /// </summary>
    private const string Path = "BehaviorTree/Sample";

    /// <summary>
    /// The journal is thread-static and could hold lines from another test on the same thread, so
    /// each test instance sets a new one.
    /// </summary>
    public TreeAssetTests() => Journal.Current = new Journal();

    /// <summary>
    /// A node with an id is named by it in quotes, and one without by its child indexes from the
    /// root: root/0/0 is the first child of the first child. The misspelled "Lable" and "Sucess"
    /// are the faults under test and must stay. Wrong types include 2.5 for a count, a string
    /// variable bound to a SharedInt, and a link to a ProbeAction where a FlagConditional is
    /// needed.
    /// </summary>
    public static TheoryData<string, string, string> BadAssets => new()
    {
        // asset text, node named in the message, problem named in the message
        {
            """{ "root": { "type": "Sequence", "children": [ { "type": "ProbeAction" }, { "type": "MoveToCover", "id": "cover" } ] } }""",
            "'cover' (MoveToCover)", "unknown task type \"MoveToCover\""
        },
        {
            """{ "root": { "type": "Selector", "children": [ { "type": "Sequence", "children": [ { "type": "NoSuchTask" } ] } ] } }""",
            "root/0/0 (NoSuchTask)", "unknown task type"
        },
        {
            """{ "root": { "type": "ProbeAction", "id": "p", "fields": { "Lable": "x" } } }""",
            "'p' (ProbeAction)", "unknown field \"Lable\""
        },
        {
            """{ "root": { "type": "ProbeAction", "id": "p", "fields": { "Result": "Sucess" } } }""",
            "'p' (ProbeAction)", "wrong type"
        },
        {
            """{ "root": { "type": "Repeater", "id": "r", "fields": { "Count": 2.5 }, "children": [ { "type": "ProbeAction" } ] } }""",
            "'r' (Repeater)", "wrong type"
        },
        {
            """{ "variables": [ { "name": "Target", "type": "string", "value": "x" } ], """
            + """ "root": { "type": "ReadTargetOnWake", "id": "w", "fields": { "Target": { "var": "Target" } } } }""",
            "'w' (ReadTargetOnWake)", "wrong type"
        },
        {
            """{ "root": { "type": "ReadTargetOnWake", "id": "w", "fields": { "Target": { "var": "Missing" } } } }""",
            "'w' (ReadTargetOnWake)", "no variable named 'Missing'"
        },
        {
            """{ "root": { "type": "LinkedConditional", "id": "l", "fields": { "Other": { "link": "gone" } } } }""",
            "'l' (LinkedConditional)", "missing link"
        },
        {
            """{ "root": { "type": "Sequence", "children": [ { "type": "ProbeAction", "id": "a" }, """
            + """ { "type": "LinkedConditional", "id": "l", "fields": { "Other": { "link": "a" } } } ] } }""",
            "'l' (LinkedConditional)", "wrong type"
        },
        {
            """{ "root": { "type": "Inverter", "id": "inv" } }""",
            "'inv' (Inverter)", "exactly one child"
        },
        {
            """{ "root": { "type": "ParallelSelector", "id": "ps", "fields": { "AbortType": "Self" }, "children": [ { "type": "ProbeAction" } ] } }""",
            "'ps' (ParallelSelector)", "conditional aborts"
        },
    };

    [Theory]
    [MemberData(nameof(BadAssets))]
    public void A_bad_asset_fails_to_load_naming_the_file_and_the_node(string json, string node, string problem)
    {
        var error = Assert.Throws<BehaviorTreeAssetException>(() => BehaviorTreeAsset.Parse(Path, json, Probes.Registry()));

        // The prefix is matched from the start of the line and the problem text anywhere in it, so
        // wording around the problem may change but the path and node format may not.
        Assert.Equal(Path, error.ResourcePath);
        Assert.Contains(error.Problems, line =>
            line.StartsWith($"{Path}: node {node}:", StringComparison.Ordinal) && line.Contains(problem, StringComparison.Ordinal));
    }

    /// <summary>
    /// Three sibling nodes each carry one different fault: an unknown type, an unknown field and a
    /// missing link. A parser that stopped at the first would report 1 and not 3.
    /// </summary>
    [Fact]
    public void Every_problem_of_an_asset_is_listed_at_once()
    {
        var json = """
            { "root": { "type": "Sequence", "children": [
                { "type": "Nope", "id": "a" },
                { "type": "ProbeAction", "id": "b", "fields": { "Bogus": 1 } },
                { "type": "LinkedConditional", "id": "c", "fields": { "Other": { "link": "x" } } } ] } }
            """;

        var error = Assert.Throws<BehaviorTreeAssetException>(() => BehaviorTreeAsset.Parse(Path, json, Probes.Registry()));

        Assert.Equal(3, error.Problems.Count);
    }

    /// <summary>
    /// These faults lie outside the task nodes, so the line is only required to start with the
    /// path. In the last row a variable type that names a real .NET class is refused like any other
    /// unknown type.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "not valid JSON")]
    [InlineData("""{ "variables": [] }""", "no \"root\"")]
    [InlineData("""{ "root": { "type": "ProbeAction" }, "extra": 1 }""", "unknown key \"extra\"")]
    [InlineData("""{ "variables": [ { "name": "V", "type": "System.IO.File" } ], "root": { "type": "ProbeAction" } }""", "unknown type")]
    public void A_malformed_asset_is_refused_with_the_file_named(string json, string problem)
    {
        var error = Assert.Throws<BehaviorTreeAssetException>(() => BehaviorTreeAsset.Parse(Path, json, Probes.Registry()));

        Assert.Contains(error.Problems, line => line.StartsWith(Path, StringComparison.Ordinal) && line.Contains(problem, StringComparison.Ordinal));
    }

    /// <summary>
    /// Type names are looked up in the registry alone. This registry has had nothing registered, so
    /// the full name of an existing task class must fail; resolving it by reflection would let
    /// asset text pick classes.
    /// </summary>
    [Fact]
    public void A_type_name_that_is_not_registered_is_never_resolved_even_when_it_names_a_real_class()
    {
        var json = """{ "root": { "type": "Kestrelmoor.Platform.BehaviorTrees.Sequence" } }""";

        Assert.Throws<BehaviorTreeAssetException>(() => BehaviorTreeAsset.Parse(Path, json, new TaskRegistry()));
    }

    [Fact]
    public void Fields_variables_and_links_are_set_on_each_new_instance()
    {
        // Covers each way a field gets its value: a plain literal, an enum name, a link to another
        // node's id, a variable reference, a literal for a shared field, and a nested task that is
        // not a child.
        var json = """
            {
              "variables": [ { "name": "Target", "type": "int", "value": 3 } ],
              "root": { "type": "Sequence", "fields": { "AbortType": "Both" }, "children": [
                { "type": "FlagConditional", "id": "flag", "name": "Enemy near", "fields": { "Answer": true } },
                { "type": "LinkedConditional", "fields": { "Other": { "link": "flag" } } },
                { "type": "ReadTargetOnWake", "id": "bound", "fields": { "Target": { "var": "Target" } } },
                { "type": "ReadTargetOnWake", "id": "literal", "fields": { "Target": 9 } },
                { "type": "ConditionalEvaluator", "fields": { "Conditional": { "task": { "type": "FlagConditional", "fields": { "Answer": true } } } },
                  "children": [ { "type": "ProbeAction", "disabled": true } ] }
              ] }
            }
            """;
        var asset = BehaviorTreeAsset.Parse(Path, json, Probes.Registry());

        // Two trees from one asset must not share tasks: the link in the second tree points to its
        // own flag, not to the flag of the first.
        var a = asset.CreateTree(1);
        var b = asset.CreateTree(2);

        var root = Assert.IsType<Sequence>(a.Root);
        Assert.Equal(AbortType.Both, root.AbortType);
        var flag = Assert.IsType<FlagConditional>(a.FindTask("flag"));
        Assert.Equal("Enemy near", flag.Name);
        Assert.Same(flag, a.FindTask<LinkedConditional>()!.Other);
        Assert.NotSame(flag, b.FindTask<LinkedConditional>()!.Other);
        var bound = (ReadTargetOnWake)a.FindTask("bound")!;
        // The field holds the very variable object of its tree, not a copy of the value 3, so a
        // later change by name reaches the task.
        Assert.Same(a.Variables.Get("Target"), bound.Target);
        Assert.Equal(3, bound.Target.Value);
        var literal = (ReadTargetOnWake)a.FindTask("literal")!;
        // A literal in a shared field is wrapped in a variable of its own that no name in the tree
        // refers to.
        Assert.False(literal.Target.IsShared);
        Assert.Equal(9, literal.Target.Value);
        // A disabled child still takes its place in the children list, and the conditional is kept
        // outside that list.
        var evaluator = Assert.IsType<ConditionalEvaluator>(root.Children[4]);
        Assert.True(evaluator.Children[0].Disabled);
        Assert.IsType<FlagConditional>(evaluator.Conditional);
    }

    [Fact]
    public void A_variable_set_by_name_is_seen_by_a_task_woken_after_it_and_not_by_one_woken_before()
    {
        var asset = BehaviorTreeAsset.Parse(Path, """
            { "variables": [ { "name": "Target", "type": "int", "value": 0 } ],
              "root": { "type": "ReadTargetOnWake", "fields": { "Target": { "var": "Target" } } } }
            """, Probes.Registry());
        var tree = asset.CreateTree(1);
        var task = (ReadTargetOnWake)tree.Root;

        // Set before the first tick, which is when the task wakes and copies the value, so it
        // reads 5 and not the asset's 0.
        Assert.True(tree.Variables.SetValue("Target", 5));
        tree.Start();
        tree.Tick();
        Assert.Equal(5, task.WokenWith);

        tree.Variables.SetValue("Target", 8);
        // Restart does not wake the task again, so its copy stays 5 while the bound variable
        // already shows 8. Tasks that copy in their wake hook miss later changes.
        tree.Restart();
        tree.Tick();
        Assert.Equal(5, task.WokenWith);
        Assert.Equal(8, task.Target.Value);
    }

    /// <summary>
    /// A string is refused for an int variable, which then keeps its 0. An unknown name is accepted
    /// and adds a new variable, leaving Target at 0.
    /// </summary>
    [Theory]
    [InlineData("Target", "five", false, 0)]
    [InlineData("Target", 7, true, 7)]
    [InlineData("Fresh", 4, true, 0)]
    public void Setting_a_variable_keeps_its_kind(string name, object value, bool accepted, int targetAfter)
    {
        var variables = new SharedVariableSet();
        variables.Add("Target", new SharedInt());

        Assert.Equal(accepted, variables.SetValue(name, value));
        Assert.Equal(targetAfter, variables.Get<SharedInt>("Target")!.Value);
        if (accepted)
        {
            Assert.Equal(value, variables.Get(name)!.GetValue());
        }
    }
}
