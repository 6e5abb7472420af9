using System.Numerics;
using System.Text.Json;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Quests;

/// <summary>One node of a dialogue graph: who speaks, the text in both languages and the command run when it is left.</summary>
public sealed class NodeData
{
    public bool m_bIsMe;
    public int m_iId;
    public Vector2 m_vPos;
    public string m_sContent = string.Empty;
    public string m_sContentEn = string.Empty;
    public string m_sEndAction = string.Empty;
}

/// <summary>One link of a dialogue graph: from a node (-1 for the entry), the answer label, to a node (0 ends the talk).</summary>
public sealed class LinkData
{
    public int m_iBaseNodeId;
    public string m_sPortName = string.Empty;
    public int m_iTargetNodeId;

    /// <summary>A link continues when it exists and leads to a node.</summary>
    public static bool Continues(LinkData? link) => link != null && link.m_iTargetNodeId != 0;
}

/// <summary>
/// A dialogue graph: nodes of text joined by links carrying answer labels. Graphs are JSON assets under
/// "Kestrelmoor/Dialogue/{name}" in the content folder, checked when they load.
/// </summary>
public sealed class DialogueContainer
{
    public string m_sName = string.Empty;
    public readonly List<LinkData> m_pLinkDataList = new();
    public readonly List<NodeData> m_pNodeDataList = new();

    /// <summary>The resource path of a graph by name.</summary>
    public static string PathOf(string name) => TextFormatter.Format("{0}/Dialogue/{1}", StaticInfo.GameName, name);

    /// <summary>
    /// Reads a graph from its JSON text. Errors name the graph and the node: bad JSON, a node without a
    /// positive unique id, a link that leaves or enters a node that does not exist, no entry link, a node
    /// from which the talk can never end.
    /// Returns null (with the problems) when anything is wrong.
    /// </summary>
    public static DialogueContainer? Parse(string name, string json, List<string> problems)
    {
        var graph = new DialogueContainer { m_sName = name };
        int before = problems.Count;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"Dialogue '{name}': the file is not a JSON object.");
                return null;
            }
            if (root.TryGetProperty(nameof(m_pNodeDataList), out var nodes) && nodes.ValueKind == JsonValueKind.Array)
            {
                int index = 0;
                foreach (var e in nodes.EnumerateArray())
                {
                    var n = new NodeData
                    {
                        m_bIsMe = Bool(e, nameof(NodeData.m_bIsMe)),
                        m_iId = Int(e, nameof(NodeData.m_iId)),
                        m_sContent = Str(e, nameof(NodeData.m_sContent)),
                        m_sContentEn = Str(e, nameof(NodeData.m_sContentEn)),
                        m_sEndAction = Str(e, nameof(NodeData.m_sEndAction)),
                    };
                    if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty(nameof(NodeData.m_vPos), out var pos) && pos.ValueKind == JsonValueKind.Array && pos.GetArrayLength() == 2
                        && pos[0].TryGetSingle(out float x) && pos[1].TryGetSingle(out float y))
                        n.m_vPos = new Vector2(x, y);
                    if (n.m_iId <= 0) problems.Add($"Dialogue '{name}', node {index}: the node id must be a positive number (got {n.m_iId}).");
                    else if (graph.m_pNodeDataList.Exists(o => o.m_iId == n.m_iId)) problems.Add($"Dialogue '{name}', node {n.m_iId}: the id is used twice.");
                    graph.m_pNodeDataList.Add(n);
                    index++;
                }
            }
            else
            {
                problems.Add($"Dialogue '{name}': no '{nameof(m_pNodeDataList)}' array.");
            }
            if (root.TryGetProperty(nameof(m_pLinkDataList), out var links) && links.ValueKind == JsonValueKind.Array)
            {
                foreach (var e in links.EnumerateArray())
                {
                    graph.m_pLinkDataList.Add(new LinkData
                    {
                        m_iBaseNodeId = Int(e, nameof(LinkData.m_iBaseNodeId)),
                        m_sPortName = Str(e, nameof(LinkData.m_sPortName)),
                        m_iTargetNodeId = Int(e, nameof(LinkData.m_iTargetNodeId)),
                    });
                }
            }
            else
            {
                problems.Add($"Dialogue '{name}': no '{nameof(m_pLinkDataList)}' array.");
            }
        }
        catch (JsonException ex)
        {
            problems.Add($"Dialogue '{name}': not valid JSON ({ex.Message}).");
            return null;
        }
        catch (InvalidOperationException ex)
        {
            problems.Add($"Dialogue '{name}': a field has the wrong type ({ex.Message}).");
            return null;
        }
        bool hasEntry = false;
        foreach (var l in graph.m_pLinkDataList)
        {
            if (l.m_iBaseNodeId == -1) hasEntry = true;
            else if (!graph.m_pNodeDataList.Exists(n => n.m_iId == l.m_iBaseNodeId))
                problems.Add($"Dialogue '{name}', node {l.m_iBaseNodeId}: a link leaves a node that does not exist.");
            if (l.m_iTargetNodeId != 0 && !graph.m_pNodeDataList.Exists(n => n.m_iId == l.m_iTargetNodeId))
                problems.Add($"Dialogue '{name}', node {l.m_iTargetNodeId}: a link from node {l.m_iBaseNodeId} leads to a node that does not exist.");
        }
        if (!hasEntry) problems.Add($"Dialogue '{name}': no entry link (a link from node -1).");
        if (problems.Count == before) CheckEveryNodeEnds(graph, problems);
        return problems.Count > before ? null : graph;
    }

    /// <summary>How many links leaving a node the talk panel offers (the rest are never shown).</summary>
    public const int ShownLinksPerNode = 3;

    /// <summary>
    /// Proves that the talk can end from every node: a node ends the talk when none of its shown links
    /// leads on, or when one of them leads to 0; any other node must have a shown link to a node that can
    /// end. A node that cannot (its links lead round in a cycle) is a problem naming it.
    /// </summary>
    private static void CheckEveryNodeEnds(DialogueContainer graph, List<string> problems)
    {
        var next = new Dictionary<int, List<int>>();
        var ends = new HashSet<int>();
        foreach (var n in graph.m_pNodeDataList) next[n.m_iId] = new List<int>();
        var shown = new Dictionary<int, int>();
        foreach (var l in graph.m_pLinkDataList)
        {
            if (!next.TryGetValue(l.m_iBaseNodeId, out var targets)) continue;
            shown.TryGetValue(l.m_iBaseNodeId, out int k);
            if (k >= ShownLinksPerNode) continue;
            shown[l.m_iBaseNodeId] = k + 1;
            if (LinkData.Continues(l)) targets.Add(l.m_iTargetNodeId);
            else ends.Add(l.m_iBaseNodeId);
        }
        foreach (var (id, targets) in next)
            if (targets.Count == 0) ends.Add(id);
        // Walk back from the ending nodes until nothing more is added.
        bool grew = true;
        while (grew)
        {
            grew = false;
            foreach (var (id, targets) in next)
            {
                if (ends.Contains(id)) continue;
                foreach (var t in targets)
                {
                    if (!ends.Contains(t)) continue;
                    ends.Add(id);
                    grew = true;
                    break;
                }
            }
        }
        foreach (var n in graph.m_pNodeDataList)
        {
            if (ends.Contains(n.m_iId)) continue;
            problems.Add($"Dialogue '{graph.m_sName}', node {n.m_iId}: no way on from this node ever ends the talk (its links lead round in a cycle).");
        }
    }

    /// <summary>
    /// A narration moves on by each node's first link alone: the node at which that walk from the entry
    /// comes round to a node it has shown already (it would never end), or null when it ends.
    /// </summary>
    public int? NarrationLoopNode()
    {
        var first = new Dictionary<int, int>();
        foreach (var l in m_pLinkDataList) first.TryAdd(l.m_iBaseNodeId, l.m_iTargetNodeId);
        var shown = new HashSet<int>();
        int at = first.TryGetValue(-1, out var entry) ? entry : 0;
        while (at != 0)
        {
            if (!shown.Add(at)) return at;
            if (!first.TryGetValue(at, out at)) return null;
        }
        return null;
    }

    private static string Str(JsonElement e, string field)
        => e.ValueKind == JsonValueKind.Object && e.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? string.Empty : string.Empty;

    private static int Int(JsonElement e, string field)
        => e.ValueKind == JsonValueKind.Object && e.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : 0;

    private static bool Bool(JsonElement e, string field)
        => e.ValueKind == JsonValueKind.Object && e.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.True;

    /// <summary>Whether the content holds a graph of the name.</summary>
    public static bool Exists(string name) => Engine.Current.Content.Contains(PathOf(name));

    /// <summary>Loads a graph by name through the content store; null with an error line naming the file and node when it is missing or wrong.</summary>
    public static DialogueContainer? Load(string name)
    {
        var content = Engine.Current.Content;
        string path = PathOf(name);
        if (!content.Contains(path))
        {
            Log.Error($"Dialogue '{name}' has no asset at '{path}'.");
            return null;
        }
        string? text = content.LoadText(path);
        if (text == null) return null;
        var problems = new List<string>();
        var graph = Parse(name, text, problems);
        foreach (var p in problems) Log.Error($"{p} The talk in '{path}' is not used.");
        return problems.Count == 0 ? graph : null;
    }
}
