/*
 * Checks the timing and queueing of the UI's two short-lived texts, the pop message and the flow
 * text. Each test takes its own UiFixture, shows texts through f.Ui and moves time only by running
 * the host. A message that is not forced waits in PopMessageQueue while another is up; a forced
 * one takes the screen at once.
 */
namespace Kestrelmoor.Tests.UI;

public class PopMessageTests
{
    [Fact]
    public void While_one_shows_at_most_five_distinct_texts_wait()
    {
        using var f = new UiFixture();
        f.Ui.ShowPopMessage("showing", 2f, false);
        // Of the seven, the second "a" is dropped as a duplicate and "f" finds five already
        // waiting. The message on screen does not count towards the five.
        foreach (var t in new[] { "a", "b", "a", "c", "d", "e", "f" }) f.Ui.ShowPopMessage(t, 2f, false);

        Assert.Equal("showing", f.Ui.PopMessageText);
        Assert.Equal(new[] { "a", "b", "c", "d", "e" }, f.Ui.PopMessageQueue.Select(r => r.m_sText));
    }

    [Fact]
    public void A_forced_message_replaces_the_one_on_screen_and_leaves_the_queue()
    {
        using var f = new UiFixture();
        f.Ui.ShowPopMessage("first", 2f, false);
        f.Ui.ShowPopMessage("waiting", 1f, false);
        // Leaves 0.5 s of the first message. Had the forced one inherited that time, it would be
        // gone before the check at 0.9 s.
        f.Host.RunSeconds(1.5f);
        f.Ui.ShowPopMessage("urgent", 1f, true);
        Assert.Equal("urgent", f.Ui.PopMessageText);
        Assert.Single(f.Ui.PopMessageQueue);

        // The forced one runs its own full second, then the waiting one follows.
        f.Host.RunSeconds(0.9f);
        Assert.Equal("urgent", f.Ui.PopMessageText);
        f.Host.RunUntil(() => f.Ui.PopMessageText == "waiting", 0.5f);
        Assert.Empty(f.Ui.PopMessageQueue);
    }

    [Fact]
    public void A_message_of_no_duration_is_gone_the_next_frame()
    {
        using var f = new UiFixture();
        f.Ui.ShowPopMessage("blink", 0f, false);
        Assert.True(f.Ui.IsPopMessageShowing);
        f.Host.RunFrame();
        Assert.False(f.Ui.IsPopMessageShowing);
    }

    [Fact]
    public void A_waiting_message_shows_on_the_frame_after_the_previous_one_ends_and_never_overlaps()
    {
        using var f = new UiFixture();
        f.Ui.ShowPopMessage("one", 0.1f, false);
        f.Ui.ShowPopMessage("two", 0.1f, false);
        var root = f.Ui.GetUIRoot();
        int endedFrame = -1;
        for (int i = 0; i < 60; i++)
        {
            f.Host.RunFrame();
            if (endedFrame < 0 && !f.Ui.IsPopMessageShowing)
            {
                // On the frame a message ends its text still reads "one", so the end shows only in
                // the flag and in the object having left the UI root.
                endedFrame = i;
                Assert.Equal("one", f.Ui.PopMessageText);
                Assert.NotSame(root, FindPopMessage(f).Transform.Parent);
            }
            else if (endedFrame >= 0)
            {
                // Exactly one empty frame separates the two messages, and the object is back under
                // the root for the second.
                Assert.Equal(endedFrame + 1, i);
                Assert.True(f.Ui.IsPopMessageShowing);
                Assert.Equal("two", f.Ui.PopMessageText);
                Assert.Same(root, FindPopMessage(f).Transform.Parent);
                return;
            }
        }
        Assert.Fail("the waiting message never showed");
    }

    /// <summary>
    /// Single throws on none or on several, so each lookup also proves that there is just one
    /// message object, even while it is off the root.
    /// </summary>
    private static Platform.SceneObject FindPopMessage(UiFixture f)
        => f.Host.Engine.Objects.Single(o => o.Name == "PopMessage");

    [Fact]
    public void The_message_sits_below_the_centre_of_the_ui_root()
    {
        using var f = new UiFixture();
        f.Ui.ShowPopMessage("here", 2f, false);
        var go = FindPopMessage(f);
        Assert.Same(f.Ui.GetUIRoot(), go.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector2(0f, -150f), go.GetComponent<Platform.RectTransform>()!.AnchoredPosition);
    }

    [Fact]
    public void The_flow_text_rises_for_its_time_then_hides()
    {
        using var f = new UiFixture();
        f.Ui.ShowFlowText("+5", 10f, 20f, 0.5f);
        Assert.True(f.Ui.IsFlowTextRunning);
        f.Host.RunSeconds(0.25f);
        var p = f.Ui.FlowTextPosition;
        Assert.Equal(10f, p.X);
        // The text rises 80 units a second: 0.25 s gives 20 + 20 = 40, and the range of 36 to 44
        // leaves room for frame steps.
        Assert.InRange(p.Y, 20f + 80f * 0.2f, 20f + 80f * 0.3f);
        f.Host.RunSeconds(0.5f);
        Assert.False(f.Ui.IsFlowTextRunning);
        Assert.False(f.Host.Engine.Objects.Single(o => o.Name == "FlowText").ActiveSelf);
    }
}
