using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>Settings of a headless host.</summary>
public sealed class HeadlessOptions
{
    public int Seed { get; set; } = 1;

    /// <summary>Frame delta in seconds (default 1/60).</summary>
    public float FrameDelta { get; set; } = 1f / 60f;

    /// <summary>Data folder; null makes a fresh temporary folder that is removed on dispose.</summary>
    public string? DataDirectory { get; set; }

    public string? ContentRoot { get; set; }
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public bool InternetReachable { get; set; } = true;

    /// <summary>The backends; null takes <see cref="HostBackends.Headless"/> (a test may swap one, e.g. the advert viewer).</summary>
    public HostBackends? Backends { get; set; }
}

/// <summary>
/// Runs the engine without a window, GPU or sound, advancing only when told. Input is injected.
/// Errors logged during the run fail <see cref="Dispose"/> unless <see cref="ExpectErrors"/> was called.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _tempDir;
    private bool _expectErrors;
    private bool _disposed;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        Options = options ?? new HeadlessOptions();
        string dataDir = Options.DataDirectory ?? (_tempDir = Path.Combine(Path.GetTempPath(), "kestrelmoor-test-" + Guid.NewGuid().ToString("N")));
        Input = new HeadlessInput();
        Engine = new Engine(new EngineOptions
        {
            Headless = true,
            Seed = Options.Seed,
            DataDirectory = dataDir,
            ContentRoot = Options.ContentRoot,
            ScreenWidth = Options.ScreenWidth,
            ScreenHeight = Options.ScreenHeight,
            InternetReachable = Options.InternetReachable,
            Backends = Options.Backends ?? HostBackends.Headless(),
        });
        Engine.Input.Backend = Input;
        Engine.Time.RealClockOverride = () => (float)SteppedSeconds;
    }

    public HeadlessOptions Options { get; }
    public Engine Engine { get; }
    public HeadlessInput Input { get; }
    public int ErrorCount => Engine.ErrorCount;

    /// <summary>Wall time the host pretends has passed: frames times the frame delta.</summary>
    public double SteppedSeconds { get; private set; }

    /// <summary>Declares that this run logs errors on purpose (e.g. a damaged file test).</summary>
    public void ExpectErrors() => _expectErrors = true;

    public void RunFrame()
    {
        SteppedSeconds += Options.FrameDelta;
        Engine.RunFrame(Options.FrameDelta);
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) RunFrame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled stepped time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Options.FrameDelta - 1e-4f);
        RunFrames(frames);
    }

    /// <summary>Runs frames until the condition holds; throws when it does not within the time-out.</summary>
    public int RunUntil(Func<bool> condition, float timeoutSeconds = 30f)
    {
        int max = (int)MathF.Ceiling(timeoutSeconds / Options.FrameDelta);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return i;
            RunFrame();
        }
        if (condition()) return max;
        throw new TimeoutException($"Condition not met within {timeoutSeconds} s of game time ({max} frames).");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Engine.Dispose();
        if (_tempDir != null)
        {
            try { Directory.Delete(_tempDir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        if (!_expectErrors && Engine.ErrorCount > 0)
            throw new InvalidOperationException($"{Engine.ErrorCount} error(s) were logged during the run:\n" + string.Join("\n", Engine.Errors));
    }
}

/// <summary>Input injected by tests: keys, mouse buttons and pointers, held until released.</summary>
public sealed class HeadlessInput : IInputBackend
{
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<Key> _tapKeys = new();
    private readonly HashSet<Key> _quickKeys = new();
    private bool _quickClick;
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _pointerHeld = new bool[InputFrame.MaxPointers];
    private readonly Vector2[] _pointerPos = new Vector2[InputFrame.MaxPointers];
    private Vector2 _mouse;
    private float _wheel;

    public void PressKey(Key k) => _keys.Add(k);
    public void ReleaseKey(Key k) => _keys.Remove(k);

    /// <summary>Holds a key for exactly the next frame.</summary>
    public void TapKey(Key k) => _tapKeys.Add(k);

    /// <summary>A key pressed and released again before the next frame, as a quick key stroke between two frames.</summary>
    public void QuickKey(Key k) => _quickKeys.Add(k);

    /// <summary>A click pressed and released before the next frame (a touchpad tap) at a position.</summary>
    public void QuickClick(Vector2 position)
    {
        _quickClick = true;
        _mouse = position;
        _pointerPos[0] = position;
    }

    /// <summary>A held key released and pressed again before the next frame.</summary>
    public void QuickRepress(Key k) => _quickKeys.Add(k);

    public void SetMouseButton(MouseButton b, bool held) => _buttons[(int)b] = held;
    public void MoveMouse(Vector2 position) => _mouse = position;
    public void ScrollWheel(float amount) => _wheel += amount;

    public void PointerDown(int id, Vector2 position)
    {
        _pointerHeld[id] = true;
        _pointerPos[id] = position;
        if (id == 0) { _mouse = position; _buttons[0] = true; }
    }

    public void PointerMove(int id, Vector2 position)
    {
        _pointerPos[id] = position;
        if (id == 0) _mouse = position;
    }

    public void PointerUp(int id)
    {
        _pointerHeld[id] = false;
        if (id == 0) _buttons[0] = false;
    }

    public void ReleaseAll()
    {
        _keys.Clear();
        Array.Clear(_buttons);
        Array.Clear(_pointerHeld);
    }

    void IInputBackend.Poll(InputFrame frame)
    {
        foreach (var k in _keys) frame.SetKey(k, true);
        foreach (var k in _tapKeys) frame.SetKey(k, true);
        _tapKeys.Clear();
        foreach (var k in _quickKeys) frame.LatchKeyPress(k);
        _quickKeys.Clear();
        if (_quickClick) frame.LatchButtonPress(MouseButton.Left);
        _quickClick = false;
        for (int i = 0; i < 3; i++) frame.SetButton((MouseButton)i, _buttons[i]);
        for (int i = 0; i < InputFrame.MaxPointers; i++) frame.SetPointer(i, _pointerHeld[i], _pointerPos[i]);
        frame.MousePosition = _mouse;
        frame.Wheel = _wheel;
        _wheel = 0f;
    }
}
