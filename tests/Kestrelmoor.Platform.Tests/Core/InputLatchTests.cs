using System.Numerics;

namespace Kestrelmoor.Platform.Tests.Core;

/// <summary>Presses and releases that fall between two frames are not lost.</summary>
public class InputLatchTests
{
    [Fact]
    public void A_key_pressed_and_released_between_frames_is_down_for_one_frame_then_up()
    {
        using var host = new HeadlessHost();
        host.Engine.Input.DefineAction("Jump", Key.Space);
        host.RunFrame();
        host.Input.QuickKey(Key.Space);
        host.RunFrame();
        Assert.True(host.Engine.Input.GetKeyDown(Key.Space));
        Assert.True(host.Engine.Input.GetActionDown("Jump"));
        host.RunFrame();
        Assert.True(host.Engine.Input.GetKeyUp(Key.Space));
        Assert.True(host.Engine.Input.GetActionUp("Jump"));
        host.RunFrame();
        Assert.False(host.Engine.Input.GetKey(Key.Space));
    }

    [Fact]
    public void A_held_key_released_and_pressed_again_between_frames_is_up_then_down()
    {
        using var host = new HeadlessHost();
        host.Input.PressKey(Key.F);
        host.RunFrames(2);
        host.Input.QuickRepress(Key.F);
        host.RunFrame();
        Assert.True(host.Engine.Input.GetKeyUp(Key.F));
        host.RunFrame();
        Assert.True(host.Engine.Input.GetKeyDown(Key.F));
        host.RunFrame();
        Assert.True(host.Engine.Input.GetKey(Key.F));
        Assert.False(host.Engine.Input.GetKeyDown(Key.F));
    }

    [Fact]
    public void A_click_shorter_than_a_frame_is_a_button_press_and_a_pointer_tap()
    {
        using var host = new HeadlessHost();
        host.RunFrame();
        host.Input.QuickClick(new Vector2(40, 50));
        host.RunFrame();
        var input = host.Engine.Input;
        Assert.True(input.GetMouseButtonDown(MouseButton.Left));
        var p = input.GetPointer(0);
        Assert.True(p.IsDown);
        Assert.Equal(new Vector2(40, 50), p.Position);
        host.RunFrame();
        Assert.True(input.GetMouseButtonUp(MouseButton.Left));
        Assert.True(input.GetPointer(0).IsUp);
    }
}

/// <summary>
/// The window's quick-click finder: device events and the window's once-a-poll button state are read
/// apart, so either may lead by a poll; only a click the window never showed is latched, once.
/// </summary>
public class QuickClickReconcilerTests
{
    // Each step: the device events read before the poll ("d" press, "u" release) and the window's state.
    public static TheoryData<string, string, int> Cases => new()
    {
        // name, steps "events:windowDown" separated by spaces, clicks latched in all
        { "instant click inside one frame", "du:0 :0 :0", 1 },
        { "two instant clicks in one frame", "dudu:0 :0", 2 },
        { "click longer than a frame, window shows it", "d:1 :1 u:0 :0", 0 },
        { "window shows the press a poll before the events are read", ":1 d:1 u:0 :0", 0 },
        { "events read a poll before the window shows the press", "d:0 :1 u:0 :0", 0 },
        { "press and release read before the window shows the press", "du:0 :1 :0", 0 },
        { "release read with nothing pressed", "u:0 :0", 0 },
        { "a shown click then an instant one", "d:1 u:0 :0 du:0 :0 :0", 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_clicks_the_window_never_showed_are_latched(string name, string steps, int expected)
    {
        var r = new QuickClickReconciler();
        int latched = 0;
        foreach (var step in steps.Split(' '))
        {
            var parts = step.Split(':');
            foreach (char c in parts[0]) r.OnEvent(MouseButton.Left, c == 'd');
            latched += r.Poll(MouseButton.Left, parts[1] == "1");
            // The other buttons are not touched by the left button's events.
            Assert.Equal(0, r.Poll(MouseButton.Right, false));
        }
        Assert.True(expected == latched, $"{name}: latched {latched}, expected {expected}");
    }

    [Fact]
    public void A_latched_instant_click_reaches_the_frame_as_a_press_then_a_release()
    {
        var r = new QuickClickReconciler();
        using var host = new HeadlessHost();
        host.Engine.Input.Backend = new ReconciledBackend(r);
        host.RunFrame();
        r.OnEvent(MouseButton.Left, true);
        r.OnEvent(MouseButton.Left, false);
        host.RunFrame(); // the window gets one more poll to show it
        Assert.False(host.Engine.Input.GetMouseButtonDown(MouseButton.Left));
        host.RunFrame();
        Assert.True(host.Engine.Input.GetMouseButtonDown(MouseButton.Left));
        Assert.True(host.Engine.Input.GetPointer(0).IsDown);
        host.RunFrame();
        Assert.True(host.Engine.Input.GetMouseButtonUp(MouseButton.Left));
    }

    private sealed class ReconciledBackend(QuickClickReconciler r) : IInputBackend
    {
        public void Poll(InputFrame frame)
        {
            if (r.Poll(MouseButton.Left, false) > 0) frame.LatchButtonPress(MouseButton.Left);
        }
    }
}
