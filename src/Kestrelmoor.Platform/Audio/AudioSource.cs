using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>How loudness falls with distance from the listener.</summary>
public enum AudioRolloff
{
    /// <summary>Full volume inside the minimum distance, then min/distance (as sound falls in the open), silent beyond the maximum.</summary>
    Logarithmic,
    /// <summary>Full volume at the minimum distance falling in a straight line to silence at the maximum.</summary>
    Linear,
}

/// <summary>Loudness and stereo placement arithmetic of positioned sounds.</summary>
public static class AudioMath
{
    /// <summary>Gain 0..1 of a sound at <paramref name="distance"/> from the listener.</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance, AudioRolloff rolloff)
    {
        var min = MathF.Max(minDistance, 1e-4f);
        var max = MathF.Max(maxDistance, min);
        var d = MathF.Max(0f, distance);
        if (d <= min)
            return 1f;
        if (d >= max)
            return 0f;
        return rolloff == AudioRolloff.Linear ? 1f - (d - min) / (max - min) : min / d;
    }

    /// <summary>Gain of a source with a spatial blend: 0 ignores distance (flat), 1 is fully positioned.</summary>
    public static float Gain(float volume, float spatialBlend, float attenuation) =>
        Math.Clamp(volume, 0f, 1f) * (1f + (attenuation - 1f) * Math.Clamp(spatialBlend, 0f, 1f));

    /// <summary>Stereo pan from -1 (left) to +1 (right) of a sound at <paramref name="source"/> for a listener.</summary>
    public static float Pan(Vector3 listener, Vector3 listenerRight, Vector3 source, float spatialBlend)
    {
        var to = source - listener;
        var len = to.Length();
        if (len < 1e-4f)
            return 0f;
        return Math.Clamp(Vector3.Dot(to / len, Vector3.Normalize(listenerRight)), -1f, 1f) * Math.Clamp(spatialBlend, 0f, 1f);
    }
}

/// <summary>Where sounds are heard from: usually on the camera. The first enabled one is used.</summary>
public sealed class AudioListener : Component
{
    protected override void OnEnable() => Engine.GetSystem<AudioSystem>().Add(this);

    protected override void OnDisable() => Engine.TryGetSystem<AudioSystem>()?.Remove(this);
}

/// <summary>
/// Plays a clip from a scene object: volume, pitch, loop, spatial blend with distance roll-off to the
/// listener, delayed play and one-shots. Playing state follows the clip's length on the unscaled clock, so it
/// is the same with or without a sound device.
/// </summary>
public sealed class AudioSource : Component
{
    internal readonly List<Voice> OneShots = [];
    internal Voice Main = new();

    internal sealed class Voice
    {
        public AudioClip? Clip;
        public float Start;
        public float VolumeScale = 1f;
        public bool Scheduled;
        public bool Started;
        public int DeviceSlot = -1;
    }

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; }

    /// <summary>0: heard the same everywhere; 1: placed in the world and fading with distance.</summary>
    public float SpatialBlend { get; set; }

    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 50f;
    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    /// <summary>The gain the mixer applied at the last update (volume, roll-off and mute).</summary>
    public float CurrentGain { get; internal set; }

    /// <summary>The stereo pan applied at the last update (-1 left .. +1 right).</summary>
    public float CurrentPan { get; internal set; }

    private float Now => Engine.Time.UnscaledTime;

    /// <summary>True from Play (or PlayDelayed) until the clip has played through; always while looping.</summary>
    public bool IsPlaying => Main.Scheduled && Main.Clip != null && (Loop || Now < Main.Start + Main.Clip.Length / PitchFactor);

    /// <summary>Seconds into the clip (0 while waiting for a delayed start).</summary>
    public float PlaybackTime
    {
        get
        {
            if (!IsPlaying)
                return 0f;
            var t = MathF.Max(0f, (Now - Main.Start) * PitchFactor);
            return Loop && Main.Clip!.Length > 0 ? t % Main.Clip.Length : t;
        }
    }

    internal float PitchFactor => MathF.Max(0.01f, Pitch);

    public void Play() => PlayDelayed(0f);

    /// <summary>Plays the clip after <paramref name="seconds"/> (real time); restarts it when already playing.</summary>
    public void PlayDelayed(float seconds)
    {
        Engine.GetSystem<AudioSystem>().StopVoice(Main);
        Main.Clip = Clip;
        Main.Start = Now + MathF.Max(0f, seconds);
        Main.Scheduled = Clip != null;
        Main.Started = false;
        Engine.GetSystem<AudioSystem>().Add(this);
    }

    /// <summary>Plays a clip once on top of whatever this source plays, at this source's position.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        OneShots.Add(new Voice { Clip = clip, Start = Now, VolumeScale = volumeScale, Scheduled = true });
        Engine.GetSystem<AudioSystem>().Add(this);
    }

    /// <summary>Number of one-shots still sounding.</summary>
    public int OneShotCount
    {
        get
        {
            var n = 0;
            foreach (var v in OneShots)
                if (v.Clip != null && Now < v.Start + v.Clip.Length / PitchFactor)
                    n++;
            return n;
        }
    }

    public void Stop()
    {
        var audio = Engine.TryGetSystem<AudioSystem>();
        audio?.StopVoice(Main);
        Main.Scheduled = false;
        foreach (var v in OneShots)
            audio?.StopVoice(v);
        OneShots.Clear();
    }

    protected override void OnEnable()
    {
        Engine.GetSystem<AudioSystem>().Add(this);
        if (PlayOnAwake && Clip != null)
            Play();
    }

    protected override void OnDisable()
    {
        Stop();
        Engine.TryGetSystem<AudioSystem>()?.Remove(this);
    }
}
