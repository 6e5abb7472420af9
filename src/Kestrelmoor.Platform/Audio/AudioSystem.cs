using Raylib_cs;

namespace Kestrelmoor.Platform;

/// <summary>
/// Mixes the sound sources: each frame it works out every source's gain and pan for the listener and, when a
/// sound device is open, drives the device's voices. Without a device (and always in the headless host) it keeps
/// the same state and stays silent.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private const int MaxVoices = 32;
    private readonly List<AudioSource> _sources = [];
    private readonly List<AudioListener> _listeners = [];
    private readonly Dictionary<AudioClip, List<Sound>> _aliases = [];
    private readonly (Sound Sound, AudioSource.Voice? Owner)[] _slots = new (Sound, AudioSource.Voice?)[MaxVoices];
    private bool _deviceTried;

    public override int Order => 1100;

    /// <summary>True when a sound device is open and sounds are heard.</summary>
    public bool HasDevice { get; private set; }

    /// <summary>Master volume 0..1.</summary>
    public float MasterVolume { get; set; } = 1f;

    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;

    internal void Add(AudioSource s)
    {
        if (!_sources.Contains(s))
            _sources.Add(s);
    }

    internal void Remove(AudioSource s) => _sources.Remove(s);

    internal void Add(AudioListener l)
    {
        if (!_listeners.Contains(l))
            _listeners.Add(l);
    }

    internal void Remove(AudioListener l) => _listeners.Remove(l);

    private void OpenDevice()
    {
        if (_deviceTried)
            return;
        _deviceTried = true;
        HasDevice = Engine.Backends.Audio.TryOpenDevice(SayOnce);
    }

    private static bool s_said;

    // Written even while the game has switched its info lines off: the player should know why it is quiet.
    private static void SayOnce(string text)
    {
        if (s_said) return;
        s_said = true;
        Log.Sink(LogLevel.Warning, text);
    }

    /// <summary>
    /// On Linux, whether a sound server (PulseAudio, PipeWire) or a sound card is present; elsewhere true.
    /// </summary>
    internal static bool SoundDeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var run = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(run)
            && (File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0"))))
            return true;
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public override void AfterLateUpdate()
    {
        OpenDevice();
        var now = Engine.Time.UnscaledTime;
        var listener = Listener;
        var ear = listener?.Transform.Position ?? System.Numerics.Vector3.Zero;
        var right = listener?.Transform.Right ?? System.Numerics.Vector3.UnitX;
        for (var i = _sources.Count - 1; i >= 0; i--)
        {
            var s = _sources[i];
            if (s.IsDestroyed)
            {
                _sources.RemoveAt(i);
                continue;
            }
            var pos = s.Transform.Position;
            var attenuation = listener == null ? 1f
                : AudioMath.Attenuation(System.Numerics.Vector3.Distance(ear, pos), s.MinDistance, s.MaxDistance, s.Rolloff);
            s.CurrentGain = s.Mute ? 0f : AudioMath.Gain(s.Volume, s.SpatialBlend, attenuation) * MasterVolume;
            s.CurrentPan = listener == null ? 0f : AudioMath.Pan(ear, right, pos, s.SpatialBlend);
            if (s.OneShots.Count > 0)
                RemoveFinishedOneShots(s, now);
            if (!HasDevice)
                continue;
            if (s.Main.Scheduled && !s.IsPlaying)
            {
                StopVoice(s.Main);
                s.Main.Scheduled = false;
            }
            Drive(s, s.Main, now, s.Loop);
            foreach (var v in s.OneShots)
                Drive(s, v, now, false);
        }
    }

    // Stops and drops the one-shots that have played out, keeping the others in order (no closure per source and frame).
    private void RemoveFinishedOneShots(AudioSource s, float now)
    {
        var shots = s.OneShots;
        var kept = 0;
        for (var i = 0; i < shots.Count; i++)
        {
            var v = shots[i];
            if (v.Clip == null || now >= v.Start + v.Clip.Length / s.PitchFactor)
                StopVoice(v);
            else
                shots[kept++] = v;
        }
        shots.RemoveRange(kept, shots.Count - kept);
    }

    private void Drive(AudioSource s, AudioSource.Voice v, float now, bool loop)
    {
        if (!v.Scheduled || v.Clip == null || now < v.Start)
            return;
        if (!v.Started)
        {
            v.Started = true;
            v.DeviceSlot = Acquire(v);
            if (v.DeviceSlot < 0)
                return;
            Raylib.PlaySound(_slots[v.DeviceSlot].Sound);
        }
        if (v.DeviceSlot < 0)
            return;
        var sound = _slots[v.DeviceSlot].Sound;
        if (loop && !Raylib.IsSoundPlaying(sound))
            Raylib.PlaySound(sound);
        Raylib.SetSoundVolume(sound, s.CurrentGain * v.VolumeScale);
        Raylib.SetSoundPitch(sound, s.PitchFactor);
        Raylib.SetSoundPan(sound, 0.5f - s.CurrentPan * 0.5f);
    }

    // A device voice for a clip: an alias of the clip's sound in a free slot (or the oldest finished one).
    private int Acquire(AudioSource.Voice v)
    {
        for (var i = 0; i < MaxVoices; i++)
        {
            var (sound, owner) = _slots[i];
            if (owner != null && sound.FrameCount > 0 && !Raylib.IsSoundPlaying(sound))
            {
                owner.DeviceSlot = -1;
                _slots[i].Owner = null;
            }
        }
        for (var i = 0; i < MaxVoices; i++)
        {
            if (_slots[i].Owner != null)
                continue;
            if (_slots[i].Sound.FrameCount > 0)
                Raylib.UnloadSoundAlias(_slots[i].Sound);
            _slots[i] = (Raylib.LoadSoundAlias(v.Clip!.DeviceSound()), v);
            return i;
        }
        return -1;
    }

    internal void StopVoice(AudioSource.Voice v)
    {
        if (v.DeviceSlot >= 0 && HasDevice)
        {
            Raylib.StopSound(_slots[v.DeviceSlot].Sound);
            _slots[v.DeviceSlot].Owner = null;
        }
        v.DeviceSlot = -1;
        v.Started = false;
    }

    public override void Shutdown()
    {
        if (!HasDevice)
            return;
        for (var i = 0; i < MaxVoices; i++)
            if (_slots[i].Sound.FrameCount > 0)
                Raylib.UnloadSoundAlias(_slots[i].Sound);
        foreach (var name in SoundBank.Names)
            SoundBank.Get(name)?.Unload();
        Raylib.CloseAudioDevice();
        HasDevice = false;
    }
}
