/*
 * Measures and places rectangles in rows, columns and grids, one axis at a time (0 is X, 1 is Y).
 * A run takes a list of groups with parents first. It walks the list backwards, so that a group
 * measures after those nested in it, then forwards, so that a parent has sized a nested group
 * before that one places its own children. Between the passes the results stay in fields of the
 * group, where parents, size fitters and the arranging code read them, so arranging without
 * measuring uses old sizes. One shared helper turns distances from the parent's top-left into
 * anchors and offsets.
 */
using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public struct Padding
{
    public Padding(float left, float right, float top, float bottom)
    {
        Left = left; Right = right; Top = top; Bottom = bottom;
    }

    public float Left { get; set; }
    public float Right { get; set; }
    public float Top { get; set; }
    public float Bottom { get; set; }
    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}

/// <summary>Overrides the sizes a layout group reads for this object; negative values are unset.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>
    /// Read only while the component is enabled. An ignored child is left out of the group's list,
    /// so it is neither measured nor placed and adds no spacing.
    /// </summary>
    public bool IgnoreLayout { get; set; }
    public float MinWidth { get; set; } = -1f;
    public float MinHeight { get; set; } = -1f;
    public float PreferredWidth { get; set; } = -1f;
    public float PreferredHeight { get; set; } = -1f;
    public float FlexibleWidth { get; set; } = -1f;
    public float FlexibleHeight { get; set; } = -1f;
}

/// <summary>Minimum, preferred and flexible sizes of an object along an axis, as layouts read them.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => Get(rt, axis, 0);
    /// <summary>
    /// The larger of the two wins, so a minimum of 80 with a preferred size of 50 gives 80.
    /// Interpolating from minimum to preferred can then never shrink a child.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, int axis) => MathF.Max(Get(rt, axis, 0), Get(rt, axis, 1));
    public static float GetFlexibleSize(RectTransform rt, int axis) => Get(rt, axis, 2);

    /// <summary>
    /// Kind 0 is minimum, 1 preferred, anything else flexible. The first source with an answer
    /// wins: an enabled LayoutElement, then an active layout group, then text or sprite, then 0.
    /// </summary>
    private static float Get(RectTransform rt, int axis, int kind)
    {
        var so = rt.SceneObject;
        var le = so.GetComponent<LayoutElement>();
        if (le != null && le.Enabled)
        {
            float v = (axis, kind) switch
            {
                (0, 0) => le.MinWidth, (1, 0) => le.MinHeight,
                (0, 1) => le.PreferredWidth, (1, 1) => le.PreferredHeight,
                (0, _) => le.FlexibleWidth, _ => le.FlexibleHeight,
            };
            // Zero counts as a set value and stops the search. Only a negative one falls through
            // to the sources below.
            if (v >= 0f) return v;
        }
        var group = so.GetComponent<LayoutGroup>();
        // These are the sizes stored by the group's last Measure, not fresh ones, which is why
        // nested groups must measure before their parent.
        if (group != null && group.IsActiveAndEnabled)
            return kind switch { 0 => group.MinSize(axis), 1 => group.PreferredSize(axis), _ => group.FlexibleSize(axis) };
        // Content supplies a preferred size only. Text or a sprite without a LayoutElement has
        // minimum 0, so a controlling row that is too narrow may squeeze it down to nothing.
        if (kind == 1)
        {
            var text = so.GetComponent<Text>();
            if (text != null && text.Enabled) return axis == 0 ? text.PreferredWidth : text.PreferredHeight;
            var img = so.GetComponent<Image>();
            if (img is { Sprite: { } s } && img.Enabled) return axis == 0 ? s.Region.Width : s.Region.Height;
        }
        return 0f;
    }

    internal static bool Ignored(RectTransform rt)
    {
        var le = rt.SceneObject.GetComponent<LayoutElement>();
        return le != null && le.Enabled && le.IgnoreLayout;
    }

    /// <summary>Places a child along an axis: anchored to the parent's top-left, at a distance from the
    /// top-left edge (downwards for Y), with a size.</summary>
    public static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        var amin = child.AnchorMin;
        var amax = child.AnchorMax;
        var sd = child.SizeDelta;
        var ap = child.AnchoredPosition;
        var pivot = child.Pivot;
        var scale = child.Scale;
        // Both anchors meet on one edge, which makes SizeDelta the size itself. The position is
        // that of the pivot: pos 10, size 100, pivot 0.5 and scale 1 give X = 60. With scale 2 it
        // is 110, and the scaled left edge still lies at 10.
        if (axis == 0)
        {
            amin.X = 0f; amax.X = 0f;
            sd.X = size;
            ap.X = pos + size * pivot.X * scale.X;
        }
        else
        {
            amin.Y = 1f; amax.Y = 1f;
            sd.Y = size;
            // Y grows upwards while pos counts downwards, hence the minus signs and the distance
            // from pivot to top edge. Pos 10, size 40, pivot 0.5 and scale 1 give -30.
            ap.Y = -pos - size * (1f - pivot.Y) * scale.Y;
        }
        child.AnchorMin = amin;
        child.AnchorMax = amax;
        child.SizeDelta = sd;
        child.AnchoredPosition = ap;
    }
}

/// <summary>
/// Arranges the active children of its object. Groups run every frame before pointer handling and again
/// before drawing: first each group measures (innermost first), then each places its children
/// (outermost first).
/// </summary>
public abstract class LayoutGroup : Component
{
    /// <summary>
    /// Refilled in place by GatherChildren. Children exposes this same list, so it holds whatever
    /// the last gathering found.
    /// </summary>
    private readonly List<RectTransform> _children = new();
    /// <summary>
    /// Written through SetSizes during Measure. In the groups here minimum and preferred include
    /// padding and spacing, while flexible is a bare weight.
    /// </summary>
    private Vector3 _min, _pref, _flex; // X and Y used

    public Padding Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>
    /// Reading this adds a RectTransform when the object has none.
    /// </summary>
    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    internal float MinSize(int axis) => axis == 0 ? _min.X : _min.Y;
    internal float PreferredSize(int axis) => axis == 0 ? _pref.X : _pref.Y;
    internal float FlexibleSize(int axis) => axis == 0 ? _flex.X : _flex.Y;

    protected IReadOnlyList<RectTransform> Children => _children;

    /// <summary>Lays out this group (and the groups below it) at once.</summary>
    public void ForceRebuild()
    {
        var list = new List<LayoutGroup>();
        Collect(Transform, list);
        Run(list, new List<Component>());
    }

    /// <summary>
    /// Adds a parent before its descendants, the order Run depends on. An inactive object ends the
    /// walk for its whole branch, but a disabled group is only left out itself and its children are
    /// still searched.
    /// </summary>
    private static void Collect(Transform t, List<LayoutGroup> into)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        foreach (var c in t.SceneObject.Components)
            if (c is LayoutGroup g && g.IsActiveAndEnabled) into.Add(g);
        foreach (var ch in t.Children) Collect(ch, into);
    }

    /// <summary>
    /// The list must hold parents before their descendants, since both passes take their order from
    /// it.
    /// </summary>
    internal static void Run(List<LayoutGroup> preOrder, List<Component> scratch)
    {
        for (int i = preOrder.Count - 1; i >= 0; i--)
        {
            var g = preOrder[i];
            g.GatherChildren();
            g.Measure();
        }
        foreach (var g in preOrder)
        {
            var fitter = g.SceneObject.GetComponent<ContentSizeFitter>();
            // The fitter needs the sizes measured above and must act before Arrange, which reads
            // the rectangle to align and share out space.
            if (fitter != null && fitter.Enabled) fitter.Apply();
            g.GatherChildren();
            g.Arrange(0);
            g.Arrange(1);
        }
        scratch.Clear();
    }

    private void GatherChildren()
    {
        _children.Clear();
        foreach (var c in Transform.Children)
        {
            var so = c.SceneObject;
            if (!so.ActiveSelf) continue;
            var rt = so.GetComponent<RectTransform>();
            if (rt == null || LayoutUtility.Ignored(rt)) continue;
            _children.Add(rt);
        }
    }

    protected void SetSizes(int axis, float min, float pref, float flex)
    {
        if (axis == 0) { _min.X = min; _pref.X = pref; _flex.X = flex; }
        else { _min.Y = min; _pref.Y = pref; _flex.Y = flex; }
    }

    protected abstract void Measure();
    protected abstract void Arrange(int axis);

    /// <summary>Offset of content of a size inside the padded area along an axis, by the alignment.</summary>
    protected float AlignOffset(int axis, float contentSize)
    {
        var r = RectTransform.Rect.Size;
        float avail = axis == 0 ? r.X - Padding.Horizontal : r.Y - Padding.Vertical;
        float frac = axis == 0 ? AnchorMath.Horizontal(ChildAlignment) : AnchorMath.VerticalFromTop(ChildAlignment);
        // The free space is split by the alignment fraction. In a width of 200 with 10 padding on
        // both sides, content of 100 and a fraction of 0.5 start at 10 + (180 - 100) * 0.5 = 50.
        // Content that is too large makes the free space negative, so it can start before the
        // padding.
        return (axis == 0 ? Padding.Left : Padding.Top) + (avail - contentSize) * frac;
    }
}

/// <summary>Children in a row (horizontal) or column (vertical) with spacing.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    public bool ChildControlWidth { get; set; } = true;
    public bool ChildControlHeight { get; set; } = true;
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }

    protected abstract int MainAxis { get; }

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    private (float Min, float Pref, float Flex) ChildSizes(RectTransform c, int axis)
    {
        float min, pref, flex;
        if (Controls(axis))
        {
            min = LayoutUtility.GetMinSize(c, axis);
            pref = LayoutUtility.GetPreferredSize(c, axis);
            flex = LayoutUtility.GetFlexibleSize(c, axis);
        }
        else
        {
            // A child whose size is not controlled counts with its present size as both minimum
            // and preferred.
            var s = c.Size;
            min = pref = axis == 0 ? s.X : s.Y;
            flex = 0f;
        }
        // Forced expansion gives a weight of at least 1 even to a child that is not controlled. On
        // the main axis its slot then grows while Place keeps its own size.
        if (Expands(axis)) flex = MathF.Max(flex, 1f);
        return (min, pref, flex);
    }

    protected override void Measure()
    {
        for (int axis = 0; axis < 2; axis++)
        {
            float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
            float min = 0f, pref = 0f, flex = 0f;
            bool main = axis == MainAxis;
            foreach (var c in Children)
            {
                var (cm, cp, cf) = ChildSizes(c, axis);
                // Along the main axis sizes add up; across it the largest child decides.
                if (main) { min += cm; pref += cp; flex += cf; }
                else { min = MathF.Max(min, cm); pref = MathF.Max(pref, cp); flex = MathF.Max(flex, cf); }
            }
            if (main && Children.Count > 1) { min += Spacing * (Children.Count - 1); pref += Spacing * (Children.Count - 1); }
            SetSizes(axis, min + pad, pref + pad, flex);
        }
    }

    protected override void Arrange(int axis)
    {
        var size = RectTransform.Rect.Size;
        float inner = (axis == 0 ? size.X - Padding.Horizontal : size.Y - Padding.Vertical);
        if (axis != MainAxis)
        {
            foreach (var c in Children)
            {
                var (cm, cp, cf) = ChildSizes(c, axis);
                // Across the main axis a flexible child fills the inner size, and others stop at
                // their preferred size. Neither goes below its minimum: minimum 50 and preferred
                // 120 give 100 in an inner size of 100, but 50 in one of 30.
                float hi = cf > 0f ? inner : cp;
                float s = Controls(axis) ? MathF.Max(cm, MathF.Min(inner, hi)) : (axis == 0 ? c.Size.X : c.Size.Y);
                float pos = AlignOffset(axis, s);
                Place(c, axis, pos, s);
            }
            return;
        }
        // Padding is taken off again to compare with the inner size, which has none. Spacing stays
        // in both totals.
        float totalMin = MinSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        float totalPref = PreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        float totalFlex = FlexibleSize(axis);
        // The share of the way from minimum to preferred that fits. Two children of minimum 50 and
        // preferred 100, without spacing, in 150 give t = 0.5 and 75 each. Below the total minimum
        // t stays 0 and the children overflow.
        float t = totalPref > totalMin ? Math.Clamp((inner - totalMin) / (totalPref - totalMin), 0f, 1f) : 1f;
        // Space per unit of flexible weight. With 100 left over and weights 1 and 3 it is 25, so
        // the children gain 25 and 75.
        float extra = inner > totalPref && totalFlex > 0f ? (inner - totalPref) / SumFlex(axis) : 0f;
        float used = 0f;
        foreach (var c in Children)
        {
            var (cm, cp, cf) = ChildSizes(c, axis);
            used += MathX.Lerp(cm, cp, t) + cf * extra;
        }
        if (Children.Count > 1) used += Spacing * (Children.Count - 1);
        // Flexible children use up the free space, so the row starts at the padding; otherwise the
        // block is aligned as a whole.
        float posAt = extra > 0f ? (axis == 0 ? Padding.Left : Padding.Top) : AlignOffset(axis, used);
        foreach (var c in Children)
        {
            var (cm, cp, cf) = ChildSizes(c, axis);
            float s = MathX.Lerp(cm, cp, t) + cf * extra;
            Place(c, axis, posAt, s);
            posAt += s + Spacing;
        }
    }

    private float SumFlex(int axis)
    {
        float f = 0f;
        foreach (var c in Children) f += ChildSizes(c, axis).Flex;
        // Returning 1 for an empty sum keeps the caller's division defined.
        return f <= 0f ? 1f : f;
    }

    private void Place(RectTransform c, int axis, float pos, float size)
    {
        if (Controls(axis)) LayoutUtility.SetChildAlongAxis(c, axis, pos, size);
        else LayoutUtility.SetChildAlongAxis(c, axis, pos, axis == 0 ? c.Size.X : c.Size.Y);
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 0;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 1;
}

/// <summary>
/// Chooses which count is given and which follows from the number of children. Cells are filled row
/// by row in each case.
/// </summary>
public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in cells of a fixed size, filled row by row from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;

    /// <summary>Columns and rows the current children occupy.</summary>
    public (int Columns, int Rows) GridSize()
    {
        int n = Children.Count;
        if (n == 0) return (0, 0);
        int cols, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, ConstraintCount);
                // Division rounded up: 7 children in 3 columns need (7 + 2) / 3 = 3 rows.
                rows = (n + cols - 1) / cols;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, ConstraintCount);
                cols = (n + rows - 1) / rows;
                break;
            default:
                float w = RectTransform.Rect.Width - Padding.Horizontal;
                // Columns need one spacing fewer than their count, so one is added to the width
                // first: 320 wide with cells of 100 and spacing 10 gives 330 / 110 = 3. The small
                // constant keeps an exact fit from being rounded down to one column less.
                cols = Math.Max(1, (int)MathF.Floor((w + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                cols = Math.Min(cols, n);
                rows = (n + cols - 1) / cols;
                break;
        }
        return (Math.Min(cols, n), rows);
    }

    protected override void Measure()
    {
        var (cols, rows) = GridSize();
        float w = Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X;
        float h = Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        // A flexible grid can wrap down to a single column, so that is its minimum width. With a
        // fixed count, minimum and preferred width are equal.
        SetSizes(0, Constraint == GridConstraint.Flexible ? Padding.Horizontal + CellSize.X : w, w, 0f);
        SetSizes(1, h, h, 0f);
    }

    protected override void Arrange(int axis)
    {
        var (cols, rows) = GridSize();
        if (cols == 0) return;
        float blockW = cols * CellSize.X + (cols - 1) * Spacing.X;
        float blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        // The block is aligned as one piece, so a last row that is not full starts at the block's
        // left edge.
        float start = AlignOffset(axis, axis == 0 ? blockW : blockH);
        for (int i = 0; i < Children.Count; i++)
        {
            int col = i % cols, row = i / cols;
            if (axis == 0) LayoutUtility.SetChildAlongAxis(Children[i], 0, start + col * (CellSize.X + Spacing.X), CellSize.X);
            else LayoutUtility.SetChildAlongAxis(Children[i], 1, start + row * (CellSize.Y + Spacing.Y), CellSize.Y);
        }
    }
}

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its object to the minimum or preferred size of its layout group (a list content that
/// grows with its rows).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    /// <summary>
    /// Run calls this between measuring and arranging. A LayoutElement on the same object takes
    /// precedence over the group's measured size, and an unconstrained axis keeps its size.
    /// </summary>
    internal void Apply()
    {
        var rt = SceneObject.GetComponent<RectTransform>();
        if (rt == null) return;
        for (int axis = 0; axis < 2; axis++)
        {
            var mode = axis == 0 ? HorizontalFit : VerticalFit;
            if (mode == FitMode.Unconstrained) continue;
            float s = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
            rt.SetSizeWithCurrentAnchors(axis, s);
        }
    }
}
