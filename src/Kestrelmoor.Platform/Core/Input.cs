using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>Keyboard keys (numbered as the desktop window reports them).</summary>
public enum Key
{
    None = 0,
    Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    D0 = 48, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Semicolon = 59, Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91, Backslash = 92, RightBracket = 93, Grave = 96,
    Escape = 256, Enter = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261,
    Right = 262, Left = 263, Down = 264, Up = 265, PageUp = 266, PageDown = 267, Home = 268, End = 269,
    CapsLock = 280,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Keypad0 = 320, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    LeftShift = 340, LeftControl = 341, LeftAlt = 342, LeftSuper = 343,
    RightShift = 344, RightControl = 345, RightAlt = 346, RightSuper = 347,
}

public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>A pointer (the mouse or an injected touch) as of this frame.</summary>
public readonly record struct PointerState(int Id, bool IsHeld, bool IsDown, bool IsUp, Vector2 Position, Vector2 Delta)
{
    public bool IsActive => IsHeld || IsUp;
}

/// <summary>A binding of an action: a key or a mouse button.</summary>
public readonly record struct InputBinding(Key Key, MouseButton? Button = null)
{
    public static InputBinding Mouse(MouseButton b) => new(Key.None, b);
    public override string ToString() => Button is { } b ? "Mouse" + b : Key.ToString();

    public static bool TryParse(string text, out InputBinding binding)
    {
        text = text.Trim();
        if (text.StartsWith("Mouse", StringComparison.Ordinal) && Enum.TryParse<MouseButton>(text[5..], out var mb) && Enum.IsDefined(mb))
        {
            binding = Mouse(mb);
            return true;
        }
        if (Enum.TryParse<Key>(text, out var k) && Enum.IsDefined(k) && k != Key.None)
        {
            binding = new InputBinding(k);
            return true;
        }
        binding = default;
        return false;
    }
}

/// <summary>What a host reports of the devices each frame.</summary>
public interface IInputBackend
{
    /// <summary>Fills the held keys, held mouse buttons, pointers and wheel for this frame.</summary>
    void Poll(InputFrame frame);
}

/// <summary>The raw device state of one frame, filled by a backend.</summary>
public sealed class InputFrame
{
    public const int MaxKeys = 512;
    public const int MaxPointers = 10;
    internal readonly bool[] Keys = new bool[MaxKeys];
    internal readonly bool[] Buttons = new bool[3];
    internal readonly bool[] PointerHeld = new bool[MaxPointers];
    internal readonly Vector2[] PointerPos = new Vector2[MaxPointers];
    internal readonly bool[] KeyPressed = new bool[MaxKeys];
    internal readonly bool[] ButtonPressed = new bool[3];

    public Vector2 MousePosition { get; set; }
    public float Wheel { get; set; }

    public void SetKey(Key k, bool held)
    {
        int i = (int)k;
        if (i > 0 && i < MaxKeys) Keys[i] = held;
    }

    public void SetButton(MouseButton b, bool held) => Buttons[(int)b] = held;

    /// <summary>
    /// Reports that a key went down at some moment since the last poll, even if it is up again now: a tap
    /// that falls between two frames is then seen as held for one frame.
    /// </summary>
    public void LatchKeyPress(Key k)
    {
        int i = (int)k;
        if (i > 0 && i < MaxKeys) KeyPressed[i] = true;
    }

    /// <summary>Reports that a mouse button went down since the last poll (a quick click or a touchpad tap).</summary>
    public void LatchButtonPress(MouseButton b) => ButtonPressed[(int)b] = true;

    internal void ClearLatches()
    {
        Array.Clear(KeyPressed);
        Array.Clear(ButtonPressed);
    }

    public void SetPointer(int id, bool held, Vector2 position)
    {
        if (id < 0 || id >= MaxPointers) return;
        PointerHeld[id] = held;
        PointerPos[id] = position;
    }

    internal void CopyTo(InputFrame other)
    {
        Array.Copy(Keys, other.Keys, MaxKeys);
        Array.Copy(Buttons, other.Buttons, Buttons.Length);
        Array.Copy(PointerHeld, other.PointerHeld, MaxPointers);
        Array.Copy(PointerPos, other.PointerPos, MaxPointers);
        other.MousePosition = MousePosition;
        other.Wheel = Wheel;
    }
}

/// <summary>
/// Keyboard, mouse and pointers with edges (down this frame, up this frame), and named actions
/// bound to keys or buttons. Defaults come from the game; a player's overrides are stored under
/// "Input.Binding.{action}" as comma-separated binding names.
/// </summary>
public sealed class InputSystem
{
    public const string BindingKeyPrefix = "Input.Binding.";

    private readonly StoredPreferences _prefs;
    private InputFrame _current = new();
    private InputFrame _previous = new();
    private readonly Dictionary<string, InputBinding[]> _defaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, InputBinding[]> _bindings = new(StringComparer.Ordinal);
    private readonly HashSet<string> _injectedHeld = new(StringComparer.Ordinal);
    private readonly HashSet<string> _injectedPrev = new(StringComparer.Ordinal);
    private readonly HashSet<string> _injectedNow = new(StringComparer.Ordinal);

    internal InputSystem(StoredPreferences prefs) => _prefs = prefs;

    /// <summary>The host's device backend; null reports no input.</summary>
    public IInputBackend? Backend { get; set; }

    internal void BeginFrame()
    {
        (_previous, _current) = (_current, _previous);
        Array.Clear(_current.Keys);
        Array.Clear(_current.Buttons);
        Array.Clear(_current.PointerHeld);
        Array.Copy(_previous.PointerPos, _current.PointerPos, InputFrame.MaxPointers);
        _current.MousePosition = _previous.MousePosition;
        _current.Wheel = 0f;
        _current.ClearLatches();
        Backend?.Poll(_current);
        ApplyLatches();
        _injectedPrev.Clear();
        _injectedPrev.UnionWith(_injectedNow);
        _injectedNow.Clear();
        _injectedNow.UnionWith(_injectedHeld);
    }

    private readonly bool[] _pendingKeys = new bool[InputFrame.MaxKeys];
    private readonly bool[] _pendingButtons = new bool[3];

    // Every press since the last frame counts. A press and release both between two frames is held for
    // this frame (down now, up next frame). A release and press again between two frames of a held key
    // is up this frame and down the next.
    private void ApplyLatches()
    {
        var c = _current;
        var p = _previous;
        for (int i = 1; i < InputFrame.MaxKeys; i++)
            Fold(ref c.Keys[i], p.Keys[i], c.KeyPressed[i], ref _pendingKeys[i]);
        for (int b = 0; b < 3; b++)
        {
            bool wasHeld = c.Buttons[b];
            Fold(ref c.Buttons[b], p.Buttons[b], c.ButtonPressed[b], ref _pendingButtons[b]);
            // The left button is also pointer 0: a latched click is a pointer tap at the mouse position.
            if (b == (int)MouseButton.Left && c.Buttons[b] != wasHeld) c.PointerHeld[0] = c.Buttons[b];
        }
    }

    private static void Fold(ref bool held, bool wasHeld, bool pressed, ref bool pending)
    {
        if (pending)
        {
            pending = false;
            held = true;
            return;
        }
        if (!pressed) return;
        if (!held && !wasHeld) held = true;
        else if (held && wasHeld)
        {
            held = false;
            pending = true;
        }
    }

    public bool GetKey(Key k) => Held(_current, k);
    public bool GetKeyDown(Key k) => Held(_current, k) && !Held(_previous, k);
    public bool GetKeyUp(Key k) => !Held(_current, k) && Held(_previous, k);

    public bool GetMouseButton(MouseButton b) => _current.Buttons[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _current.Buttons[(int)b] && !_previous.Buttons[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => !_current.Buttons[(int)b] && _previous.Buttons[(int)b];

    public Vector2 MousePosition => _current.MousePosition;
    public Vector2 MouseDelta => _current.MousePosition - _previous.MousePosition;
    public float MouseWheel => _current.Wheel;

    /// <summary>The Escape key, which acts as the phone's back key.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape);

    public bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < InputFrame.MaxKeys; i++)
                if (_current.Keys[i] && !_previous.Keys[i]) return true;
            return false;
        }
    }

    public PointerState GetPointer(int id)
    {
        if (id < 0 || id >= InputFrame.MaxPointers) return new PointerState(id, false, false, false, Vector2.Zero, Vector2.Zero);
        bool held = _current.PointerHeld[id], was = _previous.PointerHeld[id];
        var pos = _current.PointerPos[id];
        var delta = held && was ? pos - _previous.PointerPos[id] : Vector2.Zero;
        return new PointerState(id, held, held && !was, !held && was, pos, delta);
    }

    public int PointerCapacity => InputFrame.MaxPointers;

    // ---- actions ----

    /// <summary>Declares an action with its default bindings; a stored override replaces them.</summary>
    public void DefineAction(string action, params InputBinding[] defaults)
    {
        _defaults[action] = defaults;
        _bindings[action] = LoadOverride(action) ?? defaults;
    }

    public void DefineAction(string action, params Key[] keys)
        => DefineAction(action, keys.Select(k => new InputBinding(k)).ToArray());

    public IReadOnlyList<InputBinding> GetBindings(string action)
        => _bindings.TryGetValue(action, out var b) ? b : Array.Empty<InputBinding>();

    public IEnumerable<string> Actions => _bindings.Keys;

    /// <summary>Replaces an action's bindings and stores them as the player's choice.</summary>
    public void Rebind(string action, params InputBinding[] bindings)
    {
        if (!_defaults.ContainsKey(action)) throw new ArgumentException($"Unknown action '{action}'.");
        _bindings[action] = bindings;
        _prefs.SetString(BindingKeyPrefix + action, string.Join(",", bindings.Select(b => b.ToString())));
    }

    public void ResetBindings(string action)
    {
        if (!_defaults.TryGetValue(action, out var d)) return;
        _bindings[action] = d;
        _prefs.DeleteKey(BindingKeyPrefix + action);
    }

    private InputBinding[]? LoadOverride(string action)
    {
        var key = BindingKeyPrefix + action;
        if (!_prefs.HasKey(key)) return null;
        var list = new List<InputBinding>();
        foreach (var part in _prefs.GetString(key).Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (InputBinding.TryParse(part, out var b)) list.Add(b);
            else Log.Warning($"Ignoring unknown binding '{part}' for action '{action}'.");
        }
        return list.Count > 0 ? list.ToArray() : null;
    }

    public bool GetAction(string action) => _injectedNow.Contains(action) || Any(action, _current);
    public bool GetActionDown(string action)
        => (_injectedNow.Contains(action) && !_injectedPrev.Contains(action)) || (Any(action, _current) && !Any(action, _previous));
    public bool GetActionUp(string action)
        => (!_injectedNow.Contains(action) && _injectedPrev.Contains(action)) || (!Any(action, _current) && Any(action, _previous));

    /// <summary>Holds or releases an action from code (tests and scripted input), from the next frame on.</summary>
    public void InjectAction(string action, bool held)
    {
        if (held) _injectedHeld.Add(action);
        else _injectedHeld.Remove(action);
    }

    private bool Any(string action, InputFrame f)
    {
        if (!_bindings.TryGetValue(action, out var bs)) return false;
        foreach (var b in bs)
        {
            if (b.Button is { } mb ? f.Buttons[(int)mb] : Held(f, b.Key)) return true;
        }
        return false;
    }

    private static bool Held(InputFrame f, Key k)
    {
        int i = (int)k;
        return i > 0 && i < InputFrame.MaxKeys && f.Keys[i];
    }
}

/// <summary>Static access to the current engine's input.</summary>
public static class Input
{
    private static InputSystem Sys => Engine.Current.Input;

    public static bool GetKey(Key k) => Sys.GetKey(k);
    public static bool GetKeyDown(Key k) => Sys.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => Sys.GetKeyUp(k);
    public static bool GetMouseButton(MouseButton b) => Sys.GetMouseButton(b);
    public static bool GetMouseButtonDown(MouseButton b) => Sys.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(MouseButton b) => Sys.GetMouseButtonUp(b);
    public static Vector2 MousePosition => Sys.MousePosition;
    public static Vector2 MouseDelta => Sys.MouseDelta;
    public static float MouseWheel => Sys.MouseWheel;
    public static bool BackPressed => Sys.BackPressed;
    public static PointerState GetPointer(int id) => Sys.GetPointer(id);
    public static bool GetAction(string action) => Sys.GetAction(action);
    public static bool GetActionDown(string action) => Sys.GetActionDown(action);
    public static bool GetActionUp(string action) => Sys.GetActionUp(action);
}
