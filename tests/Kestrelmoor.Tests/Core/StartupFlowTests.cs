/*
 * Runs the game's start-up on a headless host and follows it from the loading scene to the lobby,
 * straight into a level or through the celebration. StartGame makes the host, lets the test
 * prepare preferences or game state, and only then configures the game, so start-up finds what the
 * callback set. The tests then advance frames and inspect the managers, tables and scene objects
 * that result. The first entries of the build list and the order of the start-up steps are pinned
 * as literal lists.
 */
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Core;

/// <summary>The game's first minutes, run headless through the real build list.</summary>
public class StartupFlowTests
{
    /// <summary>
    /// With scene null the game starts through its loading scene; a name starts it in that scene
    /// instead. The caller owns the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost StartGame(Action<Engine>? beforeStart = null, string? scene = null)
    {
        var host = new HeadlessHost();
        beforeStart?.Invoke(host.Engine);
        Assert.True(GameSetup.Configure(host.Engine, scene, out var problem), problem);
        return host;
    }

    [Fact]
    public void The_build_list_holds_the_fixed_scenes_then_the_levels()
    {
        using var host = StartGame();
        // Only the first eight entries are pinned, so the list may grow at its end. Each index
        // equals its position: the fixed scenes fill 0 to 3 and the levels begin at 4.
        var names = host.Engine.Scenes.BuildList.Take(8).Select(s => (s.Index, s.Name)).ToArray();
        Assert.Equal(new[]
        {
            (0, "Loading"), (1, "Lobby"), (2, "World"), (3, "Celebrate"),
            (4, "ColossalGladiatorArena_60"), (5, "WinterEnvironment_61"), (6, "AsianFarEast_62"), (7, "ConiferousForest_63"),
        }, names);
    }

    [Fact]
    public void A_returning_player_reaches_the_lobby_with_no_surface()
    {
        using var host = StartGame(e => e.Prefs.SetInt(Loading.PrivacyPolicyKey, 1));
        int completed = 0;
        Action count = () => completed++;
        // The event is reached through the type, not through this host, so the handler is taken
        // off in the finally block even when the wait throws.
        Loading.LoadingCompleted += count;
        try
        {
            host.RunUntil(() => host.Engine.Scenes.ActiveScene.Name == "Lobby", 5f);
        }
        finally
        {
            Loading.LoadingCompleted -= count;
        }
        Assert.Equal(1, completed);
        // Ten more frames show that the game rests in the lobby: the scene stays the same and the
        // consent panel does not open late.
        host.RunFrames(10);
        Assert.Equal("Lobby", host.Engine.Scenes.ActiveScene.Name);
        Assert.False(UIManager.Instance!.UIBaseIsActive(EUIType.PrivacyPolicyPanel));
        Assert.Null(UIManager.Instance.GetUIBase<UIBase>(EUIType.PrivacyPolicyPanel));
        Assert.NotNull(GameManager.Instance);
        Assert.True(GameManager.Instance!.SceneObject.IsPersistent);
    }

    [Fact]
    public void Start_up_fixes_english_and_fills_the_tables_before_the_lobby()
    {
        // The language is the engine's own: set it on the new engine before its start-up runs.
        using var host = StartGame(e =>
        {
            e.MakeCurrent();
            // Set to Chinese so that the English read after start-up must have been written by it
            // and cannot be a mere default.
            LanguageManager.m_eLanguage = ELanguage.Chinese;
            e.Prefs.SetInt(Loading.PrivacyPolicyKey, 1);
        });
        host.RunUntil(() => host.Engine.Scenes.ActiveScene.Name == "Lobby", 5f);
        Assert.Equal(ELanguage.English, LanguageManager.m_eLanguage);
        var data = StaticInfo.Instance;
        Assert.Equal(12, data.m_pCharacterInitialData!.Count);
        Assert.Equal(2, data.m_pVehicleInitialData!.Count);
        Assert.NotEmpty(data.m_pItemInitialData!);
        Assert.NotEqual(0, StaticInfo.EnableHash);
    }

    /// <summary>
    /// Neither value is the 1 that other tests store and one is negative, so a check for exactly 1,
    /// or for a positive number, would fail here.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-7)]
    public void Any_non_zero_consent_counts_as_accepted(int stored)
    {
        using var host = StartGame(e => e.Prefs.SetInt(Loading.PrivacyPolicyKey, stored));
        host.RunUntil(() => host.Engine.Scenes.ActiveScene.Name == "Lobby", 5f);
    }

    [Fact]
    public void A_start_past_the_loading_scene_still_runs_the_game_clock()
    {
        using var host = StartGame(scene: "WinterEnvironment_61");
        host.RunFrames(30);
        Assert.Equal("WinterEnvironment_61", host.Engine.Scenes.ActiveScene.Name);
        Assert.NotNull(GameManager.Instance);
        // The counters agree exactly after 30 frames, so the game clock missed no frame although
        // the loading scene was skipped.
        Assert.Equal(host.Engine.Time.FrameCount, GameManager.m_iTimeframeCount);
    }

    [Theory]
    [InlineData("ColossalGladiatorArena_60")]
    [InlineData("WinterEnvironment_61")]
    [InlineData("AsianFarEast_62")]
    [InlineData("ConiferousForest_63")]
    public void A_level_is_a_lit_ground_with_its_ui(string level)
    {
        using var host = StartGame(scene: level);
        host.RunFrames(10);
        var renderers = new List<MeshRenderer>();
        host.Engine.FindObjectsOfType(renderers);
        Assert.Contains(renderers, r => r.SceneObject.Layer == GameLayers.Ground);
        Assert.NotNull(host.Engine.FindObjectOfType<Light>());
        Assert.NotNull(InGamePanel.Instance);
        Assert.NotNull(SceneObject.Find("Main Camera")!.GetComponent<Camera>());
        Assert.NotNull(UIManager.Instance);
        Assert.NotNull(AssetPathTool.Instance);
    }

    [Fact]
    public void The_celebration_enters_the_lobby_once_eight_seconds_have_passed()
    {
        using var host = StartGame(scene: "Celebrate");
        var loadedAt = new Dictionary<string, float>();
        // Attached after Configure, so this relies on Celebrate being loaded only once frames run.
        // A load inside Configure would leave its key missing, and the lookup below would throw.
        host.Engine.Scenes.SceneLoaded += s => loadedAt[s.Name] = host.Engine.Time.Time;
        host.RunUntil(() => host.Engine.Scenes.ActiveScene.Name == "Lobby", 12f);

        float shown = loadedAt["Lobby"] - loadedAt["Celebrate"];
        Assert.True(shown >= Celebrate.ShowSeconds - 1e-3f, $"the lobby came after {shown} s");
        // The window runs from 1 ms under ShowSeconds, for rounding, to 2.5/60 (about 0.042) s
        // over it, which is two and a half frames of a sixtieth of a second.
        Assert.True(shown <= Celebrate.ShowSeconds + 2.5f / 60f, $"the lobby came only after {shown} s");
    }

    [Fact]
    public void The_celebration_makes_a_missing_last_kind_the_horse()
    {
        // None is stored before the scene starts, so the Horse read after three frames was written
        // while the celebration ran.
        using var host = StartGame(_ => PlayerProfile.Instance.m_eLastCharacterType = ECharacterType.None, scene: "Celebrate");
        host.RunFrames(3);
        Assert.Equal(ECharacterType.Horse, PlayerProfile.Instance.m_eLastCharacterType);
        Assert.NotNull(SceneObject.Find("Celebrating Horse"));
    }

    [Fact]
    public void The_celebrating_role_is_sent_to_its_emotion()
    {
        using var host = StartGame(_ => PlayerProfile.Instance.m_eLastCharacterType = ECharacterType.Captain, scene: "Celebrate");
        host.RunFrames(2);
        var role = host.Engine.FindObjectOfType<Role>();
        Assert.NotNull(role);
        var animator = role!.SceneObject.GetComponentInChildren<Animator>()!;
        // The role need not be in its emotion state as soon as it exists, so the animator is
        // polled for up to two seconds.
        host.RunUntil(() => animator.GetCurrentAnimatorStateInfo(0).IsName(nameof(ECharacterState.Emotion)), 2f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(nameof(ECharacterState.Emotion)));
        PlayerProfile.Instance.m_eLastCharacterType = ECharacterType.None;
    }

    [Fact]
    public void The_start_up_steps_run_in_their_fixed_order_and_every_required_one_is_written()
    {
        Assert.Equal(new[]
        {
            "StartAdvertManager", "LanguageManager.Init", "StaticInfo.Init", "ItemTable.Init", "VehicleTable.Init",
            "CharacterTable.Init", "InitSceneDataManager", "PersistManager.Init", "SettingManager.Init", "PlayerProfile.Init",
            "InitQuestManager", "InitDialogueManager", "GameManager.Init",
        }, Loading.Steps.Select(s => s.Name));
        // A step may be unwritten only when it is marked as waiting for its manager; otherwise the
        // test fails with the step's name.
        foreach (var step in Loading.Steps)
            Assert.True(step.IsWritten || step.WaitsForItsManager, $"the step {step.Name} is not written");
        // The quest manager's step is written beside it and found.
        Assert.True(Loading.Steps.Single(s => s.Name == "InitQuestManager").IsWritten);
    }
}
