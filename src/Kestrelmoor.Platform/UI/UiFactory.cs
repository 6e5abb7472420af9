/*
 * Assembles ready-made UI hierarchies from scene objects and components. Canvas makes a root; the
 * other builders create their objects under a given parent through Object, either directly or by
 * way of Image, and return the main component or object for the caller to place and adjust. The
 * compound controls create their child graphics first, then add the control component and hand it
 * references to those children. Several methods share their name with the component they add: in a
 * type argument the name means the component, in a call it means the method. No state is kept
 * between calls.
 */
using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>Builds common UI objects in code: canvases, panels, images, texts and the controls.</summary>
public static class UiFactory
{
    public static readonly Vector4 PanelColor = new(0.12f, 0.14f, 0.19f, 0.94f);
    public static readonly Vector4 ButtonColor = new(0.22f, 0.42f, 0.72f, 1f);
    /// <summary>
    /// Shared by toggle boxes, slider tracks and scrollers given no background, so a change here
    /// shows in all three.
    /// </summary>
    public static readonly Vector4 TrackColor = new(0.08f, 0.09f, 0.12f, 0.9f);
    public static readonly Vector4 AccentColor = new(0.95f, 0.72f, 0.22f, 1f);

    /// <summary>A root canvas with a reference resolution (1920x1080 unless given).</summary>
    public static Canvas Canvas(string name, int sortOrder = 0, Vector2? referenceResolution = null, float matchWidthOrHeight = 0.5f)
    {
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>();
        var c = o.AddComponent<Canvas>();
        // A null leaves the value the component was created with.
        if (referenceResolution is { } r) c.ReferenceResolution = r;
        c.MatchWidthOrHeight = matchWidthOrHeight;
        // May be set or changed at any time: UISystem compares neighbouring canvases before it
        // relies on their order and sorts again when they are out of place.
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An empty UI object under a parent.</summary>
    public static RectTransform Object(RectTransform parent, string name)
    {
        var o = new SceneObject(name);
        var rt = o.AddComponent<RectTransform>();
        o.Transform.SetParent(parent.Transform, false);
        // Takes over the parent's layer as it is at this moment.
        o.Layer = parent.SceneObject.Layer;
        return rt;
    }

    /// <summary>Places a rectangle by one anchor point (fractions of the parent), a position from it and a size.</summary>
    public static RectTransform Place(this RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        // Without a pivot, the rectangle's own matching point sits on the anchor: anchor (0, 0.5)
        // at position zero puts its left middle on the parent's left middle.
        rt.Pivot = pivot ?? anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A full-parent object with a background image.</summary>
    public static SceneObject Panel(RectTransform parent, string name, Vector4 color)
    {
        var rt = Object(parent, name);
        rt.Stretch();
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = color;
        return rt.SceneObject;
    }

    /// <summary>
    /// Leaves size and position at the RectTransform's defaults; the caller or the control around
    /// it sets them.
    /// </summary>
    public static Image Image(RectTransform parent, string name, Vector4 color, ImageShape shape = ImageShape.Rectangle)
    {
        var rt = Object(parent, name);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = color;
        img.Shape = shape;
        return img;
    }

    /// <summary>
    /// The colour is nullable because a default argument must be a compile-time constant, which
    /// UiColor.White is not; null stands for white. The size and position are left to the caller.
    /// </summary>
    public static Text Text(RectTransform parent, string name, string value, int fontSize = 32, Vector4? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = Object(parent, name);
        var t = rt.SceneObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Color = color ?? UiColor.White;
        t.Alignment = alignment;
        return t;
    }

    /// <summary>A rounded button with a centred label stretched over it.</summary>
    public static Button Button(RectTransform parent, string name, string label, Vector4? color = null, int fontSize = 32)
    {
        var img = Image(parent, name, color ?? ButtonColor, ImageShape.RoundedRectangle);
        img.CornerRadius = 14f;
        var b = img.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        // The state colours are worked out once from the starting colour; changing the image's
        // colour later does not recompute them.
        b.NormalColor = img.Color;
        // Channels stop at 1, so a white button has the same normal and highlighted colour.
        b.HighlightedColor = Brighten(img.Color, 1.12f);
        b.PressedColor = Brighten(img.Color, 0.75f);
        // Written out because Brighten keeps alpha, while a disabled button also fades: the
        // default colour becomes (0.11, 0.21, 0.36, 0.6).
        b.DisabledColor = new Vector4(img.Color.X * 0.5f, img.Color.Y * 0.5f, img.Color.Z * 0.5f, img.Color.W * 0.6f);
        var text = Text(img.RectTransform, "Text", label, fontSize);
        text.RectTransform.Stretch(8f, 4f, 8f, 4f);
        return b;
    }

    /// <summary>A check box with a label to its right.</summary>
    public static Toggle Toggle(RectTransform parent, string name, string label, bool isOn = false, ToggleGroup? group = null, int fontSize = 30)
    {
        var rt = Object(parent, name);
        rt.SizeDelta = new Vector2(360f, 56f);
        // Raycasts consider only Graphic components, so this transparent image lets the whole 360
        // x 56 row be hit, including the gap between box and label.
        var hit = rt.SceneObject.AddComponent<Image>();
        hit.Color = UiColor.Clear;
        var box = Image(rt, "Background", TrackColor, ImageShape.RoundedRectangle);
        box.CornerRadius = 8f;
        box.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(48f, 48f));
        var check = Image(box.RectTransform, "Checkmark", AccentColor, ImageShape.RoundedRectangle);
        check.CornerRadius = 6f;
        // Leaves a mark of 30 x 30 inside the 48 x 48 box.
        check.RectTransform.Stretch(9f, 9f, 9f, 9f);
        var text = Text(rt, "Label", label, fontSize, UiColor.White, TextAnchor.MiddleLeft);
        // The left margin of 64 is the 48 wide box plus a gap of 16.
        text.RectTransform.Stretch(64f, 0f, 0f, 0f);
        var t = rt.SceneObject.AddComponent<Toggle>();
        t.TargetGraphic = box;
        t.NormalColor = box.Color;
        t.HighlightedColor = Brighten(box.Color, 1.4f);
        // The box is dark, so a press brightens it, unlike Button, which darkens: (0.08, 0.09,
        // 0.12) becomes (0.16, 0.18, 0.24).
        t.PressedColor = Brighten(box.Color, 2f);
        t.Graphic = check;
        t.Group = group;
        t.SetIsOnWithoutNotify(isOn);
        // Switches the mark to match the starting state; UISystem skips disabled graphics, so an
        // unset toggle shows only its box.
        check.Enabled = isOn;
        return t;
    }

    /// <summary>A horizontal slider: track, fill and a round handle.</summary>
    public static Slider Slider(RectTransform parent, string name, float min = 0f, float max = 1f, float value = 0f, bool wholeNumbers = false)
    {
        var rt = Object(parent, name);
        rt.SizeDelta = new Vector2(480f, 48f);
        // Transparent hit area for the full 480 x 48, since the visible track is thinner and takes
        // no raycasts.
        var hit = rt.SceneObject.AddComponent<Image>();
        hit.Color = UiColor.Clear;
        var track = Image(rt, "Background", TrackColor, ImageShape.RoundedRectangle);
        track.CornerRadius = 10f;
        track.RaycastTarget = false;
        // Margins of 14 above and below leave a bar 20 high, so the corner radius of 10 rounds its
        // ends fully. The fill area uses the same margins to line up with it.
        track.RectTransform.Stretch(0f, 14f, 0f, 14f);
        var fillArea = Object(rt, "Fill Area");
        fillArea.Stretch(0f, 14f, 0f, 14f);
        var fill = Image(fillArea, "Fill", AccentColor, ImageShape.RoundedRectangle);
        fill.CornerRadius = 10f;
        fill.RaycastTarget = false;
        fill.RectTransform.Pivot = new Vector2(0f, 0.5f);
        // With no size of its own, the fill gets its extent from its anchors alone.
        fill.RectTransform.SizeDelta = Vector2.Zero;
        var handleArea = Object(rt, "Handle Slide Area");
        handleArea.Stretch(0f, 0f, 0f, 0f);
        var handle = Image(handleArea, "Handle", UiColor.White, ImageShape.Circle);
        handle.RectTransform.AnchorMin = new Vector2(0f, 0f);
        handle.RectTransform.AnchorMax = new Vector2(0f, 1f);
        // The anchors span the full height of the area, so the extra height is 0 and the handle
        // comes out 48 x 48, a true circle.
        handle.RectTransform.SizeDelta = new Vector2(48f, 0f);
        var s = rt.SceneObject.AddComponent<Slider>();
        s.TargetGraphic = handle;
        s.FillRect = fill.RectTransform;
        s.HandleRect = handle.RectTransform;
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = wholeNumbers;
        // Comes after the rectangles, the range and the whole-number flag, so that the starting
        // value is applied with those in place and not with the component's defaults.
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>
    /// Builds a button-like box with a caption and an arrow. The caption starts empty, and the
    /// options are handed over last, once the caption and item font size are assigned.
    /// </summary>
    public static Dropdown Dropdown(RectTransform parent, string name, IEnumerable<string> options, int fontSize = 30)
    {
        var img = Image(parent, name, ButtonColor, ImageShape.RoundedRectangle);
        img.CornerRadius = 10f;
        img.RectTransform.SizeDelta = new Vector2(360f, 60f);
        var caption = Text(img.RectTransform, "Label", string.Empty, fontSize, UiColor.White, TextAnchor.MiddleLeft);
        // The right margin of 50 keeps a long caption clear of the arrow, which sits 14 from the
        // right edge.
        caption.RectTransform.Stretch(18f, 0f, 50f, 0f);
        var arrow = Text(img.RectTransform, "Arrow", "\u25BC", fontSize - 6, UiColor.White, TextAnchor.MiddleRight);
        arrow.RectTransform.Stretch(0f, 0f, 14f, 0f);
        var d = img.SceneObject.AddComponent<Dropdown>();
        d.TargetGraphic = img;
        d.NormalColor = img.Color;
        d.PressedColor = Brighten(img.Color, 0.75f);
        d.HighlightedColor = Brighten(img.Color, 1.12f);
        d.CaptionText = caption;
        d.ItemFontSize = fontSize;
        d.SetOptions(options);
        return d;
    }

    /// <summary>An on-screen stick: a round area, a ring background and a handle.</summary>
    public static Joystick Joystick(RectTransform parent, string name, JoystickMode mode = JoystickMode.Fixed, float size = 260f)
    {
        var rt = Object(parent, name);
        // A floating stick gets a larger touch area than its ring: with size 260 the area is 520 x
        // 416 while the ring stays 260 x 260. In other modes both are the same size.
        rt.SizeDelta = new Vector2(size * (mode == JoystickMode.Floating ? 2f : 1f), size * (mode == JoystickMode.Floating ? 1.6f : 1f));
        var area = rt.SceneObject.AddComponent<Image>();
        area.Color = UiColor.Clear;
        var bg = Image(rt, "Background", new Vector4(1f, 1f, 1f, 0.18f), ImageShape.Circle);
        // Ring and handle take no raycasts, so presses on them reach the transparent area that
        // carries the Joystick.
        bg.RaycastTarget = false;
        bg.RectTransform.SizeDelta = new Vector2(size, size);
        // A child of the ring, so it moves along when the ring is moved.
        var handle = Image(bg.RectTransform, "Handle", new Vector4(1f, 1f, 1f, 0.75f), ImageShape.Circle);
        handle.RaycastTarget = false;
        handle.RectTransform.SizeDelta = new Vector2(size * 0.42f, size * 0.42f);
        var j = rt.SceneObject.AddComponent<Joystick>();
        j.Background = bg.RectTransform;
        j.Handle = handle.RectTransform;
        j.Mode = mode;
        return j;
    }

    /// <summary>A vertical virtualised list: a masked viewport with a content rectangle.</summary>
    public static Scroller Scroller(RectTransform parent, string name, IScrollerDelegate? dataSource = null, Vector4? background = null)
    {
        var rt = Object(parent, name);
        var bg = rt.SceneObject.AddComponent<Image>();
        bg.Color = background ?? TrackColor;
        // UISystem clips only the children of a masked object, to its screen rectangle: the
        // content is cut at the viewport's edge, while the background on this same object is not
        // clipped by it.
        rt.SceneObject.AddComponent<Mask>();
        var content = Object(rt, "Content");
        var s = rt.SceneObject.AddComponent<Scroller>();
        s.Content = content;
        s.Delegate = dataSource;
        return s;
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha. A factor below 1 darkens, and results are held
    /// to 0..1: 0.95 * 1.12 = 1.064 becomes 1, which can shift the hue of bright colours.
    /// </summary>
    private static Vector4 Brighten(Vector4 c, float f)
        => new(Math.Clamp(c.X * f, 0f, 1f), Math.Clamp(c.Y * f, 0f, 1f), Math.Clamp(c.Z * f, 0f, 1f), c.W);
}
