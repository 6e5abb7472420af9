/*
 * Checks how the UI manager shows, hides, finds, refreshes and closes surfaces, and when it
 * reports the pointer as over the UI. Start builds a UiFixture whose shop panel template carries a
 * CountingPanel, so a test can read how often the panel was opened or refreshed and with which
 * arguments. Tests act through the manager or directly on the panel, and run frames or seconds
 * before reading results that depend on animation or pointer input.
 */
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.UI;

public class SurfaceTests
{
    private sealed class CountingPanel : UIBase
    {
        public int Opens, Refreshes;
        public object[]? LastArgs;

        /// <summary>
        /// LastArgs keeps the incoming array itself, and the base call keeps UIBase's own opening
        /// work in play.
        /// </summary>
        public override void InitArgs(object[] args)
        {
            Opens++;
            LastArgs = args;
            base.InitArgs(args);
        }

        /// <summary>
        /// Replaces the base refresh without calling it, so the count is the only effect.
        /// </summary>
        public override void RefreshUI() => Refreshes++;
    }

    /// <summary>
    /// The callback runs inside the fixture's constructor, after the game's own templates are
    /// registered and before the UI manager is created. PanelAnimator sits on the same root because
    /// the closing test reads panel.Anim.
    /// </summary>
    private static UiFixture Start() => new(e => e.Templates.Register(AssetPathTool.GetUITypePath(EUIType.ShopPanel), root =>
    {
        root.AddComponent<PanelAnimator>();
        root.AddComponent<CountingPanel>();
    }));

    [Fact]
    public void Opening_a_shown_surface_again_drops_the_arguments_and_a_reopen_reads_them_on_the_same_panel()
    {
        using var f = Start();
        f.Ui.ShowSignalSurface(EUIType.ShopPanel, new object[] { 1 });
        var panel = f.Ui.GetActiveUIBase<CountingPanel>(EUIType.ShopPanel)!;
        // The surface is still shown, so this call does not reach InitArgs: Opens stays 1 and the
        // array holding 2 is lost.
        f.Ui.ShowSignalSurface(EUIType.ShopPanel, new object[] { 2 });
        Assert.Equal(1, panel.Opens);
        Assert.Equal(new object[] { 1 }, panel.LastArgs);
        Assert.Equal(EUIType.ShopPanel, panel.m_eUIType);
        Assert.Same(f.Ui.GetUIRoot(), panel.Transform.Parent);

        f.Ui.HideSingleSurface(EUIType.ShopPanel);
        Assert.False(panel.SceneObject.ActiveSelf);
        f.Ui.ShowSignalSurface(EUIType.ShopPanel, new object[] { 3 });
        Assert.Same(panel, f.Ui.GetActiveUIBase<CountingPanel>(EUIType.ShopPanel));
        Assert.Equal(2, panel.Opens);
        Assert.Equal(new object[] { 3 }, panel.LastArgs);
    }

    [Fact]
    public void A_hidden_surface_is_found_but_not_active_and_is_not_refreshed()
    {
        using var f = Start();
        f.Ui.ShowSignalSurface(EUIType.ShopPanel, Array.Empty<object>());
        var panel = f.Ui.GetUIBase<CountingPanel>(EUIType.ShopPanel)!;
        f.Ui.RefreshActiveUIBase<CountingPanel>(EUIType.ShopPanel);
        Assert.Equal(1, panel.Refreshes);

        f.Ui.HideSingleSurface(EUIType.ShopPanel);
        Assert.Null(f.Ui.GetActiveUIBase<CountingPanel>(EUIType.ShopPanel));
        Assert.Same(panel, f.Ui.GetUIBase<CountingPanel>(EUIType.ShopPanel));
        // The lookup also checks the component type, so asking for another panel class under the
        // same surface gives null.
        Assert.Null(f.Ui.GetUIBase<PrivacyPolicyPanel>(EUIType.ShopPanel));
        f.Ui.RefreshActiveUIBase<CountingPanel>(EUIType.ShopPanel);
        Assert.Equal(1, panel.Refreshes);
        Assert.False(f.Ui.UIBaseIsActive(EUIType.ShopPanel));
    }

    [Fact]
    public void Closing_plays_the_close_animation_and_then_hides_the_panel()
    {
        using var f = Start();
        f.Ui.ShowSignalSurface(EUIType.ShopPanel, Array.Empty<object>());
        var panel = f.Ui.GetUIBase<CountingPanel>(EUIType.ShopPanel)!;
        f.Host.RunSeconds(0.5f);
        // OnClose only starts the animation. The surface still counts as active in the Disable
        // state, and hiding needs time to run.
        panel.OnClose();
        Assert.True(f.Ui.UIBaseIsActive(EUIType.ShopPanel));
        Assert.Equal(StaticInfo.Disable, panel.Anim!.CurrentState);
        f.Host.RunSeconds(0.5f);
        Assert.False(f.Ui.UIBaseIsActive(EUIType.ShopPanel));
    }

    [Fact]
    public void Setting_the_shown_state_to_its_value_leaves_the_object_alone()
    {
        using var f = Start();
        f.Ui.ShowSignalSurface(EUIType.ShopPanel, Array.Empty<object>());
        var panel = f.Ui.GetUIBase<CountingPanel>(EUIType.ShopPanel)!;
        panel.SceneObject.SetActive(false); // the object changed behind the cached state
        // The setter compares with its cached value, still true here, and does nothing. Only the
        // real change to false and back reaches the object again.
        panel.ActiveGO = true;
        Assert.False(panel.SceneObject.ActiveSelf);
        panel.ActiveGO = false;
        panel.ActiveGO = true;
        Assert.True(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Hiding_a_surface_never_created_and_closing_without_a_manager_are_harmless()
    {
        using var f = Start();
        f.Ui.HideSingleSurface(EUIType.QuestPanel);
        Assert.False(f.Ui.UIBaseIsActive(EUIType.QuestPanel));

        f.Host.ExpectErrors();
        var loose = new SceneObject("Loose").AddComponent<CountingPanel>();
        // Removes the manager at once, so DisablePanel finds none: it logs the error and leaves
        // the panel active.
        f.Ui.SceneObject.DestroyImmediate();
        loose.DisablePanel();
        Assert.True(loose.SceneObject.ActiveSelf);
        Assert.Contains(f.Host.Engine.Errors, e => e.Contains("UISceneManager.Instance = null"));
    }

    [Fact]
    public void The_pointer_is_over_ui_only_above_a_graphic_on_the_ui_layer()
    {
        using var f = Start();
        var middle = new System.Numerics.Vector2(640f, 360f);
        f.Host.Input.PointerMove(0, middle);
        f.Host.RunFrame();
        Assert.False(f.Ui.BlockUI());

        // The stretched picture lies under the pointer but on layer 0, which shows that covering
        // the pointer is not enough.
        var other = UiFactory.Canvas("Other");
        var picture = UiFactory.Image(other.RectTransform, "Picture", System.Numerics.Vector4.One);
        picture.RectTransform.Stretch();
        f.Host.RunFrame();
        Assert.Equal(0, picture.SceneObject.Layer);
        Assert.False(f.Ui.BlockUI());

        f.Ui.ShowDialog("Over the game", null, null);
        f.Host.RunFrame();
        Assert.True(f.Ui.BlockUI());
    }
}
