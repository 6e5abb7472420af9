/*
 * Lets the user pick one string from a list by index. A click runs Show, which builds a popup
 * under the canvas root: a clear full-size button that closes it, and a panel with one button per
 * option. Clicking a row runs Hide and then assigns Value, whose Set clamps the index, updates the
 * caption and raises the event if the index changed. The popup is built anew on each opening, so
 * option changes made while it is open appear only the next time.
 */
using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>
/// A choice among text options: the caption shows the chosen one; a click opens a list of the options
/// over everything on its canvas (a click outside closes it); choosing one raises <see cref="OnValueChanged"/>
/// when the value changes.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private readonly List<string> _options = new();
    private int _value;
    private SceneObject? _list;

    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>Shows the chosen option.</summary>
    public Text? CaptionText { get; set; }

    public float ItemHeight { get; set; } = 60f;
    public int ItemFontSize { get; set; } = 30;
    public Vector4 ListColor { get; set; } = new(0.16f, 0.18f, 0.23f, 0.98f);
    public Vector4 ItemTextColor { get; set; } = UiColor.White;

    /// <summary>The option texts; change them through <see cref="SetOptions"/> or by index.</summary>
    public IReadOnlyList<string> Options => _options;

    /// <summary>
    /// The list object can be destroyed without Hide having run, so a non-null reference alone
    /// doesn't mean it is open.
    /// </summary>
    public bool IsExpanded => _list != null && _list.IsAlive;

    public void SetOptions(IEnumerable<string> options)
    {
        _options.Clear();
        _options.AddRange(options);
        // Keeps the chosen index if it still exists: index 5 with two new options becomes 1. The
        // inner Max stops the upper bound being -1 for an empty list, which would make Math.Clamp
        // throw. No event is raised here.
        _value = Math.Clamp(_value, 0, Math.Max(0, _options.Count - 1));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> options)
    {
        _options.AddRange(options);
        RefreshShownValue();
    }

    public void SetOptionText(int index, string text)
    {
        if (index < 0 || index >= _options.Count) return;
        _options[index] = text;
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, false);

    private void Set(int v, bool notify)
    {
        v = _options.Count == 0 ? 0 : Math.Clamp(v, 0, _options.Count - 1);
        bool changed = v != _value;
        _value = v;
        RefreshShownValue();
        // The index and caption are already updated, so a listener that reads Value sees the new
        // choice.
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    public void RefreshShownValue()
    {
        // The index is past the end only when there are no options, and the caption is then blank.
        if (CaptionText != null && !CaptionText.IsDestroyed)
            CaptionText.Value = _value < _options.Count ? _options[_value] : string.Empty;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Opens the option list.</summary>
    public void Show()
    {
        if (IsExpanded || !IsInteractable()) return;
        var rt = SceneObject.GetComponent<RectTransform>();
        var canvas = rt?.Canvas;
        if (rt == null || canvas == null) return;
        var root = canvas.RectTransform;
        _list = UiFactory.Panel(root, "Dropdown List", UiColor.Clear);
        _list.GetComponent<RectTransform>()!.Stretch();
        var blocker = _list.AddComponent<Button>();
        blocker.Transition = SelectionTransition.None;
        blocker.OnClick.AddListener(Hide);

        // The list opens under the control, in canvas units of the root.
        var wr = rt.WorldRect;
        float h = ItemHeight * _options.Count;
        var panel = UiFactory.Image(_list.GetComponent<RectTransform>()!, "Options", ListColor, ImageShape.RoundedRectangle);
        var prt = panel.GetComponent<RectTransform>()!;
        prt.AnchorMin = prt.AnchorMax = Vector2.Zero;
        prt.Pivot = new Vector2(0f, 1f);
        // With Y up, this is the control's lower edge, and the panel hangs from it because its
        // pivot is the top-left corner. For a control from 100 to 160 and three 60-unit rows, 100
        // - 180 is below zero, so top becomes 340 and the panel covers 160 to 340.
        float top = wr.Y;
        if (top - h < 0f) top = wr.YMax + h; // no room below: open upwards
        prt.AnchoredPosition = new Vector2(wr.X, top);
        prt.SizeDelta = new Vector2(wr.Width, h);
        for (int i = 0; i < _options.Count; i++)
        {
            // A for loop shares one variable among its lambdas; without this copy each row would
            // select the final value of i.
            int index = i;
            var item = UiFactory.Button(prt, "Item " + i, _options[i], i == _value ? new Vector4(0.3f, 0.45f, 0.7f, 1f) : new Vector4(1f, 1f, 1f, 0f), ItemFontSize);
            var irt = item.GetComponent<RectTransform>()!;
            irt.AnchorMin = new Vector2(0f, 1f);
            irt.AnchorMax = new Vector2(1f, 1f);
            irt.Pivot = new Vector2(0.5f, 1f);
            irt.SizeDelta = new Vector2(0f, ItemHeight);
            irt.AnchoredPosition = new Vector2(0f, -ItemHeight * i);
            var label = item.GetComponentInChildren<Text>();
            if (label != null) label.Color = ItemTextColor;
            item.GetComponent<Button>()!.OnClick.AddListener(() =>
            {
                // Closing first means listeners of OnValueChanged find the dropdown collapsed.
                // Picking the current row just closes the list.
                Hide();
                Value = index;
            });
        }
    }

    public void Hide()
    {
        if (_list != null && _list.IsAlive) _list.Destroy();
        _list = null;
    }

    /// <summary>
    /// The popup hangs under the canvas root, not under this object, so it has to be removed
    /// explicitly when the control is disabled.
    /// </summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }
}
