/*
 * Pins down when CountdownTimer and TimedValue end, using a game clock set by hand. The clock is
 * static state of GameManager, so the tests set it through At before they create a timer. The last
 * test lets a HeadlessHost and a real GameManager drive the clock instead.
 */
namespace Kestrelmoor.Tests.Core;

public class CountdownTimerTests
{
    private static void At(float time) => GameManager.SetClock(1, time, 0f);

    [Fact]
    public void A_new_countdown_is_expired_with_nothing_to_report()
    {
        At(3f);
        var t = new CountdownTimer(5f);
        Assert.True(t.IsExpired());
        Assert.False(t.IsRunning());
        Assert.False(t.ExpiredOnce());
        Assert.Equal(1f, t.Progress());
    }

    /// <summary>
    /// The end falls at 10 + 5 = 15. At 12 there are 3 seconds left and progress is 2 / 5 = 0.4. At
    /// exactly 15 the countdown has already expired, and at 16 the remaining time goes negative
    /// while progress stays at 1.
    /// </summary>
    [Theory]
    [InlineData(10f, true, 5f, 0f)]
    [InlineData(12f, true, 3f, 0.4f)]
    [InlineData(14.5f, true, 0.5f, 0.9f)]
    [InlineData(15f, false, 0f, 1f)]
    [InlineData(16f, false, -1f, 1f)]
    public void A_countdown_restarted_at_ten_for_five_seconds(float now, bool running, float remaining, float progress)
    {
        At(10f);
        var t = new CountdownTimer(5f);
        t.Restart();
        At(now);
        Assert.Equal(running, t.IsRunning());
        Assert.Equal(!running, t.IsExpired());
        Assert.Equal(remaining, t.Remaining(), 4);
        Assert.Equal(progress, t.Progress(), 4);
    }

    [Fact]
    public void The_end_is_reported_once_per_restart()
    {
        At(10f);
        var t = new CountdownTimer(5f);
        t.Restart();
        // Asking before the end gives false and does not use up the report.
        At(14.9f);
        Assert.False(t.ExpiredOnce());
        At(15f);
        Assert.True(t.ExpiredOnce());
        Assert.False(t.ExpiredOnce());
        // More time passing does not bring the report back; only the restart below does, with its
        // end at 20 + 5 = 25.
        At(20f);
        Assert.False(t.ExpiredOnce());
        t.Restart();
        At(25f);
        Assert.True(t.ExpiredOnce());
    }

    [Fact]
    public void A_zero_lifetime_ends_in_the_same_frame_and_reads_full_progress()
    {
        At(7f);
        var t = new CountdownTimer(3f);
        // The new lifetime replaces the 3 seconds, so the end is the current time, 7.
        t.RestartWithLifetime(0f);
        Assert.True(t.IsExpired());
        Assert.Equal(1f, t.Progress());
        // Elapsed time over lifetime would be 0 / 0 here, which is NaN for floats.
        Assert.False(float.IsNaN(t.Progress()));
        Assert.True(t.ExpiredOnce());
        Assert.False(t.ExpiredOnce());
    }

    [Fact]
    public void Force_expire_ends_a_running_countdown_without_a_report()
    {
        At(10f);
        var t = new CountdownTimer(5f);
        t.Restart();
        t.ForceExpire();
        Assert.True(t.IsExpired());
        At(100f);
        Assert.False(t.ExpiredOnce());
    }

    [Fact]
    public void A_timed_value_holds_its_temporary_value_while_it_runs()
    {
        At(10f);
        var v = new TimedValue(0f, 1f);
        Assert.Equal(1f, v.GetValue());
        // Holds the value 2 for 3 seconds, so until 13; from then on the default of 1 returns.
        v.SetTemporaryValue(3f, 2f);
        At(12.99f);
        Assert.Equal(2f, v.GetValue());
        At(13f);
        Assert.Equal(1f, v.GetValue());
        v.SetTemporaryValue(3f, 2f);
        v.ForceExpire();
        Assert.Equal(1f, v.GetValue());
    }

    [Fact]
    public void Standing_game_time_holds_a_running_countdown()
    {
        using var host = new Platform.HeadlessHost();
        GameManager.CreatePersistent();
        host.RunFrames(2);
        var t = new CountdownTimer(1f);
        t.Restart();
        host.Engine.Time.TimeScale = 0f;
        host.RunSeconds(5f);
        Assert.True(t.IsRunning());
        Assert.Equal(1f, t.Remaining(), 4);
        host.Engine.Time.TimeScale = 1f;
        // The extra 0.05 seconds keeps rounding in the summed frame times from deciding the
        // result.
        host.RunSeconds(1.05f);
        Assert.True(t.IsExpired());
    }
}
