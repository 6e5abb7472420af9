using System.Text.Json;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Combat.Skills;

/// <summary>One skill of a kind's skill set as the content names it.</summary>
public sealed record SkillSetEntry(ESkillGroup Group, string Name, float Cooldown, int Count, string Description);

/// <summary>
/// The skills each character kind may cast, read once per engine from the content asset
/// <see cref="ContentPath"/> and checked as it is read: a JSON object from kind names to lists of up to four
/// skills, each <c>{ "skill": "StunKnife", "name": "Stun knife", "cooldown": 14, "count": 0, "description": "..." }</c>
/// ("skill" is required; the list order gives the skill buttons AA to AD). Every problem is logged with the
/// kind and the entry it concerns, and only that entry is left out or takes its default; a file that cannot
/// be read at all leaves every kind without skills.
/// </summary>
public sealed class SkillSets : EngineSystem
{
    public const string ContentPath = "Skills/SkillSets";
    public const int MaxSkills = 4;
    public const float DefaultCooldown = 15f;
    public const float MaxCooldown = 600f;

    private static readonly Dictionary<ECharacterType, List<SkillSetEntry>> s_empty = new();

    private Dictionary<ECharacterType, List<SkillSetEntry>>? m_pSets;
    // Table records whose skills were filled from this engine's sets (the table is rebuilt between some runs).
    private readonly HashSet<CharacterData> m_pFilled = new(ReferenceEqualityComparer.Instance);

    public static SkillSets Of(Engine engine) => engine.GetSystem<SkillSets>();

    /// <summary>The checked sets of this engine's content, read on first use.</summary>
    public IReadOnlyDictionary<ECharacterType, List<SkillSetEntry>> Sets => m_pSets ??= Load(Engine.Content);

    /// <summary>Reads and checks the sets at <see cref="ContentPath"/>, logging every problem as an error (shown even where the game quiets its other log lines).</summary>
    public static Dictionary<ECharacterType, List<SkillSetEntry>> Load(ContentStore content)
    {
        if (!content.Contains(ContentPath))
        {
            Log.Error($"No skill sets at '{ContentPath}': no character casts a skill.");
            return s_empty;
        }
        var text = content.LoadText(ContentPath);
        if (text == null) return s_empty;
        var sets = Parse(text, ContentPath, out var problems);
        foreach (var p in problems) Log.Error(p);
        return sets;
    }

    /// <summary>
    /// Parses skill sets. Unreadable text gives no sets; an unknown kind, an unknown or uncastable skill, a
    /// repeated skill or a fifth one is left out; a bad cool-down or unit limit takes its default.
    /// </summary>
    public static Dictionary<ECharacterType, List<SkillSetEntry>> Parse(string json, string source, out List<string> problems)
    {
        problems = new List<string>();
        var sets = new Dictionary<ECharacterType, List<SkillSetEntry>>();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            problems.Add($"{source}: not valid JSON ({e.Message}); no character casts a skill.");
            return sets;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{source}: expected an object from character kinds to skill lists; no character casts a skill.");
                return sets;
            }
            foreach (var kind in document.RootElement.EnumerateObject())
            {
                if (!TryKind(kind.Name, out var type))
                {
                    problems.Add($"{source}: \"{kind.Name}\" is not a character kind; its skills are left out.");
                    continue;
                }
                if (sets.ContainsKey(type))
                {
                    problems.Add($"{source}: {type} is named twice; the second list is left out.");
                    continue;
                }
                if (kind.Value.ValueKind != JsonValueKind.Array)
                {
                    problems.Add($"{source}: {type}: expected a list of skills; the kind has none.");
                    continue;
                }
                var list = new List<SkillSetEntry>();
                int n = 0;
                foreach (var item in kind.Value.EnumerateArray())
                {
                    n++;
                    var entry = ParseEntry(item, $"{source}: {type}, skill {n}", problems);
                    if (entry == null) continue;
                    if (list.Exists(e => e.Group == entry.Group))
                    {
                        problems.Add($"{source}: {type}, skill {n}: {entry.Group} is named twice; left out.");
                        continue;
                    }
                    if (list.Count == MaxSkills)
                    {
                        problems.Add($"{source}: {type}, skill {n}: a kind has at most {MaxSkills} skills; {entry.Group} is left out.");
                        continue;
                    }
                    list.Add(entry);
                }
                sets[type] = list;
            }
        }
        return sets;
    }

    private static SkillSetEntry? ParseEntry(JsonElement item, string where, List<string> problems)
    {
        if (item.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{where}: expected an object; left out.");
            return null;
        }
        ESkillGroup group = ESkillGroup.None;
        string? name = null, description = null;
        float cooldown = DefaultCooldown;
        int count = 0;
        bool hasGroup = false;
        foreach (var p in item.EnumerateObject())
        {
            switch (p.Name)
            {
                case "skill":
                    if (p.Value.ValueKind != JsonValueKind.String || !TryGroup(p.Value.GetString()!, out group))
                    {
                        problems.Add($"{where}: {p.Value.GetRawText()} is not a skill group; left out.");
                        return null;
                    }
                    hasGroup = true;
                    break;
                case "name":
                    if (p.Value.ValueKind == JsonValueKind.String) name = p.Value.GetString();
                    else problems.Add($"{where}: \"name\" must be text; the skill group's name is used.");
                    break;
                case "description":
                    if (p.Value.ValueKind == JsonValueKind.String) description = p.Value.GetString();
                    else problems.Add($"{where}: \"description\" must be text; left empty.");
                    break;
                case "cooldown":
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out var cd) && cd >= 0 && cd <= MaxCooldown)
                        cooldown = (float)cd;
                    else problems.Add($"{where}: \"cooldown\" must be seconds from 0 to {MaxCooldown}; {DefaultCooldown} s is used.");
                    break;
                case "count":
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var c) && c >= 0) count = c;
                    else problems.Add($"{where}: \"count\" must be a whole number from 0 (no limit); no limit is used.");
                    break;
                default:
                    problems.Add($"{where}: unknown key \"{p.Name}\" is ignored.");
                    break;
            }
        }
        if (!hasGroup)
        {
            problems.Add($"{where}: has no \"skill\"; left out.");
            return null;
        }
        if (!SkillCasting.CanCast(group, out var why))
        {
            problems.Add($"{where}: {group} {why}; left out.");
            return null;
        }
        return new SkillSetEntry(group, string.IsNullOrWhiteSpace(name) ? group.ToString() : name!, cooldown, count, description ?? "");
    }

    private static bool TryKind(string text, out ECharacterType type)
    {
        type = ECharacterType.None;
        foreach (var name in Enum.GetNames<ECharacterType>())
        {
            if (!string.Equals(name, text, StringComparison.Ordinal)) continue;
            type = Enum.Parse<ECharacterType>(name);
            return type is not (ECharacterType.None or ECharacterType.End);
        }
        return false;
    }

    private static bool TryGroup(string text, out ESkillGroup group)
    {
        group = ESkillGroup.None;
        foreach (var name in Enum.GetNames<ESkillGroup>())
        {
            if (!string.Equals(name, text, StringComparison.Ordinal)) continue;
            group = Enum.Parse<ESkillGroup>(name);
            return group is > ESkillGroup.MagicStart and < ESkillGroup.End;
        }
        return false;
    }

    /// <summary>
    /// Gives a character at the start of a life the skills of its kind: the kind's table record gets its
    /// skill records from the set (once per record; a record that already carries skills keeps them), and the
    /// character's current records start ready. A kind without a set casts nothing.
    /// </summary>
    public void GiveSkills(Character character)
    {
        character.m_pCurrentMagicDict.Clear();
        character.m_pMagic = null;
        var table = character.m_pInitialData;
        if (table == null) return;
        if (m_pFilled.Add(table) && table.m_pMagicDict == null && Sets.TryGetValue(character.m_eCharacterType, out var set))
        {
            foreach (var entry in set)
                _ = new Magic(table, entry.Group, entry.Description, entry.Cooldown, entry.Count) { m_sName = entry.Name };
        }
        if (table.m_pMagicDict == null) return;
        foreach (var (group, record) in table.m_pMagicDict)
            character.m_pCurrentMagicDict[group] = new Magic(group, 0f, record.m_iIndex) { m_sName = record.m_sName, m_sDescription = record.m_sDescription };
    }
}
