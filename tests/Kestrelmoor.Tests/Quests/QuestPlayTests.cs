/*
 * Steers the player by key presses alone, choosing the keys anew each frame from the camera's
 * direction, and runs the host frame by frame until a condition holds. Every wait has a frame
 * limit and ends quietly when it is reached, so the assertion after it is what reports a failure.
 * The quest test goes on to save and reload, and the travel tests follow a chosen destination
 * until its scene is active.
 */
using System.Numerics;
using Kestrelmoor.Platform;
using Xunit.Abstractions;

namespace Kestrelmoor.Tests.Quests;

/// <summary>A real level played by injected keys: talk to a resident, accept, follow the mark, hand in.</summary>
public class QuestPlayTests(ITestOutputHelper output)
{
    /// <summary>
    /// Checks the condition before each frame and returns without a sign when the limit is reached,
    /// so callers must assert the condition themselves.
    /// </summary>
    private static void RunUntil(HeadlessHost host, Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !done(); i++) host.RunFrames(1);
    }

    private static readonly Key[] s_moveKeys = { Key.W, Key.S, Key.A, Key.D };

    /// <summary>
    /// Walks toward a place with the movement keys, as a player would: each frame the keys whose
    /// direction on screen (from the camera's view) leads toward the place are held.
    /// </summary>
    private static void WalkToward(HeadlessHost host, Role player, Func<Vector3> target, Func<bool> done, int maxFrames)
    {
        // The target is asked for again on each frame, so a character that moves is still
        // followed.
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            var cam = CameraManager.Instance?.m_pMainCamera?.Transform;
            // World +Z stands in for the view direction while there is no main camera.
            var fwd = cam?.Forward ?? Vector3.UnitZ;
            fwd.Y = 0f;
            fwd = Vector3.Normalize(fwd);
            // This is the forward direction turned a quarter to the right on the ground: (0, 0, 1)
            // gives (1, 0, 0).
            var right = new Vector3(fwd.Z, 0f, -fwd.X);
            var to = target() - player.LocalPosCache;
            to.Y = 0f;
            float f = Vector3.Dot(to, fwd), r = Vector3.Dot(to, right);
            // The lower bound keeps the divisions below from dividing by zero when the player
            // stands on the target.
            float len = MathF.Max(1e-3f, MathF.Sqrt(f * f + r * r));
            // The threshold of 0.38 is close to the sine of 22.5 degrees, which splits the circle
            // into eight walking directions. A target 45 degrees to the right gives 0.71 on both
            // axes and holds W and D; one 10 degrees to the right gives 0.98 and 0.17 and holds W
            // only.
            Set(host, Key.W, f / len > 0.38f);
            Set(host, Key.S, f / len < -0.38f);
            Set(host, Key.D, r / len > 0.38f);
            Set(host, Key.A, r / len < -0.38f);
            host.RunFrames(1);
        }
        // Keys stay down until released, so without this the player would walk on after the place
        // is reached or the limit runs out.
        foreach (var k in s_moveKeys) host.Input.ReleaseKey(k);
    }

    /// <summary>
    /// Both directions are sent each frame, so a key whose direction no longer fits is let go.
    /// </summary>
    private static void Set(HeadlessHost host, Key k, bool down)
    {
        if (down) host.Input.PressKey(k);
        else host.Input.ReleaseKey(k);
    }

    /// <summary>
    /// Taps Enter until the talk ends, six times at most, with two frames after each tap for the
    /// talk to react.
    /// </summary>
    private static void EnterThrough(HeadlessHost host, DialogueManager dialogue)
    {
        for (int i = 0; i < 6 && !dialogue.m_bDialogueIsFinish; i++)
        {
            host.Input.TapKey(Key.Enter);
            host.RunFrames(2);
        }
    }

    [Fact]
    public void In_the_arena_the_player_talks_accepts_follows_the_mark_and_hands_in()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 11 });
        Assert.True(GameSetup.Configure(host.Engine, nameof(ESceneName.ColossalGladiatorArena_60), out var problem), problem);
        // Residents are placed some frames after the level starts, so nothing is read from the
        // placement before m_bPlaced is set.
        RunUntil(host, () => QuestPlacement.Current is { m_bPlaced: true }, 30);
        var placement = QuestPlacement.Current!;
        Assert.True(placement.m_bPlaced);
        var match = Match.Instance!;
        var player = match.m_pPlayer!;
        // Single throws unless exactly one resident has this type, so a changed placement stops
        // the test here.
        var dwarf = placement.m_pResidentList.Single(c => c.m_eCharacterType == ECharacterType.Dwarf);
        var ursag = placement.m_pResidentList.Single(c => c.m_eCharacterType == ECharacterType.Ursag);
        var dialogue = DialogueManager.Instance!;
        var quests = QuestManager.Instance!;
        var persist = PersistManager.Instance!;
        var ui = UIManager.Instance!;
        output.WriteLine($"player {player.LocalPosCache} dwarf {dwarf.LocalPosCache} ursag {ursag.LocalPosCache}");

        // Walk ahead to the quartermaster until the talk opens; the offer is accepted as it starts.
        WalkToward(host, player, () => dwarf.LocalPosCache, () => !dialogue.m_bDialogueIsFinish, 600);
        output.WriteLine($"talk at {player.LocalPosCache}");
        // The walk also ends after 600 frames, so this tells an opened talk from a player who got
        // stuck.
        Assert.False(dialogue.m_bDialogueIsFinish);
        var talk = ui.GetActiveUIBase<TalkPanel>(EUIType.TalkPanel)!;
        Assert.NotNull(talk);
        Assert.Equal("Brenna", talk.m_pNameText!.Value);
        Assert.False(InGamePanel.Instance!.m_pRootContainer!.ActiveSelf);
        var quest = quests.GetQuest(QuestCatalogue.SpeakToGatekeeper)!;
        // The quest is held before Enter has been pressed, so it is the start of the talk that
        // gives it.
        Assert.Contains(quest, quests.m_pPlayerQuestList);

        EnterThrough(host, dialogue);
        Assert.True(dialogue.m_bDialogueIsFinish);
        Assert.True(InGamePanel.Instance.m_pRootContainer.ActiveSelf);
        // The notice waits for the talk's end; the HUD shows the quest.
        Assert.Contains(ui.PopMessageQueue, m => m.m_sText == "Speak to the gatekeeper");
        Assert.Equal("Speak to the gatekeeper", InGamePanel.Instance.m_pQuestText!.Value);
        Assert.Contains(QuestCatalogue.SpeakToGatekeeper, persist.m_pRunningQuestPersistList);

        // The mark points the way to the gatekeeper; walk on to him.
        host.RunFrames(20);
        // The target is the same unit as the resident found earlier, so walking to the mark leads
        // to the gatekeeper.
        Assert.Same(ursag, quest.m_pTarget);
        Assert.True(InGamePanel.Instance.ActiveQuestMark);
        // The gatekeeper's own position is the fallback in case the quest has no target on some
        // frame.
        WalkToward(host, player, () => quest.m_pTarget?.Transform.Position ?? ursag.LocalPosCache, () => !dialogue.m_bDialogueIsFinish, 900);
        output.WriteLine($"second talk at {player.LocalPosCache}");
        Assert.False(dialogue.m_bDialogueIsFinish);
        // The report is marked as soon as the talk opens; the quest leaves the list by the time
        // the talk has ended and two more frames have run.
        Assert.True(quest.m_bReported);
        Assert.Equal("Gorm", ui.GetActiveUIBase<TalkPanel>(EUIType.TalkPanel)!.m_pNameText!.Value);
        EnterThrough(host, dialogue);
        host.RunFrames(2);
        Assert.True(dialogue.m_bDialogueIsFinish);
        Assert.DoesNotContain(quest, quests.m_pPlayerQuestList);
        Assert.DoesNotContain(QuestCatalogue.SpeakToGatekeeper, persist.m_pRunningQuestPersistList);
        Assert.Contains(QuestCatalogue.SpeakToGatekeeper, persist.m_pCompleteQuestPersistList);
        // Finishing the quest also adds a destination to the travel list, which was not touched by
        // the test itself.
        Assert.Contains(ESceneName.WinterEnvironment_61, persist.m_pTransmitScenePersistList);

        // The stored record shows it.
        persist.SaveAll(true);
        // The list in memory is emptied first, so the id found after loading can only have come
        // from the stored record.
        persist.m_pCompleteQuestPersistList = new List<EQuestType>();
        Assert.True(persist.LoadSaveData());
        Assert.Contains(QuestCatalogue.SpeakToGatekeeper, persist.m_pCompleteQuestPersistList);
        Assert.DoesNotContain(QuestCatalogue.SpeakToGatekeeper, persist.m_pRunningQuestPersistList);
        Assert.Contains(ESceneName.WinterEnvironment_61, persist.m_pTransmitScenePersistList);
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}

/// <summary>
/// Travel is tested through the panel opened with T, from the click on a row to the arrival in the
/// new scene.
/// </summary>
public class TransmitTests
{
    [Fact]
    public void Travelling_saves_remembers_the_level_left_and_ends_in_the_chosen_level()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 5 });
        Assert.True(GameSetup.Configure(host.Engine, nameof(ESceneName.ColossalGladiatorArena_60), out var problem), problem);
        for (int i = 0; i < 30 && QuestPlacement.Current is not { m_bPlaced: true }; i++) host.RunFrames(1);
        var persist = PersistManager.Instance!;
        var gm = GameManager.Instance!;
        // The current level's name is set by hand so that the travel has a name to move into
        // m_sPreSceneName.
        gm.m_sSceneName = nameof(ESceneName.ColossalGladiatorArena_60);
        var ui = UIManager.Instance!;

        // With nowhere to go the list is empty.
        host.Input.TapKey(Key.T);
        host.RunFrames(2);
        var panel = ui.GetActiveUIBase<TransmitPanel>(EUIType.TransmitPanel)!;
        Assert.NotNull(panel);
        Assert.Empty(panel.m_pScrollerControl!.ActiveCellViews);
        Assert.True(panel.m_pEmptyText!.SceneObject.ActiveSelf);
        panel.OnClose();
        // The closed panel gets 30 frames to go away before T is pressed again.
        host.RunFrames(30);

        persist.m_pTransmitScenePersistList.Add(ESceneName.WinterEnvironment_61);
        host.Input.TapKey(Key.T);
        host.RunFrames(2);
        panel = ui.GetActiveUIBase<TransmitPanel>(EUIType.TransmitPanel)!;
        var row = Assert.Single(panel.m_pScrollerControl!.ActiveCellViews.Cast<TransmitRow>());
        Assert.Equal(QuestRow.SceneDisplayName(ESceneName.WinterEnvironment_61), row.m_pSceneNameText!.Value);
        // The names change within the click, while the scene itself is loaded over later frames,
        // hence the wait below.
        row.OnClick();
        Assert.Equal(nameof(ESceneName.ColossalGladiatorArena_60), gm.m_sPreSceneName);
        Assert.Equal(nameof(ESceneName.WinterEnvironment_61), gm.m_sSceneName);
        for (int i = 0; i < 600 && host.Engine.Scenes.ActiveScene.Name != nameof(ESceneName.WinterEnvironment_61); i++) host.RunFrames(1);
        Assert.Equal(nameof(ESceneName.WinterEnvironment_61), host.Engine.Scenes.ActiveScene.Name);
        // The save written on the way holds the travel list.
        persist.m_pTransmitScenePersistList = new List<ESceneName>();
        // The list was replaced by an empty one just before, so the destination has to come from
        // the save made during the travel.
        Assert.True(persist.LoadSaveData());
        Assert.Contains(ESceneName.WinterEnvironment_61, persist.m_pTransmitScenePersistList);
        Assert.Equal(0, host.Engine.ErrorCount);
    }
    /// <summary>
    /// Each case gives the world scene a different reason to pick another place, and the chosen
    /// destination has to win over both.
    /// </summary>
    [Theory]
    [InlineData(1, "")]
    [InlineData(5, nameof(ESceneName.AsianFarEast_62))]
    public void A_travel_lands_in_the_chosen_place_whatever_the_play_count_or_the_level_select_say(int played, string levelSelect)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 5 });
        Assert.True(GameSetup.Configure(host.Engine, nameof(ESceneName.ColossalGladiatorArena_60), out var problem), problem);
        for (int i = 0; i < 30 && QuestPlacement.Current is not { m_bPlaced: true }; i++) host.RunFrames(1);
        var gm = GameManager.Instance!;
        gm.m_sSceneName = nameof(ESceneName.ColossalGladiatorArena_60);
        // The level select is a separate wish for a later match; travelling must neither obey it
        // nor clear it.
        gm.m_sSceneNameForShow = levelSelect;
        // Left to itself the world scene would choose the ancient city: by the play count (2 once counted on
        // the way) in the first case, by the level select in the second.
        host.Engine.Prefs.SetInt(StaticInfo.PlayedCount, played);
        PersistManager.Instance!.m_pTransmitScenePersistList.Add(ESceneName.ConiferousForest_63);

        host.Input.TapKey(Key.T);
        host.RunFrames(2);
        var panel = UIManager.Instance!.GetActiveUIBase<TransmitPanel>(EUIType.TransmitPanel)!;
        var row = Assert.Single(panel.m_pScrollerControl!.ActiveCellViews.Cast<TransmitRow>());
        row.OnClick();
        for (int i = 0; i < 900 && host.Engine.Scenes.ActiveScene.Name != nameof(ESceneName.ConiferousForest_63); i++) host.RunFrames(1);
        Assert.Equal(nameof(ESceneName.ConiferousForest_63), host.Engine.Scenes.ActiveScene.Name);
        // Travelling counts as one more play: 1 becomes 2 and 5 becomes 6.
        Assert.Equal(played + 1, host.Engine.Prefs.GetInt(StaticInfo.PlayedCount, 0));
        // The travel was used up; the level select keeps its own choice for the next match.
        Assert.Equal("", gm.m_sTravelSceneName);
        Assert.Equal(levelSelect, gm.m_sSceneNameForShow);
        // The number matches the ending of the destination's name, ConiferousForest_63.
        Assert.Equal(63, gm.m_iSceneNumberName);
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}
