/*
 * Builds three stacked canvases (HUD, panels and a dialog overlay) and wires their controls
 * together with listeners. The settings panel is built before the dialog, because it returns the
 * status text that the dialog's buttons write to. In the other direction, the settings button
 * finds the dialog by name when it is clicked. Small nested components do the work over time: one
 * prints the stick's axes, one runs the cool-down shade, one opens and closes the dialog, and one
 * feeds rows to the scroller.
 */
using System.Globalization;
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Demos;

/// <summary>
/// A showcase of the UI toolkit: a recycled list of a thousand rows, a slider, toggles in a group, a
/// dropdown, a dialog that opens and closes with its animation, and a joystick beside a cool-down button.
/// </summary>
public static class UiDemoScene
{
    /// <summary>
    /// The order matters: the dropdown's listener in BuildSettings takes index 1 to be the Chinese
    /// entry.
    /// </summary>
    private static readonly string[] Languages = ["English", "中文"];

    public const string Name = "UiDemo";
    public const int Index = 50;

    public static void Register(Engine engine) => engine.Scenes.Register(Index, Name, Build);

    private static void Build(Scene scene)
    {
        // The dialog's canvas gets the highest sort order, so that its shade lies over the HUD and
        // the panels; the steps of ten leave room for a canvas in between.
        var hud = UiFactory.Canvas("HUD", sortOrder: 0);
        var panels = UiFactory.Canvas("Panels", sortOrder: 10);
        var overlay = UiFactory.Canvas("Overlay", sortOrder: 20);

        BuildHud(hud.RectTransform);
        var status = BuildSettings(panels.RectTransform);
        BuildList(panels.RectTransform);
        BuildDialog(overlay.RectTransform, status);
    }

    /// <summary>
    /// Controls hang from a screen corner or edge: the first vector passed to Place is the anchor
    /// and the second the offset from it. That is why the button on the right edge has a negative x
    /// and the bar at the top a negative y.
    /// </summary>
    private static void BuildHud(RectTransform root)
    {
        var stick = UiFactory.Joystick(root, "Joystick");
        stick.RectTransform().Place(new Vector2(0f, 0f), new Vector2(110f, 110f), new Vector2(300f, 300f));
        stick.DeadZone = 0.1f;
        var readout = UiFactory.Text(root, "Axes", "x 0.00  y 0.00", 30, UiColor.White, TextAnchor.MiddleLeft);
        readout.RectTransform.Place(new Vector2(0f, 0f), new Vector2(110f, 430f), new Vector2(420f, 44f));
        // The readout component must sit on the same object as the text, since it looks the Text
        // up on its own object.
        readout.SceneObject.AddComponent<AxisReadout>().Stick = stick;

        var skill = UiFactory.Button(root, "Skill", "Skill", new Vector4(0.55f, 0.2f, 0.25f, 1f), 34);
        skill.RectTransform().Place(new Vector2(1f, 0f), new Vector2(-140f, 140f), new Vector2(180f, 180f));
        var cool = UiFactory.Image(skill.RectTransform(), "Cooldown", new Vector4(0f, 0f, 0f, 0.55f), ImageShape.RoundedRectangle);
        cool.CornerRadius = 14f;
        cool.RectTransform.Stretch();
        // The shade covers the whole button; as a raycast target it would take the clicks meant
        // for the button below.
        cool.RaycastTarget = false;
        cool.Type = ImageType.Filled;
        cool.FillMethod = FillMethod.Radial360;
        cool.FillOrigin = 2;
        // An amount of zero leaves the button unshaded until the first click starts the clock.
        cool.FillAmount = 0f;
        var clock = skill.SceneObject.AddComponent<CooldownClock>();
        clock.Fill = cool;
        // The click goes straight to the clock, so clicking while the shade is still running sets
        // it back to full.
        skill.OnClick.AddListener(clock.Begin);

        var barBack = UiFactory.Image(root, "HealthBack", UiFactory.TrackColor, ImageShape.RoundedRectangle);
        barBack.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(640f, 36f));
        barBack.CornerRadius = 10f;
        var bar = UiFactory.Image(barBack.RectTransform, "Health", new Vector4(0.8f, 0.2f, 0.2f, 1f), ImageShape.RoundedRectangle);
        bar.RectTransform.Stretch(4f, 4f, 4f, 4f);
        bar.CornerRadius = 8f;
        bar.Type = ImageType.Filled;
        // A fixed value with no source behind it; the label below spells out the same 72%, so
        // change both together.
        bar.FillAmount = 0.72f;
        var label = UiFactory.Text(barBack.RectTransform, "Label", "生命 Health 72%", 24);
        label.RectTransform.Stretch();
    }

    /// <summary>
    /// Stacks the settings in the order they are created and returns the status line for the dialog
    /// to write to.
    /// </summary>
    private static Text BuildSettings(RectTransform root)
    {
        var panel = UiFactory.Image(root, "Settings", UiFactory.PanelColor, ImageShape.RoundedRectangle);
        panel.CornerRadius = 24f;
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-330f, 60f), new Vector2(620f, 640f));
        var layout = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new Padding(36f, 36f, 30f, 30f);
        layout.Spacing = 18f;
        // Heights come from each child's own SizeDelta, while the layout sets the widths; hence
        // the zero widths below. The heights set here add up to 384 and the seven gaps of 18 to
        // 126, so 510 of the panel's 640 is taken before the padding and the slider.
        layout.ChildControlHeight = false;
        layout.ChildControlWidth = true;
        layout.ChildForceExpandWidth = true;

        var title = UiFactory.Text(panel.RectTransform, "Title", "设置 Settings", 44, UiFactory.AccentColor, TextAnchor.MiddleLeft);
        title.RectTransform.SizeDelta = new Vector2(0f, 60f);

        // The text repeats the slider's start value by hand: the listener is attached only after
        // the slider is built, so it does not report the initial 60.
        var volumeLabel = UiFactory.Text(panel.RectTransform, "VolumeLabel", "Volume 60", 30, UiColor.White, TextAnchor.MiddleLeft);
        volumeLabel.RectTransform.SizeDelta = new Vector2(0f, 40f);
        var slider = UiFactory.Slider(panel.RectTransform, "Volume", 0f, 100f, 60f, wholeNumbers: true);
        slider.OnValueChanged.AddListener(v => volumeLabel.Value = "Volume " + v.ToString("0", CultureInfo.InvariantCulture));

        var quality = UiFactory.Object(panel.RectTransform, "Quality");
        quality.SizeDelta = new Vector2(0f, 56f);
        var row = quality.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 10f;
        row.ChildForceExpandWidth = true;
        row.ChildControlHeight = false;
        var group = quality.SceneObject.AddComponent<ToggleGroup>();
        string[] names = { "Low", "Medium", "High" };
        // The shared group ties the three toggles into one choice, and i == 1 makes Medium the one
        // that starts switched on.
        for (int i = 0; i < names.Length; i++) UiFactory.Toggle(quality, names[i], names[i], i == 1, group);

        var shadows = UiFactory.Toggle(panel.RectTransform, "Shadows", "阴影 Shadows", true);
        shadows.RectTransform().SizeDelta = new Vector2(0f, 56f);

        var language = UiFactory.Dropdown(panel.RectTransform, "Language", Languages);
        language.RectTransform().SizeDelta = new Vector2(0f, 60f);

        var status = UiFactory.Text(panel.RectTransform, "Status", "Press the button to ask again.", 26, new Vector4(0.75f, 0.8f, 0.9f, 1f), TextAnchor.MiddleLeft);
        status.RectTransform.SizeDelta = new Vector2(0f, 40f);
        // The dialog's buttons write to this same line, so it shows whichever control was used
        // last.
        language.OnValueChanged.AddListener(v => status.Value = v == 1 ? "语言：中文" : "Language: English");

        var ask = UiFactory.Button(panel.RectTransform, "Ask", "Show dialog", null, 32);
        ask.RectTransform().SizeDelta = new Vector2(0f, 72f);
        // The dialog does not exist yet when this listener is attached, so it is looked up on each
        // click; if nothing is found, the click does nothing.
        ask.OnClick.AddListener(() => SceneObject.Find("Dialog")?.GetComponent<DemoDialog>()?.Open());
        return status;
    }

    /// <summary>
    /// The row source and the scroller need each other: the source is handed to the scroller's
    /// factory, then gets the scroller back at the end so that its Start can load the rows.
    /// </summary>
    private static void BuildList(RectTransform root)
    {
        var frame = UiFactory.Image(root, "ListFrame", UiFactory.PanelColor, ImageShape.RoundedRectangle);
        frame.CornerRadius = 24f;
        frame.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(360f, 60f), new Vector2(620f, 640f));
        var title = UiFactory.Text(frame.RectTransform, "Title", "Rows 行 (1,000)", 40, UiFactory.AccentColor, TextAnchor.MiddleLeft);
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(30f, -20f), new Vector2(560f, 60f));
        var source = frame.SceneObject.AddComponent<DemoRows>();
        var scroller = UiFactory.Scroller(frame.RectTransform, "Scroller", source);
        // The last inset is larger than the others to keep the title's strip at the top free.
        scroller.RectTransform().Stretch(20f, 20f, 20f, 96f);
        scroller.Spacing = 6f;
        scroller.Padding = new Padding(8f, 8f, 8f, 8f);
        source.Scroller = scroller;
    }

    /// <summary>
    /// DemoDialog sits on the full-screen shade and the animator on the box inside it, so switching
    /// off the shade's object hides both once the box has finished animating.
    /// </summary>
    private static void BuildDialog(RectTransform root, Text status)
    {
        var shade = UiFactory.Panel(root, "Dialog", new Vector4(0f, 0f, 0f, 0.45f));
        var dialog = shade.AddComponent<DemoDialog>();
        var box = UiFactory.Image(shade.GetComponent<RectTransform>()!, "Box", new Vector4(0.18f, 0.2f, 0.27f, 1f), ImageShape.RoundedRectangle);
        box.CornerRadius = 28f;
        box.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(760f, 340f));
        var text = UiFactory.Text(box.RectTransform, "Content", "Save the new layout?\n保存新的布局吗？", 36);
        // The 120 at the bottom clears the buttons, which start 40 above the box's edge and are 76
        // high, so they end at 116.
        text.RectTransform.Stretch(40f, 120f, 40f, 40f);
        var yes = UiFactory.Button(box.RectTransform, "Yes", "Yes 是", new Vector4(0.2f, 0.55f, 0.3f, 1f));
        yes.RectTransform().Place(new Vector2(0.5f, 0f), new Vector2(-150f, 40f), new Vector2(240f, 76f), new Vector2(0.5f, 0f));
        var no = UiFactory.Button(box.RectTransform, "No", "No 否", new Vector4(0.55f, 0.25f, 0.25f, 1f));
        no.RectTransform().Place(new Vector2(0.5f, 0f), new Vector2(150f, 40f), new Vector2(240f, 76f), new Vector2(0.5f, 0f));
        // Has to be set before the dialog's Start, which hooks the animator's end event and plays
        // the opening.
        dialog.Animator = box.SceneObject.AddComponent<PanelAnimator>();
        yes.OnClick.AddListener(() => { status.Value = "Saved. 已保存"; dialog.Close(); });
        no.OnClick.AddListener(() => { status.Value = "Not saved. 未保存"; dialog.Close(); });
    }

    /// <summary>
    /// Shorthand for controls that have no such property of their own. The component's object must
    /// carry a RectTransform; the "!" does not check for it.
    /// </summary>
    private static RectTransform RectTransform(this Component c) => c.SceneObject.GetComponent<RectTransform>()!;

    private sealed class AxisReadout : Component
    {
        public Joystick? Stick { get; set; }

        protected override void Update()
        {
            var t = GetComponent<Text>();
            if (t == null || Stick == null) return;
            // The invariant culture keeps the decimal point in every locale, matching the
            // placeholder text set in BuildHud.
            t.Value = string.Create(CultureInfo.InvariantCulture, $"x {Stick.Horizontal:0.00}  y {Stick.Vertical:0.00}");
        }
    }

    /// <summary>
    /// Counts down from Length in seconds and shows the share that is left: with Length 3, one
    /// second after a click 2 are left and the fill is about 0.67.
    /// </summary>
    private sealed class CooldownClock : Component
    {
        private float _left;
        public Image? Fill { get; set; }
        public float Length { get; set; } = 3f;

        public void Begin() => _left = Length;

        protected override void Update()
        {
            if (Fill == null) return;
            // Stops at zero, so an idle clock keeps the fill empty instead of going negative.
            _left = MathF.Max(0f, _left - Time.DeltaTime);
            // A Length of zero counts as no cool-down and avoids a division by zero.
            Fill.FillAmount = Length > 0f ? _left / Length : 0f;
        }
    }

    /// <summary>
    /// Closing takes two stages: Close only plays the closing animation, and the object is switched
    /// off when the animator reports that state as ended.
    /// </summary>
    private sealed class DemoDialog : Component
    {
        public PanelAnimator? Animator { get; set; }

        protected override void Start()
        {
            // Attached once here and not in Open, so that repeated openings do not pile up
            // listeners.
            Animator?.StateEnded.AddListener(state =>
            {
                if (state == PanelAnimator.DisableState) SceneObject.SetActive(false);
            });
            // The dialog therefore greets the user when the scene starts, without a click.
            Animator?.Play(PanelAnimator.EnableState);
        }

        public void Open()
        {
            // Activation comes first, because the animator sits on a child and cannot run while
            // the object is inactive.
            SceneObject.SetActive(true);
            Animator?.Play(PanelAnimator.EnableState);
        }

        public void Close() => Animator?.Play(PanelAnimator.DisableState);
    }

    private sealed class DemoRows : Component, IScrollerDelegate
    {
        public Scroller? Scroller { get; set; }

        /// <summary>
        /// Loading waits for Start, by which time BuildList has set the scroller, its spacing and
        /// its padding.
        /// </summary>
        protected override void Start() => Scroller?.ReloadData();

        public int GetNumberOfCells(Scroller scroller) => 1000;

        /// <summary>
        /// Every row has the same height: 1,000 rows of 72 with 999 gaps of 6 make a content 77,994
        /// high, before padding.
        /// </summary>
        public float GetCellViewSize(Scroller scroller, int dataIndex) => 72f;

        /// <summary>
        /// Hands the scroller a creator to use when it needs a new row, then fills the row for its
        /// data index.
        /// </summary>
        public ScrollerCellView GetCellView(Scroller scroller, int dataIndex, int cellIndex)
        {
            var row = scroller.GetCellView("Row", () => DemoRow.Create(scroller));
            row.Show(dataIndex);
            return row;
        }
    }

    private sealed class DemoRow : ScrollerCellView
    {
        private Text? _label;
        private Image? _back;

        /// <summary>
        /// Builds the row's visuals under the scroller's content and hands them to the component;
        /// text and colour wait for Show.
        /// </summary>
        public static DemoRow Create(Scroller scroller)
        {
            var rt = UiFactory.Object(scroller.Content!, "Row");
            var back = rt.SceneObject.AddComponent<Image>();
            back.Shape = ImageShape.RoundedRectangle;
            back.CornerRadius = 10f;
            var label = UiFactory.Text(rt, "Label", string.Empty, 30, UiColor.White, TextAnchor.MiddleLeft);
            label.RectTransform.Stretch(24f, 0f, 24f, 0f);
            var row = rt.SceneObject.AddComponent<DemoRow>();
            row._label = label;
            row._back = back;
            return row;
        }

        /// <summary>
        /// Must set everything that depends on the index, since a reused row still carries its
        /// previous text and colour. Index 0 reads "Row 1" and gets the lighter shade; index 1
        /// reads "Row 2" and gets the darker one.
        /// </summary>
        public void Show(int index)
        {
            if (_label != null) _label.Value = string.Create(CultureInfo.InvariantCulture, $"Row {index + 1}  第{index + 1}行");
            if (_back != null) _back.Color = index % 2 == 0 ? new Vector4(0.24f, 0.27f, 0.35f, 1f) : new Vector4(0.2f, 0.22f, 0.29f, 1f);
        }
    }
}
