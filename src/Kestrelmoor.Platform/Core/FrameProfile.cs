using System.Diagnostics;

namespace Kestrelmoor.Platform;

/// <summary>
/// Where a frame's time goes: per system and phase, and per behaviour step (fixed, update, late update),
/// summed over the frames since the last <see cref="Reset"/>. Set on <see cref="Engine.Profile"/> to turn
/// it on; off, the frame pays nothing. Recording allocates nothing once every entry has been seen.
/// </summary>
public sealed class FrameProfile
{
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();
    private readonly List<long> _ticks = new();

    /// <summary>Frames recorded since the last reset.</summary>
    public int Frames { get; internal set; }

    /// <summary>Total recorded milliseconds of the whole frames.</summary>
    public double FrameMilliseconds => Stopwatch.GetElapsedTime(0, _frameTicks).TotalMilliseconds;

    private long _frameTicks;

    internal void AddFrame(long ticks)
    {
        _frameTicks += ticks;
        Frames++;
    }

    /// <summary>The slot of a named entry (system and phase, or a behaviour step), made on first use.</summary>
    internal int Slot(string name)
    {
        if (_index.TryGetValue(name, out int i)) return i;
        i = _names.Count;
        _names.Add(name);
        _ticks.Add(0);
        _index[name] = i;
        return i;
    }

    internal void Add(int slot, long ticks) => _ticks[slot] += ticks;

    /// <summary>Adds the time since <paramref name="started"/> (a <see cref="Stopwatch"/> timestamp) to a named entry.</summary>
    internal void AddSince(string name, long started) => _ticks[Slot(name)] += Stopwatch.GetTimestamp() - started;

    /// <summary>Entries with their summed milliseconds, longest first.</summary>
    public IReadOnlyList<(string Name, double Milliseconds)> Entries()
    {
        var list = new List<(string, double)>(_names.Count);
        for (int i = 0; i < _names.Count; i++)
            list.Add((_names[i], Stopwatch.GetElapsedTime(0, _ticks[i]).TotalMilliseconds));
        list.Sort((a, b) => b.Item2.CompareTo(a.Item2));
        return list;
    }

    public void Reset()
    {
        for (int i = 0; i < _ticks.Count; i++) _ticks[i] = 0;
        _frameTicks = 0;
        Frames = 0;
    }
}
