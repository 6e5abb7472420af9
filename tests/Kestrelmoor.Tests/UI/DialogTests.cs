/*
 * Covers the shared dialog box: which buttons it shows, how an answer runs its callback, and how
 * further questions wait their turn. ShowDialog opens the box, or queues the question when a
 * different one is showing; an answer, Escape or HideDialog ends the current question and brings
 * the next one waiting. One box serves the questions in turn, so a reference taken from
 * CurrentDialog later shows the following question's text. IsOpen changes at once, while the scene
 * object is checked for being inactive only after some time has run. The last tests press Escape
 * where the privacy panel, or no panel at all, has to deal with it.
 */
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.UI;

public class DialogTests
{
    [Fact]
    public void A_message_without_callbacks_shows_confirm_alone_which_closes_it()
    {
        using var f = new UiFixture();
        f.Ui.ShowDialog("Note", null, null);
        var d = f.Ui.CurrentDialog!;
        Assert.True(d.IsOpen);
        // The second callback decides the buttons: null there gives confirm alone, with or without
        // a yes callback, and two callbacks give yes and no.
        Assert.True(d.m_pConfirmButton!.ActiveSelf);
        Assert.False(d.m_pYesButton!.ActiveSelf);
        Assert.False(d.m_pNoButton!.ActiveSelf);
        Assert.Same(f.Ui.GetUIRoot(), d.Transform.Parent);

        d.Yes();
        Assert.False(d.IsOpen);
        // IsOpen is already false by now; the half second gives the box time to leave before its
        // object is checked.
        f.Host.RunSeconds(0.5f);
        Assert.False(d.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_confirm_with_a_yes_callback_runs_it_once_and_closes_the_box()
    {
        using var f = new UiFixture();
        int yes = 0;
        f.Ui.ShowDialog("Done", () => yes++, null);
        var d = f.Ui.CurrentDialog!;
        Assert.True(d.m_pConfirmButton!.ActiveSelf);
        d.Yes();
        // The second call finds the box closed and must not run the callback again, so the count
        // stays at 1.
        d.Yes();
        Assert.Equal(1, yes);
        Assert.False(d.IsOpen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_question_shows_yes_and_no_and_calls_the_chosen_callback(bool answerYes)
    {
        using var f = new UiFixture();
        var answers = new List<string>();
        f.Ui.ShowDialog("Sure?", () => answers.Add("yes"), () => answers.Add("no"));
        var d = f.Ui.CurrentDialog!;
        Assert.True(d.m_pYesButton!.ActiveSelf);
        Assert.True(d.m_pNoButton!.ActiveSelf);
        Assert.False(d.m_pConfirmButton!.ActiveSelf);
        if (answerYes) d.Yes(); else d.No();
        Assert.Equal(new[] { answerYes ? "yes" : "no" }, answers);
        Assert.False(d.IsOpen);
    }

    [Theory]
    [InlineData("YesButton", "yes")]
    [InlineData("NoButton", "no")]
    public void Pressing_the_real_buttons_answers_once_and_closes_the_box(string button, string expected)
    {
        using var f = new UiFixture();
        var answers = new List<string>();
        f.Ui.ShowDialog("Sure?", () => answers.Add("yes"), () => answers.Add("no"));
        var d = f.Ui.CurrentDialog!;
        f.Host.RunSeconds(0.5f);
        Assert.Equal(LanguageManager.YesText, d.m_pYesText!.Value);
        Assert.Equal(LanguageManager.NoText, d.m_pNoText!.Value);
        var target = button == "YesButton" ? d.m_pYesButton! : d.m_pNoButton!;
        // Goes through the host and the button object instead of calling Yes or No, so the wiring
        // from button to answer is covered too.
        UiClicks.Click(f.Host, target);
        Assert.Equal(new[] { expected }, answers);
        f.Host.RunSeconds(0.5f);
        Assert.False(d.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Pressing_confirm_runs_the_yes_callback_and_closes_the_box()
    {
        using var f = new UiFixture();
        int yes = 0;
        f.Ui.ShowDialog("Saved", () => yes++, null);
        var d = f.Ui.CurrentDialog!;
        f.Host.RunSeconds(0.5f);
        Assert.Equal(LanguageManager.ConfirmText, d.m_pConfirmText!.Value);
        UiClicks.Click(f.Host, d.m_pConfirmButton!);
        Assert.Equal(1, yes);
        Assert.False(d.IsOpen);
    }

    [Fact]
    public void A_second_question_waits_until_the_first_is_answered_and_both_answers_arrive()
    {
        using var f = new UiFixture();
        var answers = new List<string>();
        f.Ui.ShowDialog("First?", () => answers.Add("first yes"), () => answers.Add("first no"));
        f.Ui.ShowDialog("Second?", () => answers.Add("second yes"), () => answers.Add("second no"));
        var d = f.Ui.CurrentDialog!;
        Assert.Equal("First?", d.Content);
        Assert.Equal(1, f.Ui.QueuedDialogCount);

        // Answering the first question opens the second within the same call: no frame runs before
        // IsOpen and Content are read.
        d.No();
        Assert.True(d.IsOpen);
        Assert.Equal("Second?", d.Content);
        // A hide begun by the first answer would have finished by now, so this catches one that
        // carries on and takes the second question off the screen.
        f.Host.RunSeconds(0.5f);
        Assert.True(d.SceneObject.ActiveSelf);
        d.Yes();
        Assert.Equal(new[] { "first no", "second yes" }, answers);
        Assert.Equal(0, f.Ui.QueuedDialogCount);
    }

    [Fact]
    public void The_same_question_asked_again_while_it_shows_is_not_queued()
    {
        using var f = new UiFixture();
        f.Ui.ShowDialog("Quit?", () => { }, () => { });
        // The callbacks are different delegates, so it is the equal text that makes this the same
        // question.
        f.Ui.ShowDialog("Quit?", () => { }, () => { });
        Assert.Equal(0, f.Ui.QueuedDialogCount);
    }

    [Fact]
    public void A_follow_up_question_from_a_callback_is_shown()
    {
        using var f = new UiFixture();
        string? second = null;
        // Step two is asked while the answer to step one is still being handled, so the closing of
        // step one must not take the new question down with it.
        f.Ui.ShowDialog("Step one", () => f.Ui.ShowDialog("Step two", () => second = "done", () => { }), () => { });
        f.Ui.CurrentDialog!.Yes();
        Assert.True(f.Ui.CurrentDialog!.IsOpen);
        Assert.Equal("Step two", f.Ui.CurrentDialog.Content);
        f.Ui.CurrentDialog.Yes();
        Assert.Equal("done", second);
    }

    [Fact]
    public void A_callback_that_keeps_the_question_leaves_it_open_for_another_answer_and_the_waiting_one_waits()
    {
        using var f = new UiFixture();
        int tries = 0;
        // The first Yes makes tries 1, so the question is kept; the second makes it 2, KeepOpen is
        // not called, and the box moves on to the waiting one.
        f.Ui.ShowDialog("Buy?", () => { if (++tries < 2) f.Ui.CurrentDialog!.KeepOpen(); }, () => { });
        f.Ui.ShowDialog("Later", null, null);
        var d = f.Ui.CurrentDialog!;
        d.KeepOpen(); // outside an answer: nothing
        d.Yes();
        Assert.True(d.IsOpen);
        Assert.Equal("Buy?", d.Content);
        Assert.Equal(1, f.Ui.QueuedDialogCount);
        f.Host.RunSeconds(0.5f);
        Assert.True(d.SceneObject.ActiveSelf);
        d.Yes();
        Assert.Equal(2, tries);
        Assert.Equal("Later", d.Content);
        Assert.True(d.IsOpen);
        Assert.Equal(0, f.Ui.QueuedDialogCount);
    }

    [Fact]
    public void Hiding_the_dialog_without_an_answer_brings_the_waiting_question()
    {
        using var f = new UiFixture();
        f.Ui.ShowDialog("A", () => { }, () => { });
        f.Ui.ShowDialog("B", () => { }, () => { });
        // No button is pressed here, yet the queue must still advance, or B would wait with
        // nothing left to bring it up.
        f.Ui.HideDialog();
        Assert.Equal("B", f.Ui.CurrentDialog!.Content);
        Assert.True(f.Ui.CurrentDialog.IsOpen);
    }

    [Fact]
    public void The_back_key_asks_to_quit_no_keeps_playing_and_yes_quits()
    {
        using var f = new UiFixture();
        f.Host.Input.TapKey(Key.Escape);
        f.Host.RunFrame();
        var d = f.Ui.CurrentDialog!;
        Assert.True(d.IsOpen);
        Assert.Equal(LanguageManager.QuitQuestion, d.Content);
        d.No();
        // Frames run after No so that a quit request raised a little later would be caught as
        // well.
        f.Host.RunFrames(3);
        Assert.False(f.Host.Engine.QuitRequested);

        f.Host.Input.TapKey(Key.Escape);
        f.Host.RunFrame();
        f.Ui.CurrentDialog!.Yes();
        Assert.True(f.Host.Engine.QuitRequested);
    }

    [Fact]
    public void Escape_over_a_dialog_answers_it_and_does_not_stack_the_quit_question()
    {
        using var f = new UiFixture();
        bool no = false;
        f.Ui.ShowDialog("Sell?", () => { }, () => no = true);
        f.Host.RunFrame();
        f.Host.Input.TapKey(Key.Escape);
        f.Host.RunFrame();
        Assert.True(no);
        Assert.False(f.Ui.CurrentDialog!.IsOpen);
        // An empty queue shows that the key press was spent on the answer and did not also ask to
        // quit.
        Assert.Equal(0, f.Ui.QueuedDialogCount);

        // The quit question itself closes on Escape, and play goes on.
        f.Host.RunFrame();
        f.Host.Input.TapKey(Key.Escape);
        f.Host.RunFrame();
        Assert.Equal(LanguageManager.QuitQuestion, f.Ui.CurrentDialog!.Content);
        Assert.True(f.Ui.CurrentDialog.IsOpen);
        f.Host.RunFrame();
        f.Host.Input.TapKey(Key.Escape);
        f.Host.RunFrame();
        Assert.False(f.Ui.CurrentDialog.IsOpen);
        Assert.False(f.Host.Engine.QuitRequested);
    }

    [Fact]
    public void Escape_on_the_privacy_consent_answers_it_instead_of_asking_to_quit_over_it()
    {
        using var host = new HeadlessHost();
        // With null in place of a scene name the run arrives at the privacy panel, which is given
        // up to 5 s to appear.
        Assert.True(GameSetup.Configure(host.Engine, null, out var problem), problem);
        host.RunUntil(() => UIManager.Instance?.UIBaseIsActive(EUIType.PrivacyPolicyPanel) == true, 5f);
        host.RunFrame();
        host.Input.TapKey(Key.Escape);
        host.RunFrame();
        Assert.False(UIManager.Instance!.CurrentDialog?.IsOpen ?? false);
        Assert.True(host.Engine.QuitRequested);
        // Nothing is stored under the consent key, so leaving by Escape is not remembered as an
        // answer.
        Assert.False(host.Engine.Prefs.HasKey(Loading.PrivacyPolicyKey));
    }

    [Fact]
    public void Escape_leaves_a_demonstration_scene_that_has_no_panels()
    {
        using var host = new HeadlessHost();
        Assert.True(GameSetup.Configure(host.Engine, "ItemDemo", out var problem), problem);
        host.RunFrames(3);
        // Without a UIManager there is nothing to show the quit question, so Escape has to request
        // the quit directly.
        Assert.Null(UIManager.Instance);
        host.Input.TapKey(Key.Escape);
        host.RunFrame();
        Assert.True(host.Engine.QuitRequested);
    }
}
