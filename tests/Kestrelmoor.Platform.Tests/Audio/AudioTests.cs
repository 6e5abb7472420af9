/*
 * Checks sound behaviour at three levels: the gain and pan formulas of AudioMath, AudioSource
 * playback inside a HeadlessHost, and the samples made by SoundSynth and SoundBank. Host tests
 * build a scene, start a source and then step the host by frames or seconds, since gain and
 * playback time move on as the host advances. No audio device is present, so the results come from
 * computed state.
 */
using System.Numerics;

namespace Kestrelmoor.Platform.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Logarithmic gain is min / distance, so 2 / 10 gives 0.2; it is held at 1 inside the minimum
    /// and cut to 0 past the maximum. Linear gain is the share of the range still left: (50 - 25.5)
    /// / (50 - 1) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 50f, AudioRolloff.Logarithmic, 1f)]
    [InlineData(1f, 1f, 50f, AudioRolloff.Logarithmic, 1f)]
    [InlineData(4f, 1f, 50f, AudioRolloff.Logarithmic, 0.25f)]
    [InlineData(10f, 2f, 50f, AudioRolloff.Logarithmic, 0.2f)]
    [InlineData(60f, 1f, 50f, AudioRolloff.Logarithmic, 0f)]
    [InlineData(25.5f, 1f, 50f, AudioRolloff.Linear, 0.5f)]
    [InlineData(50f, 1f, 50f, AudioRolloff.Linear, 0f)]
    [InlineData(5f, 10f, 5f, AudioRolloff.Linear, 1f)]   // a maximum below the minimum does not divide by zero
    public void Loudness_falls_with_distance(float distance, float min, float max, AudioRolloff rolloff, float expected)
        => Assert.Equal(expected, AudioMath.Attenuation(distance, min, max, rolloff), 4);

    [Fact]
    public void Spatial_blend_mixes_flat_and_positioned_gain_and_pan_follows_the_listener_right()
    {
        // The blend moves the distance factor from 1 towards the attenuation of 0.1. At 0.5 the
        // factor is 0.55, and 0.8 * 0.55 = 0.44.
        Assert.Equal(0.8f, AudioMath.Gain(0.8f, 0f, 0.1f), 5);
        Assert.Equal(0.08f, AudioMath.Gain(0.8f, 1f, 0.1f), 5);
        Assert.Equal(0.44f, AudioMath.Gain(0.8f, 0.5f, 0.1f), 5);
        // Pan depends on the direction along the listener's right vector: a source off along Z is
        // centred, and a blend of 0 centres even one fully to the right.
        Assert.Equal(1f, AudioMath.Pan(Vector3.Zero, Vector3.UnitX, new Vector3(5, 0, 0), 1f), 4);
        Assert.Equal(-1f, AudioMath.Pan(Vector3.Zero, Vector3.UnitX, new Vector3(-5, 0, 0), 1f), 4);
        Assert.Equal(0f, AudioMath.Pan(Vector3.Zero, Vector3.UnitX, new Vector3(0, 0, 5), 1f), 4);
        Assert.Equal(0f, AudioMath.Pan(Vector3.Zero, Vector3.UnitX, new Vector3(5, 0, 0), 0f), 4);
    }

    [Fact]
    public void Source_gain_follows_the_listener_distance_in_the_headless_host()
    {
        using var host = new HeadlessHost();
        var ear = new SceneObject("Ear");
        ear.AddComponent<AudioListener>();
        var src = new SceneObject("Gun").AddComponent<AudioSource>();
        src.Clip = SoundBank.Get(SoundBank.Gunshot);
        src.SpatialBlend = 1f;
        src.MinDistance = 1f;
        src.MaxDistance = 100f;
        // Four units from the ear with a minimum of 1 gives 1 / 4. This also pins the default
        // rolloff as logarithmic, because the linear curve would give about 0.97.
        src.Transform.Position = new Vector3(0, 0, 4);
        src.Play();
        host.RunFrame();
        Assert.Equal(0.25f, src.CurrentGain, 3);
        src.Transform.Position = new Vector3(0, 0, 200);
        host.RunFrame();
        Assert.Equal(0f, src.CurrentGain, 3);
        // Moving the source onto the ear takes away the distance cut, so range no longer explains
        // the silence.
        src.Mute = true;
        src.Transform.Position = Vector3.Zero;
        host.RunFrame();
        Assert.Equal(0f, src.CurrentGain);
        Assert.False(host.Engine.GetSystem<AudioSystem>().HasDevice);
    }

    [Fact]
    public void Playing_state_follows_the_clip_length_delay_pitch_and_loop_without_a_device()
    {
        using var host = new HeadlessHost();
        var clip = new AudioClip("Beep", SoundSynth.Tone(440, 0.5f));
        var src = new SceneObject("S").AddComponent<AudioSource>();
        src.Clip = clip;
        src.PlayDelayed(0.15f);
        // A delayed source counts as playing while it waits, with its time held at 0. Delay and
        // clip end at 0.15 + 0.5 = 0.65 s, before the 0.7 s reached below.
        Assert.True(src.IsPlaying);
        host.RunSeconds(0.1f);
        Assert.Equal(0f, src.PlaybackTime);
        host.RunSeconds(0.6f);
        Assert.False(src.IsPlaying);

        src.Pitch = 2f;
        src.Play();
        host.RunSeconds(0.3f);
        Assert.False(src.IsPlaying); // half a second of sound at double speed

        src.Pitch = 1f;
        src.Loop = true;
        src.Play();
        // Two seconds span four passes of the half-second clip, so the source is still playing
        // only because it loops.
        host.RunSeconds(2f);
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);

        // One-shots are counted apart from the main clip, and a clip may overlap itself; both run
        // out after 0.5 s.
        src.PlayOneShot(clip);
        src.PlayOneShot(clip);
        Assert.Equal(2, src.OneShotCount);
        host.RunSeconds(0.6f);
        Assert.Equal(0, src.OneShotCount);
    }

    [Fact]
    public void Play_without_a_clip_is_silent_and_not_playing()
    {
        using var host = new HeadlessHost();
        var src = new SceneObject("S").AddComponent<AudioSource>();
        src.Play();
        host.RunFrame();
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Bank_clips_are_made_once_deterministic_and_within_range()
    {
        foreach (var name in new[] { SoundBank.Gunshot, SoundBank.BowRelease, SoundBank.SwordSwing, SoundBank.SwordHit, SoundBank.Hit,
                     SoundBank.Footstep, SoundBank.Explosion, SoundBank.EngineHum, SoundBank.UiClick, SoundBank.Win, SoundBank.Lose })
        {
            var clip = SoundBank.Get(name);
            Assert.NotNull(clip);
            Assert.Same(clip, SoundBank.Get(name));
            Assert.True(clip!.Length > 0.02f && clip.Length < 3f, $"{name}: {clip.Length}");
            var peak = clip.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.5f, 0.9001f);
        }
        Assert.Null(SoundBank.Get("NoSuchSound"));
        Assert.Equal(SoundSynth.Noise(0.1f, 3), SoundSynth.Noise(0.1f, 3));
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void Tone_has_the_asked_frequency(Waveform wave)
    {
        // Count upward zero crossings of one second of a 100 Hz tone.
        var s = SoundSynth.Tone(100, 1f, wave);
        // Counts one upward crossing per cycle. A wave that starts at or above zero has no
        // crossing at its start, so 99 is as valid as 100.
        var crossings = 0;
        for (var i = 1; i < s.Length; i++)
            if (s[i - 1] < 0 && s[i] >= 0)
                crossings++;
        Assert.InRange(crossings, 99, 101);
        var env = SoundSynth.Envelope(SoundSynth.Tone(100, 1f, wave), 0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0f, env[0], 3);
        Assert.Equal(0f, env[^1], 2);
    }
}
