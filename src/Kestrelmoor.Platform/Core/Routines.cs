/*
 * Runs timed sequences written as iterators. The scheduler starts a routine, which runs at once up
 * to its first yielded value, then on each step asks every running routine whether that wait is
 * over and advances those that are ready. The wait classes only carry data; the routine records
 * what was yielded and when, and judges it against the engine's clock.
 */
using System.Collections;

namespace Kestrelmoor.Platform;

/// <summary>Resume after a number of frames (1 = next frame).</summary>
public sealed class WaitFrames(int frames)
{
    /// <summary>
    /// Zero or negative counts become 1, so this wait never resumes in the frame that yielded it.
    /// </summary>
    public int Frames { get; } = Math.Max(1, frames);
}

/// <summary>Resume after seconds of scaled game time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume after seconds of real (unscaled) time.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume on the first frame the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resume while the condition holds no longer.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running timed sequence.</summary>
public sealed class Routine
{
    internal static readonly Routine Finished = new(null, null) { IsRunning = false };

    /// <summary>
    /// Nested iterators, innermost on top; only the top one is advanced.
    /// </summary>
    private readonly Stack<IEnumerator> _stack = new();
    internal object? _wait;
    internal int _waitFrame;
    internal float _waitTime;

    internal Routine(Component? owner, IEnumerator? body)
    {
        Owner = owner;
        if (body != null) _stack.Push(body);
        IsRunning = body != null;
    }

    public Component? Owner { get; }
    public bool IsRunning { get; private set; }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _stack.Clear();
        Owner?._routines?.Remove(this);
    }

    /// <summary>Runs the sequence until it yields something to wait for or ends.</summary>
    internal void Advance(Engine engine)
    {
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Routine on '{Owner?.Name ?? "engine"}'");
                Stop();
                return;
            }
            // The body may have stopped its own routine during MoveNext, which empties the stack,
            // so popping or recording a wait here would be wrong.
            if (!IsRunning) return;
            if (!more)
            {
                _stack.Pop();
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                // The nested sequence starts in this same pass, and its parent resumes without
                // losing a frame once it ends.
                _stack.Push(nested);
                continue;
            }
            _wait = y;
            _waitFrame = engine.Time.FrameCount;
            // The start time must come from the same clock that Ready compares against for this
            // wait type.
            _waitTime = y is WaitRealSeconds ? engine.Time.RealtimeSinceStartup : engine.Time.Time;
            return;
        }
        Stop();
    }

    internal bool Ready(Engine engine)
    {
        var t = engine.Time;
        // WaitFrames(3) yielded at frame 10 is ready at frame 13. Null and unrecognised values
        // wait one frame, and the small tolerance absorbs float rounding.
        return _wait switch
        {
            null => t.FrameCount > _waitFrame,
            WaitFrames f => t.FrameCount >= _waitFrame + f.Frames,
            WaitSeconds s => t.Time >= _waitTime + s.Seconds - 1e-6f,
            WaitRealSeconds r => t.RealtimeSinceStartup >= _waitTime + r.Seconds - 1e-6f,
            WaitUntil u => t.FrameCount > _waitFrame && u.Condition(),
            WaitWhile w => t.FrameCount > _waitFrame && !w.Condition(),
            SceneLoadOperation op => op.IsDone,
            Routine other => !other.IsRunning,
            _ => t.FrameCount > _waitFrame,
        };
    }
}

/// <summary>Runs routines once a frame, after the per-frame steps.</summary>
public sealed class RoutineScheduler
{
    private readonly Engine _engine;
    private readonly List<Routine> _running = new();

    internal RoutineScheduler(Engine engine) => _engine = engine;

    public int Count => _running.Count(r => r.IsRunning);

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        (owner._routines ??= new List<Routine>()).Add(r);
        _running.Add(r);
        // Runs after both lists hold the routine, so a body that ends immediately is returned
        // already stopped.
        r.Advance(_engine);
        return r;
    }

    internal void Step()
    {
        // Routines started during this pass land beyond n; Start has already advanced them.
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            if (!r.IsRunning) continue;
            bool ready;
            // Ready calls caller-supplied conditions, so a throw ends that routine alone.
            try { ready = r.Ready(_engine); }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Routine wait on '{r.Owner?.Name ?? "engine"}'");
                r.Stop();
                continue;
            }
            if (ready) r.Advance(_engine);
        }
        // Removal waits until the loop ends, keeping indices stable.
        _running.RemoveAll(static r => !r.IsRunning);
    }
}
