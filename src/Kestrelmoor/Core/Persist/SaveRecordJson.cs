/*
 * Turns a PersistDataList into JSON text and back. Write checks the size limits, then streams the
 * members through a Utf8JsonWriter; Read parses the whole text into a JsonDocument and builds new
 * lists from its elements through small typed helpers. Both sides share the same limits and take
 * the member names from the fields, so they must be changed together. A wrong shape ends the read
 * with an exception, while a number of an unknown kind is replaced or dropped and counted in the
 * ReadReport that the caller passes in.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Kestrelmoor.Core.Persist;

/// <summary>
/// The save record as JSON text. Members are written in the record's field order under the field names;
/// enumerations as their numbers, the blacksmith map as two parallel arrays "m_Keys" and "m_Values", floats
/// in their shortest form that reads back to the same float. Reading accepts members in any order, reads a
/// missing list as empty, turns item and character numbers that the tables do not know into None (and
/// counts them), and throws <see cref="FormatException"/> for text that is not a whole record.
/// </summary>
public static class SaveRecordJson
{
    /// <summary>The record as JSON text.</summary>
    /// <exception cref="FormatException">The record holds more than a read accepts (a list longer than
    /// <see cref="MaxListLength"/>, a text longer than <see cref="MaxTextLength"/>): such a record is never
    /// written, so that nothing is stored that the next start would refuse.</exception>
    public static string Write(PersistDataList record)
    {
        // The lists are measured before any text is built, so an oversized record fails without
        // producing output. A new list in the record needs its own check here, because ReadList
        // applies the same limit when the text is read back.
        CheckLength(nameof(PersistDataList.m_pCharacterPersistList), record.m_pCharacterPersistList.Count);
        foreach (var c in record.m_pCharacterPersistList)
            CheckLength($"{nameof(CharacterPersist.m_pBackPackDataList)} of character {c.m_iId}", c.m_pBackPackDataList.Count);
        CheckLength(nameof(PersistDataList.m_pDepositoryPersistList), record.m_pDepositoryPersistList.Count);
        // One count covers both stored arrays, since each entry gives one key and one value.
        CheckLength(nameof(PersistDataList.m_pBlackSmithPersistDict), record.m_pBlackSmithPersistDict.Count);
        CheckLength(nameof(PersistDataList.m_pHeroPersistList), record.m_pHeroPersistList.Count);
        CheckLength(nameof(PersistDataList.m_pFormulaPersistList), record.m_pFormulaPersistList.Count);
        CheckLength(nameof(PersistDataList.m_pCompleteQuestPersistList), record.m_pCompleteQuestPersistList.Count);
        CheckLength(nameof(PersistDataList.m_pRunningQuestPersistList), record.m_pRunningQuestPersistList.Count);
        CheckLength(nameof(PersistDataList.m_pTransmitScenePersistList), record.m_pTransmitScenePersistList.Count);
        var text = WriteText(record);
        // The length is counted in chars of the string, the same measure that Read applies, so a
        // text of exactly 8,388,608 chars passes on both sides and one char more is refused on
        // both.
        if (text.Length > MaxTextLength) throw new FormatException($"The save text would be {text.Length:N0} characters long, more than a save can be ({MaxTextLength:N0}).");
        return text;
    }

    /// <summary>
    /// The limit itself is allowed: 10,000 entries pass and 10,001 throw. The name goes into the
    /// message so that the log shows which list was too long.
    /// </summary>
    private static void CheckLength(string name, int length)
    {
        if (length > MaxListLength) throw new FormatException($"'{name}' holds {length:N0} entries, more than a save can hold ({MaxListLength:N0}).");
    }

    /// <summary>
    /// Builds the text in memory and checks no limits itself; Write does that before and after the
    /// call.
    /// </summary>
    private static string WriteText(PersistDataList record)
    {
        using var stream = new MemoryStream();
        // The writer has its own block because disposing it flushes its buffered bytes to the
        // stream. Reading the stream before that point could give a text with its end missing.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();

            w.WriteStartArray(nameof(PersistDataList.m_pCharacterPersistList));
            foreach (var c in record.m_pCharacterPersistList) WriteCharacter(w, c);
            w.WriteEndArray();

            w.WriteStartArray(nameof(PersistDataList.m_pDepositoryPersistList));
            foreach (var s in record.m_pDepositoryPersistList) WriteStack(w, s);
            w.WriteEndArray();

            w.WriteStartObject(nameof(PersistDataList.m_pBlackSmithPersistDict));
            // The map is walked twice, once for the keys and once for the values. With no change
            // in between, both walks give the same order, so equal positions form a pair: the
            // entries 5 to 9 and 7 to 2 become m_Keys [5,7] and m_Values [9,2].
            w.WriteStartArray("m_Keys");
            foreach (var kv in record.m_pBlackSmithPersistDict) w.WriteNumberValue((int)kv.Key);
            w.WriteEndArray();
            w.WriteStartArray("m_Values");
            foreach (var kv in record.m_pBlackSmithPersistDict) w.WriteNumberValue((int)kv.Value);
            w.WriteEndArray();
            w.WriteEndObject();

            WriteNumbers(w, nameof(PersistDataList.m_pHeroPersistList), record.m_pHeroPersistList, static v => (int)v);
            WriteNumbers(w, nameof(PersistDataList.m_pFormulaPersistList), record.m_pFormulaPersistList, static v => (int)v);
            // A null name is stored as text and not as JSON null, so the member is a string in
            // each record written here.
            w.WriteString(nameof(PersistDataList.m_sSceneName), record.m_sSceneName ?? "");
            WriteNumbers(w, nameof(PersistDataList.m_pCompleteQuestPersistList), record.m_pCompleteQuestPersistList, static v => (int)v);
            WriteNumbers(w, nameof(PersistDataList.m_pRunningQuestPersistList), record.m_pRunningQuestPersistList, static v => (int)v);
            WriteNumbers(w, nameof(PersistDataList.m_pTransmitScenePersistList), record.m_pTransmitScenePersistList, static v => (int)v);

            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Writes one character as an object, with the position nested as x, y and z. ReadCharacter
    /// looks the members up by name, so a member added here is lost on load until it is read there
    /// too.
    /// </summary>
    private static void WriteCharacter(Utf8JsonWriter w, CharacterPersist c)
    {
        w.WriteStartObject();
        w.WriteNumber(nameof(CharacterPersist.m_iId), c.m_iId);
        w.WriteBoolean(nameof(CharacterPersist.m_bCreateInGameStart), c.m_bCreateInGameStart);
        WriteFloat(w, nameof(CharacterPersist.m_fHealth), c.m_fHealth);
        WriteFloat(w, nameof(CharacterPersist.m_fStamina), c.m_fStamina);
        w.WriteStartObject(nameof(CharacterPersist.m_vPos));
        WriteFloat(w, "x", c.m_vPos.X);
        WriteFloat(w, "y", c.m_vPos.Y);
        WriteFloat(w, "z", c.m_vPos.Z);
        w.WriteEndObject();
        w.WriteNumber(nameof(CharacterPersist.m_iLevel), c.m_iLevel);
        w.WriteNumber(nameof(CharacterPersist.m_iExp), c.m_iExp);
        w.WriteNumber(nameof(CharacterPersist.m_iHealthSP), c.m_iHealthSP);
        w.WriteNumber(nameof(CharacterPersist.m_iStaminaSP), c.m_iStaminaSP);
        WriteFloat(w, nameof(CharacterPersist.m_fRot), c.m_fRot);
        w.WriteStartArray(nameof(CharacterPersist.m_pBackPackDataList));
        foreach (var s in c.m_pBackPackDataList) WriteStack(w, s);
        w.WriteEndArray();
        w.WriteNumber(nameof(CharacterPersist.m_eCharacterType), (int)c.m_eCharacterType);
        w.WriteEndObject();
    }

    /// <summary>
    /// The slot index is not written. It follows from the place in the array, and ReadStacks sets
    /// it again, so the order of the list must be kept and empty slots must be written as well.
    /// </summary>
    private static void WriteStack(Utf8JsonWriter w, StackItem s)
    {
        w.WriteStartObject();
        w.WriteNumber(nameof(StackItem.m_eItemType), (int)s.m_eItemType);
        w.WriteNumber(nameof(StackItem.m_iCount), s.m_iCount);
        w.WriteNumber(nameof(StackItem.m_iEndure), s.m_iEndure);
        w.WriteBoolean(nameof(StackItem.m_bEquip), s.m_bEquip);
        w.WriteEndObject();
    }

    // The shortest text of a float reads back to the same float. JSON has no form for NaN or infinity: a
    // broken value is saved as 0 rather than failing the whole save.
    private static void WriteFloat(Utf8JsonWriter w, string name, float value)
        => w.WriteNumber(name, float.IsFinite(value) ? value : 0f);

    /// <summary>
    /// The conversion comes in as a delegate because a value of an unconstrained type parameter
    /// cannot be cast straight to int.
    /// </summary>
    private static void WriteNumbers<T>(Utf8JsonWriter w, string name, List<T> values, Func<T, int> number)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(number(v));
        w.WriteEndArray();
    }

    // ---- reading ----

    /// <summary>What a read found besides the record.</summary>
    public sealed class ReadReport
    {
        /// <summary>Item, character and scene numbers that the tables do not know, read as None or left out.</summary>
        public int UnknownKindCount;
    }

    /// <summary>The record of a save text.</summary>
    /// <exception cref="FormatException">The text is not JSON, or not a save record in shape.</exception>
    public static PersistDataList Read(string text, ReadReport report)
    {
        // Checked before parsing, so an overlong text costs no parse and no document memory.
        if (text.Length > MaxTextLength) throw new FormatException($"The save text is {text.Length:N0} characters long, more than a save can be.");
        JsonDocument doc;
        try
        {
            // The records written here nest five deep: root object, character list, character,
            // backpack list, stack. A depth of 16 leaves room for more levels, and deeper text
            // fails as a JsonException.
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException ex)
        {
            // Rethrown as the exception type that the shape checks use, with the parser's own
            // exception kept as the inner one.
            throw new FormatException($"The save text is not JSON: {ex.Message}", ex);
        }
        // The elements read below are views into the document, so everything must be turned into
        // plain values and lists before it is disposed.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("The save text is not a JSON object.");

            // The lambdas carry the one report into each element, so the counts from all the lists
            // add up in the same place.
            var characters = ReadList(root, nameof(PersistDataList.m_pCharacterPersistList), e => ReadCharacter(e, report));
            var depository = ReadStacks(root, nameof(PersistDataList.m_pDepositoryPersistList), report);
            var blacksmith = ReadBlackSmith(root, report);
            // An unknown hero becomes a None entry and is not removed, so the list keeps its
            // length and the positions of the others. The formulas below are handled the same way.
            var heroes = ReadList(root, nameof(PersistDataList.m_pHeroPersistList), e => CharacterKind(Int(e), report));
            var formulas = ReadList(root, nameof(PersistDataList.m_pFormulaPersistList), e => ItemKind(Int(e), report));
            string? sceneName = null;
            // A missing or null name leaves sceneName null, while any other value that is not a
            // string is refused.
            if (root.TryGetProperty(nameof(PersistDataList.m_sSceneName), out var scene) && scene.ValueKind != JsonValueKind.Null)
            {
                if (scene.ValueKind != JsonValueKind.String) throw new FormatException("The scene name is not text.");
                sceneName = scene.GetString();
            }
            // Quest numbers are cast without a lookup, so a number that EQuestType does not define
            // is kept as it is and does not raise the count.
            var complete = ReadList(root, nameof(PersistDataList.m_pCompleteQuestPersistList), e => (EQuestType)Int(e));
            var running = ReadList(root, nameof(PersistDataList.m_pRunningQuestPersistList), e => (EQuestType)Int(e));
            var transmit = ReadList(root, nameof(PersistDataList.m_pTransmitScenePersistList), e => SceneKind(Int(e), report));
            return new PersistDataList(characters, depository, blacksmith, heroes, formulas, sceneName, complete, running, transmit);
        }
    }

    /// <summary>The longest save text read; a longer one is refused unread.</summary>
    public const int MaxTextLength = 8 * 1024 * 1024;

    /// <summary>The longest list a record may hold; a longer one is not a save the game wrote.</summary>
    public const int MaxListLength = 10_000;

    /// <summary>
    /// Returns a new list, never null. A missing or null member gives an empty one, and a member of
    /// another kind throws. An exception from the element reader is not caught, so one malformed
    /// entry stops the whole read.
    /// </summary>
    private static List<T> ReadList<T>(JsonElement owner, string name, Func<JsonElement, T> read)
    {
        var list = new List<T>();
        if (!owner.TryGetProperty(name, out var array) || array.ValueKind == JsonValueKind.Null) return list;
        if (array.ValueKind != JsonValueKind.Array) throw new FormatException($"'{name}' is not a list.");
        // The length is tested before the first element is converted, so no objects are made for a
        // list that will be refused.
        int length = array.GetArrayLength();
        if (length > MaxListLength) throw new FormatException($"'{name}' holds {length:N0} entries, more than a save can hold ({MaxListLength:N0}).");
        foreach (var e in array.EnumerateArray()) list.Add(read(e));
        return list;
    }

    /// <summary>
    /// Reads the depository and each backpack alike. The stacks come from ReadStack with index 0
    /// and get their real index here, once their place is known.
    /// </summary>
    private static List<StackItem> ReadStacks(JsonElement owner, string name, ReadReport report)
    {
        var list = ReadList(owner, name, e => ReadStack(e, report));
        // The index is the position in the list.
        for (int i = 0; i < list.Count; i++) list[i].m_iIndex = i;
        return list;
    }

    private static StackItem ReadStack(JsonElement e, ReadReport report)
    {
        RequireObject(e, "A stack");
        // The kind goes straight into the field, not through the ItemType property.
        // PersistManager.RebuildStacks later assigns it through that property to look up the item
        // data, and clears count, endurance and the equipped mark of a stack whose kind was read
        // as None.
        var stack = new StackItem(0)
        {
            m_eItemType = ItemKind(IntMember(e, nameof(StackItem.m_eItemType)), report),
            m_iCount = IntMember(e, nameof(StackItem.m_iCount)),
            m_iEndure = IntMember(e, nameof(StackItem.m_iEndure)),
            m_bEquip = BoolMember(e, nameof(StackItem.m_bEquip)),
        };
        return stack;
    }

    /// <summary>
    /// Builds the character from its members, each missing one reading as 0, false or an empty
    /// backpack. The parameterless constructor is used, so a missing health value stays 0 and is
    /// not filled from the character table.
    /// </summary>
    private static CharacterPersist ReadCharacter(JsonElement e, ReadReport report)
    {
        RequireObject(e, "A character record");
        var c = new CharacterPersist
        {
            m_iId = IntMember(e, nameof(CharacterPersist.m_iId)),
            m_bCreateInGameStart = BoolMember(e, nameof(CharacterPersist.m_bCreateInGameStart)),
            m_fHealth = FloatMember(e, nameof(CharacterPersist.m_fHealth)),
            m_fStamina = FloatMember(e, nameof(CharacterPersist.m_fStamina)),
            m_iLevel = IntMember(e, nameof(CharacterPersist.m_iLevel)),
            m_iExp = IntMember(e, nameof(CharacterPersist.m_iExp)),
            m_iHealthSP = IntMember(e, nameof(CharacterPersist.m_iHealthSP)),
            m_iStaminaSP = IntMember(e, nameof(CharacterPersist.m_iStaminaSP)),
            m_fRot = FloatMember(e, nameof(CharacterPersist.m_fRot)),
            m_pBackPackDataList = ReadStacks(e, nameof(CharacterPersist.m_pBackPackDataList), report),
            m_eCharacterType = CharacterKind(IntMember(e, nameof(CharacterPersist.m_eCharacterType)), report),
        };
        // The position may be absent or null and then stays at the zero vector. When it is present
        // it must be an object, though a missing coordinate in it reads as 0.
        if (e.TryGetProperty(nameof(CharacterPersist.m_vPos), out var pos) && pos.ValueKind != JsonValueKind.Null)
        {
            RequireObject(pos, "A position");
            c.m_vPos = new Vector3(FloatMember(pos, "x"), FloatMember(pos, "y"), FloatMember(pos, "z"));
        }
        return c;
    }

    /// <summary>
    /// Joins the two arrays into a map by position. With keys [5,7,8] and values [9,2] there are
    /// two pairs, and the key 8 without a value raises the unknown count by one.
    /// </summary>
    private static Dictionary<EItemType, EItemType> ReadBlackSmith(JsonElement root, ReadReport report)
    {
        var map = new Dictionary<EItemType, EItemType>();
        if (!root.TryGetProperty(nameof(PersistDataList.m_pBlackSmithPersistDict), out var o) || o.ValueKind == JsonValueKind.Null) return map;
        RequireObject(o, "The blacksmith map");
        var keys = ReadList(o, "m_Keys", Int);
        var values = ReadList(o, "m_Values", Int);
        int pairs = Math.Min(keys.Count, values.Count);
        // A pair without its partner, or with a kind the item kinds do not hold, cannot be used.
        report.UnknownKindCount += Math.Max(keys.Count, values.Count) - pairs;
        for (int i = 0; i < pairs; i++)
        {
            // Tests against the enumeration and not the item table that ItemKind uses. A pair with
            // an undefined number on either side is dropped whole and counts once, even when both
            // sides are undefined.
            if (!Enum.IsDefined((EItemType)keys[i]) || !Enum.IsDefined((EItemType)values[i]))
            {
                report.UnknownKindCount++;
                continue;
            }
            // Assigning through the indexer lets the last of several equal keys win, where Add
            // would throw and stop the read.
            map[(EItemType)keys[i]] = (EItemType)values[i];
        }
        return map;
    }

    /// <summary>
    /// None marks an empty slot and is accepted without a lookup or a count. Any other number needs
    /// a record in the item table, so the static tables must be available before a save is read.
    /// </summary>
    private static EItemType ItemKind(int number, ReadReport report)
    {
        var kind = (EItemType)number;
        if (kind == EItemType.None || StaticInfo.Instance.HasItemData(kind)) return kind;
        report.UnknownKindCount++;
        return EItemType.None;
    }

    /// <summary>
    /// Follows the same rule as ItemKind, with the character table: a kind without a table record
    /// becomes None and is counted.
    /// </summary>
    private static ECharacterType CharacterKind(int number, ReadReport report)
    {
        var kind = (ECharacterType)number;
        if (kind == ECharacterType.None || StaticInfo.Instance.GetCharacterData(kind) != null) return kind;
        report.UnknownKindCount++;
        return ECharacterType.None;
    }

    /// <summary>
    /// Scene kinds are tested against the enumeration itself, with no table lookup.
    /// </summary>
    private static ESceneName SceneKind(int number, ReadReport report)
    {
        var kind = (ESceneName)number;
        if (Enum.IsDefined(kind)) return kind;
        report.UnknownKindCount++;
        return ESceneName.None;
    }

    /// <summary>
    /// Must run before members are looked up, because TryGetProperty on an element that is not an
    /// object throws InvalidOperationException instead of returning false.
    /// </summary>
    private static void RequireObject(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{what} is not a JSON object.");
    }

    private static int Int(JsonElement e)
    {
        // The kind is tested first because TryGetInt32 throws on an element that is not a number.
        // It returns false for a fraction such as 2.5 and for a value outside the int range such
        // as 3000000000, and both are refused here.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var v)) throw new FormatException($"'{e.GetRawText()}' is not a whole number.");
        return v;
    }

    /// <summary>
    /// A missing or null member reads as 0, so a record without it still loads, but a value of the
    /// wrong kind throws in Int.
    /// </summary>
    private static int IntMember(JsonElement o, string name)
        => o.TryGetProperty(name, out var e) && e.ValueKind != JsonValueKind.Null ? Int(e) : 0;

    /// <summary>
    /// Accepts just the JSON literals true and false. A number such as 1 or the text "true" throws,
    /// and a missing or null member reads as false.
    /// </summary>
    private static bool BoolMember(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var e) || e.ValueKind == JsonValueKind.Null) return false;
        return e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"'{name}' is not true or false."),
        };
    }

    private static float FloatMember(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var e) || e.ValueKind == JsonValueKind.Null) return 0f;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var v)) throw new FormatException($"'{name}' is not a number.");
        // A number too large for a float, such as 1e50, can come out of the parse as infinity. It
        // is read as 0, matching what WriteFloat stores for a value that is not finite.
        return float.IsFinite(v) ? v : 0f;
    }
}
