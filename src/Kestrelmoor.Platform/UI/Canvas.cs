using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>
/// The root of a UI tree. It scales a reference resolution to the screen (matching width, height or a
/// blend of both) and draws over the 3D picture; canvases draw in ascending <see cref="SortOrder"/>
/// (later enabled ones on top among equals) and hit tests run in the opposite order.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 _referenceResolution = new(1920f, 1080f);
    private float _match = 0.5f;
    private int _sortOrder;
    private Vector2 _lastScreen;
    private float _scale = 1f;

    internal int RegistrationOrder { get; set; }

    /// <summary>The layout size the UI is designed for; 1920x1080 by default.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A reference resolution is positive.");
            _referenceResolution = value;
            _lastScreen = default;
            RectTransform.Invalidate();
        }
    }

    /// <summary>0 matches the screen width, 1 the height, values between blend them (logarithmically).</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set
        {
            _match = Math.Clamp(float.IsFinite(value) ? value : 0.5f, 0f, 1f);
            _lastScreen = default;
            RectTransform.Invalidate();
        }
    }

    public int SortOrder
    {
        get => _sortOrder;
        set => _sortOrder = value;
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get { Refresh(); return _scale; }
    }

    /// <summary>The canvas size in canvas units (the screen divided by the scale factor).</summary>
    public Vector2 Size
    {
        get
        {
            Refresh();
            return _lastScreen / _scale;
        }
    }

    /// <summary>Maps canvas units (Y up, origin lower-left) to screen pixels (Y down, origin top-left).</summary>
    public Matrix3x2 CanvasToScreen
    {
        get
        {
            Refresh();
            return new Matrix3x2(_scale, 0f, 0f, -_scale, 0f, _lastScreen.Y);
        }
    }

    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Converts a screen pixel position to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        Refresh();
        return new Vector2(screen.X / _scale, (_lastScreen.Y - screen.Y) / _scale);
    }

    internal bool IsRoot(RectTransform? parentRect) => parentRect == null;

    internal void Refresh()
    {
        var screen = _owner == null ? new Vector2(1280f, 720f) : new Vector2(Engine.Screen.Width, Engine.Screen.Height);
        if (screen == _lastScreen) return;
        _lastScreen = screen;
        float lw = MathF.Log2(screen.X / _referenceResolution.X);
        float lh = MathF.Log2(screen.Y / _referenceResolution.Y);
        _scale = MathF.Pow(2f, MathX.Lerp(lw, lh, _match));
        if (!(_scale > 0f) || !float.IsFinite(_scale)) _scale = 1f;
        RectTransform.Invalidate();
    }

    protected override void Awake()
    {
        if (SceneObject.GetComponent<RectTransform>() == null) SceneObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable() => Engine.GetSystem<UISystem>().AddCanvas(this);

    protected override void OnDisable() => Engine.TryGetSystem<UISystem>()?.RemoveCanvas(this);
}

/// <summary>Fades and gates a subtree: alpha multiplies into every graphic below, and the subtree can be
/// made non-interactable or transparent to pointers.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    /// <summary>When false, controls below ignore pointers (they still draw).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, nothing below is hit by pointers.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Whether every enabled group from <paramref name="t"/> up allows interaction.</summary>
    internal static bool AllowsInteraction(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled && !g.Interactable) return false;
        }
        return true;
    }
}
