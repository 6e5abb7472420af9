using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>The data source of a <see cref="Scroller"/>.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711:Identifiers should not have incorrect suffix",
    Justification = "The scroller delegates its rows to this data source; the name is the role, not a .NET delegate.")]
public interface IScrollerDelegate
{
    int GetNumberOfCells(Scroller scroller);

    /// <summary>Height (vertical lists) or width (horizontal lists) of a cell in canvas units.</summary>
    float GetCellViewSize(Scroller scroller, int dataIndex);

    /// <summary>A view for a cell, normally a recycled one from <see cref="Scroller.GetCellView{T}"/>, filled for the index.</summary>
    ScrollerCellView GetCellView(Scroller scroller, int dataIndex, int cellIndex);
}

/// <summary>A view of one cell of a <see cref="Scroller"/>; the scroller reuses views as cells scroll past.</summary>
public class ScrollerCellView : Component
{
    /// <summary>Views are recycled among those of the same identifier.</summary>
    public string CellIdentifier { get; set; } = "Cell";

    public int DataIndex { get; internal set; } = -1;
    public int CellIndex { get; internal set; } = -1;

    /// <summary>Whether the view shows a cell now (false while recycled).</summary>
    public bool Active { get; internal set; }

    /// <summary>Redraws the view from its data; called by <see cref="Scroller.RefreshActiveCellViews"/>.</summary>
    public virtual void RefreshCellView() { }
}

public enum ScrollDirection
{
    Vertical,
    Horizontal,
}

/// <summary>
/// A virtualised list: only the cells in view have views, and views leaving the view are recycled for
/// cells coming in. The delegate gives the cell count, each cell's size and the view for a cell.
/// Positions are measured from the start of the list (the top, or the left edge); a normalised position
/// runs from 0 at the start to 1 at the end.
/// </summary>
public sealed class Scroller : ScrollRect
{
    private readonly List<ScrollerCellView> _active = new();
    private readonly Dictionary<string, Stack<ScrollerCellView>> _recycled = new(StringComparer.Ordinal);
    private float[] _starts = Array.Empty<float>();
    private float[] _sizes = Array.Empty<float>();
    private int _count;
    private float _total;
    private bool _refreshing;

    public IScrollerDelegate? Delegate { get; set; }

    public ScrollDirection ScrollDirection
    {
        get => Vertical ? ScrollDirection.Vertical : ScrollDirection.Horizontal;
        set { Vertical = value == ScrollDirection.Vertical; Horizontal = !Vertical; }
    }

    public float Spacing { get; set; }
    public Padding Padding { get; set; }

    /// <summary>Raised when a view starts or stops showing a cell.</summary>
    public event Action<ScrollerCellView>? CellViewVisibilityChanged;

    public IReadOnlyList<ScrollerCellView> ActiveCellViews => _active;
    public int NumberOfCells => _count;

    /// <summary>Views that exist, shown or waiting to be reused.</summary>
    public int TotalCellViewCount => _active.Count + _recycled.Values.Sum(s => s.Count);

    /// <summary>First and last data index in view (-1 when empty).</summary>
    public int StartDataIndex { get; private set; } = -1;
    public int EndDataIndex { get; private set; } = -1;

    private float ViewSize => Vertical ? ViewRect.Size.Y : ViewRect.Size.X;

    /// <summary>Distance scrolled from the start in canvas units.</summary>
    public float ScrollPosition
    {
        get => Vertical ? Offset.Y : Offset.X;
        set => Offset = Vertical ? new Vector2(0f, value) : new Vector2(value, 0f);
    }

    public float ScrollSize => MathF.Max(0f, _total - ViewSize);

    /// <summary>0 at the start, 1 at the end.</summary>
    public float NormalizedScrollPosition
    {
        get => ScrollSize > 0f ? ScrollPosition / ScrollSize : 0f;
        set => ScrollPosition = Math.Clamp(value, 0f, 1f) * ScrollSize;
    }

    /// <summary>A recycled view of that identifier, or a new one from <paramref name="create"/>.</summary>
    public T GetCellView<T>(string identifier, Func<T> create) where T : ScrollerCellView
    {
        if (_recycled.TryGetValue(identifier, out var stack))
        {
            while (stack.Count > 0)
            {
                var v = stack.Pop();
                if (v is T t && !v.IsDestroyed) return t;
            }
        }
        var made = create();
        made.CellIdentifier = identifier;
        return made;
    }

    /// <summary>A recycled view made from the template, or a new instance of it.</summary>
    public ScrollerCellView GetCellView(Template template)
        => GetCellView(template.Path, () => template.Instantiate(Content?.Transform)?.GetComponent<ScrollerCellView>()
            ?? throw new InvalidOperationException($"Template '{template.Path}' has no cell view at its root."));

    /// <summary>Rebuilds the list from the delegate and scrolls to a normalised position (0 the start).</summary>
    public void ReloadData(float normalizedScrollPosition = 0f)
    {
        Rebuild();
        RecycleAll();
        NormalizedScrollPosition = normalizedScrollPosition;
        RefreshVisible(force: true);
    }

    /// <summary>Rebuilds the list and keeps the scroll distance (clamped to the new length).</summary>
    public void ReloadDataKeepPosition()
    {
        float pos = ScrollPosition;
        Rebuild();
        RecycleAll();
        ScrollPosition = MathF.Min(pos, ScrollSize);
        RefreshVisible(force: true);
    }

    /// <summary>Calls <see cref="ScrollerCellView.RefreshCellView"/> on every view in sight.</summary>
    public void RefreshActiveCellViews()
    {
        foreach (var v in _active.ToArray()) v.RefreshCellView();
    }

    /// <summary>Scrolls so that a cell's start is at the start of the view.</summary>
    public void JumpToDataIndex(int dataIndex)
    {
        if (_count == 0) return;
        dataIndex = Math.Clamp(dataIndex, 0, _count - 1);
        ScrollPosition = MathF.Min(_starts[dataIndex], ScrollSize);
        RefreshVisible(force: false);
    }

    /// <summary>Scrolls so that a cell sits in the middle of the view (as near as the list's ends allow).</summary>
    public void CenterOnDataIndex(int dataIndex)
    {
        if (_count == 0) return;
        dataIndex = Math.Clamp(dataIndex, 0, _count - 1);
        float at = _starts[dataIndex] + _sizes[dataIndex] * 0.5f - ViewSize * 0.5f;
        ScrollPosition = Math.Clamp(at, 0f, ScrollSize);
        RefreshVisible(force: false);
    }

    /// <summary>The start of a cell from the start of the list.</summary>
    public float GetScrollPositionForDataIndex(int dataIndex) => dataIndex >= 0 && dataIndex < _count ? _starts[dataIndex] : 0f;

    protected override void OnScrolled() => RefreshVisible(force: false);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (Content != null) RefreshVisible(force: false);
    }

    private void Rebuild()
    {
        if (Content == null) throw new InvalidOperationException($"Scroller '{Name}' has no content rectangle.");
        var del = Delegate;
        int n = del == null ? 0 : Math.Max(0, del.GetNumberOfCells(this));
        if (_starts.Length < n) { _starts = new float[n]; _sizes = new float[n]; }
        _count = n;
        float padStart = Vertical ? Padding.Top : Padding.Left;
        float padEnd = Vertical ? Padding.Bottom : Padding.Right;
        float at = padStart;
        for (int i = 0; i < n; i++)
        {
            float s = del!.GetCellViewSize(this, i);
            if (!float.IsFinite(s) || s < 0f) s = 0f;
            _starts[i] = at;
            _sizes[i] = s;
            at += s + (i < n - 1 ? Spacing : 0f);
        }
        _total = at + padEnd;
        // The content hangs from the start edge of the viewport and spans the whole list.
        if (Vertical)
        {
            Content.AnchorMin = new Vector2(0f, 1f);
            Content.AnchorMax = new Vector2(1f, 1f);
            Content.Pivot = new Vector2(0.5f, 1f);
            Content.SizeDelta = new Vector2(0f, _total);
        }
        else
        {
            Content.AnchorMin = new Vector2(0f, 0f);
            Content.AnchorMax = new Vector2(0f, 1f);
            Content.Pivot = new Vector2(0f, 0.5f);
            Content.SizeDelta = new Vector2(_total, 0f);
        }
        SetContentOrigin(Vector2.Zero);
    }

    private void RecycleAll()
    {
        foreach (var v in _active.ToArray()) Recycle(v);
        _active.Clear();
        StartDataIndex = EndDataIndex = -1;
    }

    private void Recycle(ScrollerCellView v)
    {
        v.Active = false;
        v.DataIndex = -1;
        v.CellIndex = -1;
        if (v.IsDestroyed) return;
        v.SceneObject.SetActive(false);
        if (!_recycled.TryGetValue(v.CellIdentifier, out var stack)) _recycled[v.CellIdentifier] = stack = new Stack<ScrollerCellView>();
        stack.Push(v);
        CellViewVisibilityChanged?.Invoke(v);
    }

    private void RefreshVisible(bool force)
    {
        if (_refreshing || Content == null) return;
        _refreshing = true;
        try
        {
            int first = -1, last = -1;
            if (_count > 0 && Delegate != null)
            {
                float from = ScrollPosition, to = from + ViewSize;
                first = FirstEndingAfter(from);
                last = first;
                while (last + 1 < _count && _starts[last + 1] < to) last++;
                if (first >= _count) first = last = -1;
            }
            if (!force && first == StartDataIndex && last == EndDataIndex) return;
            for (int i = _active.Count - 1; i >= 0; i--)
            {
                var v = _active[i];
                if (v.IsDestroyed || v.DataIndex < first || v.DataIndex > last)
                {
                    _active.RemoveAt(i);
                    Recycle(v);
                }
            }
            StartDataIndex = first;
            EndDataIndex = last;
            if (first < 0) return;
            for (int d = first; d <= last; d++)
            {
                if (_active.Any(v => v.DataIndex == d)) continue;
                var view = Delegate!.GetCellView(this, d, d);
                if (view == null) continue;
                Show(view, d);
            }
            _active.Sort((a, b) => a.DataIndex.CompareTo(b.DataIndex));
        }
        finally
        {
            _refreshing = false;
        }
    }

    private int FirstEndingAfter(float pos)
    {
        int lo = 0, hi = _count - 1, ans = _count;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (_starts[mid] + _sizes[mid] > pos) { ans = mid; hi = mid - 1; }
            else lo = mid + 1;
        }
        return ans;
    }

    private void Show(ScrollerCellView view, int dataIndex)
    {
        var t = view.Transform;
        if (t.Parent != Content!.Transform) t.SetParent(Content.Transform, false);
        var rt = view.SceneObject.GetComponent<RectTransform>() ?? view.SceneObject.AddComponent<RectTransform>();
        if (Vertical)
        {
            rt.AnchorMin = new Vector2(0f, 1f);
            rt.AnchorMax = new Vector2(1f, 1f);
            rt.Pivot = new Vector2(0.5f, 1f);
            rt.SizeDelta = new Vector2(-(Padding.Left + Padding.Right), _sizes[dataIndex]);
            rt.AnchoredPosition = new Vector2((Padding.Left - Padding.Right) * 0.5f, -_starts[dataIndex]);
        }
        else
        {
            rt.AnchorMin = new Vector2(0f, 0f);
            rt.AnchorMax = new Vector2(0f, 1f);
            rt.Pivot = new Vector2(0f, 0.5f);
            rt.SizeDelta = new Vector2(_sizes[dataIndex], -(Padding.Top + Padding.Bottom));
            rt.AnchoredPosition = new Vector2(_starts[dataIndex], (Padding.Bottom - Padding.Top) * 0.5f);
        }
        view.DataIndex = dataIndex;
        view.CellIndex = dataIndex;
        view.Active = true;
        _active.Add(view);
        if (!view.SceneObject.ActiveSelf) view.SceneObject.SetActive(true);
        CellViewVisibilityChanged?.Invoke(view);
    }
}
