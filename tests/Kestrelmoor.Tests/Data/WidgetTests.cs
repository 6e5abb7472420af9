/*
 * Covers the language and icon widgets, the event wrappers and the layer table, mostly without an
 * engine. Widgets are plain objects here: a test sets their fields, calls Resolve, Apply or
 * Choose, and records what reaches a callback in a list, so order and repetition are checked along
 * with values. The layer tests read GameLayers directly for names and collision pairs. The last
 * class starts a headless host, runs StaticInfo.Init and compares the engine's own layer table
 * with GameLayers, which ties the two together.
 */
namespace Kestrelmoor.Tests.Data;

public class WidgetTests
{
    /// <summary>
    /// Chinese takes m_CN and leaves the font size alone (null); the other languages listed, None
    /// included, take m_EN. A size of 0 also means no change. An empty text hides the widget even
    /// when the other language has one, so there is no fallback between them.
    /// </summary>
    [Theory]
    [InlineData(ELanguage.Chinese, "中", "en", 30, true, "中", null)]
    [InlineData(ELanguage.Chinese, "", "en", 30, false, null, null)]
    [InlineData(ELanguage.English, "中", "en", 30, true, "en", 30)]
    [InlineData(ELanguage.English, "中", "en", 0, true, "en", null)]
    [InlineData(ELanguage.English, "中", "", 30, false, null, null)]
    [InlineData(ELanguage.None, "中", "en", 0, true, "en", null)]
    public void Language_text_shows_the_text_of_its_language_or_hides(ELanguage language, string cn, string en, int size,
        bool active, string? text, int? fontSize)
    {
        var w = new LanguageText { m_CN = cn, m_EN = en, m_iFontSizeEn = size };
        // The expected result is a new object, so this relies on LanguageTextResult comparing by
        // value.
        Assert.Equal(new LanguageTextResult(active, text, fontSize), w.Resolve(language));
    }

    [Fact]
    public void Font_size_image_pair_and_dropdown_follow_the_language()
    {
        var size = new LanguageFontSizeEn { m_iFontSizeEn = 24 };
        Assert.Equal(24, size.Resolve(ELanguage.English));
        Assert.Null(size.Resolve(ELanguage.Chinese));
        // With the size left at its default there is nothing to apply, even in English.
        Assert.Null(new LanguageFontSizeEn().Resolve(ELanguage.English));

        // Both Apply calls write to one list, so the expected three entries also fix the order:
        // the Chinese object is switched before the English one.
        var seen = new List<(string, bool)>();
        new LanguageImage<string> { m_pCNGO = "cn", m_pENGO = "en" }.Apply(ELanguage.Chinese, (o, on) => seen.Add((o, on)));
        // Without a Chinese object the callback runs just once; a missing side is skipped, not
        // passed on as null.
        new LanguageImage<string> { m_pENGO = "en" }.Apply(ELanguage.English, (o, on) => seen.Add((o, on)));
        Assert.Equal(new[] { ("cn", true), ("en", false), ("en", true) }, seen);

        // Apply overwrites entries up to the shorter of the two lengths. One Chinese text leaves
        // "b" in place, and of three English texts the third is dropped, so the number of options
        // stays 2.
        var options = new List<string> { "a", "b" };
        var dropdown = new LanguageDropdown { m_pCNArray = new[] { "甲" }, m_pENArray = new[] { "One", "Two", "Three" } };
        dropdown.Apply(ELanguage.Chinese, options);
        Assert.Equal(new[] { "甲", "b" }, options);
        dropdown.Apply(ELanguage.English, options);
        Assert.Equal(new[] { "One", "Two" }, options);
    }

    [Fact]
    public void Button_sprite_prefers_the_asset_name_and_hides_an_empty_sprite()
    {
        var applied = new List<bool>();
        // The three lists are parallel: one index joins a sprite with its root type and its asset
        // type name, so entries must be added to all of them together. Index 0 is the default.
        var chooser = new ButtonSpriteChooser<string>(applied.Add, imageEnabled: true)
        {
            m_pSpriteList = { "default", "melee", "bow", null },
            m_pRootItemTypeList = { ERootItemType.None, ERootItemType.Melee, ERootItemType.Primary, ERootItemType.Medicine },
            m_pAssetItemTypeList = { "", "", "Bow", "" },
        };
        Assert.Equal("default", chooser.Choose());
        // Index 2 matches by the name "Bow" and wins over index 1, which matches by the root type
        // Melee.
        Assert.Equal("bow", chooser.Choose(EItemType.Bow, ERootItemType.Melee));
        Assert.Equal("melee", chooser.Choose(EItemType.CaptainAxe, ERootItemType.Melee));
        // Neither the name nor the root type is listed, so the choice falls back to index 0.
        Assert.Equal("default", chooser.Choose(EItemType.AmmoArrow, ERootItemType.Ammo));

        string? shown = "x";
        // Medicine leads to index 3, whose sprite is null. The null is still handed to the setter,
        // and the image is switched off so that no blank picture is drawn.
        chooser.SpriteReplace(new ItemData { m_eAssetItemType = EItemType.Medkit }, ERootItemType.Medicine, s => shown = s);
        Assert.Null(shown);
        Assert.False(chooser.EnableImage);
        chooser.SpriteReplace(null, ERootItemType.None, s => shown = s);
        chooser.SpriteReplace(null, ERootItemType.None, s => shown = s);
        Assert.Equal("default", shown);
        // Three replacements give two notifications, because the callback runs when the enabled
        // state changes: true to false, then false to true, and nothing for the repeated default.
        Assert.Equal(new[] { false, true }, applied);
    }

    /// <summary>
    /// The setter compares kinds, not sprites. Setting AD twice reports once, while going from Item
    /// to None reports "coin" again although the picture is the same.
    /// </summary>
    [Fact]
    public void Coin_type_icon_changes_only_on_a_new_kind()
    {
        var shown = new List<string?>();
        var icon = new CoinTypeSpriteChooser<string>(shown.Add) { m_pADSprite = "ad", m_pCoinSprite = "coin" };
        icon.BaseType = ECoinType.AD;
        icon.BaseType = ECoinType.AD;
        icon.BaseType = ECoinType.Item;
        icon.BaseType = ECoinType.None;
        Assert.Equal(new[] { "ad", "coin", "coin" }, shown);
    }

    [Fact]
    public void Event_wrappers_hold_one_bound_call()
    {
        var calls = new List<string>();
        var w = new EventWrapper<int, string>();
        Assert.False(w.HasListener());
        // Invoking with nothing bound must do nothing; an entry in calls would show up in the
        // comparison below.
        w.Invoke();
        int value = 1;
        w.AddListener((n, s) => calls.Add($"first {n}{s}"), value, "a");
        // A second AddListener replaces the first instead of joining it, so "first" never appears
        // in calls.
        w.AddListener((n, s) => calls.Add($"second {n}{s}"), value, "b");
        // The arguments were stored when the listener was bound, so this change is not seen and
        // the calls still print 1.
        value = 9;
        Assert.True(w.HasListener());
        w.Invoke();
        w.Invoke();
        w.Clear();
        w.Invoke();
        Assert.False(w.HasListener());
        Assert.Equal(new[] { "second 1b", "second 1b" }, calls);

        var one = new EventWrapper<bool>();
        one.AddListener(b => calls.Add($"flag {b}"), true);
        var four = new EventWrapper<int, int, int, int>();
        four.AddListener((a, b, c, d) => calls.Add($"{a}{b}{c}{d}"), 1, 2, 3, 4);
        var plain = new ActionEventWrapper();
        plain.AddListener(() => calls.Add("plain"));
        one.Invoke();
        four.Invoke();
        plain.Invoke();
        // Skips the two "second 1b" entries that the first half of the test left in the shared
        // list.
        Assert.Equal(new[] { "flag True", "1234", "plain" }, calls.Skip(2));
    }
}

public class GameLayerTests
{
    [Fact]
    public void The_matrix_is_symmetric_and_names_match_the_constants()
    {
        // Walks all 32 × 32 ordered pairs. An asymmetric entry would make a contact depend on
        // which body is asked first.
        for (int a = 0; a < 32; a++)
            for (int b = 0; b < 32; b++)
                Assert.Equal(GameLayers.Collides(a, b), GameLayers.Collides(b, a));
        foreach (var name in new[] { StaticInfo.SpineTeamA, StaticInfo.HeadTeamB, StaticInfo.LimbTeamA, StaticInfo.Ground, StaticInfo.Obstacle,
                     StaticInfo.WholeBody, StaticInfo.Vehicle, StaticInfo.Seat, StaticInfo.Ragdoll, StaticInfo.Prop, StaticInfo.Item, "Ladder", "BulletBlock" })
            Assert.InRange(GameLayers.IndexOf(name), 0, 31);
        // Unknown and empty names give -1 instead of throwing, so callers have to check before
        // shifting by the result.
        Assert.Equal(-1, GameLayers.IndexOf("Nowhere"));
        Assert.Equal(-1, GameLayers.IndexOf(""));
        Assert.Equal(32, GameLayers.Names.Count);
    }

    /// <summary>
    /// Pairs are given in one order only, since the symmetry test covers the reverse.
    /// </summary>
    [Theory]
    [InlineData(GameLayers.WholeBody, GameLayers.Ground, true)]
    [InlineData(GameLayers.WholeBody, GameLayers.Obstacle, true)]
    [InlineData(GameLayers.WholeBody, GameLayers.WholeBody, true)]
    [InlineData(GameLayers.WholeBody, GameLayers.Vehicle, true)]
    [InlineData(GameLayers.WholeBody, GameLayers.Item, false)]
    [InlineData(GameLayers.WholeBody, GameLayers.Ragdoll, false)]
    [InlineData(GameLayers.WholeBody, GameLayers.BulletBlock, false)]
    [InlineData(GameLayers.WholeBody, GameLayers.Ladder, false)]
    [InlineData(GameLayers.Default, GameLayers.WholeBody, true)]
    [InlineData(GameLayers.Ragdoll, GameLayers.Ground, true)]
    [InlineData(GameLayers.Item, GameLayers.Ground, true)]
    [InlineData(GameLayers.Vehicle, GameLayers.Ground, true)]
    [InlineData(GameLayers.Seat, GameLayers.WholeBody, false)]
    public void Layer_pairs(int a, int b, bool collide) => Assert.Equal(collide, GameLayers.Collides(a, b));

    /// <summary>
    /// These layers have an empty collision mask yet are part of the shot mask in StaticInfo, so
    /// bodies pass through them while mask-based queries can still name them.
    /// </summary>
    [Fact]
    public void Hit_boxes_never_push_anything()
    {
        foreach (var hit in new[] { GameLayers.SpineTeamA, GameLayers.SpineTeamB, GameLayers.HeadTeamA, GameLayers.HeadTeamB, GameLayers.LimbTeamA, GameLayers.LimbTeamB })
            Assert.Equal(0, GameLayers.CollisionMask(hit));
        // An index outside 0 to 31 yields an empty mask, not an exception.
        Assert.Equal(0, GameLayers.CollisionMask(40));
    }
}

public class EngineLayerTableTests
{
    [Fact]
    public void Init_gives_the_engine_the_game_layer_table_and_masks_agree_with_it()
    {
        // The host comes first, since Init fills the layer table of the running engine.
        using var host = new Kestrelmoor.Platform.HeadlessHost(new Kestrelmoor.Platform.HeadlessOptions { DataDirectory = TempFolder.Make() });
        StaticInfo.Instance.Init();
        var layers = Kestrelmoor.Platform.Physics.Layers;
        for (int i = 0; i < 32; i++)
        {
            Assert.Equal(GameLayers.Names[i], layers.LayerToName(i));
            Assert.Equal(GameLayers.CollisionMask(i), layers.CollisionMask(i));
        }
        // The engine resolves these names through its own table, so equality shows that masks
        // built on either side are interchangeable.
        Assert.Equal(Kestrelmoor.Platform.LayerMask.GetMask("HeadTeamA", "HeadTeamB"), StaticInfo.HeadLayerMask);
        Assert.Equal(Kestrelmoor.Platform.LayerMask.NameToLayer("Vehicle"), StaticInfo.VehicleLayer);
        // Init has emptied the initial-data tables again, so the fixture is rebuilt before the
        // test ends.
        GameDataFixture.Build();
    }
}
