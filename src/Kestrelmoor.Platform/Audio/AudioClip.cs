/*
 * Keeps mono float samples and builds a Raylib sound from them only when playback first asks for
 * one. DeviceSound converts the samples, uploads them and caches the handle, from which
 * AudioSystem makes an alias per voice. Unload releases the handle and clears the flag, so a later
 * DeviceSound call uploads again.
 */
using Raylib_cs;

namespace Kestrelmoor.Platform;

/// <summary>Mono sound samples (-1..1) at a sample rate; made in code by <see cref="SoundSynth"/>.</summary>
public sealed class AudioClip
{
    private Sound _sound;
    private bool _loaded;

    public AudioClip(string name, float[] samples, int sampleRate = SoundSynth.SampleRate)
    {
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), "A clip needs a positive sample rate.");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    /// <summary>The device copy, made on first play with a sound device.</summary>
    internal unsafe Sound DeviceSound()
    {
        if (_loaded)
            return _sound;
        var pcm = new short[Samples.Length];
        // Clamping before the cast keeps a sample beyond -1..1 from overflowing the 16-bit range.
        // A sample of 1 becomes 32767, -1 becomes -32767 and 0.5 truncates to 16383.
        for (var i = 0; i < pcm.Length; i++)
            pcm[i] = (short)(Math.Clamp(Samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)SampleRate, SampleSize = 16, Channels = 1, Data = p };
            _sound = Raylib.LoadSoundFromWave(wave);
        }
        _loaded = true;
        return _sound;
    }

    internal void Unload()
    {
        if (_loaded)
            Raylib.UnloadSound(_sound);
        _loaded = false;
    }

    public override string ToString() => $"AudioClip '{Name}' ({Length:F2} s)";
}
