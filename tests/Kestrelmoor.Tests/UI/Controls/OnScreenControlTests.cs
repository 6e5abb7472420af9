/*
 * Tests the on-screen touch controls by feeding pointer, key and mouse input to a headless host
 * and running it frame by frame. ControlsFixture builds the scene and counts the events of its
 * button; the tests send input, run frames and compare the counters or the pad's values. Input
 * takes effect in the next frame run, so the order of sending, running and reading matters. The
 * layout-editing flag and the scale slider are static, so they are reset to keep one test from
 * affecting another.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.UI.Controls;

/// <summary>A canvas with a full-screen touch pad and one on-screen button over it, and counts of the button's events.</summary>
internal sealed class ControlsFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists when the body creates
    /// the game manager and the canvas.
    /// </summary>
    public readonly HeadlessHost Host = new(new HeadlessOptions { Seed = 3 });
    public readonly TouchPad Pad;
    public readonly SmartButton Button;
    public int Downs, Presses, Ups;
    public const Key ButtonKey = Key.F;
    public const string Action = "ButtonTest";

    public ControlsFixture(bool padRaycast = true)
    {
        GameManager.CreatePersistent();
        // The flag is static and would outlive a fixture, so it is cleared here and again in
        // Dispose.
        SettingManager.m_bCustomInputEditing = false;
        Host.Engine.Input.DefineAction(Action, ButtonKey);
        var canvas = UiFactory.Canvas("Hud", 0, new Vector2(1280, 720));
        var root = canvas.SceneObject.GetComponent<RectTransform>()!;
        // The pad is created before the button, which therefore lies over it and receives a press
        // where the two overlap.
        var pad = UiFactory.Image(root, "TouchPad", UiColor.Clear);
        pad.RaycastTarget = padRaycast;
        pad.RectTransform.Stretch();
        Pad = pad.SceneObject.AddComponent<TouchPad>();
        var image = UiFactory.Image(root, "Button", UiColor.White);
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        Button = image.SceneObject.AddComponent<SmartButton>();
        Button.m_sKeyAction = Action;
        Button.onDown.AddListener(() => Downs++);
        Button.onPressed.AddListener(() => Presses++);
        Button.onUp.AddListener(() => Ups++);
        // One frame passes before a test sends input, so the new controls are already running and
        // laid out.
        Host.RunFrame();
    }

    /// <summary>
    /// Computed on each read, so it follows the button when a test moves it.
    /// </summary>
    public Vector2 ButtonCentre => Button.GetRectTransform()!.ScreenRect.Center;

    /// <summary>A screen point on the pad away from the button.</summary>
    public static readonly Vector2 PadPoint = new(200, 200);

    public void Dispose()
    {
        SettingManager.m_bCustomInputEditing = false;
        Host.Dispose();
    }
}

public class TouchPadTests
{
    [Fact]
    public void A_drag_gives_look_values_once_and_zero_until_the_finger_moves_again()
    {
        using var f = new ControlsFixture();
        var pad = f.Pad;
        f.Host.Input.PointerDown(1, ControlsFixture.PadPoint);
        f.Host.RunFrame();
        Assert.True(pad.IsPressed);
        // A press alone leaves both values.
        Assert.Equal(0f, pad.HorizontalValue);
        Assert.Equal(0f, pad.VerticalValue);

        // 100 px right and 50 px down the screen.
        f.Host.Input.PointerMove(1, ControlsFixture.PadPoint + new Vector2(100, 50));
        f.Host.RunFrame();
        // The scale is 0.0061 per pixel: 100 px give 0.61, and 50 px down give -0.305 because
        // downward movement counts as negative.
        Assert.Equal(0.61f, pad.HorizontalValue, 5);
        Assert.Equal(-0.305f, pad.VerticalValue, 5);
        // Reading a value also clears it, so a second read in the same frame gives zero. A caller
        // that needs the value twice must keep it.
        Assert.Equal(0f, pad.HorizontalValue);
        Assert.Equal(0f, pad.VerticalValue);

        // The finger rests: no further turn.
        f.Host.RunFrame();
        Assert.Equal(0f, pad.HorizontalValue);

        // A new movement is read again.
        f.Host.Input.PointerMove(1, ControlsFixture.PadPoint + new Vector2(80, 50));
        f.Host.RunFrame();
        // Movement is measured from the last position, not from the press: going from +100 to +80
        // gives -20 px, or -0.122.
        Assert.Equal(-20 * TouchPad.PixelScale, pad.HorizontalValue, 5);

        f.Host.Input.PointerUp(1);
        f.Host.RunFrame();
        Assert.False(pad.IsPressed);
        // The fields are read directly here, because reading the properties would itself clear
        // them and hide a leftover value.
        Assert.Equal(0f, pad.m_fHorizontalValue);
        Assert.Equal(0f, pad.m_fVerticalValue);
        Assert.Equal(0f, pad.HorizontalValue);
    }

    [Fact]
    public void A_steady_drag_turns_on_every_frame_and_several_drags_of_one_frame_add_up()
    {
        using var f = new ControlsFixture();
        var pad = f.Pad;
        f.Host.Input.PointerDown(1, ControlsFixture.PadPoint);
        f.Host.RunFrame();
        for (int i = 1; i <= 4; i++)
        {
            f.Host.Input.PointerMove(1, ControlsFixture.PadPoint + new Vector2(10 * i, 0));
            f.Host.RunFrame();
            Assert.Equal(10 * TouchPad.PixelScale, pad.HorizontalValue, 5);
            Assert.Equal(0f, pad.HorizontalValue);
        }
        // Two fingers moving in one frame: both deltas count, once.
        f.Host.Input.PointerDown(2, new Vector2(600, 500));
        f.Host.RunFrame();
        f.Host.Input.PointerMove(1, ControlsFixture.PadPoint + new Vector2(60, 0));
        f.Host.Input.PointerMove(2, new Vector2(625, 500));
        f.Host.RunFrame();
        // Finger 1 moved from +40 to +60 and finger 2 from 600 to 625, so 20 + 25 = 45 px are
        // summed.
        Assert.Equal(45 * TouchPad.PixelScale, pad.HorizontalValue, 5);
        Assert.Equal(0f, pad.HorizontalValue);
    }

    [Fact]
    public void A_pad_that_cannot_be_hit_by_the_pointer_says_so()
    {
        var f = new ControlsFixture(padRaycast: false);
        f.Host.ExpectErrors();
        // No further frame is run: the error was already reported while the fixture was being
        // built.
        Assert.True(f.Host.ErrorCount > 0);
        f.Dispose();
    }
}

public class SmartButtonTests
{
    public enum Holder { Pointer, Key, Both }

    [Theory]
    [InlineData(Holder.Pointer)]
    [InlineData(Holder.Key)]
    [InlineData(Holder.Both)]
    public void A_hold_gives_one_press_one_held_event_per_frame_and_one_release(Holder holder)
    {
        using var f = new ControlsFixture();
        // Both satisfies this condition and the next one, so it presses with the pointer and the
        // key in the same frame.
        if (holder != Holder.Key) f.Host.Input.PointerDown(2, f.ButtonCentre);
        if (holder != Holder.Pointer) f.Host.Input.PressKey(ControlsFixture.ButtonKey);
        f.Host.RunFrame();
        Assert.Equal(1, f.Downs);
        Assert.True(f.Button.m_bPressed);

        // The count so far is taken as a base, so the check covers exactly the five frames that
        // follow, whatever the first frame raised.
        int before = f.Presses;
        f.Host.RunFrames(5);
        Assert.Equal(5, f.Presses - before);
        Assert.Equal(1, f.Downs);
        Assert.Equal(0, f.Ups);

        if (holder != Holder.Key) f.Host.Input.PointerUp(2);
        if (holder == Holder.Both)
        {
            // One of two holders lets go: the button is still held.
            f.Host.RunFrame();
            Assert.Equal(0, f.Ups);
            Assert.True(f.Button.m_bPressed);
        }
        if (holder != Holder.Pointer) f.Host.Input.ReleaseKey(ControlsFixture.ButtonKey);
        f.Host.RunFrame();
        Assert.Equal(1, f.Ups);
        Assert.False(f.Button.m_bPressed);
        // Taken after the release, so any held event in the next three frames would show as a
        // difference.
        int after = f.Presses;
        f.Host.RunFrames(3);
        Assert.Equal(after, f.Presses);
    }

    [Fact]
    public void The_pad_under_a_button_does_not_take_the_buttons_press()
    {
        using var f = new ControlsFixture();
        f.Host.Input.PointerDown(0, f.ButtonCentre);
        f.Host.RunFrame();
        Assert.Equal(1, f.Downs);
        Assert.False(f.Pad.IsPressed);
    }

    [Fact]
    public void While_the_layout_is_edited_a_press_selects_the_button_a_drag_moves_it_and_no_event_is_raised()
    {
        using var f = new ControlsFixture();
        SettingManager.m_bCustomInputEditing = true;
        var start = f.Button.AnchoredPosition;
        f.Host.Input.PointerDown(0, f.ButtonCentre);
        f.Host.RunFrame();
        Assert.Same(f.Button, SettingManager.Instance.m_pSelectedControl);
        f.Host.Input.PointerMove(0, f.ButtonCentre + new Vector2(40, -30));
        f.Host.RunFrames(2);
        f.Host.Input.PointerUp(0);
        // The key is tried as well as the pointer, since neither may raise an event while the
        // layout is edited.
        f.Host.Input.TapKey(ControlsFixture.ButtonKey);
        f.Host.RunFrames(2);

        Assert.Equal((0, 0, 0), (f.Downs, f.Presses, f.Ups));
        float scale = f.Button.GetRectTransform()!.Canvas!.ScaleFactor;
        var moved = f.Button.AnchoredPosition - start;
        // Screen pixels are divided by the canvas scale to get canvas units: at a scale of 2, 40
        // px would move the button 20. Screen y grows downward and the anchored y upward, so -30
        // on screen becomes +30.
        Assert.Equal(40f / scale, moved.X, 2);
        Assert.Equal(30f / scale, moved.Y, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_button_made_unusable_while_held_releases_at_once_and_stops_reporting(bool hide)
    {
        using var f = new ControlsFixture();
        f.Host.Input.PressKey(ControlsFixture.ButtonKey);
        f.Host.RunFrame();
        Assert.True(f.Button.m_bPressed);
        if (hide) f.Button.SceneObject.SetActive(false);
        else f.Button.Interactable = false;
        // The key is still down in this frame; losing usability alone must raise the release.
        f.Host.RunFrame();
        Assert.Equal(1, f.Ups);
        Assert.False(f.Button.m_bPressed);
        int presses = f.Presses;
        // Letting go of the real key later must not raise a second release, so the count stays at
        // 1.
        f.Host.Input.ReleaseKey(ControlsFixture.ButtonKey);
        f.Host.RunFrames(3);
        Assert.Equal(presses, f.Presses);
        Assert.Equal(1, f.Ups);
    }

    [Fact]
    public void A_secondary_mouse_button_raises_nothing()
    {
        using var f = new ControlsFixture();
        f.Host.Input.MoveMouse(f.ButtonCentre);
        f.Host.Input.SetMouseButton(MouseButton.Right, true);
        f.Host.RunFrames(3);
        f.Host.Input.SetMouseButton(MouseButton.Right, false);
        f.Host.RunFrame();
        Assert.Equal((0, 0, 0), (f.Downs, f.Presses, f.Ups));
        Assert.False(f.Button.m_bPressed);
    }

    [Fact]
    public void A_penetrating_button_held_and_dragged_turns_the_view_and_its_release_clears_the_pad()
    {
        using var f = new ControlsFixture();
        // The scene object is kept so that the new button takes over the same image and place once
        // the plain one is destroyed.
        var penetrating = f.Button.SceneObject;
        f.Button.Destroy();
        f.Host.RunFrame();
        var button = penetrating.AddComponent<SmartButtonPenetratePad>();
        // The fixture's counters listen to the destroyed button, so the new one needs its own.
        int downs = 0, presses = 0, ups = 0;
        button.onDown.AddListener(() => downs++);
        button.onPressed.AddListener(() => presses++);
        button.onUp.AddListener(() => ups++);
        var at = button.GetRectTransform()!.ScreenRect.Center;
        f.Host.Input.PointerDown(1, at);
        f.Host.RunFrame();
        // Unlike the plain button, this one passes its press, drag and release on to the pad while
        // still raising its own events.
        Assert.True(f.Pad.IsPressed);
        f.Host.Input.PointerMove(1, at + new Vector2(30, 0));
        f.Host.RunFrame();
        Assert.Equal(30 * TouchPad.PixelScale, f.Pad.HorizontalValue, 5);
        // The button is held over two frames, so at least two held events are due.
        Assert.True(presses >= 2);
        f.Host.Input.PointerUp(1);
        f.Host.RunFrame();
        Assert.Equal((1, 1), (downs, ups));
        Assert.False(f.Pad.IsPressed);
        Assert.Equal(0f, f.Pad.m_fHorizontalValue);
    }

    [Fact]
    public void While_the_layout_is_edited_a_press_puts_the_scale_slider_above_the_button()
    {
        using var f = new ControlsFixture();
        var canvas = f.Button.GetRectTransform()!.Canvas!;
        var slider = UiFactory.Slider(canvas.SceneObject.GetComponent<RectTransform>()!, "Scale", 0.5f, 2f, 1f);
        // Hidden at first, so that its being active later proves the press showed it.
        slider.SceneObject.SetActive(false);
        SmartButton.CustomInputScaleSlider = slider;
        try
        {
            SettingManager.m_bCustomInputEditing = true;
            f.Button.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
            f.Host.Input.PointerDown(0, f.ButtonCentre);
            f.Host.RunFrame();
            Assert.True(slider.SceneObject.ActiveSelf);
            Assert.Equal(1.5f, slider.Value, 4);
            var rect = f.Button.GetRectTransform()!;
            // The offset is the button's scaled height plus 10: 100 × 1.5 + 10 = 160 above the
            // button's position, with the same x.
            Assert.Equal(f.Button.Transform.Position.Y + rect.SizeDelta.Y * 1.5f + 10f, slider.Transform.Position.Y, 3);
            Assert.Equal(f.Button.Transform.Position.X, slider.Transform.Position.X, 3);
        }
        finally
        {
            // The static reference would otherwise keep pointing at a slider of a disposed host.
            SmartButton.CustomInputScaleSlider = null;
        }
    }

    [Fact]
    public void The_rectangle_is_looked_up_once()
    {
        using var f = new ControlsFixture();
        var first = f.Button.GetRectTransform();
        // Checked first because Assert.Same would also pass on two nulls.
        Assert.NotNull(first);
        Assert.Same(first, f.Button.GetRectTransform());
    }
}
