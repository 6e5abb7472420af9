/*
 * Checks what a hit does to a character: the health lost by body part and armour, the hostility it
 * remembers, the kill record, life steal, the body left behind and the ragdoll push. Tests spawn
 * attackers and targets in a CharacterWorld and call BeHit directly with a layer, which stands for
 * the body part struck. Damage shows at once, while healing, body removal and muscle pushes need
 * the world to run on.
 */
using System.Numerics;

namespace Kestrelmoor.Tests.Units;

public class CharacterHitTests
{
    /// <summary>
    /// The loss is attack times part factor times armour: a limb takes 0.7, a head 1.5, a spine or
    /// the default layer 1. A head hit at armour 0.5 costs 100 * 1.5 * 0.5 = 75. The part decides,
    /// not the team in the layer's name, since the target is in TeamB throughout.
    /// </summary>
    public static TheoryData<int, float, float, float> BodyPartCases => new()
    {
        // hit layer, attack, temporary armour factor, health lost
        { GameLayers.LimbTeamB, 100f, 1f, 70f },
        { GameLayers.HeadTeamB, 100f, 1f, 150f },
        { GameLayers.SpineTeamB, 100f, 1f, 100f },
        { GameLayers.Default, 100f, 1f, 100f },
        { GameLayers.LimbTeamA, 100f, 0.5f, 35f },
        { GameLayers.HeadTeamA, 100f, 0.5f, 75f },
        { GameLayers.SpineTeamA, 100f, 0.5f, 50f },
        // A negative attack or factor must not heal through a hit.
        { GameLayers.SpineTeamB, -100f, 1f, 0f },
        { GameLayers.HeadTeamB, 100f, -1f, 0f },
    };

    [Theory]
    [MemberData(nameof(BodyPartCases))]
    public void Damage_follows_the_body_part_and_the_temporary_armour(int layer, float attack, float armour, float lost)
    {
        using var w = new CharacterWorld();
        var attacker = w.Spawn(5, ETeam.TeamA, new Vector3(0, 0, 2));
        var target = w.Spawn(6, ETeam.TeamB, new Vector3(0, 0, 5));
        // Rows with factor 1 leave the clock untouched, so they also cover the value it gives when
        // nothing was set.
        if (armour != 1f) target.m_pTemporaryArmorClock.SetTemporaryValue(10f, armour);
        float before = target.m_pCurrentData.m_fHealth;

        bool head = target.BeHit(attacker, attack, layer);

        Assert.Equal(before - lost, target.m_pCurrentData.m_fHealth, 3);
        // BeHit reports a head hit by layer alone: the row with the negative armour factor loses
        // no health and still returns true.
        Assert.Equal(layer is GameLayers.HeadTeamA or GameLayers.HeadTeamB, head);
    }

    [Fact]
    public void Health_never_goes_below_zero()
    {
        using var w = new CharacterWorld();
        var target = w.Spawn(6, ETeam.TeamB, new Vector3(0, 0, 5));
        // A hit without an attacker is accepted, and the huge loss stops at exactly 0, which
        // counts as dead.
        target.BeHit(null, 1e6f, GameLayers.HeadTeamB);
        Assert.Equal(0f, target.m_pCurrentData.m_fHealth);
        Assert.True(target.IsDie());
    }

    [Fact]
    public void Hostility_remembers_rivals_and_mates_but_not_the_character_itself()
    {
        using var w = new CharacterWorld();
        var rival = w.Spawn(5, ETeam.TeamA, new Vector3(0, 0, 2));
        var mate = w.Spawn(7, ETeam.TeamB, new Vector3(2, 0, 2));
        var target = w.Spawn(6, ETeam.TeamB, new Vector3(0, 0, 5));

        // The self-inflicted hit goes first, while both fields are still empty, so a wrong entry
        // could not hide behind a later one.
        target.BeHit(target, 1f, GameLayers.SpineTeamB);
        Assert.Null(target.m_pRivalHostility);
        Assert.Null(target.m_pMateHostility);

        target.BeHit(rival, 1f, GameLayers.SpineTeamB);
        target.BeHit(mate, 1f, GameLayers.SpineTeamB);
        Assert.Same(rival, target.m_pRivalHostility);
        Assert.Same(mate, target.m_pMateHostility);
    }

    [Theory]
    [InlineData(GameLayers.HeadTeamB, 1)]
    [InlineData(GameLayers.SpineTeamB, 0)]
    public void A_defeat_counts_only_on_the_hit_that_kills(int layer, int headShots)
    {
        using var w = new CharacterWorld();
        var player = w.Spawn(0, ETeam.TeamA, new Vector3(0, 0, 2));
        var target = w.Spawn(6, ETeam.TeamB, new Vector3(0, 0, 5));
        var record = new MatchSettleData(0, ETeam.TeamA, "player");
        // The record is filed under key 0, the player's id, which is where the kill is credited.
        GameManager.Instance!.m_pMatchSettleDataDict[0] = record;

        target.BeHit(player, 100f, layer);
        Assert.Equal(0, record.m_iRivalKillCount);
        target.BeHit(player, 10000f, layer);
        // The target is already dead here. The last hit strikes the head in both cases, so
        // counting hits on a body would raise the spine case from 0 head shots to 1.
        target.BeHit(player, 10000f, layer);
        target.BeHit(player, 10000f, GameLayers.HeadTeamB);

        Assert.Equal(1, record.m_iRivalKillCount);
        Assert.Equal(1, record.m_iKillCount);
        Assert.Equal(headShots, record.m_iHeadShotCount);
    }

    [Fact]
    public void Life_steal_heals_the_attacker_one_tick_a_second_later()
    {
        using var w = new CharacterWorld();
        var attacker = w.Spawn(5, ETeam.TeamA, new Vector3(0, 0, 2));
        var target = w.Spawn(6, ETeam.TeamB, new Vector3(0, 0, 5));
        // A kind whose data sets a life-steal factor: a private copy keeps the shared table untouched.
        attacker.m_pInitialData = CopyWithSuckBlood(attacker.m_pInitialData!, 0.5f);
        attacker.m_pCurrentData.m_fHealth = 100f;

        // The steal is 40 * 0.5 = 20. Nothing arrives in the same instant; health reads 120 after
        // 1.2 seconds and stays there, so the heal is paid once.
        target.BeHit(attacker, 40f, GameLayers.SpineTeamB);
        Assert.Equal(100f, attacker.m_pCurrentData.m_fHealth);
        w.Host.RunSeconds(1.2f);
        Assert.Equal(120f, attacker.m_pCurrentData.m_fHealth, 3);
        w.Host.RunSeconds(2f);
        Assert.Equal(120f, attacker.m_pCurrentData.m_fHealth, 3);
    }

    /// <summary>
    /// Only the fields listed here are carried over; anything else in the data keeps its default in
    /// the copy.
    /// </summary>
    private static CharacterData CopyWithSuckBlood(CharacterData d, float factor) => new()
    {
        m_eCharacterType = d.m_eCharacterType,
        m_fHealth = d.m_fHealth,
        m_fSpeed = d.m_fSpeed,
        m_fStamina = d.m_fStamina,
        m_fSuckBlood = factor,
    };

    /// <summary>
    /// The body stays when either condition holds and is dropped only when both are false.
    /// </summary>
    public static TheoryData<bool, bool, bool> DeathCases => new()
    {
        // killed by the local player, seen by the camera, a body stays
        { false, false, false },
        { false, true, true },
        { true, false, true },
        { true, true, true },
    };

    [Theory]
    [MemberData(nameof(DeathCases))]
    public void A_death_away_from_the_camera_not_caused_by_the_player_leaves_no_body(bool byPlayer, bool visible, bool bodyStays)
    {
        using var w = new CharacterWorld();
        var player = w.Spawn(0, ETeam.TeamA, new Vector3(0, 0, 2));
        var enemy = w.Spawn(9, ETeam.TeamC, new Vector3(0, 0, 3));
        var target = w.Spawn(6, ETeam.TeamB, new Vector3(0, 0, 5));
        // Visibility is forced by hand, and the hit follows before a frame runs, so the death is
        // judged with this value.
        target.m_bIsVisable = visible;

        target.BeHit(byPlayer ? player : enemy, 10000f, GameLayers.SpineTeamB);
        w.Host.RunFrames(2);

        Assert.Equal(ECollectState.Inactive, target.m_eCollectState);
        Assert.Equal(bodyStays, target.SceneObject.ActiveSelf);
        // Without a body the object is already inactive after two frames, so there is no removal
        // time to check.
        if (!bodyStays) return;
        Assert.Equal(GameManager.m_fTime + StaticInfo.DefaultDestoryTime, target.m_fDestoryTime, 1);
        w.RunUntil(() => !target.SceneObject.ActiveSelf, 9f);
    }

    [Fact]
    public void Two_muscle_pushes_queued_within_one_delay_add_up_and_apply_once()
    {
        using var w = new CharacterWorld();
        var target = w.Spawn(6, ETeam.TeamB, new Vector3(0, 0, 5));
        var bone = target.m_pModel!;
        target.RagdollMuscleAddForce(bone, new Vector3(1, 0, 0), new Vector3(0, 1, 0), 0.05f);
        target.RagdollMuscleAddForce(bone, new Vector3(0, 2, 0), new Vector3(0, 2, 0), 0.05f);
        // The forces are summed, (1, 0, 0) + (0, 2, 0) = (1, 2, 0), but the point of application
        // is replaced by that of the later push.
        Assert.Equal(new Vector3(1, 2, 0), target.m_vRagdollMuscleForce);
        Assert.Equal(new Vector3(0, 2, 0), target.m_vRagdollForcePoint);
        // Twice the delay of 0.05 has passed, so the push has been applied and its sum cleared for
        // the next one.
        w.Host.RunSeconds(0.1f);
        Assert.Equal(ERagdollForceType.None, target.m_eRagdollForceType);
        Assert.Equal(Vector3.Zero, target.m_vRagdollMuscleForce);
    }
}
