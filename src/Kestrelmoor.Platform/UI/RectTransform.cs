using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>
/// The layout rectangle of a UI object, placed relative to its parent's rectangle: anchors (fractions of
/// the parent rectangle), a pivot (fraction of its own rectangle), the anchored position (pivot offset
/// from the anchor point) and the size delta (size beyond the anchors' span). Canvas units are Y-up with
/// the canvas origin at its lower-left corner. Scale and rotation are the object's transform's local
/// scale and rotation about Z. The transform's local position follows the pivot's position relative to
/// the parent's pivot, and moving it moves the anchored position.
/// </summary>
public sealed class RectTransform : Component
{
    private static int s_layoutStamp = 1;

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector3 _writtenLocal;
    private bool _hasWritten;

    private int _cacheStamp;
    private int _cacheVersion = -1;
    private UiRect _rect;
    private Matrix3x2 _localToCanvas = Matrix3x2.Identity;
    private Canvas? _canvas;

    /// <summary>Bumps on any change of a rectangle's placement anywhere (cache key of computed rectangles).</summary>
    internal static int LayoutStamp => s_layoutStamp;

    internal static void Invalidate() => Interlocked.Increment(ref s_layoutStamp);

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; Invalidate(); } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; Invalidate(); } } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; Invalidate(); } } }

    public Vector2 AnchoredPosition
    {
        get { SyncFromTransform(); return _anchoredPosition; }
        set { SyncFromTransform(); if (_anchoredPosition != value) { _anchoredPosition = value; Invalidate(); } }
    }

    /// <summary>The anchored position with the transform's local Z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => new(AnchoredPosition, Transform.LocalPosition.Z);
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y);
            var lp = Transform.LocalPosition;
            if (lp.Z != value.Z)
            {
                Transform.LocalPosition = new Vector3(lp.X, lp.Y, value.Z);
                _writtenLocal.Z = value.Z;
            }
        }
    }

    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; Invalidate(); } } }

    /// <summary>Local scale in X and Y (the transform's local scale).</summary>
    public Vector2 Scale
    {
        get { var s = Transform.LocalScale; return new Vector2(s.X, s.Y); }
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>Rotation about the Z axis in degrees, counter-clockwise on screen.</summary>
    public float Rotation
    {
        get
        {
            var q = Transform.LocalRotation;
            return 2f * MathF.Atan2(q.Z, q.W) * MathX.Rad2Deg;
        }
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathX.Deg2Rad);
    }

    /// <summary>Sets both anchors.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Stretches over the whole parent with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>The size of the rectangle in its own units.</summary>
    public Vector2 Size
    {
        get { Ensure(); return _rect.Size; }
    }

    /// <summary>Sets the size along one axis (0 X, 1 Y) whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentSize();
        var span = (axis == 0 ? parent.X : parent.Y) * (axis == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y);
        var sd = _sizeDelta;
        if (axis == 0) sd.X = size - span; else sd.Y = size - span;
        SizeDelta = sd;
    }

    /// <summary>The rectangle relative to the pivot, in local units.</summary>
    public UiRect Rect
    {
        get { Ensure(); return _rect; }
    }

    /// <summary>Maps local units (relative to the pivot) to canvas units.</summary>
    public Matrix3x2 LocalToCanvas
    {
        get { Ensure(); return _localToCanvas; }
    }

    /// <summary>Maps local units to screen pixels (top-left origin).</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            Ensure();
            return _canvas == null ? _localToCanvas : _localToCanvas * _canvas.CanvasToScreen;
        }
    }

    /// <summary>The canvas this rectangle is drawn on, or null outside any canvas.</summary>
    public Canvas? Canvas
    {
        get { Ensure(); return _canvas; }
    }

    /// <summary>Corners in canvas units: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        Ensure();
        var r = _rect;
        var m = _localToCanvas;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>Axis-aligned bounds in canvas units.</summary>
    public UiRect WorldRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            return Bounds(c);
        }
    }

    /// <summary>Axis-aligned bounds in screen pixels (top-left origin).</summary>
    public UiRect ScreenRect
    {
        get
        {
            Ensure();
            var m = LocalToScreen;
            var r = _rect;
            Span<Vector2> c = stackalloc Vector2[4];
            c[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
            c[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
            c[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
            c[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
            return Bounds(c);
        }
    }

    /// <summary>The screen position (pixels, top-left origin) of the pivot.</summary>
    public Vector2 ScreenPosition => Vector2.Transform(Vector2.Zero, LocalToScreen);

    /// <summary>Converts a screen point to local units; false when the rectangle is degenerate.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    /// <summary>Whether a screen point lies inside the rectangle (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
        => ScreenToLocal(screen, out var p) && _rect.Contains(p);

    private static UiRect Bounds(ReadOnlySpan<Vector2> c)
    {
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return UiRect.FromMinMax(min, max);
    }

    internal RectTransform? ParentRect
    {
        get
        {
            var p = Transform.Parent;
            return p?.SceneObject.GetComponent<RectTransform>();
        }
    }

    private Vector2 ParentSize()
    {
        var pr = ParentRect;
        if (pr != null) return pr.Rect.Size;
        var own = SceneObject.GetComponent<Canvas>();
        return own != null ? own.Size : Vector2.Zero;
    }

    // A position written through the transform moves the anchored position by the same amount.
    private void SyncFromTransform()
    {
        if (!_hasWritten || _owner == null) return;
        var lp = Transform.LocalPosition;
        if (lp.X == _writtenLocal.X && lp.Y == _writtenLocal.Y) return;
        _anchoredPosition += new Vector2(lp.X - _writtenLocal.X, lp.Y - _writtenLocal.Y);
        _writtenLocal = lp;
        Invalidate();
    }

    // Counts this rectangle's recomputations; a child that saw another count recomputes, so a change of any
    // parent's scale, rotation or position (an opening panel's scale tween) reaches every child at once.
    private int _computeCount;
    private RectTransform? _parentSeen;
    private int _parentComputeSeen = -1;

    internal void Ensure()
    {
        SyncFromTransform();
        var parent = ParentRect;
        parent?.Ensure();
        if (_cacheStamp == s_layoutStamp && _cacheVersion == Transform.Version
            && ReferenceEquals(parent, _parentSeen) && (parent == null || parent._computeCount == _parentComputeSeen)) return;
        Compute();
    }

    private void Compute()
    {
        _computeCount++;
        var ownCanvas = SceneObject.GetComponent<Canvas>();
        var parent = ParentRect;
        _parentSeen = parent;
        _parentComputeSeen = parent?._computeCount ?? -1;
        UiRect parentRect;
        Matrix3x2 parentToCanvas;
        if (ownCanvas != null && ownCanvas.IsRoot(parent))
        {
            // A root canvas fills the screen; its rectangle starts at the canvas origin.
            _canvas = ownCanvas;
            var size = ownCanvas.Size;
            _rect = new UiRect(0f, 0f, size.X, size.Y);
            _localToCanvas = Matrix3x2.Identity;
            WriteLocal(Vector2.Zero);
            _cacheStamp = s_layoutStamp;
            _cacheVersion = Transform.Version;
            return;
        }
        if (parent != null)
        {
            parentRect = parent.Rect;
            parentToCanvas = parent.LocalToCanvas;
            _canvas = parent._canvas;
        }
        else
        {
            parentRect = default;
            parentToCanvas = Matrix3x2.Identity;
            _canvas = null;
        }

        var span = _anchorMax - _anchorMin;
        var ownSize = parentRect.Size * span + _sizeDelta;
        var anchorRef = parentRect.Min + parentRect.Size * (_anchorMin + span * _pivot);
        var pivotPos = anchorRef + _anchoredPosition;
        _rect = new UiRect(-_pivot.X * ownSize.X, -_pivot.Y * ownSize.Y, ownSize.X, ownSize.Y);

        var s = Transform.LocalScale;
        var local = Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(Rotation * MathX.Deg2Rad) * Matrix3x2.CreateTranslation(pivotPos);
        _localToCanvas = local * parentToCanvas;
        WriteLocal(pivotPos);
        _cacheStamp = s_layoutStamp;
        _cacheVersion = Transform.Version;
    }

    private void WriteLocal(Vector2 pivotPos)
    {
        var lp = Transform.LocalPosition;
        var want = new Vector3(pivotPos, lp.Z);
        if (lp != want) Transform.LocalPosition = want;
        _writtenLocal = want;
        _hasWritten = true;
    }
}
