using System.Diagnostics;

namespace Kestrelmoor.Platform;

/// <summary>
/// The clock of one engine: frame count, scaled and unscaled time, and the fixed-step accumulator.
/// </summary>
public sealed class GameTime
{
    private readonly Stopwatch _real = Stopwatch.StartNew();
    private float _fixedDeltaTime = 0.02f;
    private float _maximumDeltaTime = 1f / 3f;
    private float _timeScale = 1f;

    /// <summary>Frames completed before the current one; 0 during the first frame.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>Scaled game time at the start of this frame, in seconds.</summary>
    public float Time { get; internal set; }

    /// <summary>Scaled frame delta (the fixed delta while a fixed step runs).</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled delta of the whole frame.</summary>
    public float FrameDeltaTime { get; internal set; }

    public float UnscaledTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled time of the fixed step that runs or ran last.</summary>
    public float FixedTime { get; internal set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Wall-clock seconds since the engine started (a headless host reports its stepped time).</summary>
    public float RealtimeSinceStartup => RealClockOverride?.Invoke() ?? (float)_real.Elapsed.TotalSeconds;

    internal Func<float>? RealClockOverride { get; set; }

    internal double Accumulator { get; set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : 1f;
    }

    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = float.IsFinite(value) && value >= 0.0001f ? value : 0.02f;
    }

    /// <summary>Longest scaled delta one frame may advance; longer frames are slowed down instead of
    /// running an unbounded number of physics steps.</summary>
    public float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set => _maximumDeltaTime = float.IsFinite(value) && value > 0f ? value : 1f / 3f;
    }

    /// <summary>
    /// Most fixed steps one frame runs; 0 leaves only <see cref="MaximumDeltaTime"/> as the bound. With a
    /// bound, a frame that comes late advances the game only as far as that many steps reach: the game slows
    /// down for the frame instead of running more steps, which would make the next frame later still.
    /// </summary>
    public int MaximumStepsPerFrame
    {
        get => _maximumSteps;
        set => _maximumSteps = Math.Max(0, value);
    }

    private int _maximumSteps;

    /// <summary>Advances the frame clock by a wall delta and returns how many fixed steps to run.</summary>
    internal int BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        float scaled = MathF.Min(unscaledDelta * _timeScale, _maximumDeltaTime);
        if (_maximumSteps > 0)
            scaled = MathF.Min(scaled, MathF.Max(0f, (float)(_maximumSteps * (double)_fixedDeltaTime - Accumulator)));
        FrameDeltaTime = scaled;
        Time += scaled;
        Accumulator += scaled;
        int steps = 0;
        while (Accumulator >= _fixedDeltaTime - 1e-7)
        {
            Accumulator -= _fixedDeltaTime;
            steps++;
        }
        if (Accumulator < 0) Accumulator = 0;
        return steps;
    }
}

/// <summary>Static access to the current engine's clock.</summary>
public static class Time
{
    private static GameTime Clock => Engine.Current.Time;

    public static int FrameCount => Clock.FrameCount;
    public static float CurrentTime => Clock.Time;
    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledTime => Clock.UnscaledTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float RealtimeSinceStartup => Clock.RealtimeSinceStartup;
    public static float FixedTime => Clock.FixedTime;
    public static bool InFixedStep => Clock.InFixedStep;

    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    public static float FixedDeltaTime { get => Clock.FixedDeltaTime; set => Clock.FixedDeltaTime = value; }
    public static float MaximumDeltaTime { get => Clock.MaximumDeltaTime; set => Clock.MaximumDeltaTime = value; }
}
