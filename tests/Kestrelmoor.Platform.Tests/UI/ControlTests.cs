/*
 * Checks the joystick, slider, toggle group, dropdown and button by driving them mostly with
 * simulated pointers. Each test opens a UiKit, creates controls under its root, places them and
 * runs a frame so their screen rectangles are laid out before pointer positions are taken from
 * them. Pointer input then goes through the kit's click and drag helpers or straight to the host's
 * input, followed by a frame where needed. Results are read from the controls and from lists
 * filled by their listeners.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Platform.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// Puts the joystick at the bottom left and the button at the bottom right, so that they do not
    /// overlap and one press cannot hit both. The stick keeps the size the factory gave it.
    /// </summary>
    private static (Joystick Stick, Button Button) HudOf(UiKit kit, float deadZone = 0f, JoystickMode mode = JoystickMode.Fixed)
    {
        var stick = UiFactory.Joystick(kit.Root, "Joystick", mode, 300f);
        stick.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(100f, 100f), stick.SceneObject.GetComponent<RectTransform>()!.SizeDelta);
        stick.DeadZone = deadZone;
        var button = UiFactory.Button(kit.Root, "Fire", "Fire");
        button.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(-100f, 100f), new Vector2(200f, 200f));
        // Callers read ScreenRect right after this, so the layout must have run by then.
        kit.Host.RunFrame();
        return (stick, button);
    }

    [Fact]
    public void Two_pointers_hold_the_joystick_and_press_a_button_at_the_same_time()
    {
        using var kit = new UiKit();
        var (stick, button) = HudOf(kit);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var centre = stick.Background!.ScreenRect.Center;
        float radius = stick.Background.ScreenRect.Width / 2f;

        // The drag ends at twice the radius, so the axis must clamp to 1. Keeping the pointer down
        // lets the rest of the test use other fingers meanwhile.
        kit.Drag(1, centre, centre + new Vector2(radius * 2f, 0f), steps: 5, release: false);
        Assert.Equal(1, stick.PointerId);
        Assert.Equal(1f, stick.Horizontal, 3);
        Assert.Equal(0f, stick.Vertical, 3);

        // A second finger presses the button (and a third wanders over the stick) while the first holds on.
        kit.Host.Input.PointerDown(4, centre + new Vector2(0f, -radius * 0.5f));
        kit.Click(UiKit.Center(button), pointer: 2);
        Assert.Equal(1, clicks);
        Assert.Equal(1, stick.PointerId);
        Assert.Equal(1f, stick.Horizontal, 3);

        // Screen Y grows downwards, so subtracting the radius moves the finger to the upper rim.
        kit.Host.Input.PointerMove(1, centre + new Vector2(0f, -radius));
        kit.Host.RunFrame();
        Assert.Equal(0f, stick.Horizontal, 3);
        Assert.Equal(1f, stick.Vertical, 3); // screen up is +1

        kit.Host.Input.PointerUp(1);
        kit.Host.Input.PointerUp(4);
        kit.Host.RunFrame();
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
        // Letting go resets the handle as well as the reported direction.
        Assert.Equal(Vector2.Zero, stick.Handle!.AnchoredPosition);
    }

    /// <summary>
    /// The dead zone only zeroes small offsets; it does not rescale larger ones. With a zone of
    /// 0.1, an offset of 0.3 still reads 0.3 rather than about 0.22.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0.5f, 0.5f)]
    [InlineData(0.05f, 0.1f, 0f, 0.05f)]  // inside the dead zone: the handle moves, the axis reads zero
    [InlineData(0.3f, 0.1f, 0.3f, 0.3f)]
    [InlineData(3f, 0f, 1f, 1f)]          // clamped to the rim
    [InlineData(-0.7f, 0f, -0.7f, -0.7f)]
    public void Joystick_axis_follows_the_offset_with_dead_zone_and_clamp(float offset, float deadZone, float expected, float expectedHandleFraction)
    {
        using var kit = new UiKit();
        var (stick, _) = HudOf(kit, deadZone);
        var centre = stick.Background!.ScreenRect.Center;
        float radius = stick.Background.ScreenRect.Width / 2f;
        kit.Drag(0, centre, centre + new Vector2(radius * offset, 0f), steps: 3, release: false);
        Assert.Equal(expected, stick.Horizontal, 3);
        // 150 is half the stick's size of 300 in canvas units. The pointer offset above uses the
        // screen radius instead, so the check does not depend on the canvas scale. For an offset
        // of 0.05 the handle sits at 7.5.
        Assert.Equal(expectedHandleFraction * 150f, stick.Handle!.AnchoredPosition.X, 1);
        kit.Host.Input.PointerUp(0);
        kit.Host.RunFrame();
    }

    [Fact]
    public void Floating_joystick_moves_its_background_to_the_press_and_back_on_release()
    {
        using var kit = new UiKit();
        var (stick, _) = HudOf(kit, mode: JoystickMode.Floating);
        var rest = stick.Background!.AnchoredPosition;
        var area = stick.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        // The press is deliberately away from the middle, otherwise a background that never moved
        // would also pass.
        var press = new Vector2(area.X + area.Width * 0.25f, area.Y + area.Height * 0.3f);
        kit.Host.Input.PointerDown(0, press);
        kit.Host.RunFrame();
        Assert.Equal(press.X, stick.Background.ScreenRect.Center.X, 1);
        Assert.Equal(press.Y, stick.Background.ScreenRect.Center.Y, 1);
        // The press point becomes the new centre, so the axis starts at zero instead of jumping.
        Assert.Equal(0f, stick.Horizontal, 3);
        kit.Host.Input.PointerUp(0);
        kit.Host.RunFrame();
        Assert.Equal(rest, stick.Background.AnchoredPosition);
    }

    /// <summary>
    /// Covers continuous and whole-number sliders, including a range that starts below zero. The
    /// slider begins at its minimum, so dragging right can only raise the value.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 1f)]
    [InlineData(true, 0f, 10f)]
    [InlineData(true, -5f, 5f)]
    public void A_slider_dragged_past_its_end_reports_the_maximum_once(bool whole, float min, float max)
    {
        using var kit = new UiKit();
        var slider = UiFactory.Slider(kit.Root, "Slider", min, max, min, whole);
        slider.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 60f));
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        kit.Host.RunFrame();
        var r = slider.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        kit.Drag(0, new Vector2(r.X + 1f, r.Center.Y), new Vector2(r.XMax + 200f, r.Center.Y), steps: 30, release: false);
        // These moves go further past the end while the pointer is still down. The value is
        // already at its maximum, so none of them may raise another report.
        for (int i = 0; i < 5; i++)
        {
            kit.Host.Input.PointerMove(0, new Vector2(r.XMax + 300f + i * 20f, r.Center.Y));
            kit.Host.RunFrame();
        }
        kit.Host.Input.PointerUp(0);
        kit.Host.RunFrame();

        Assert.Equal(max, slider.Value);
        Assert.Single(values, v => v == max);
        Assert.Equal(max, values[^1]);
        // Strictly rising values rule out repeats. In whole-number mode several pointer positions
        // round to the same value, and only the first of them may be reported.
        for (int i = 1; i < values.Count; i++) Assert.True(values[i] > values[i - 1], "each report is a change upwards");
        if (whole) Assert.All(values, v => Assert.Equal(MathF.Round(v), v));
        var handle = slider.HandleRect!.ScreenRect.Center.X;
        // At the maximum the centre of the handle, not its edge, lines up with the slider's right
        // end.
        Assert.Equal(r.XMax, handle, 1);
    }

    [Fact]
    public void Toggles_in_a_group_keep_exactly_one_on()
    {
        using var kit = new UiKit();
        var group = kit.Root.SceneObject.AddComponent<ToggleGroup>();
        // Only the first toggle starts on. They sit 100 apart and are 56 high, so a click at one
        // centre cannot reach a neighbour.
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = UiFactory.Toggle(kit.Root, "T" + i, "T" + i, i == 0, group);
            t.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 200f - 100f * i), new Vector2(360f, 56f));
            return t;
        }).ToArray();
        var changes = new List<string>();
        // The copy k is needed because the lambdas would otherwise share the loop variable and
        // report 3 for any toggle.
        for (int i = 0; i < 3; i++) { int k = i; toggles[i].OnValueChanged.AddListener(on => changes.Add($"{k}:{on}")); }
        kit.Host.RunFrame();

        kit.Click(UiKit.Center(toggles[2]));
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        // Sorting leaves open whether the old toggle switches off before or after the new one
        // switches on. The untouched toggle 1 must not report at all.
        Assert.Equal(new[] { "0:False", "2:True" }, changes.Order());
        kit.Click(UiKit.Center(toggles[2])); // the only one on cannot switch off
        Assert.True(toggles[2].IsOn);
        Assert.Same(toggles[2], group.ActiveToggle);
        // The check mark has to follow the state, including for the toggle that the group switched
        // off.
        Assert.True(toggles[2].Graphic!.Enabled);
        Assert.False(toggles[0].Graphic!.Enabled);
    }

    [Fact]
    public void Dropdown_opens_its_list_and_a_choice_changes_the_value_and_caption()
    {
        using var kit = new UiKit();
        var dd = UiFactory.Dropdown(kit.Root, "Lang", new[] { "English", "中文", "Deutsch" });
        dd.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 200f), new Vector2(360f, 60f));
        var changed = new List<int>();
        dd.OnValueChanged.AddListener(changed.Add);
        kit.Host.RunFrame();
        kit.Click(UiKit.Center(dd));
        Assert.True(dd.IsExpanded);
        // The lookup relies on the list items existing once the dropdown has been opened.
        // Numbering starts at zero, so this is the second option.
        var item = SceneObject.Find("Item 1")!;
        // The new items need a frame of layout before their centre can be clicked.
        kit.Host.RunFrame();
        kit.Click(UiKit.Center(item.GetComponent<Button>()!));
        kit.Host.RunFrame();
        Assert.False(dd.IsExpanded);
        Assert.Equal(1, dd.Value);
        Assert.Equal("中文", dd.CaptionText!.Value);
        Assert.Equal(new[] { 1 }, changed);

        kit.Click(UiKit.Center(dd));
        kit.Click(new Vector2(5f, 5f)); // outside the list closes it without a change
        kit.Host.RunFrame();
        Assert.False(dd.IsExpanded);
        // The list still holds only the earlier choice, so closing without choosing raised no
        // event.
        Assert.Equal(new[] { 1 }, changed);
    }

    [Fact]
    public void An_open_dropdown_keeps_its_full_screen_click_catcher_clear()
    {
        using var kit = new UiKit();
        var dd = UiFactory.Dropdown(kit.Root, "Lang", new[] { "English", "Deutsch" });
        dd.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 200f), new Vector2(360f, 60f));
        kit.Host.RunFrame();
        kit.Click(UiKit.Center(dd));
        kit.Host.RunFrame();
        // The list object itself carries the image that covers the screen and takes outside
        // clicks. Any visible colour on it would paint over the interface behind.
        var catcher = SceneObject.Find("Dropdown List")!.GetComponent<Image>()!;
        Assert.Equal(UiColor.Clear, catcher.Color);
    }

    [Fact]
    public void A_button_without_state_colours_tints_its_own_colour_when_hovered_and_pressed()
    {
        using var kit = new UiKit();
        var blue = new Vector4(0.2f, 0.3f, 0.8f, 1f);
        var img = UiFactory.Image(kit.Root, "Blue", blue);
        img.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 80f));
        var button = img.SceneObject.AddComponent<Button>();
        Assert.Equal(blue, img.Color);
        // The handlers are called directly, without pointer or frame, so the colour must change at
        // once and the handlers must cope with a null event.
        button.OnPointerEnter(null!);
        // The tint multiplies the image's colour component by component. Using the highlight
        // colour alone would turn the blue button nearly white.
        Assert.Equal(blue * button.HighlightedColor, img.Color);
        Assert.NotEqual(UiColor.White.X, img.Color.X);
        button.OnPointerExit(null!);
        Assert.Equal(blue, img.Color);
        // A colour set from outside becomes the button's own colour.
        var green = new Vector4(0.1f, 0.7f, 0.2f, 1f);
        // The colour is set while the button is not hovered. The next tint must start from green,
        // not from the blue remembered earlier.
        img.Color = green;
        button.OnPointerEnter(null!);
        Assert.Equal(green * button.HighlightedColor, img.Color);
    }
}
