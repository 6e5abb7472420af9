/*
 * Covers the data records, the tolerant configuration parser, the byte serializer and the
 * get-or-add component helper. ComplexParam, ForceParam and Magic enter themselves into the owner
 * passed to their constructor, so creating one changes the owner, the order of creation matters,
 * and the new object may be discarded. Bad input is answered without an exception: Config.Parse
 * falls back to defaults, and the ByteSerializer Try methods return false.
 */
namespace Kestrelmoor.Tests.Data;

public class RecordTests
{
    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(600f, 600f)]
    public void Health_never_stores_a_value_below_zero(float written, float stored)
    {
        var c = new CharacterData { Health = written };
        var v = new VehicleData { Health = written };
        Assert.Equal(stored, c.Health);
        // Reads the field and not the property, which shows that the clamp happens on writing: -5
        // is stored as 0.
        Assert.Equal(stored, v.m_fHealth);
    }

    [Fact]
    public void Item_lists_exist_only_when_asked_for()
    {
        Assert.Null(new CharacterData().m_pItemXList);
        Assert.Null(new CharacterData(false).m_pItemOList);
        var d = new CharacterData(true);
        Assert.NotNull(d.m_pItemZList);
        Assert.NotNull(d.m_pItemOList);
        // The lists must be separate objects, or an item added to one would appear in the other.
        Assert.NotSame(d.m_pItemZList, d.m_pItemYList);
    }

    [Theory]
    [InlineData(ESkillGroup.SkillA3, 1)]
    [InlineData(ESkillGroup.SkillD7, 1)]
    [InlineData(ESkillGroup.SkillE0, 0)]
    [InlineData(ESkillGroup.MagicStart, 0)]
    public void Only_first_group_slots_count_as_directions(ESkillGroup group, int count)
    {
        var item = new ItemData();
        // The constructor files the slot in the item's dictionary under its group and raises the
        // direction count if the group belongs to the first block. SkillD7 still counts, SkillE0
        // no longer does.
        var slot = new ComplexParam(item, group);
        Assert.Equal(count, item.m_iDirectionCount);
        Assert.Same(slot, item.m_pComplexParamDict![group]);
        Assert.Equal((4f, 1f, 1f, 0f, 1f, 1f, 1f, EBodyPart.None), (slot.m_fActiveCharacterControllerTime, slot.m_fAttackRate,
            slot.m_fStamina, slot.m_fLoseControlTime, slot.m_fAnimationSpeed, slot.m_fKnockdownRate, slot.m_fStiffRate, slot.m_eBodyPart));
        Assert.Null(slot.m_pForceParamList);
    }

    /// <summary>
    /// The three names share one enum value, so None is a real slot that counts as a direction and
    /// not a marker for no slot. Creating a second slot under the same key throws.
    /// </summary>
    [Fact]
    public void None_SkillA0_and_SkillD0_are_one_key()
    {
        var item = new ItemData();
        _ = new ComplexParam(item, ESkillGroup.None);
        Assert.Throws<ArgumentException>(() => new ComplexParam(item, ESkillGroup.SkillA0));
        Assert.Throws<ArgumentException>(() => new ComplexParam(item, ESkillGroup.SkillD0));
        // Still 1 after two refused slots: a constructor that throws must not have raised the
        // count.
        Assert.Equal(1, item.m_iDirectionCount);
        var c = new CharacterData();
        _ = new ComplexParam(c, ESkillGroup.MagicStart);
        Assert.Throws<ArgumentException>(() => new ComplexParam(c, ESkillGroup.MagicStart));
    }

    [Fact]
    public void Forces_keep_their_creation_order_and_default_delay()
    {
        var slot = new ComplexParam(new ItemData(), ESkillGroup.SkillF0);
        var a = new ForceParam(slot);
        var b = new ForceParam(slot) { m_fDelay = 0.25f };
        // Both forces were added by their constructors, in the order of creation. The 0.25 delay
        // of the second is written only after it is already in the list.
        Assert.Equal(new[] { a, b }, slot.m_pForceParamList);
        Assert.Equal(-1f, a.m_fDelay);
    }

    [Fact]
    public void Skills_take_their_index_from_the_order_of_adding()
    {
        var c = new CharacterData();
        var first = new Magic(c, ESkillGroup.HealCircle, "heal", 12f, 2);
        var second = new Magic(c, ESkillGroup.Jet, "jet", 5f, 0);
        // The index is the number of skills the character had before the new one was added.
        Assert.Equal((0, 1), (first.m_iIndex, second.m_iIndex));
        Assert.Equal((ESkillGroup.HealCircle, 12f, 2, "heal"), (first.m_eMagic, first.m_fCD, first.m_iCount, first.m_sDescription));
        Assert.Null(first.m_pMagicUnitList);
        // This overload takes no character, so the index is passed in by the caller, and the unit
        // list starts empty where the other overload leaves it null.
        var current = new Magic(ESkillGroup.Jet, 30.5f, 1);
        Assert.Equal((30.5f, 1), (current.m_fCD, current.m_iIndex));
        Assert.Empty(current.m_pMagicUnitList!);
    }

    /// <summary>
    /// Absent fields keep the defaults: empty address, version 0, ads shown, postpone 0. Empty
    /// text, broken JSON, a value of the wrong type, an array and the literal null still give a
    /// usable Config object with those defaults.
    /// </summary>
    [Theory]
    [InlineData("{\"m_sDownloadURL\":\"https://example.org/get\",\"m_iVersion\":3}", "https://example.org/get", 3, true, 0)]
    [InlineData("{\"m_bShowAD\":false,\"m_iFullScreenPostpone\":4}", "", 0, false, 4)]
    [InlineData("{}", "", 0, true, 0)]
    [InlineData("null", "", 0, true, 0)]
    [InlineData("", "", 0, true, 0)]
    [InlineData("not json", "", 0, true, 0)]
    [InlineData("{\"m_iVersion\":\"high\"}", "", 0, true, 0)]
    [InlineData("[1,2]", "", 0, true, 0)]
    public void Configuration_texts_keep_their_defaults_where_they_say_nothing(string json, string url, int version, bool showAd, int postpone)
    {
        var c = Config.Parse(json);
        Assert.Equal((url, version, showAd, postpone), (c.m_sDownloadURL, c.m_iVersion, c.m_bShowAD, c.m_iFullScreenPostpone));
    }
}

public class ByteSerializerTests
{
    public sealed class UnlockRecord
    {
        public int m_iADUnlockCount;
        public int m_iADCurrentCount;
    }

    [Theory]
    [InlineData('=')]
    [InlineData('_')]
    public void A_map_survives_bytes_and_decimal_text(char separator)
    {
        var map = new Dictionary<string, UnlockRecord> { ["WinterEnvironment_61"] = new() { m_iADUnlockCount = 3, m_iADCurrentCount = 1 } };
        var text = ByteSerializer.ToDecimalText(ByteSerializer.ToBytes(map), separator);
        // Bytes become decimal numbers joined by the separator, with none at either end: 1, 2 and
        // 255 give 1=2=255. Reading the text back needs the same separator.
        Assert.Matches($"^[0-9]{{1,3}}({System.Text.RegularExpressions.Regex.Escape(separator.ToString())}[0-9]{{1,3}})*$", text);
        Assert.True(ByteSerializer.TryFromDecimalText(text, separator, out var bytes));
        Assert.True(ByteSerializer.TryFromBytes<Dictionary<string, UnlockRecord>>(bytes, out var back));
        Assert.Equal((3, 1), (back!["WinterEnvironment_61"].m_iADUnlockCount, back["WinterEnvironment_61"].m_iADCurrentCount));
    }

    /// <summary>
    /// One bad piece rejects the whole text, even after valid numbers as in 1=2=x. An empty piece,
    /// a value above 255, a sign and a leading space are refused as well.
    /// </summary>
    [Theory]
    [InlineData("1=2=x")]
    [InlineData("1==2")]
    [InlineData("256")]
    [InlineData("-1")]
    [InlineData(" 7")]
    public void Damaged_decimal_text_is_refused_whole(string text)
        => Assert.False(ByteSerializer.TryFromDecimalText(text, '=', out _));

    [Fact]
    public void Bytes_of_another_shape_or_with_type_names_are_refused()
    {
        var typed = System.Text.Encoding.UTF8.GetBytes("{\"$type\":\"System.IO.FileInfo\",\"m_iADUnlockCount\":\"x\"}");
        Assert.False(ByteSerializer.TryFromBytes<UnlockRecord>(typed, out _));
        Assert.False(ByteSerializer.TryFromBytes<UnlockRecord>(new byte[] { 1, 2, 3 }, out _));
        // Empty text is valid and yields zero bytes, so callers must not take an empty result for
        // a failure.
        Assert.True(ByteSerializer.TryFromDecimalText("", '=', out var none));
        Assert.Empty(none);
    }
}

public class SceneHelperTests
{
    private sealed class Marker : Kestrelmoor.Platform.Component
    {
    }

    [Fact]
    public void Get_or_add_adds_once()
    {
        using var host = new Kestrelmoor.Platform.HeadlessHost(new Kestrelmoor.Platform.HeadlessOptions { DataDirectory = TempFolder.Make() });
        var o = new Kestrelmoor.Platform.SceneObject("Holder");
        var first = GameUtility.GetOrAddComponent<Marker>(o);
        Assert.Same(first, GameUtility.GetOrAddComponent<Marker>(o));
        var all = new List<Marker>();
        o.GetComponents(all);
        // Same alone would not reveal an extra component added by the second call, so the
        // components on the object are counted too.
        Assert.Single(all);
    }
}
