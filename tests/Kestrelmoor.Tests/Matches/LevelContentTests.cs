/*
 * Plays the levels, the lobby and a touring fixture scene in a headless host and checks their
 * pieces by using them: horses, ladders, gates, flags, talks and toggles. A test configures a
 * scene, takes the live objects from singletons such as Match.Instance or from a search of the
 * scene, puts roles in place, feeds input and then runs frames before it looks at the outcome. The
 * order counts, because a moved role or a tapped key shows its effect only once frames have run.
 * The match mode lives on GameManager, so the tests that bring in a flag match set it back to None
 * in a finally block.
 */
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Navigation;
using Xunit.Abstractions;

namespace Kestrelmoor.Tests.Matches;

/// <summary>The real levels' own pieces, each met the way a player or a fighter meets it.</summary>
public class LevelContentTests(ITestOutputHelper output)
{
    public static TheoryData<string> Levels => new(GameScenes.Levels);

    /// <summary>
    /// Brings a level up to its second frame and hands the host to the caller, who owns it and must
    /// dispose of it.
    /// </summary>
    private static HeadlessHost Load(string level, int seed = 5, EMatchConditionFinish mode = EMatchConditionFinish.None)
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = seed });
        Assert.True(GameSetup.Configure(host.Engine, level, out var problem), problem);
        // The mode has to be in place before the first frame: the flag test then finds it in
        // SceneData and two flags registered in the match.
        GameManager.Instance!.m_eMatchConditionFinish = mode;
        host.RunFrames(2);
        return host;
    }

    /// <summary>
    /// Gives up without an error when the limit is reached, so a caller has to assert the condition
    /// itself. The condition is checked before each frame; if it already holds, no frame runs.
    /// </summary>
    private static void RunUntil(HeadlessHost host, Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !done(); i++) host.RunFrames(1);
    }

    /// <summary>Puts a role at a place at once (its body and its navigation agent).</summary>
    private static void Warp(Role role, Vector3 at, float yaw)
    {
        // A role with a separate model is moved through that model, otherwise through its own
        // transform.
        var body = role.m_pModel ?? role.Transform;
        body.Position = at;
        // Yaw is in degrees about the vertical axis: 0 faces +Z and -90 faces -X, which is how the
        // player placed on the +X side of the open water comes to look at it.
        role.ForwardCache = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0f, yaw, 0f));
        // The frame stamp is made invalid so that a position cached before the move does not pass
        // for the new one.
        role.m_iLocalPosFrameCount = StaticInfo.InvalidId;
        role.WarpAgentToPosition();
        // Speed from before the move would otherwise carry the role away from the spot it was just
        // given.
        if (role.m_pCharacterController is { } rb) rb.Velocity = Vector3.Zero;
    }

    /// <summary>
    /// Inactive objects are included because several pieces under test start switched off, such as
    /// the lookout cache, the door lock and the wave generator.
    /// </summary>
    private static List<T> All<T>(HeadlessHost host) where T : class
    {
        var list = new List<T>();
        host.Engine.FindObjectsOfType(list, includeInactive: true);
        return list;
    }

    /// <summary>
    /// Mounting is done by calling the interaction directly, with the view, the place and the
    /// player's state prepared by hand; the ride is then driven frame by frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_keeps_horses_at_its_paddock_and_the_player_looking_at_one_mounts_it_and_rides(string level)
    {
        using var host = Load(level);
        var scene = Enum.Parse<ESceneName>(level);
        var match = Match.Instance!;
        // The paddock's horses are listed under the team None. That entry may not exist in the
        // first frames, hence TryGetValue and not an index.
        RunUntil(host, () => VehicleRegistry.m_pAllHorseDict.TryGetValue(ETeam.None, out var l) && l.Count >= 2, 120);
        var paddock = LevelContent.PaddockOf(scene);
        var horses = VehicleRegistry.m_pAllHorseDict[ETeam.None];
        Assert.True(horses.Count >= 2, $"{level}: {horses.Count} horses");
        // The paddock is a point on the ground plane, its second coordinate being the world's Z,
        // so the horses' height is left out of the distance.
        Assert.All(horses, h => Assert.True(Vector2.Distance(new Vector2(h.LocalPosCache.X, h.LocalPosCache.Z), paddock) < 4f, $"horse at {h.LocalPosCache}"));
        // Anyone may ride them: the fighters' horse query lists them for every team.
        Assert.Contains(horses[0], match.RefreshUsableHorseList(ETeam.TeamB, false, null));

        var player = match.m_pPlayer!;
        // Computer fighters ride the paddock's horses too: for the player's turn they stand still and get off.
        foreach (var list in match.m_pAllCharacterDict.Values)
            foreach (var c in list)
                if (c is Role r && !ReferenceEquals(r, player) && r.SceneObject.GetComponent<Kestrelmoor.Platform.BehaviorTrees.BehaviorTreeRunner>() is { } runner)
                    runner.Enabled = false;
        // Riders get off only after their behaviour trees are stopped; in the other order a
        // fighter could mount again before the player's turn.
        foreach (var h in horses)
            if (h.m_pOwner != null) h.DriverExit();
        // Computer roles near the paddock would get on a horse they look at: they step away.
        foreach (var list in match.m_pAllCharacterDict.Values)
            foreach (var c in list.ToList())
                if (c is Role r && !ReferenceEquals(r, player) && r is not Horse
                    && Vector2.Distance(new Vector2(r.LocalPosCache.X, r.LocalPosCache.Z), paddock) < 10f)
                    Warp(r, r.LocalPosCache + new Vector3(0f, 0f, 20f), 0f);
        // The dismounts and the moves need frames to take hold before the horse's position is read
        // for the player's place.
        host.RunFrames(2);
        var horse = horses[0];
        // The offset is turned with the horse, so the player stands 1.3 m to its side whichever
        // way the horse faces.
        var side = Vector3.Transform(new Vector3(-1.3f, 0f, 0f), horse.LocalQuaternionCache);
        Warp(player, horse.LocalPosCache + side, 0f);
        host.RunFrames(3);
        // The view from above the player's shoulder down onto the saddle.
        var saddle = horse.LocalPosCache + new Vector3(0f, 1.5f, 0f);
        // The eye is 1.1 m above the saddle and 1.3 m aside, so with both on level ground the line
        // between them is about 1.7 m long, well inside the 4.5 m ray of the message below.
        var eye = player.LocalPosCache + new Vector3(0f, 2.6f, 0f);
        CameraView.Set(eye, Vector3.Normalize(saddle - eye));
        // The look-at point, the grounded flag and the clock are set right before the call with no
        // frame between, so the game's own update cannot overwrite them first.
        player.m_vLookAtPos = saddle;
        player.m_bIsGrounded = true;
        player.m_pJClock.ForceExpire();
        player.InteractiveHandle(true);
        // The message is built on each run, passing or not, so its ray is cast here as well; it
        // only feeds the text and does not affect the check.
        Assert.True(ReferenceEquals(horse, player.m_pDrivable),
            $"{level}: not mounted (usable {horse.IsUsable()} owner {horse.m_pOwner} dead {horse.IsDie()} crouch {player.m_bIsCrouch} j {player.m_pJClock.IsExpired()} grounded {player.m_bIsGrounded} drives {player.m_pDrivable}, local {player.IsLocalPlayer()}, ai {player.m_bIsAi}, other horses {string.Join(",", horses.Select(h => h.LocalPosCache))}); ray hits {(Physics.Raycast(eye, Vector3.Normalize(saddle - eye), out var hit, 4.5f, player.m_iInteractLayerMask, TriggerRule.Collide) ? hit.Collider.SceneObject.Name + " layer " + hit.Collider.SceneObject.Layer + " of " + hit.Collider.Transform.Root.SceneObject.Name + " at " + hit.Distance + " player " + player.LocalPosCache + " horse " + horse.LocalPosCache + " eye " + eye : "nothing")}");

        // Taken after mounting, so only the ride itself counts as distance.
        var start = horse.LocalPosCache;
        // The forward input is given anew before each of the 180 frames, three seconds at 60
        // frames a second.
        for (int i = 0; i < 180; i++)
        {
            player.OnLocomotion(new Vector2(0f, 1f));
            host.RunFrames(1);
        }
        output.WriteLine($"{level}: rode from {start} to {horse.LocalPosCache}, speed {horse.m_pCurrentData.m_fSpeed:F2}");
        Assert.True(Vector3.Distance(start, horse.LocalPosCache) > 2f, $"{level}: the horse moved {Vector3.Distance(start, horse.LocalPosCache):F2} m");
        // The horse's distance alone would also pass if it ran off without its rider; this holds
        // the two together.
        Assert.True(Vector3.Distance(player.LocalPosCache, horse.LocalPosCache) < 2.5f);
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    /// <summary>
    /// The climb runs in two parts: LadderHandle is called directly to get onto the ladder, then
    /// the W key and the camera carry the player up and over the edge.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void A_lookout_ladder_is_linked_in_the_mesh_and_the_player_climbs_it_to_the_platform_where_the_cache_shows(string level)
    {
        using var host = Load(level);
        var scene = Enum.Parse<ESceneName>(level);
        var match = Match.Instance!;
        var (at, yaw) = LevelContent.LookoutOf(scene);
        var cache = All<ItemGenerator>(host).Single(g => g.SceneObject.Name == "LookoutCache");
        // The cache must start hidden, or seeing it active later would say nothing about the
        // climb.
        Assert.False(cache.SceneObject.ActiveInHierarchy);
        // The mesh carries a ladder link from the foot to the platform.
        Assert.NotNull(NavMesh.Data);
        var ladderLayer = StaticInfo.LadderLayerMask;
        // A collider counts when the bit of its layer is in the mask: one on layer 3 is tested
        // with 1 << 3, which is 8.
        var ladders = All<BoxCollider>(host).Where(c => (ladderLayer & (1 << c.SceneObject.Layer)) != 0).ToList();
        Assert.Single(ladders);
        var ladder = ladders[0].Transform;

        var player = match.m_pPlayer!;
        var rotation = MathX.Euler(0f, yaw, 0f);
        // The foot of the climb lies on the tower's own -Z side, 0.9 m out from the edge, and is
        // turned by the tower's yaw. The player gets the same yaw and so faces the tower.
        var foot = new Vector3(at.X, 0f, at.Y) + Vector3.Transform(new Vector3(0f, 0f, -LevelContent.LookoutHalfWidth - 0.9f), rotation);
        // The lookout's place has no height, so it comes from the ladder, with 5 cm added to start
        // just above the ground.
        foot.Y = ladder.Position.Y + 0.05f;
        Warp(player, foot, yaw);
        host.RunFrames(3);
        var eye = player.LocalPosCache + new Vector3(0f, player.m_fFocusOffset, 0f);
        // Looking at the ladder's rungs at eye height.
        var rungs = new Vector3(ladder.Position.X, eye.Y, ladder.Position.Z);
        // Both points have the eye's height, so this direction is level. The loop below uses it
        // again to keep the camera on the tower.
        var toward = Vector3.Normalize(rungs - eye);
        CameraView.Set(eye, toward);
        player.m_vLookAtPos = eye + toward * 3f;
        player.LadderHandle();
        Assert.True(player.m_bIsClimb, $"{level}: no climb from {player.LocalPosCache} (ladder ahead {player.m_bLadderAhead} at {player.m_vLadderPoint}, ladder foot {ladder.Position})");

        // The view looks ahead at the tower while W is held: up the ladder, over the edge, onto the platform.
        float floor = ladder.Position.Y;
        float top = 0f;
        bool cacheShown = false, standing = false;
        host.Input.PressKey(Key.W);
        var centre = new Vector3(at.X, 0f, at.Y);
        // Ends as soon as the player stands on the platform, or after 900 frames; the asserts
        // below tell the two apart.
        for (int i = 0; i < 900 && !standing; i++)
        {
            if (CameraManager.Instance is { } cam) cam.TurnYawToward(toward, 1f);
            // Off the ladder and over the floor: the player lets go of W and lands.
            var flat = player.LocalPosCache - centre;
            // The two dot products give the player's offset along the tower's own axes, and the
            // larger one must be under the half width less 0.8 m. With a half width of 2 m,
            // offsets of 1.0 and 0.5 are inside, since 1.0 < 1.2. The height condition keeps a
            // player on the ground by the tower from letting go early.
            if (!player.m_bIsClimb && player.LocalPosCache.Y > floor + 2f && MathF.Max(MathF.Abs(Vector3.Dot(flat, Vector3.Transform(Vector3.UnitX, rotation))),
                    MathF.Abs(Vector3.Dot(flat, Vector3.Transform(Vector3.UnitZ, rotation)))) < LevelContent.LookoutHalfWidth - 0.8f)
                host.Input.ReleaseKey(Key.W);
            host.RunFrames(1);
            top = MathF.Max(top, player.LocalPosCache.Y);
            // Latched, so one frame with the cache active is enough even if it is hidden again
            // later.
            cacheShown |= cache.SceneObject.ActiveInHierarchy;
            // All three are needed: a player still on the ladder or in the air near the platform's
            // height does not yet stand on it.
            standing = !player.m_bIsClimb && player.m_bIsGrounded && player.LocalPosCache.Y > floor + LevelContent.LookoutHeight - 0.5f;
        }
        // The loop can run out with W still held, so the key is let go here in any case. The 30
        // frames after it show whether the player stays up.
        host.Input.ReleaseKey(Key.W);
        host.RunFrames(30);
        output.WriteLine($"{level}: climbed from {floor:F2} to {top:F2}; now at {player.LocalPosCache}, climbing {player.m_bIsClimb}");
        Assert.True(standing, $"{level}: not standing on the platform (top {top:F2})");
        Assert.True(cacheShown, $"{level}: the cache did not show (top {top:F2})");
        Assert.True(player.LocalPosCache.Y > floor + LevelContent.LookoutHeight - 0.5f, $"{level}: fell off to {player.LocalPosCache}");
        // Showing the cache and filling it are separate events, so the generator gets up to 120
        // more frames to produce something.
        RunUntil(host, () => cache.m_pGeneratedHashSet.Count > 0, 120);
        Assert.NotEmpty(cache.m_pGeneratedHashSet);
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    /// <summary>
    /// Follows one chain of causes: finished quests let the talk offer the gate, the end of the
    /// talk switches the lock, the wave and the tunnel, and the orcs' push opens the doors.
    /// </summary>
    [Fact]
    public void The_gatekeepers_talk_opens_the_locked_west_gate_the_wave_pours_in_and_pushes_the_doors_open()
    {
        using var host = Load(nameof(ESceneName.ColossalGladiatorArena_60), seed: 11);
        // Residents are placed some frames after loading. The pattern is also false while Current
        // is null.
        RunUntil(host, () => QuestPlacement.Current is { m_bPlaced: true }, 30);
        var match = Match.Instance!;
        var persist = PersistManager.Instance!;
        var gate = All<DoorsPortal>(host).Single(d => d.SceneObject.Name == "WestGate");
        var doorLock = All<DoorsLock>(host).Single();
        var wave = All<AWaveGenerator>(host).Single();
        var tunnel = All<OcclusionPortal>(host).Single(p => p.SceneObject.Name == "TunnelPortal");
        // The lock object is inactive while the doors are shut fast. The quest activates it, and
        // its bodies go from kinematic, which no push can move, to dynamic.
        Assert.False(doorLock.SceneObject.ActiveSelf);
        Assert.False(wave.SceneObject.ActiveSelf);
        Assert.False(tunnel.Open);
        Assert.All(doorLock.m_pRigidbodyArray, b => Assert.True(b.IsKinematic));
        // Assert.All passes on an empty array, so the count is needed to give the check above it
        // any weight.
        Assert.Equal(2, doorLock.m_pRigidbodyArray.Length);
        // With no such orc at the start, the ones counted later must have come in after the talk.
        Assert.DoesNotContain(match.m_pAllCharacterDict.Values.SelectMany(l => l), c => c.m_eCharacterType == ECharacterType.OrcWarrior && c.m_eTeam == ETeam.TeamY);
        // The locked doors do not give way to a push before the quest.
        host.RunFrames(60);
        Assert.False(gate.m_bDoorOpen);

        // The gatekeeper's earlier quests are done, so his talk offers the gate.
        foreach (var q in new[] { QuestCatalogue.ClimbTheDais, QuestCatalogue.GuardTheGatekeeper })
            persist.m_pCompleteQuestPersistList.Add(q);
        var ursag = QuestPlacement.Current!.m_pResidentList.Single(c => c.m_eCharacterType == ECharacterType.Ursag);
        var dialogue = DialogueManager.Instance!;
        dialogue.ShowTalk(ursag);
        Assert.False(dialogue.m_bDialogueIsFinish);
        Assert.NotNull(QuestManager.Instance!.m_pPlayerQuestList.FirstOrDefault(q => q.m_eQuestType == QuestCatalogue.OpenTheWestGate));
        // Enter is tapped until the talk ends, six times at most, so the test need not know how
        // many lines it has.
        for (int i = 0; i < 6 && !dialogue.m_bDialogueIsFinish; i++)
        {
            host.Input.TapKey(Key.Enter);
            host.RunFrames(2);
        }
        Assert.True(dialogue.m_bDialogueIsFinish);
        host.RunFrames(2);
        Assert.True(doorLock.SceneObject.ActiveSelf);
        Assert.True(wave.SceneObject.ActiveSelf);
        Assert.All(doorLock.m_pRigidbodyArray, b => Assert.False(b.IsKinematic));
        Assert.True(tunnel.Open);

        // The wave comes in fours from the tunnel and the attackers push the doors open on their way in.
        List<Character> Orcs() => match.m_pAllCharacterDict.Values.SelectMany(l => l)
            .Where(c => c.m_eCharacterType == ECharacterType.OrcWarrior && c.m_eTeam == ETeam.TeamY).ToList();
        // Orcs() searches the match again at each call, so the wait sees newcomers. The exact
        // count after it also fails if more than one wave's worth arrives at once.
        RunUntil(host, () => Orcs().Count >= LevelContent.WaveSize, 600);
        Assert.Equal(LevelContent.WaveSize, Orcs().Count);
        bool opened = false;
        // The destination is written again before each frame, so orcs that join during the wait
        // are sent on as well.
        for (int i = 0; i < 1800 && !opened; i++)
        {
            // The attackers head for the middle of the arena.
            foreach (var orc in Orcs().OfType<Role>()) orc.m_vAIDestination = Vector3.Zero;
            host.RunFrames(1);
            opened = gate.m_bDoorOpen;
        }
        output.WriteLine($"doors open {opened}; orcs at {string.Join(", ", Orcs().Select(o => o.LocalPosCache))}");
        Assert.True(opened, "the wave did not push the west gate open");
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    [Fact]
    public void On_the_ice_sheet_the_player_on_the_icy_chute_slides_down_and_stepping_into_the_open_water_dies()
    {
        using var host = Load(nameof(ESceneName.WinterEnvironment_61));
        var match = Match.Instance!;
        var player = match.m_pPlayer!;
        var chute = All<ConveyorThing>(host).Single();
        // Forward is the way the chute carries, so going against it leads to the upper part. A
        // length scale of 10 gives a start 2 m above the middle.
        var high = chute.Transform.Position - chute.Transform.Forward * (chute.Transform.LocalScale.Z * 0.2f);
        Warp(player, high + new Vector3(0f, 0.3f, 0f), 0f);
        host.RunFrames(2);
        // Read after two frames, so most of the short settling after the placement is not counted
        // as sliding.
        var from = player.LocalPosCache;
        host.RunFrames(60);
        // Only movement along the chute counts: 2 m down it with 1 m sideways still gives 2.
        float along = Vector3.Dot(player.LocalPosCache - from, chute.Transform.Forward);
        output.WriteLine($"the chute (forward {chute.Transform.Forward}) carried the player {along:F2} m down in a second, from {from} to {player.LocalPosCache}");
        Assert.True(along > 1f, $"carried only {along:F2} m");

        // A sample within 0.6 m may still find the rim of the mesh. Only a hit less than 0.5 m
        // away on the ground plane counts as mesh inside the hole.
        var kill = All<KillTrigger>(host).Single();
        // The mesh leaves the hole out.
        Assert.False(NavMesh.SamplePosition(kill.Transform.Position, out var hit, 0.6f, NavAreas.AllAreas)
            && Vector2.Distance(new(hit.Position.X, hit.Position.Z), new(kill.Transform.Position.X, kill.Transform.Position.Z)) < 0.5f);

        Warp(player, kill.Transform.Position + new Vector3(3f, -0.5f, 0f), -90f);
        host.RunFrames(2);
        // Being near the water must not kill by itself, so that the death below belongs to
        // stepping in.
        Assert.True(player.m_pCurrentData.m_fHealth > 0f);
        for (int i = 0; i < 120 && player.m_pCurrentData.m_fHealth > 0f; i++)
        {
            player.OnLocomotion(new Vector2(0f, 1f));
            // Each step covers 8 % of what is left, so the player nears gradually and is not
            // dropped into the trigger: 3 m shrink to about 1.3 m after ten steps.
            Warp(player, Vector3.Lerp(player.LocalPosCache, kill.Transform.Position - new Vector3(0f, 0.5f, 0f), 0.08f), -90f);
            host.RunFrames(1);
        }
        Assert.Equal(0f, player.m_pCurrentData.m_fHealth);
    }

    /// <summary>
    /// The fighter has to go first, since the player's visit destroys the webs. Both are put on the
    /// same spot, so only who they are differs.
    /// </summary>
    [Fact]
    public void In_the_town_the_player_tears_the_cobwebs_in_the_storehouse_doorway_and_a_fighter_does_not()
    {
        using var host = Load(nameof(ESceneName.AsianFarEast_62));
        var match = Match.Instance!;
        var webs = All<DestroyOnTrigger>(host).Single();
        var fighter = match.m_pAllCharacterDict.Values.SelectMany(l => l).OfType<Role>().First(r => r.m_bIsAi && r.m_eTeam != ETeam.None);
        Warp(fighter, webs.Transform.Position - new Vector3(0f, 1.1f, 0f), 0f);
        host.RunFrames(5);
        Assert.False(webs.IsDestroyed);
        // The fighter is moved off before the player comes, so that the doorway holds the player
        // alone when the webs go.
        Warp(fighter, new Vector3(0f, 0.1f, -30f), 0f);
        var player = match.m_pPlayer!;
        Warp(player, webs.Transform.Position - new Vector3(0f, 1.1f, 0f), 0f);
        host.RunFrames(5);
        Assert.True(webs.IsDestroyed);
    }

    [Fact]
    public void The_forest_camp_has_its_supply_wagon_the_clearing_quest_defends_and_its_fire_saves_when_the_player_comes_by()
    {
        using var host = Load(nameof(ESceneName.ConiferousForest_63));
        RunUntil(host, () => QuestPlacement.Current is { m_bPlaced: true }, 30);
        var placement = QuestPlacement.Current!;
        var match = Match.Instance!;
        host.RunFrames(2);
        var wagon = placement.m_pResidentWagon!;
        Assert.Contains(wagon, match.m_pAllDefendUnitList);
        var (camp, _) = LevelContent.CampOf(ESceneName.ConiferousForest_63);
        Assert.True(Vector2.Distance(new(wagon.Transform.Position.X, wagon.Transform.Position.Z), camp) < 8f);
        // The camp keeps away from where the fights start.
        foreach (var p in match.m_pAllFirstPointList)
            Assert.True(Vector2.Distance(new(p.m_vLocalPosCache.X, p.m_vLocalPosCache.Z), camp) > 10f, $"spawn point {p.m_vLocalPosCache} by the camp");

        var quests = QuestManager.Instance!;
        quests.AddQuest(QuestCatalogue.HoldTheClearing, false);
        var hold = quests.GetQuest(QuestCatalogue.HoldTheClearing)!;
        host.RunFrames(10);
        // The quest must be seen running first; otherwise the failure below could not be put down
        // to the loss of the wagon.
        Assert.True(hold.m_eQuestState == EQuestState.Running, $"{hold.m_eQuestState}; defended {string.Join(", ", match.m_pAllDefendUnitList.Select(u => u.SceneObject.Name + (u.IsDie() ? " dead" : "")))}");
        wagon.BeHit(10_000f);
        host.RunFrames(10);
        Assert.Equal(EQuestState.Failure, hold.m_eQuestState);

        var ui = UIManager.Instance!;
        var player = match.m_pPlayer!;
        Warp(player, placement.m_pSavePoint!.Transform.Position + new Vector3(1f, 0.1f, 0f), 0f);
        // The clock is forced to expire so that the save need not wait for it within the three
        // frames.
        GameManager.Instance!.m_pPointSaveClock.ForceExpire();
        host.RunFrames(3);
        // The message may be on screen already or still waiting behind others, so either place
        // counts.
        Assert.True(ui.PopMessageText == LanguageManager.GameProgressSavedText || ui.PopMessageQueue.Any(m => m.m_sText == LanguageManager.GameProgressSavedText));
        // Standing on by the fire saves nothing more.
        var queued = ui.PopMessageQueue.Count(m => m.m_sText == LanguageManager.GameProgressSavedText);
        // The clock is expired once more, so it cannot be what holds back a second save while the
        // player stays in place.
        GameManager.Instance!.m_pPointSaveClock.ForceExpire();
        host.RunFrames(3);
        Assert.Equal(queued, ui.PopMessageQueue.Count(m => m.m_sText == LanguageManager.GameProgressSavedText));
    }

    [Fact]
    public void Mordecais_talk_opens_his_pack_beside_the_players()
    {
        using var host = Load(nameof(ESceneName.ConiferousForest_63));
        RunUntil(host, () => QuestPlacement.Current is { m_bPlaced: true }, 30);
        var knight = QuestPlacement.Current!.m_pResidentList.Single(c => c.m_eCharacterType == ECharacterType.VampireKnight);
        var dialogue = DialogueManager.Instance!;
        // ShowTalkCore receives the graph but not the speaker, so the partner in the talk is set
        // by hand first.
        dialogue.m_pTalkRole = knight as Role;
        dialogue.ShowTalkCore(dialogue.GetGraph("VampireTalk")!, -1);
        host.RunFrames(2);
        // The talk must be open before the answer key is tapped, or the key would have nothing to
        // choose from.
        Assert.False(dialogue.m_bDialogueIsFinish);
        // The second answer: "Show me your pack."
        host.Input.TapKey(Key.D2);
        host.RunFrames(2);
        // The answer may be followed by further lines; Enter is tapped until the talk ends, four
        // times at most.
        for (int i = 0; i < 4 && !dialogue.m_bDialogueIsFinish; i++)
        {
            host.Input.TapKey(Key.Enter);
            host.RunFrames(2);
        }
        var ui = UIManager.Instance!;
        Assert.True(ui.UIBaseIsActive(EUIType.PartnerBackPackPanel));
        Assert.True(ui.UIBaseIsActive(EUIType.BackPackPanel));
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_registers_its_portal_patrol_route_physics_points_and_wanderer(string level)
    {
        using var host = Load(level);
        var match = Match.Instance!;
        host.RunFrames(60);
        var portal = Assert.Single(match.m_pAllTransmitTriggerList);
        // The target must name a known scene other than None and other than the level itself, so
        // the portal leads somewhere else.
        Assert.True(Enum.TryParse<ESceneName>(portal.m_sSceneName, out var to) && to != ESceneName.None && to.ToString() != level);
        Assert.Equal(2, portal.m_pTransmitPointList.Count);
        Assert.NotEmpty(match.m_pAllMovePointDict);
        Assert.All(match.m_pAllMovePointDict.Values, m => Assert.True(m.m_pMoveObjectNodeArray.Length >= 4));
        Assert.True(match.m_pAllPhysicsPointList.Count >= 2);
        Assert.Empty(All<NavPoint>(host));
        var bird = All<WaypointMaster>(host);
        // The arena is left out; on the other levels there must be exactly one wanderer.
        if (level != nameof(ESceneName.ColossalGladiatorArena_60))
        {
            var w = Assert.Single(bird);
            var from = w.Transform.Position;
            host.RunFrames(120);
            // This is the straight distance between two moments 120 frames apart, not the length
            // of the path flown.
            Assert.True(Vector3.Distance(from, w.Transform.Position) > 3f);
        }
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    [Fact]
    public void In_a_flag_match_the_team_flag_offers_the_flag_guide_the_rival_flag_completes_it_and_the_round_is_won_when_the_rivals_are_down()
    {
        using var host = Load(nameof(ESceneName.ColossalGladiatorArena_60), mode: EMatchConditionFinish.Flag);
        try
        {
            var match = Match.Instance!;
            Assert.Equal(EMatchConditionFinish.Flag, SceneData.Instance!.m_eMatchConditionFinish);
            Assert.Equal(2, match.m_pAllFlagList.Count);
            var own = match.m_pAllFlagList.Single(f => f.m_eTeam == match.m_ePlayerTeam);
            var rival = match.m_pAllFlagList.Single(f => f.m_eTeam != match.m_ePlayerTeam);
            var player = match.m_pPlayer!;
            var quests = QuestManager.Instance!;
            // The guide must be absent before the player comes near, or finding it later would not
            // show that the flag offered it.
            Assert.DoesNotContain(quests.m_pPlayerQuestList, q => q.m_eQuestType == QuestCatalogue.FlagGuide);
            Warp(player, own.m_vLocalPosCache + new Vector3(2f, 0.1f, 0f), 0f);
            RunUntil(host, () => quests.m_pPlayerQuestList.Any(q => q.m_eQuestType == QuestCatalogue.FlagGuide), 30);
            // The quest object is kept and its state read again later, so completion is seen on
            // the same quest that was offered.
            var guide = quests.m_pPlayerQuestList.Single(q => q.m_eQuestType == QuestCatalogue.FlagGuide);
            host.RunFrames(5);
            Assert.Equal(EQuestState.Running, guide.m_eQuestState);
            Warp(player, rival.m_vLocalPosCache + new Vector3(1.5f, 0.1f, 0f), 0f);
            RunUntil(host, () => guide.m_eQuestState == EQuestState.Complete, 300);
            Assert.True(guide.m_eQuestState == EQuestState.Complete, $"{guide.m_eQuestState}: player {player.LocalPosCache}, rival flag {rival.m_vLocalPosCache}, first flag {match.m_pAllFlagList[0].m_eTeam}");

            ETeam? winner = null;
            // The handler is attached before the rivals fall, so the event cannot be missed. Null
            // means the round is still on, which keeps it apart from any team value, None
            // included.
            MatchEvents.Of(host.Engine).RoundEnded += (_, team) => winner = team;
            // Roles of all teams but the player's are brought down; characters that are not roles
            // are passed over.
            foreach (var (team, list) in match.m_pAllCharacterDict)
                if (team != match.m_ePlayerTeam)
                    foreach (var c in list.OfType<Role>()) c.Fallen(true);
            RunUntil(host, () => winner != null, 300);
            Assert.Equal(match.m_ePlayerTeam, winner);
        }
        finally
        {
            // Reset even when an assertion fails, so the flag mode does not stay behind for
            // whatever runs next.
            GameManager.Instance!.m_eMatchConditionFinish = EMatchConditionFinish.None;
        }
    }
}

/// <summary>
/// Checks that the lobby's toggles exclude each other and write the chosen mode to GameManager.
/// </summary>
public class LobbyModeTests
{
    [Fact]
    public void The_lobbys_mode_toggles_choose_a_flag_match_or_a_battle_and_the_version_label_hides_the_reset_tool()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 3 });
        Assert.True(GameSetup.Configure(host.Engine, "Lobby", out var problem), problem);
        host.RunFrames(3);
        var lobby = Kestrelmoor.Ui.LobbyPanels.Lobby.Instance!;
        var gm = GameManager.Instance!;
        try
        {
            // The order is part of the check, because the lines below pick the toggles by index: 0
            // for None, 1 for Flag.
            Assert.Equal(new[] { "None", "Flag" }, lobby.m_pMatchModeToggleList.Select(t => t.SceneObject.Name));
            Assert.True(lobby.m_pMatchModeToggleList[0].IsOn);
            // No frame runs between the switch and the checks, so the mode and the other toggle
            // must change within the assignment itself.
            lobby.m_pMatchModeToggleList[1].IsOn = true;
            Assert.Equal(EMatchConditionFinish.Flag, gm.m_eMatchConditionFinish);
            Assert.False(lobby.m_pMatchModeToggleList[0].IsOn);
            lobby.m_pMatchModeToggleList[0].IsOn = true;
            Assert.Equal(EMatchConditionFinish.None, gm.m_eMatchConditionFinish);
            Assert.NotNull(lobby.m_pVersionText!.SceneObject.GetComponent<MobileGM>());
            Assert.NotNull(lobby.m_pVersionText.SceneObject.GetComponent<Button>());
        }
        finally
        {
            gm.m_eMatchConditionFinish = EMatchConditionFinish.None;
        }
    }
}

/// <summary>
/// Here the scene's LevelTour plays the steps on its own; the test runs frames, watches which step
/// is on and checks what came of each.
/// </summary>
public class LevelFixtureTests(ITestOutputHelper output)
{
    [Fact]
    public void The_level_fixture_rides_a_horse_climbs_the_lookout_opens_the_gate_to_the_wave_and_reaches_the_rival_flag()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 5 });
        Assert.True(GameSetup.Configure(host.Engine, LevelFixtureScene.Name, out var problem), problem);
        try
        {
            host.RunFrames(3);
            var tour = host.Engine.FindObjectOfType<LevelTour>()!;
            var match = Match.Instance!;
            Assert.Equal(EMatchConditionFinish.Flag, SceneData.Instance!.m_eMatchConditionFinish);
            // Running out of frames is not reported here; the check for a mounted horse then fails
            // in its place.
            for (int i = 0; i < 3000 && tour.m_eStep != LevelTour.EStep.Horse; i++) host.RunFrames(1);
            var player = match.m_pPlayer!;
            host.RunFrames(30);
            Assert.IsType<Horse>(player.m_pDrivable);
            bool climbed = false, onTop = false;
            float lastY = 0f;
            for (int i = 0; i < 3000 && tour.m_eStep != LevelTour.EStep.Gate; i++)
            {
                // The height is read before the frame runs, so the last value comes from within
                // the ladder step and not from the frame that moves on to the gate.
                if (tour.m_eStep == LevelTour.EStep.Ladder) lastY = player.LocalPosCache.Y;
                host.RunFrames(1);
                climbed |= player.m_bIsClimb;
                // The height is compared without a floor level, so it relies on the fixture's
                // ground lying at zero.
                onTop |= tour.m_eStep == LevelTour.EStep.Ladder && !player.m_bIsClimb && player.LocalPosCache.Y > LevelContent.LookoutHeight - 0.5f;
            }
            output.WriteLine($"climbed {climbed}, on top {onTop}, height at the end of the climb {lastY:F2}");
            Assert.True(climbed && onTop);
            // The player stays up there until the next step.
            Assert.True(lastY > LevelContent.LookoutHeight - 0.5f);
            var gate = FindGate(host);
            bool opened = false;
            for (int i = 0; i < 3000 && tour.m_eStep != LevelTour.EStep.Flag; i++)
            {
                host.RunFrames(1);
                // Latched during the whole step, so doors that swing shut again still count as
                // opened.
                opened |= gate.m_bDoorOpen;
            }
            Assert.True(opened, "the gate stayed shut");
            Assert.Contains(match.m_pAllCharacterDict.Values.SelectMany(l => l), c => c.m_eCharacterType == ECharacterType.OrcWarrior && c.m_eTeam == ETeam.TeamY);
            Assert.Contains(QuestManager.Instance!.m_pPlayerQuestList, q => q.m_eQuestType == QuestCatalogue.FlagGuide);
            Assert.Equal(0, host.Engine.ErrorCount);
        }
        finally
        {
            // The null check matters in a finally block: an exception thrown here would replace
            // the failed assertion and hide its cause.
            if (GameManager.Instance is { } gm) gm.m_eMatchConditionFinish = EMatchConditionFinish.None;
        }
    }

    /// <summary>
    /// Single makes a missing or a doubled west gate fail at once, inactive ones included.
    /// </summary>
    private static DoorsPortal FindGate(HeadlessHost host)
    {
        var list = new List<DoorsPortal>();
        host.Engine.FindObjectsOfType(list, includeInactive: true);
        return list.Single(d => d.SceneObject.Name == "WestGate");
    }
}
