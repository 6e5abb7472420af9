/*
 * Drives the mouse and the back key through a headless host and checks what the UI makes of them.
 * Start builds a fixture in which the shop panel is a bare animated panel, so a test can open it
 * without real shop content. Each test hands input to the host and then runs frames before it
 * reads the result, since the input is taken up while frames run.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.UI;

/// <summary>The desktop's mouse and back key over the match's surfaces.</summary>
public class DesktopInputTests
{
    private sealed class PlainPanel : UIBase { }

    private static UiFixture Start() => new(e => e.Templates.Register(AssetPathTool.GetUITypePath(EUIType.ShopPanel), root =>
    {
        root.AddComponent<PanelAnimator>();
        root.AddComponent<PlainPanel>();
    }));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_click_pressed_and_released_between_two_frames_reaches_the_button_once(bool quick)
    {
        using var f = Start();
        var canvas = UiFactory.Canvas("Lobby", 0, new Vector2(1280, 720));
        var button = UiFactory.Button(canvas.SceneObject.GetComponent<RectTransform>()!, "Settings", "Settings");
        button.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 60f));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        f.Host.RunFrame();
        var at = button.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        // The quick case delivers press and release with no frame between them; the other puts one
        // frame between the two. Both must give exactly one click, so neither a lost press nor a
        // doubled one passes.
        if (quick) f.Host.Input.QuickClick(at);
        else
        {
            f.Host.Input.PointerDown(0, at);
            f.Host.RunFrame();
            f.Host.Input.PointerUp(0);
        }
        // Three frames rather than one, so a click that fired again on a later frame would raise
        // the count to 2.
        f.Host.RunFrames(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Escape_shrinks_the_large_minimap_first_then_closes_the_top_panel_then_asks_to_quit()
    {
        using var f = Start();
        MinimapCamera.Create(Vector3.Zero, 100f);
        var canvas = UiFactory.Canvas("Hud", 0, new Vector2(1280, 720));
        var area = canvas.SceneObject.GetComponent<RectTransform>()!;
        var hudRoot = UiFactory.Object(area, "Root").SceneObject;
        var map = MinimapUi.Create(area, hudRoot);
        f.Ui.ShowSignalSurface(EUIType.ShopPanel, Array.Empty<object>());
        f.Host.RunFrame();
        map.OnClickMiniMap();
        Assert.False(map.m_bIsSmall);

        void Escape()
        {
            f.Host.Input.TapKey(Key.Escape);
            f.Host.RunFrames(30);
        }

        Escape();
        Assert.True(map.m_bIsSmall);
        Assert.True(hudRoot.ActiveSelf);
        Assert.True(f.Ui.UIBaseIsActive(EUIType.ShopPanel));
        // CurrentDialog may still be null here; no dialog at all counts as closed.
        Assert.False(f.Ui.CurrentDialog?.IsOpen ?? false);

        Escape();
        Assert.False(f.Ui.UIBaseIsActive(EUIType.ShopPanel));
        Assert.False(f.Ui.CurrentDialog?.IsOpen ?? false);

        Escape();
        Assert.True(f.Ui.CurrentDialog?.IsOpen);
        Assert.Equal(LanguageManager.QuitQuestion, f.Ui.CurrentDialog!.Content);
        Assert.True(map.m_bIsSmall);
    }

    [Fact]
    public void F9_shows_the_frame_rate_counter_keeps_the_choice_and_hides_it_again()
    {
        using var f = Start();
        Assert.False(f.Ui.FrameRateShown);
        f.Host.Input.TapKey(UIManager.FrameRateKey);
        f.Host.RunFrames(60);
        Assert.True(f.Ui.FrameRateShown);
        // Only the form of the text is checked, because the measured rate itself is not fixed by
        // the test.
        Assert.Matches(@"^\d+ FPS$", f.Ui.FrameRateText);
        // The choice is kept in the preferences as 1 for shown and 0 for hidden, under one key.
        Assert.Equal(1, f.Host.Engine.Prefs.GetInt(UIManager.ShowFrameRateKey));

        f.Host.Input.TapKey(UIManager.FrameRateKey);
        f.Host.RunFrames(2);
        Assert.False(f.Ui.FrameRateShown);
        Assert.Equal(0, f.Host.Engine.Prefs.GetInt(UIManager.ShowFrameRateKey));
        // 59.7 gives 60, so the rate is rounded and not cut down to 59.
        Assert.Equal("60 FPS", UIManager.FormatFrameRate(59.7f));
    }
}
