/*
 * Checks the UI layer from drawing to animation in a headless host: fill shapes, mask hits, text
 * layout, panel and tween timing, and rectangle maths. Most tests build objects under a fresh
 * UiKit, run frames to move layout and time on, then read the results. The fill tests call
 * UISystem.Draw with a RecordingPainter and measure the polygons it collected. The text tests need
 * no host and use TextLayout directly. Time passes only through RunFrame, RunFrames or RunSeconds,
 * so the point where a test calls them decides what has happened.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Platform.Tests.UI;

public class DrawingAndTweenTests
{
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f, 0.3f)]
    [InlineData(FillMethod.Horizontal, 1, 0.75f, 0.75f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial360, 0, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial360, 2, 0.625f, 0.625f)] // whole eighths of a turn cover whole eighths of a square
    [InlineData(FillMethod.Radial360, 1, 1f, 1f)]
    [InlineData(FillMethod.Radial360, 3, 0f, 0f)]
    public void Filled_images_cover_their_fill_amount_of_the_rectangle(FillMethod method, int origin, float amount, float expectedShare)
    {
        using var kit = new UiKit();
        var img = UiFactory.Image(kit.Root, "Fill", UiColor.White);
        img.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        kit.Host.RunFrame();
        var painter = new RecordingPainter();
        kit.Host.Engine.GetSystem<UISystem>().Draw(painter);
        float full = img.RectTransform.ScreenRect.Width * img.RectTransform.ScreenRect.Height;
        // Both areas are in screen pixels, so the canvas scale cancels out. The 300 unit square is
        // 200 pixels wide here, 40000 in area, and a fill of 0.3 must draw about 12000.
        // Overlapping polygons would be counted twice and push the share up.
        Assert.Equal(expectedShare, painter.TotalArea() / full, 3);
    }

    [Fact]
    public void A_quarter_radial_fill_from_the_bottom_clockwise_covers_the_lower_left_quarter()
    {
        using var kit = new UiKit();
        var img = UiFactory.Image(kit.Root, "Clock", UiColor.White);
        img.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f));
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = 0.25f;
        kit.Host.RunFrame();
        var painter = new RecordingPainter();
        kit.Host.Engine.GetSystem<UISystem>().Draw(painter);
        var r = img.RectTransform.ScreenRect;
        var pts = painter.Polygons.SelectMany(p => p.Points).ToList();
        // Screen Y grows downward, so the lower half has the larger Y values. The fill origin is
        // left at its default, which this test therefore pins as the bottom.
        Assert.All(pts, p => Assert.True(p.X <= r.Center.X + 0.01f && p.Y >= r.Center.Y - 0.01f, $"{p} lies outside the lower left quarter of {r}"));
    }

    [Fact]
    public void Masked_children_are_not_hit_outside_the_mask()
    {
        using var kit = new UiKit();
        var view = UiFactory.Image(kit.Root, "View", UiColor.Gray);
        view.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        view.SceneObject.AddComponent<Mask>();
        // The view itself must not answer raycasts, or the hit inside the mask could not be told
        // apart from a hit on the view.
        view.RaycastTarget = false;
        var wide = UiFactory.Image(view.RectTransform, "Wide", UiColor.White);
        wide.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 100f));
        kit.Host.RunFrame();
        var ui = kit.Host.Engine.GetSystem<UISystem>();
        var c = view.RectTransform.ScreenRect.Center;
        Assert.Equal("Wide", ui.RaycastTop(c)?.SceneObject.Name);
        // The point lies 200 canvas units right of the centre. That is still inside the child,
        // which reaches 500 units, but past the mask edge at 100, so only the mask can turn the
        // hit into null.
        Assert.Null(ui.RaycastTop(c + new Vector2(view.RectTransform.ScreenRect.Width, 0f)));
    }

    [Theory]
    [InlineData("Hello world, this is a longer line of text", 300f, false)]
    [InlineData("中文的文字可以在任何地方换行而不需要空格", 300f, false)]
    [InlineData("Short", 1000f, true)]
    [InlineData("Mixed 中文 and English words together here", 260f, false)]
    public void Text_wraps_inside_its_width_and_draws_chinese_with_the_fallback_face(string value, float width, bool oneLine)
    {
        var font = FontSet.Default;
        var layout = new TextLayout();
        layout.Run(value, font, 32f, width);
        Assert.Equal(oneLine, layout.LineCount == 1);
        Assert.All(layout.LineWidths, w => Assert.True(w <= width + 0.01f, $"line of {w} exceeds {width}"));
        // Spaces are left out on both sides because the check does not fix what happens to them at
        // a line break; other characters must give exactly one glyph, so none is lost or doubled
        // by wrapping.
        Assert.Equal(value.Count(ch => ch != ' '), layout.Glyphs.Count(g => g.Codepoint != ' '));
        // The Chinese characters in the samples, such as 中 at U+4E2D, lie above this bound and the
        // Latin letters below it. The expected face name is the font file name without its
        // extension.
        foreach (var g in layout.Glyphs.Where(g => g.Codepoint > 0x2E80))
            Assert.Equal(FontSet.CjkFile.Replace(".ttf", ""), g.Face.Name);
        Assert.All(layout.Glyphs, g => Assert.True(g.Face.HasGlyph(g.Codepoint) || g.Codepoint == ' '));
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_and_colour_tags_colour_their_span()
    {
        var layout = new TextLayout();
        int size = layout.BestFit("A fairly long caption that must shrink", FontSet.Default, 10, 60, 300f, 80f, wrap: true);
        Assert.InRange(size, 10, 59);
        // BestFit leaves the layout filled at the size it returned, so its measures can be read
        // without another Run.
        Assert.True(layout.Height <= 80f && layout.Width <= 300f);
        var bigger = new TextLayout();
        bigger.Run("A fairly long caption that must shrink", FontSet.Default, size + 1, 300f);
        // One size larger must break a limit, which shows that the result is the largest fit and
        // not just some size that fits.
        Assert.True(bigger.Height > 80f || bigger.Width > 300f);

        layout.Run("a<color=#FF0000>bc</color>d", FontSet.Default, 20f, null);
        // The tags produce no glyphs of their own, so four remain. Null marks a glyph without a
        // colour of its own, and the closing tag returns to that.
        Assert.Equal(new Vector4?[] { null, UiColor.Red, UiColor.Red, null }, layout.Glyphs.Select(g => g.Color));
    }

    [Fact]
    public void Closing_a_panel_fires_its_end_event_once_and_an_interrupted_open_never_does()
    {
        using var kit = new UiKit();
        var panel = UiFactory.Image(kit.Root, "Panel", UiColor.White);
        var anim = panel.SceneObject.AddComponent<PanelAnimator>();
        var ended = new List<string>();
        anim.StateEnded.AddListener(ended.Add);

        anim.Play(PanelAnimator.EnableState);
        // Three frames must be fewer than the opening needs, so that the next Play arrives while
        // it is still running.
        kit.Host.RunFrames(3);
        anim.Play(PanelAnimator.DisableState); // interrupts the open
        kit.Host.RunSeconds(1f);
        Assert.Equal(new[] { "Disable" }, ended);
        // The test adds no CanvasGroup itself; it relies on one being there once the animator has
        // played.
        Assert.Equal(0f, panel.SceneObject.GetComponent<CanvasGroup>()!.Alpha, 3);
        Assert.Equal(anim.HiddenScale, panel.RectTransform.Scale.X, 3);

        anim.Play(PanelAnimator.EnableState);
        kit.Host.RunSeconds(1f);
        // The list keeps growing across both plays, so this also shows that the close did not
        // report a second time.
        Assert.Equal(new[] { "Disable", "Enable" }, ended);
        Assert.Equal(1f, panel.RectTransform.Scale.X, 3);
    }

    [Fact]
    public void Tweens_end_once_at_their_target_run_while_paused_when_unscaled_and_die_with_their_owner()
    {
        using var kit = new UiKit();
        var img = UiFactory.Image(kit.Root, "Moving", UiColor.White);
        int ends = 0;
        var move = Tweens.AnchoredPosition(img.RectTransform, Vector2.Zero, new Vector2(100f, 50f), 0.5f, Ease.InOutQuad).OnComplete(() => ends++);
        kit.Host.Engine.Time.TimeScale = 0f;
        var fade = Tweens.Alpha(img, 1f, 0f, 0.25f).SetUnscaled();
        // Half a second would be enough for either tween. With the time scale at zero only the
        // unscaled fade moves on, and the position stays at its start.
        kit.Host.RunSeconds(0.5f);
        Assert.Equal(0f, img.Alpha, 3);
        Assert.Equal(Vector2.Zero, img.RectTransform.AnchoredPosition);
        kit.Host.Engine.Time.TimeScale = 1f;
        kit.Host.RunSeconds(1f);
        // The second run lasts twice the tween's duration, so a callback repeated after the end
        // would be counted.
        Assert.Equal(1, ends);
        Assert.Equal(new Vector2(100f, 50f), img.RectTransform.AnchoredPosition);
        Assert.True(fade.IsComplete && move.IsComplete);

        var other = UiFactory.Image(kit.Root, "Gone", UiColor.White);
        int otherEnds = 0;
        Tweens.Scale(other.RectTransform, Vector2.Zero, Vector2.One, 0.5f).OnComplete(() => otherEnds++);
        // The owner goes before any frame has run; the tween must then neither finish nor call
        // back.
        other.SceneObject.Destroy();
        kit.Host.RunSeconds(1f);
        Assert.Equal(0, otherEnds);
    }

    [Fact]
    public void Anchors_pivot_and_transform_position_agree()
    {
        using var kit = new UiKit();
        var panel = UiFactory.Object(kit.Root, "Panel");
        panel.Place(new Vector2(1f, 1f), new Vector2(-100f, -50f), new Vector2(400f, 200f));
        // World Y grows upward and the rectangle starts at its lower left corner. Place pins the
        // panel's top right corner 100 left of and 50 below that of the canvas, which gives 1420
        // and 830.
        Assert.Equal(new UiRect(1920f - 100f - 400f, 1080f - 50f - 200f, 400f, 200f), panel.WorldRect);
        var child = UiFactory.Object(panel, "Child");
        // The margins run left, bottom, right, top: the width is 400 - 10 - 30 = 360 and the
        // height 200 - 20 - 40 = 140.
        child.Stretch(10f, 20f, 30f, 40f);
        Assert.Equal(new UiRect(1420f + 10f, 830f + 20f, 360f, 140f), child.WorldRect);
        // Moving the transform moves the anchored position by the same amount.
        panel.Transform.LocalPosition += new Vector3(0f, 80f, 0f);
        Assert.Equal(new Vector2(-100f, 30f), panel.AnchoredPosition);
        // No frame has run since the move, so the child's rectangle must follow its parent when
        // read: 850 + 80 = 930.
        Assert.Equal(930f, child.WorldRect.Y, 3);
        // Screen pixels: 2/3 of a canvas unit on a 1280x720 screen, Y down.
        var s = child.ScreenRect;
        Assert.Equal(1430f * 2f / 3f, s.X, 2);
        // The screen Y is that of the top edge: 1070 canvas units up is 713.33 pixels, and 720 -
        // 713.33 leaves 6.67.
        Assert.Equal(720f - (930f + 140f) * 2f / 3f, s.Y, 2);
    }
}
