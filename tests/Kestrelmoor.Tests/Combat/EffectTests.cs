/*
 * Checks which particle level an effect plays at a distance, and how blood and its sound answer a
 * hit. The blood tests call BeHitEffect on a character whose visibility and camera distance are
 * set by hand, then look for Blood objects among the scene roots.
 */
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Tests.Units;

namespace Kestrelmoor.Tests.Combat;

public class EffectTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(399f, 0)]
    [InlineData(400f, 1)]
    [InlineData(4899f, 1)]
    [InlineData(5000f, -1)]
    public void An_effect_plays_the_first_level_that_reaches_the_distance(float sqrDistance, int played)
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Effect");
        var group = root.AddComponent<OptimizeGroup>();
        var near = new SceneObject("Near").AddComponent<ParticleEmitter>();
        var far = new SceneObject("Far").AddComponent<ParticleEmitter>();
        // The limits are squared metres, 20 m and 70 m, and go from near to far because the first
        // that fits wins. A limit itself belongs to the next level: 399 plays the near one, 400
        // the far one, and 5000 none, given as -1.
        group.m_pOptimizeArray = new[]
        {
            new OptimizeGroup.OptimizeEntry { m_pParticleSystem = near, m_fSqrDistance = 400f },
            new OptimizeGroup.OptimizeEntry { m_pParticleSystem = far, m_fSqrDistance = 4900f },
        };
        group.PlayByDistance(sqrDistance);
        Assert.Equal(played, group.m_iPlayedIndex);
        Assert.Equal(played == 0, near.IsPlaying);
        Assert.Equal(played == 1, far.IsPlaying);
    }

    [Fact]
    public void A_reused_blood_keeps_its_sound_and_a_hit_far_from_the_camera_is_silent()
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(4, ETeam.TeamB, new Vector3(0, 0, 3));
        c.m_bIsVisable = true;
        // A squared distance of 25, so 5 m; the blood appears but must stay silent, while the
        // value of 10 used later is near enough to be heard.
        c.m_fCameraSqrDistance = 25f;
        c.BeHitEffect(null, false, c.OffsetHipPos(), Vector3.UnitZ, false);
        var blood = Assert.Single(w.Roots<Blood>());
        var clip = blood.m_pAudioSource!.Clip;
        Assert.NotNull(clip);
        w.Host.RunSeconds(0.3f);
        Assert.False(blood.m_pAudioSource.IsPlaying);

        // By now the blood has ended and gone inactive, so the next hit can take the same object
        // again, with its clip still in place.
        w.Host.RunSeconds(1f);
        Assert.False(blood.SceneObject.ActiveSelf);
        c.m_fCameraSqrDistance = 10f;
        c.BeHitEffect(null, false, c.OffsetHipPos(), Vector3.UnitZ, false);
        Assert.Same(blood, Assert.Single(w.Roots<Blood>()));
        Assert.Same(clip, blood.m_pAudioSource.Clip);
        w.Host.RunSeconds(0.2f);
        Assert.True(blood.m_pAudioSource.IsPlaying);
    }

    [Fact]
    public void A_hidden_character_hit_by_the_player_is_shown_without_blood()
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(4, ETeam.TeamB, new Vector3(0, 0, 3));
        c.m_bIsVisable = false;
        // The second argument marks a hit by the player: it reveals the character, but this hit
        // itself draws no blood.
        c.BeHitEffect(null, true, c.OffsetHipPos(), Vector3.UnitZ, false);
        Assert.True(c.m_bIsVisable);
        Assert.Empty(w.Roots<Blood>());
        // Hidden again, so that the second hit, not from the player, starts from the same state
        // and must leave it hidden.
        c.m_bIsVisable = false;
        c.BeHitEffect(null, false, c.OffsetHipPos(), Vector3.UnitZ, false);
        Assert.False(c.m_bIsVisable);
    }
}
