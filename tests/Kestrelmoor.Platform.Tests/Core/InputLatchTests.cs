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
