/*
 * Pins the resource paths that AssetPathTool builds for UI surfaces, projectiles, items,
 * characters and shared assets, and the caching rules of ResourceCache. The path tests call static
 * methods and mostly need no engine; the cache tests start a HeadlessHost, register templates on
 * its engine and load them back by path. Results, failed ones included, are reused within an
 * engine but not carried over to the next one.
 */
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Core;

public class ResourcePathTests
{
    /// <summary>
    /// The root depends on the entry: some surfaces sit under UI/, others under Kestrelmoor/UI/, so
    /// the type's name alone does not tell its path.
    /// </summary>
    [Theory]
    [InlineData(EUIType.SettingPanel, "UI/SettingPanel")]
    [InlineData(EUIType.PrivacyPolicyPanel, "UI/PrivacyPolicyPanel")]
    [InlineData(EUIType.SupportNamePanel, "UI/SupportNamePanel")]
    [InlineData(EUIType.ShopPanel, "Kestrelmoor/UI/ShopPanel")]
    [InlineData(EUIType.MatchSettlePanel, "Kestrelmoor/UI/MatchSettlePanel")]
    public void Surface_paths(EUIType type, string path) => Assert.Equal(path, AssetPathTool.GetUITypePath(type));

    [Theory]
    [InlineData("FireBall", "Projectile/FireBall")]
    [InlineData("Arrow", "Projectile/Arrow")]
    [InlineData("EnergyBullet", "Kestrelmoor/Projectile/EnergyBullet")]
    public void Projectile_paths(string name, string path) => Assert.Equal(path, AssetPathTool.GetProjectilePath(name));

    [Fact]
    public void Shared_asset_paths()
    {
        Assert.Equal("UI/Dialog", AssetPathTool.GetPath());
        Assert.Equal("PhysicsMaterial/PlayerFriction", AssetPathTool.GetPhysicsMaterialPath());
    }

    [Fact]
    public void Paths_are_right_before_the_resolver_object_exists_and_after_it_is_gone()
    {
        using var host = new HeadlessHost();
        Assert.Null(AssetPathTool.Instance);
        // No resolver object exists yet and the path still comes out, so the lookup must not
        // depend on Instance.
        Assert.Equal("Projectile/FireBall", AssetPathTool.GetProjectilePath("FireBall"));
        var resolver = new SceneObject("Paths").AddComponent<AssetPathTool>();
        Assert.Same(resolver, AssetPathTool.Instance);
        Assert.Equal("UI/HeroPanel", AssetPathTool.GetUITypePath(EUIType.HeroPanel));
        // Destroyed at once rather than as frames run, so the next call is made with the resolver
        // already gone.
        resolver.SceneObject.DestroyImmediate();
        Assert.Equal("UI/TalkPanel", AssetPathTool.GetUITypePath(EUIType.TalkPanel));
    }

    [Fact]
    public void A_resource_is_loaded_once_and_a_missing_one_is_tried_once()
    {
        using var host = new HeadlessHost();
        host.ExpectErrors();
        int asked = 0;
        // Counts the requests for Counted/ paths and returns null, so it supplies nothing and
        // those lookups end in failure.
        ResourceCache.AddLoader((_, path) => { if (path.StartsWith("Counted/", StringComparison.Ordinal)) asked++; return null; });
        host.Engine.Templates.Register("Test/Thing", _ => { });

        var a = ResourceCache.LoadResource<Template>("Test/Thing");
        var b = ResourceCache.LoadResource<Template>("Test/Thing");
        Assert.NotNull(a);
        Assert.Same(a, b);

        Assert.Null(ResourceCache.LoadResource<Template>("Counted/Nothing"));
        Assert.Null(ResourceCache.LoadResource<Template>("Counted/Nothing"));
        Assert.Equal(1, asked);
        // The failure is remembered: the second load neither asks the loaders again nor reports a
        // second error.
        Assert.Equal(1, host.ErrorCount);
    }

    [Fact]
    public void A_resource_of_another_kind_reads_as_null()
    {
        using var host = new HeadlessHost();
        host.Engine.Templates.Register("Test/Kind", _ => { });
        // The path holds a Template, so asking for a string gives null. The next line shows that
        // the mismatch does not spoil the entry for a request of the right kind.
        Assert.Null(ResourceCache.LoadResource<string>("Test/Kind"));
        Assert.NotNull(ResourceCache.LoadResource<Template>("Test/Kind"));
    }

    [Fact]
    public void A_new_engine_never_gets_the_templates_of_a_finished_one()
    {
        Template? old;
        // The same path is registered on two engines in turn. The first is disposed before the
        // second starts, so a cache entry that outlived its engine would come back as the old
        // template.
        using (var first = new HeadlessHost())
        {
            first.Engine.Templates.Register("Test/PerEngine", _ => { });
            old = ResourceCache.LoadResource<Template>("Test/PerEngine");
        }
        using var second = new HeadlessHost();
        second.Engine.Templates.Register("Test/PerEngine", _ => { });
        var fresh = ResourceCache.LoadResource<Template>("Test/PerEngine");
        Assert.NotNull(fresh);
        Assert.NotSame(old, fresh);
    }
}

public class ItemAndCharacterPathTests
{
    [Theory]
    [InlineData(EItemType.Bow, "Item/Bow")]
    [InlineData(EItemType.FishManClub, "Item/FishManClub")]
    [InlineData(EItemType.AK47, "Kestrelmoor/Item/AK47")]
    public void Item_paths(EItemType type, string path) => Assert.Equal(path, AssetPathTool.GetItemTypePath(type));

    [Theory]
    [InlineData(ECharacterType.Horse, "Character/Horse")]
    [InlineData(ECharacterType.Captain, "Kestrelmoor/Character/Captain")]
    public void Character_paths(ECharacterType type, string path) => Assert.Equal(path, AssetPathTool.GetCharacterTypePath(type));
}
