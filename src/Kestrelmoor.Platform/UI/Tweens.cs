using System.Numerics;

namespace Kestrelmoor.Platform;

public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    OutBack,
    InBack,
}

public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        const float c1 = 1.70158f, c3 = c1 + 1f;
        return ease switch
        {
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - MathF.Pow(1f - t, 3f),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f,
            Ease.OutBack => 1f + c3 * MathF.Pow(t - 1f, 3f) + c1 * MathF.Pow(t - 1f, 2f),
            Ease.InBack => c3 * t * t * t - c1 * t * t,
            _ => t,
        };
    }
}

/// <summary>
/// A running animation of one value from a start to an end over a duration, with easing. It ends
/// exactly once: the actions given to <see cref="OnComplete(Action)"/> run when it reaches the end; a killed tween never fires.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> _apply;
    private event Action? _completed;

    internal Tween(Component? owner, float duration, Ease ease, Action<float> apply)
    {
        Owner = owner;
        Duration = MathF.Max(0f, duration);
        Ease = ease;
        _apply = apply;
    }

    public Component? Owner { get; }
    public float Duration { get; }
    public Ease Ease { get; }
    public float Delay { get; private set; }
    public bool UnscaledTime { get; private set; }
    public float Elapsed { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsRunning => !IsComplete && !IsKilled;

    public Tween OnComplete(Action action)
    {
        _completed += action;
        return this;
    }

    public Tween SetDelay(float seconds) { Delay = MathF.Max(0f, seconds); return this; }

    /// <summary>Runs on real time, so that it plays while the game is paused.</summary>
    public Tween SetUnscaled(bool unscaled = true) { UnscaledTime = unscaled; return this; }

    /// <summary>Stops without reaching the end (no end event); with <paramref name="complete"/>, jumps to the end and fires it.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsRunning) return;
        if (complete) Finish();
        else IsKilled = true;
    }

    internal void Step(float dt)
    {
        if (!IsRunning) return;
        if (Owner != null && Owner.IsDestroyed) { IsKilled = true; return; }
        if (Delay > 0f)
        {
            Delay -= dt;
            if (Delay > 0f) return;
            dt = -Delay;
            Delay = 0f;
        }
        Elapsed += dt;
        if (Duration <= 0f || Elapsed >= Duration) { Finish(); return; }
        _apply(Easing.Evaluate(Ease, Elapsed / Duration));
    }

    private void Finish()
    {
        Elapsed = Duration;
        _apply(1f);
        IsComplete = true;
        try { _completed?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, "Tween end event"); }
    }
}

/// <summary>Steps the tweens of one engine in the animation phase of each frame.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _adding = new();
    private bool _stepping;

    public int Count => _tweens.Count + _adding.Count;

    public Tween Add(Tween t)
    {
        if (_stepping) _adding.Add(t);
        else _tweens.Add(t);
        return t;
    }

    /// <summary>Kills every running tween of a component (no end events).</summary>
    public void KillOf(Component owner)
    {
        foreach (var t in _tweens) if (t.Owner == owner) t.Kill();
        foreach (var t in _adding) if (t.Owner == owner) t.Kill();
    }

    internal void KillDestroyed()
    {
        foreach (var t in _tweens) if (t.Owner is { IsDestroyed: true }) t.Kill();
    }

    internal void Step(float dt, float unscaledDt)
    {
        _stepping = true;
        try
        {
            foreach (var t in _tweens) t.Step(t.UnscaledTime ? unscaledDt : dt);
        }
        finally
        {
            _stepping = false;
        }
        _tweens.RemoveAll(t => !t.IsRunning);
        _tweens.AddRange(_adding);
        _adding.Clear();
    }
}

/// <summary>Starts tweens of UI properties on the current engine.</summary>
public static class Tweens
{
    private static TweenRunner Runner => Engine.Current.GetSystem<UISystem>().Tweens;

    /// <summary>A tween of anything: <paramref name="apply"/> receives the eased 0..1 progress.</summary>
    public static Tween Custom(Component? owner, float duration, Ease ease, Action<float> apply)
        => Runner.Add(new Tween(owner, duration, ease, apply));

    public static Tween Scale(RectTransform rt, Vector2 from, Vector2 to, float duration, Ease ease = Ease.OutQuad)
    {
        rt.Scale = from;
        return Custom(rt, duration, ease, p => rt.Scale = Vector2.Lerp(from, to, p));
    }

    public static Tween Scale(RectTransform rt, Vector2 to, float duration, Ease ease = Ease.OutQuad)
        => Scale(rt, rt.Scale, to, duration, ease);

    public static Tween AnchoredPosition(RectTransform rt, Vector2 from, Vector2 to, float duration, Ease ease = Ease.OutQuad)
    {
        rt.AnchoredPosition = from;
        return Custom(rt, duration, ease, p => rt.AnchoredPosition = Vector2.Lerp(from, to, p));
    }

    public static Tween AnchoredPosition(RectTransform rt, Vector2 to, float duration, Ease ease = Ease.OutQuad)
        => AnchoredPosition(rt, rt.AnchoredPosition, to, duration, ease);

    public static Tween Alpha(CanvasGroup group, float from, float to, float duration, Ease ease = Ease.Linear)
    {
        group.Alpha = from;
        return Custom(group, duration, ease, p => group.Alpha = MathX.Lerp(from, to, p));
    }

    public static Tween Alpha(CanvasGroup group, float to, float duration, Ease ease = Ease.Linear)
        => Alpha(group, group.Alpha, to, duration, ease);

    public static Tween Alpha(Graphic g, float from, float to, float duration, Ease ease = Ease.Linear)
    {
        g.Alpha = from;
        return Custom(g, duration, ease, p => g.Alpha = MathX.Lerp(from, to, p));
    }
}

/// <summary>
/// The open and close animations of a panel: "Enable" grows it from a smaller scale and fades it in,
/// "Disable" does the reverse; when a state's animation ends, <see cref="StateEnded"/> fires once with the
/// state's name (a panel hides itself there). Playing a state while another runs stops the other without
/// its end event.
/// </summary>
public sealed class PanelAnimator : Component
{
    public const string EnableState = "Enable";
    public const string DisableState = "Disable";

    private Tween? _scale, _alpha;

    public float Duration { get; set; } = 0.2f;

    /// <summary>Scale the panel opens from and closes to.</summary>
    public float HiddenScale { get; set; } = 0.85f;

    public string? CurrentState { get; private set; }
    public bool IsPlaying => _scale is { IsRunning: true };

    public UiEvent<string> StateEnded { get; } = new();

    public void Play(string state)
    {
        bool open = state == EnableState;
        if (!open && state != DisableState)
        {
            Log.Warning($"Panel '{Name}' has no animation state '{state}'.");
            return;
        }
        _scale?.Kill();
        _alpha?.Kill();
        CurrentState = state;
        var rt = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        var group = SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        var small = new Vector2(HiddenScale, HiddenScale);
        _scale = open
            ? Tweens.Scale(rt, small, Vector2.One, Duration, Ease.OutBack)
            : Tweens.Scale(rt, rt.Scale, small, Duration, Ease.InQuad);
        _alpha = open ? Tweens.Alpha(group, 0f, 1f, Duration) : Tweens.Alpha(group, group.Alpha, 0f, Duration);
        _scale.SetUnscaled();
        _alpha.SetUnscaled();
        _scale.OnComplete(() =>
        {
            if (CurrentState != state) return;
            StateEnded.Invoke(state);
        });
    }
}
