/*
 * Follows the fighters' skill sets from their JSON text to casts in play. Parsing turns the text
 * into a list per character kind and reports faults by name, and a spawned fighter takes its
 * kind's list as buttons in order. The casting tests count casts through the SkillCast event and
 * the match's own counters, then look for the effect on the rival or mate. A fighter's cool-down
 * is held as the time at which the skill is ready again, so remaining time is that value minus the
 * current time. The last class runs a real level and presses the skill key, checking the HUD as
 * well.
 */
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Tests.Combat.Skills;

/// <summary>The fighters' skill sets: the shipped content, bad content, and casts by the player and by the trees.</summary>
public class SkillSetTests
{
    // The skill groups whose units the match pools: every one must be cast by some kind.
    private static readonly ESkillGroup[] s_groupsInPlay =
    {
        ESkillGroup.Celerity, ESkillGroup.HealCircle, ESkillGroup.HealSelf, ESkillGroup.StunKnife, ESkillGroup.PoisonedDagger,
        ESkillGroup.RopeBolt, ESkillGroup.Earthshatter, ESkillGroup.EchoStomp, ESkillGroup.AssaultBuff, ESkillGroup.EnergyShield,
        ESkillGroup.ShieldingField, ESkillGroup.Barrage, ESkillGroup.SkillLandmine, ESkillGroup.AbsorbBomb, ESkillGroup.PushBomb,
        ESkillGroup.Jet,
    };

    [Fact]
    public void The_shipped_sets_give_every_fighter_kind_two_to_four_skills_and_the_rival_kinds_cast_every_group_with_a_unit()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        var sets = SkillSets.Of(host.Engine).Sets;
        // Reading the shipped file logs each fault as an error, so a count of zero means that it
        // parsed cleanly.
        Assert.Equal(0, host.ErrorCount);
        // Walks the enum by value, so the fighter kinds have to stay next to each other between
        // these two. A kind added inside the range needs a set of its own.
        for (var kind = ECharacterType.Assassin; kind <= ECharacterType.VampireKnight; kind++)
        {
            Assert.True(sets.TryGetValue(kind, out var set), $"{kind} has no skill set");
            Assert.InRange(set!.Count, 2, SkillSets.MaxSkills);
            Assert.All(set, e => Assert.InRange(e.Cooldown, 5f, 60f));
        }
        // The kinds a match fields as rivals cast every group between them.
        var cast = Match.RivalTypes.SelectMany(k => sets[k]).Select(e => e.Group).ToHashSet();
        Assert.All(s_groupsInPlay, g => Assert.Contains(g, cast));
        // The horse is a character kind but no fighter, so it must have no set.
        Assert.False(sets.ContainsKey(ECharacterType.Horse));
    }

    /// <summary>
    /// Each row holds the text, a part of the expected message, and what remains for the Assassin.
    /// Null means no set at all, an empty string a set with no entries, and otherwise entries are
    /// written as group:cooldown:count. Defaults are 15 and 0, so a cooldown of -2 yields Jet:15:0,
    /// while a bad count beside a good cooldown of 4 yields SkillLandmine:4:0.
    /// </summary>
    public static TheoryData<string, string, string?> BadFiles => new()
    {
        { "{ \"Assassin\": [", "not valid JSON", null },
        { "[1, 2]", "expected an object", null },
        { "{ \"Wizard\": [ { \"skill\": \"Jet\" } ] }", "\"Wizard\" is not a character kind", null },
        { "{ \"Assassin\": { \"skill\": \"Jet\" } }", "expected a list", null },
        { "{ \"Assassin\": [ { \"skill\": \"Fireworks\" }, { \"skill\": \"Jet\" } ] }", "\"Fireworks\" is not a skill group", "Jet:15:0" },
        { "{ \"Assassin\": [ { \"skill\": \"40\" } ] }", "\"40\" is not a skill group", "" },
        { "{ \"Assassin\": [ { \"skill\": \"SkillA3\" } ] }", "\"SkillA3\" is not a skill group", "" },
        { "{ \"Assassin\": [ { \"skill\": \"DashMove\" } ] }", "DashMove leaves no unit", "" },
        { "{ \"Assassin\": [ { \"skill\": \"SummonChupacabra\" } ] }", "no record", "" },
        { "{ \"Assassin\": [ { \"name\": \"Jet\" } ] }", "has no \"skill\"", "" },
        { "{ \"Assassin\": [ { \"skill\": \"Jet\" }, { \"skill\": \"Jet\", \"cooldown\": 3 } ] }", "Jet is named twice", "Jet:15:0" },
        { "{ \"Assassin\": [ { \"skill\": \"Jet\", \"cooldown\": -2 } ] }", "\"cooldown\" must be seconds", "Jet:15:0" },
        { "{ \"Assassin\": [ { \"skill\": \"Jet\", \"cooldown\": \"soon\" } ] }", "\"cooldown\" must be seconds", "Jet:15:0" },
        { "{ \"Assassin\": [ { \"skill\": \"SkillLandmine\", \"count\": -1, \"cooldown\": 4 } ] }", "\"count\" must be a whole number", "SkillLandmine:4:0" },
        { "{ \"Assassin\": [ { \"skill\": \"Jet\", \"colour\": \"red\" } ] }", "unknown key \"colour\"", "Jet:15:0" },
        {
            "{ \"Assassin\": [ { \"skill\": \"Jet\" }, { \"skill\": \"Celerity\" }, { \"skill\": \"StunKnife\" }, { \"skill\": \"RopeBolt\" }, { \"skill\": \"EchoStomp\" } ] }",
            "at most 4 skills", "Jet:15:0,Celerity:15:0,StunKnife:15:0,RopeBolt:15:0"
        },
    };

    /// <summary>Each fault is named with its kind and entry; only that entry is left out or takes its default.</summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_content_is_reported_and_only_the_bad_entry_is_left_out_or_defaulted(string json, string problem, string? assassin)
    {
        var sets = SkillSets.Parse(json, "Skills/SkillSets", out var problems);
        // One report must both start with the content path and name the fault, so that a reader of
        // the log can find the file.
        Assert.Contains(problems, p => p.StartsWith("Skills/SkillSets", StringComparison.Ordinal) && p.Contains(problem, StringComparison.Ordinal));
        // Joining no entries gives an empty string, so a set that lost every entry is told apart
        // from a set that was never made.
        if (assassin == null) Assert.False(sets.ContainsKey(ECharacterType.Assassin));
        else Assert.Equal(assassin, string.Join(",", sets[ECharacterType.Assassin].Select(e => $"{e.Group}:{e.Cooldown}:{e.Count}")));
    }

    [Fact]
    public void A_broken_skill_file_in_the_game_content_logs_its_fault_and_the_fighters_fight_on_without_skills()
    {
        using var w = new CombatWorld(withSkills: true);
        // The error that follows is intended and is announced to the host before it occurs.
        w.Host.ExpectErrors();
        // The broken text has to be in place before the spawn, since the spawned fighter is what
        // asks for its set.
        w.Host.Engine.Content.Add(SkillSets.ContentPath, "{ \"Assassin\": [ { \"skill\": ");
        var role = w.Spawn(1, ETeam.TeamA, Vector3.Zero, ECharacterType.Assassin);
        Assert.Empty(role.m_pCurrentMagicDict);
        Assert.False(role.MagicCheck(ESkillGroup.StunKnife, false));
        Assert.Contains(w.Host.Engine.Errors, e => e.Contains("Skills/SkillSets: not valid JSON", StringComparison.Ordinal));
        w.Host.RunFrames(60);
        // The fault is logged once. Sixty more frames without skills must not repeat it or raise
        // another.
        Assert.Equal(1, w.Host.ErrorCount);
    }

    [Fact]
    public void A_kind_takes_its_set_at_every_life_with_the_buttons_in_list_order_and_the_cool_downs_of_the_set()
    {
        using var w = new CombatWorld(withSkills: true);
        var role = w.Spawn(1, ETeam.TeamA, Vector3.Zero, ECharacterType.Assassin);
        var set = SkillSets.Of(w.Host.Engine).Sets[ECharacterType.Assassin];
        // The dictionary itself promises no order, so the button index stored with each skill is
        // what carries the order of the list.
        Assert.Equal(set.Select(e => e.Group), role.m_pCurrentMagicDict.OrderBy(kv => kv.Value.m_iIndex).Select(kv => kv.Key));
        // In the initial data this field is a length in seconds, while in the fighter's current
        // skills it is a point in time.
        Assert.All(set, e => Assert.Equal(e.Cooldown, role.m_pInitialData!.m_pMagicDict![e.Group].m_fCD));
        // A ready time that is not in the future means that the skill can be used from the first
        // moment of the life.
        Assert.All(role.m_pCurrentMagicDict.Values, m => Assert.True(m.m_fCD <= GameManager.m_fTime));
        // A spent cool-down does not carry into the next life.
        role.m_pCurrentMagicDict[ESkillGroup.StunKnife].m_fCD = GameManager.m_fTime + 100f;
        // Starts a new life on the same object with the same kind. The ready time put 100 seconds
        // ahead has to be gone afterwards.
        role.Init(1, ECharacterType.Assassin, ETeam.TeamA, Vector3.Zero, Quaternion.Identity, true, false, null, null);
        Assert.True(role.MagicCheck(ESkillGroup.StunKnife, false));
    }

    /// <summary>The three projectile skills leave their projectile toward where the player looks, and it does its work.</summary>
    [Theory]
    [InlineData(ESkillGroup.StunKnife)]
    [InlineData(ESkillGroup.PoisonedDagger)]
    [InlineData(ESkillGroup.RopeBolt)]
    public void A_projectile_skill_cast_by_its_button_leaves_its_projectile_and_it_strikes_the_rival(ESkillGroup group)
    {
        using var w = new CombatWorld();
        // The slab's navigation mesh, onto which the rope bolt warps its shooter.
        NavMesh.Data = NavMeshBuilder.Build(new List<NavBuildSource> { NavBuildSource.Box(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f)) },
            new NavBuildSettings { AgentRadius = 0.4f, AgentHeight = 1.8f });
        // Id 0 makes this fighter the local player, so its skills answer to the button and its aim
        // follows the camera.
        var caster = w.Spawn(0, ETeam.TeamA, Vector3.Zero, ECharacterType.Assassin);
        Assert.True(caster.IsLocalPlayer());
        var rival = w.Spawn(2, ETeam.TeamB, new Vector3(0f, 0f, 9f), ECharacterType.Barbarian, 180f);
        // Far more health than the skills can take, so the rival lives on to show their effects.
        rival.m_pCurrentData.m_fHealth = 100000f;
        var start = caster.LocalPosCache;
        // The player looks from behind the caster past the rival's chest at a wall behind it (the three
        // projectiles pass walls of the obstacle layer).
        var wall = new SceneObject("Wall") { Layer = GameLayers.Obstacle };
        // With a thickness of 0.4 the near face lies at z 11.8, exactly the depth of the aim
        // point.
        wall.Transform.Position = new Vector3(0f, 1.5f, 12f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 3f, 0.4f);
        var eye = new Vector3(0f, 1.7f, -3f);
        var aim = new Vector3(0f, 1.2f, 11.8f);
        // From height 1.7 at z -3 down to 1.2 at z 11.8, the line of sight passes the rival at z 9
        // at a height of about 1.3.
        CameraView.Set(eye, Vector3.Normalize(aim - eye));
        // The look-at point is worked out during a frame, so frames must pass before it can be
        // compared.
        w.Host.RunFrames(2);
        Assert.True(Vector3.Distance(caster.m_vLookAtPos, aim) < 0.3f, $"looks at {caster.m_vLookAtPos}");
        // The given skill answers to the first button, AA, and its cool-down of ten seconds is
        // long enough to be seen still running after the cast.
        SkillRecords.Give(caster, group, cooldown: 10f);
        int casts = 0;
        // Only casts of this group by this caster count, so a cast by the rival cannot satisfy the
        // wait.
        MatchEvents.Of(w.Host.Engine).SkillCast += (r, g) => casts += ReferenceEquals(r, caster) && g == group ? 1 : 0;

        caster.OnTouchDownAA();
        w.Host.RunUntil(() => casts > 0, 2f);
        Assert.Equal(1, casts);
        Assert.Equal(1, w.Match.m_pSkillCastCountDict[group]);
        Assert.False(caster.MagicCheck(group, false));
        var all = new List<Projectile>();
        foreach (var r in w.Host.Engine.Scenes.ActiveScene.Roots) r.GetComponentsInChildren(all);
        // The pools also hold units that are switched off, so the active flag picks out the one in
        // flight.
        var shot = all.FirstOrDefault(p => p.m_bActiveGo);
        // If the projectile has already struck and left, none is found and the wait ends at once.
        w.Host.RunUntil(() => shot == null || !shot.m_bActiveGo, 2f);
        // Gives the effect time to show, such as the first loss from the poison or the caster's
        // arrival.
        w.Host.RunSeconds(1.5f);

        switch (group)
        {
            case ESkillGroup.StunKnife:
                Assert.True(rival.m_pStunStarHolder.IsRunning);
                break;
            case ESkillGroup.PoisonedDagger:
                Assert.True(rival.m_pPoisonBuffHolder.IsRunning);
                Assert.True(rival.m_pCurrentData.m_fHealth < 100000f);
                break;
            case ESkillGroup.RopeBolt:
                // The caster started 9 m away, so being within 2 m can only mean that the bolt
                // carried it across.
                Assert.True(Vector3.Distance(caster.LocalPosCache, rival.LocalPosCache) < 2f,
                    $"caster at {caster.LocalPosCache}, started at {start}, rival at {rival.LocalPosCache}");
                break;
        }
    }

    [Fact]
    public void A_computer_fighter_casts_at_a_rival_in_sight_and_rests_between_casts()
    {
        using var w = new CombatWorld(seed: 3, withSkills: true);
        GunTemplates.Register(w.Host.Engine);
        var assassin = w.Spawn(1, ETeam.TeamA, Vector3.Zero, ECharacterType.Assassin);
        var rival = w.Spawn(2, ETeam.TeamB, new Vector3(0f, 0f, 8f), ECharacterType.Assassin, 180f);
        // Both fighters must last the whole thirty seconds, or the casts would stop early.
        foreach (var r in new[] { assassin, rival }) r.m_pCurrentData.m_fHealth = 100000f;
        Assert.True(assassin.m_bIsAi);
        var casts = new List<(Role Caster, ESkillGroup Group, float Time)>();
        // Casts by both fighters are listed, because the total is compared with the match's
        // counter at the end. The assassin's own are filtered out later.
        MatchEvents.Of(w.Host.Engine).SkillCast += (r, g) => casts.Add((r, g, GameManager.m_fTime));

        w.Host.RunSeconds(30f);
        var own = casts.Where(c => ReferenceEquals(c.Caster, assassin)).ToList();
        Assert.NotEmpty(own);
        Assert.All(own, c => Assert.Contains(c.Group, assassin.m_pCurrentMagicDict.Keys));
        // The first ready skill that fits a rival 8 m off is the stun knife, and it struck.
        Assert.Equal(ESkillGroup.StunKnife, own[0].Group);
        // With at least 8 seconds between casts, thirty seconds hold four at most, for example at
        // 0, 8, 16 and 24. Fewer than two would mean that the fighter never came back to its
        // skills.
        Assert.InRange(own.Count, 2, 4);
        // Each cast is compared with the one before it, whichever skills they were, so the rest
        // applies across the whole set and not only to a single skill's cool-down.
        for (int i = 1; i < own.Count; i++) Assert.True(own[i].Time - own[i - 1].Time >= 8f, $"casts at {own[i - 1].Time} and {own[i].Time}");
        Assert.Equal(casts.Count, w.Match.m_iSkillCastCount);
        Assert.Equal(0, w.Host.ErrorCount);
    }

    [Fact]
    public void A_computer_fighter_heals_a_hurt_mate_in_sight_with_a_heal_ball()
    {
        using var w = new CombatWorld(seed: 5, withSkills: true);
        GunTemplates.Register(w.Host.Engine);
        var healer = w.Spawn(1, ETeam.TeamA, Vector3.Zero, ECharacterType.Chivalrous);
        var mate = w.Spawn(3, ETeam.TeamA, new Vector3(4f, 0f, 3f), ECharacterType.Dwarf, 90f);
        // The rival stands well beyond the mate, so the healer has an enemy about while a mate in
        // need is much nearer.
        var rival = w.Spawn(2, ETeam.TeamB, new Vector3(0f, 0f, 14f), ECharacterType.Chivalrous, 180f);
        rival.m_pCurrentData.m_fHealth = 100000f;
        float full = mate.MaxHealth();
        // At 30 percent the mate is plainly hurt, and the missing part leaves room for the full
        // heal to be measured.
        mate.m_pCurrentData.m_fHealth = full * 0.3f;
        // The mate keeps still and casts nothing of its own.
        mate.m_pBehaviourTree!.Enabled = false;
        mate.m_pCurrentMagicDict.Clear();

        // The group's key appears in the dictionary with its first cast, so its presence ends the
        // wait.
        w.Host.RunUntil(() => w.Match.m_pSkillCastCountDict.ContainsKey(ESkillGroup.HealSelf), 10f);
        Assert.Equal(1, w.Match.m_pSkillCastCountDict.GetValueOrDefault(ESkillGroup.HealSelf));
        // The cast only launches the ball. The buff starts when the ball reaches the mate, hence a
        // second wait.
        w.Host.RunUntil(() => mate.m_pHealBuffHolder.IsRunning, 2f);
        Assert.True(mate.m_pHealBuffHolder.IsRunning);
        w.Host.RunSeconds(5.5f);
        // The heal arrives in twenty portions, and the 5.5 seconds leave time for them all. One
        // point is allowed for rounding.
        Assert.True(mate.m_pCurrentData.m_fHealth >= full * 0.3f + 20 * SkillCasting.HealBallAmount - 1f, $"health {mate.m_pCurrentData.m_fHealth} of {full}");
    }
}

/// <summary>The player's skills in a real level, through the HUD's skill buttons and their keys.</summary>
public class PlayerSkillTests
{
    [Fact]
    public void F1_casts_the_heroes_first_skill_fills_its_cool_down_and_a_second_press_says_how_long_it_still_takes()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 11 });
        Assert.True(GameSetup.Configure(host.Engine, GameScenes.Levels[0], out var problem), problem);
        // The match must have started, have its player and be bound to the HUD, because the lines
        // below read all three.
        host.RunUntil(() => Match.Instance is { m_eMatchState: EMatchState.Start, m_pPlayer: not null } && InGamePanel.Instance?.Player != null, 30f);
        var match = Match.Instance!;
        var hud = InGamePanel.Instance!;
        var player = hud.Player!;
        Assert.False(player.m_bIsAi);
        var set = SkillSets.Of(host.Engine).Sets[player.m_eCharacterType];
        // One button per skill of the hero's set.
        var buttons = new[] { hud.m_pButtonAA, hud.m_pButtonAB, hud.m_pButtonAC, hud.m_pButtonAD };
        // There are four buttons whatever the hero, and those beyond the length of its set must be
        // hidden.
        for (int i = 0; i < 4; i++) Assert.Equal(i < set.Count, buttons[i]!.SceneObject.ActiveSelf);
        // Each shown button names its skill.
        for (int i = 0; i < set.Count; i++) Assert.Equal(set[i].Name, hud.m_pSkillNameTextArray[i]!.Value);
        var first = set[0];
        // The level's rivals keep attacking during the test, so the hero gets health enough to
        // outlast it.
        player.m_pCurrentData.m_fHealth = 100000f;
        // The hero's own casts (the match counts every fighter's).
        int casts = 0, matchBefore = match.m_iSkillCastCount;
        MatchEvents.Of(host.Engine).SkillCast += (r, g) => casts += ReferenceEquals(r, player) && g == first.Group ? 1 : 0;
        // A key pressed while the hero is knocked about would be lost, so the test waits for
        // control first.
        host.RunUntil(() => !player.LoseControl(), 10f);

        host.Input.TapKey(Key.F1);
        host.RunUntil(() => casts == 1, 3f);
        // At least one and not exactly one, since a rival may have cast the same group in the
        // meantime.
        Assert.True(match.m_pSkillCastCountDict[first.Group] >= 1);
        Assert.True(match.m_iSkillCastCount > matchBefore);
        host.RunFrames(2);
        // The fill starts full and runs down with the cool-down, so shortly after the cast it must
        // still be near 1.
        Assert.InRange(hud.FillAmountMagicAACDImage, 0.8f, 1f);
        Assert.True(hud.ActiveMagicAACDImage);

        host.RunUntil(() => !player.LoseControl(), 5f);
        host.Input.TapKey(Key.F1);
        host.RunFrames(2);
        // The ready time minus the present gives the seconds left. The message cuts off the
        // fraction, so 13.9 seconds reads as 13.
        float left = player.m_pCurrentMagicDict[first.Group].m_fCD - GameManager.m_fTime;
        var text = UIManager.Instance!.PopMessageText;
        Assert.Equal(TextFormatter.Format(LanguageManager.SkillCooldownFormat, (int)left), text);
        // The refused press shows the message but must not count as a cast.
        Assert.Equal(1, casts);

        // Once the cool-down is over the fill is empty and the key casts again.
        host.RunSeconds(first.Cooldown);
        // The cool-down has run since the cast, so waiting its full length from here is sure to
        // pass its end.
        Assert.True(hud.FillAmountMagicAACDImage <= 0f);
        Assert.False(hud.ActiveMagicAACDImage);
        // Rivals of the level may be knocking the hero about: press until the cast comes through.
        for (int i = 0; i < 10 && casts == 1; i++)
        {
            // Control is awaited before each press, as a press without it would waste one of the
            // ten attempts.
            host.RunUntil(() => !player.LoseControl(), 5f);
            host.Input.TapKey(Key.F1);
            // The cast comes a moment after the key, so the loop waits before it looks at the
            // count again.
            host.RunSeconds(0.8f);
        }
        // The loop stops at the second cast, and the renewed cool-down keeps a late extra press
        // from making a third.
        Assert.Equal(2, casts);
    }
}
