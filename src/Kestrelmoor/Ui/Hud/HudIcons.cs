/*
 * Maps a role's button letters to icon kinds and builds each icon as a small tree of coloured UI
 * images. `HudIcons.Of` picks the kind for a letter, and `Draw` creates a stretched root under the
 * button, lays out the shapes on a grid ten units wide and returns the root. `Chevron`, `Ring` and
 * `Frame` are composed from `Bar`, which with `Disc` and `Box` creates the actual images.
 * Positions are offsets from the parent's centre with Y up, and angles are degrees
 * counterclockwise from up. No state is kept between calls.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Hud;

/// <summary>What an on-screen button's icon shows.</summary>
public enum HudIcon : byte
{
    /// <summary>
    /// Matches no case in `Draw`, which then returns an empty root.
    /// </summary>
    None,
    Fire,
    Guard,
    Roll,
    Jump,
    Crouch,
    Throw,
    Aim,
    Exit,
    Interact,
    Run,
    Emote,
    Skill,
    /// <summary>
    /// Also the fallback of `HudIcons.Of` for a letter without an arm of its own.
    /// </summary>
    Dot,
    /// <summary>
    /// `HudIcons.Of` gives no letter this value or the three after it; a caller has to pass them to
    /// `Draw` itself.
    /// </summary>
    Orders,
    Settings,
    Backpack,
    Quest,
}

/// <summary>
/// Flat icons of the HUD's buttons, drawn with a few bars, discs and rounded boxes in one colour, so
/// they read at a glance at any size and need no picture files.
/// </summary>
public static class HudIcons
{
    /// <summary>The icon of each button letter.</summary>
    public static HudIcon Of(ERoleButton letter) => letter switch
    {
        ERoleButton.A or ERoleButton.F => HudIcon.Fire,
        ERoleButton.B => HudIcon.Guard,
        ERoleButton.C => HudIcon.Roll,
        ERoleButton.D => HudIcon.Jump,
        ERoleButton.E => HudIcon.Crouch,
        ERoleButton.G => HudIcon.Throw,
        ERoleButton.H => HudIcon.Aim,
        ERoleButton.J => HudIcon.Exit,
        ERoleButton.K => HudIcon.Interact,
        ERoleButton.L => HudIcon.Run,
        ERoleButton.M => HudIcon.Emote,
        ERoleButton.AA or ERoleButton.AB or ERoleButton.AC or ERoleButton.AD => HudIcon.Skill,
        _ => HudIcon.Dot,
    };

    /// <summary>Draws an icon filling <paramref name="parent"/> (its glyph spans about 60 % of the smaller side).</summary>
    public static RectTransform Draw(RectTransform parent, HudIcon icon, Vector4 color, float size)
    {
        var root = UiFactory.Object(parent, "Icon");
        root.Stretch();
        // The scale comes from the argument, not from the parent's rectangle, so a later resize of
        // the parent does not rescale the shapes. A size of 80 gives u = 8, and the 5.2-unit ring
        // of Fire is then 41.6 across.
        float u = size / 10f; // one unit of the 10-unit icon grid
        switch (icon)
        {
            case HudIcon.Fire:
                Ring(root, Vector2.Zero, 5.2f * u, 0.7f * u, color);
                for (int i = 0; i < 4; i++)
                {
                    // One angle both places and turns the tick, so it lies radially. It runs from
                    // 2.1 to 4.3 units out and crosses the ring at 2.6.
                    var d = Dir(i * 90f);
                    Bar(root, d * 3.2f * u, 2.2f * u, 0.7f * u, i * 90f, color);
                }
                Disc(root, Vector2.Zero, 1.1f * u, color);
                break;
            case HudIcon.Guard:
                Box(root, new Vector2(0f, 0.6f * u), new Vector2(4.6f * u, 3.8f * u), color, 0.8f * u);
                Bar(root, new Vector2(0f, -1.9f * u), 3.4f * u, 1.6f * u, 45f, color);
                break;
            case HudIcon.Roll:
                // A rotation of -90 is a clockwise quarter turn, so the arrow heads point right; a
                // bar at 90 lies flat.
                Chevron(root, new Vector2(-1.2f * u, 0f), 2.6f * u, 0.8f * u, -90f, color);
                Chevron(root, new Vector2(1.2f * u, 0f), 2.6f * u, 0.8f * u, -90f, color);
                Bar(root, new Vector2(0f, -2.6f * u), 5.4f * u, 0.6f * u, 90f, color);
                break;
            case HudIcon.Jump:
                Chevron(root, new Vector2(0f, 1.4f * u), 3.2f * u, 0.9f * u, 0f, color);
                Bar(root, new Vector2(0f, -0.8f * u), 3.6f * u, 0.9f * u, 0f, color);
                Bar(root, new Vector2(0f, -3.1f * u), 5f * u, 0.6f * u, 90f, color);
                break;
            case HudIcon.Crouch:
                Chevron(root, new Vector2(0f, -0.6f * u), 3.2f * u, 0.9f * u, 180f, color);
                Bar(root, new Vector2(0f, 1.6f * u), 3.6f * u, 0.9f * u, 0f, color);
                Bar(root, new Vector2(0f, -3.1f * u), 5f * u, 0.6f * u, 90f, color);
                break;
            case HudIcon.Throw:
                Disc(root, new Vector2(0f, -0.8f * u), 2.6f * u, color);
                Box(root, new Vector2(0f, 2.2f * u), new Vector2(1.6f * u, 1.2f * u), color, 0.3f * u);
                Bar(root, new Vector2(1.4f * u, 3f * u), 1.8f * u, 0.5f * u, -60f, color);
                break;
            case HudIcon.Aim:
                for (int i = 0; i < 4; i++)
                {
                    // Each pass turns the same pair of bars a quarter turn about the centre. The
                    // bars are 2 units long but shifted only 0.9 from the joint, so their ends
                    // overlap there instead of leaving a notch.
                    var c = Dir(45f + i * 90f) * 3.3f * u;
                    Bar(root, c + Dir(i * 90f + 90f) * 0.9f * u, 2f * u, 0.6f * u, i * 90f + 90f, color);
                    Bar(root, c + Dir(i * 90f + 180f) * 0.9f * u, 2f * u, 0.6f * u, i * 90f, color);
                }
                Disc(root, Vector2.Zero, 1.2f * u, color);
                break;
            case HudIcon.Exit:
                Frame(root, new Vector2(-1.2f * u, 0f), new Vector2(3.4f * u, 6f * u), 0.6f * u, color);
                Bar(root, new Vector2(1.2f * u, 0f), 4f * u, 0.8f * u, 90f, color);
                Chevron(root, new Vector2(2.6f * u, 0f), 2.2f * u, 0.8f * u, -90f, color);
                break;
            case HudIcon.Interact:
                Box(root, new Vector2(0f, -1f * u), new Vector2(4.4f * u, 3.6f * u), color, 1.2f * u);
                // Fingers stand 1.1 units apart and are 0.9 wide, leaving gaps of 0.2. Their lower
                // ends at 0.6 reach below the palm's top edge at 0.8, which joins them to it.
                for (int i = 0; i < 4; i++)
                    Box(root, new Vector2((-1.65f + i * 1.1f) * u, 1.8f * u), new Vector2(0.9f * u, 2.4f * u), color, 0.4f * u);
                break;
            case HudIcon.Run:
                Chevron(root, new Vector2(-1.8f * u, 0f), 3f * u, 0.9f * u, -90f, color);
                Chevron(root, new Vector2(0f, 0f), 3f * u, 0.9f * u, -90f, color);
                Chevron(root, new Vector2(1.8f * u, 0f), 3f * u, 0.9f * u, -90f, color);
                break;
            case HudIcon.Emote:
                Ring(root, Vector2.Zero, 6.4f * u, 0.6f * u, color);
                Disc(root, new Vector2(-1.1f * u, 0.9f * u), 0.9f * u, color);
                Disc(root, new Vector2(1.1f * u, 0.9f * u), 0.9f * u, color);
                Bar(root, new Vector2(0f, -1.3f * u), 2.4f * u, 0.6f * u, 90f, color);
                break;
            case HudIcon.Skill:
                Bar(root, new Vector2(0.6f * u, 1.4f * u), 3.6f * u, 1.1f * u, -25f, color);
                // The first stroke turned half a turn about the centre; the short bar at 70
                // degrees links the two.
                Bar(root, new Vector2(-0.6f * u, -1.4f * u), 3.6f * u, 1.1f * u, -25f, color);
                Bar(root, Vector2.Zero, 2.6f * u, 0.9f * u, 70f, color);
                break;
            case HudIcon.Orders:
                Bar(root, new Vector2(-2f * u, 0f), 6f * u, 0.6f * u, 0f, color);
                // The flag's left edge, 0.3 - 2 = -1.7 units, meets the pole's right edge, -2 +
                // 0.3 = -1.7.
                Box(root, new Vector2(0.3f * u, 1.5f * u), new Vector2(4f * u, 2.6f * u), color, 0.3f * u);
                break;
            case HudIcon.Settings:
                // Each bar passes through the centre and makes two teeth, so four bars 45 degrees
                // apart give eight. They stick out one unit beyond the disc (3.1 against 2.1).
                for (int i = 0; i < 4; i++) Bar(root, Vector2.Zero, 6.2f * u, 1.3f * u, i * 45f, color);
                Disc(root, Vector2.Zero, 4.2f * u, color);
                // A fixed dark colour imitates the hole, so it ignores `color`, and it must come
                // after the larger disc to show on top of it.
                Disc(root, Vector2.Zero, 1.8f * u, new Vector4(0.1f, 0.12f, 0.16f, 1f));
                break;
            case HudIcon.Backpack:
                Box(root, new Vector2(0f, -0.6f * u), new Vector2(5f * u, 4.6f * u), color, 1f * u);
                Frame(root, new Vector2(0f, 2.4f * u), new Vector2(2.6f * u, 1.8f * u), 0.5f * u, color);
                Bar(root, new Vector2(0f, -0.4f * u), 3.6f * u, 0.4f * u, 90f, new Vector4(0.1f, 0.12f, 0.16f, 1f));
                break;
            case HudIcon.Quest:
                Bar(root, new Vector2(0f, 1f * u), 4f * u, 1.2f * u, 0f, color);
                Disc(root, new Vector2(0f, -2.4f * u), 1.3f * u, color);
                break;
            case HudIcon.Dot:
                Disc(root, Vector2.Zero, 1.6f * u, color);
                break;
        }
        var graphics = new List<Graphic>();
        root.SceneObject.GetComponentsInChildren(graphics, includeInactive: true);
        // Pointer hits have to pass through the icon to the button it decorates. The shape helpers
        // leave this flag alone, so a shape added to the root after `Draw` returns is not covered.
        foreach (var g in graphics) g.RaycastTarget = false;
        return root;
    }

    /// <summary>
    /// Unit vector for an angle: 0 gives (0, 1), 90 gives (-1, 0). It follows the same convention
    /// as a bar's rotation, so `Dir(a)` runs along a bar turned by a; the shapes built from bars
    /// depend on that match.
    /// </summary>
    private static Vector2 Dir(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(-MathF.Sin(r), MathF.Cos(r));
    }

    /// <summary>A bar of a length along its rotation (0 = upright), centred at a point.</summary>
    public static Image Bar(RectTransform parent, Vector2 center, float length, float thickness, float rotation, Vector4 color)
    {
        var img = UiFactory.Image(parent, "Bar", color, ImageShape.RoundedRectangle);
        // Half the thickness rounds the ends fully; the rounding lies within `length` and does not
        // add to it.
        img.CornerRadius = thickness * 0.5f;
        // The size is thickness by length because the bar stands upright before it is turned, and
        // the centred pivot keeps its middle at `center` whatever the rotation.
        img.RectTransform.Place(new Vector2(0.5f, 0.5f), center, new Vector2(thickness, length), new Vector2(0.5f, 0.5f));
        img.RectTransform.Rotation = rotation;
        return img;
    }

    /// <summary>An arrow head pointing along its rotation (0 = up).</summary>
    public static void Chevron(RectTransform parent, Vector2 tip, float size, float thickness, float rotation, Vector4 color)
    {
        // Two arms at 45 degrees spread 2 * 0.72 * 0.707, about 1.02 times `size`, so `size` is
        // roughly the width across the open end.
        float arm = size * 0.72f;
        for (int s = -1; s <= 1; s += 2)
        {
            float a = rotation + s * 45f;
            // The arms trail back from the tip, and each bar is centred half an arm along that
            // line so that both end at `tip`.
            var armDir = -Dir(a);
            Bar(parent, tip + armDir * (arm * 0.5f), arm, thickness, a, color);
        }
    }

    public static Image Disc(RectTransform parent, Vector2 center, float diameter, Vector4 color)
    {
        var img = UiFactory.Image(parent, "Disc", color, ImageShape.Circle);
        img.RectTransform.Place(new Vector2(0.5f, 0.5f), center, new Vector2(diameter, diameter), new Vector2(0.5f, 0.5f));
        return img;
    }

    public static Image Box(RectTransform parent, Vector2 center, Vector2 size, Vector4 color, float radius)
    {
        var img = UiFactory.Image(parent, "Box", color, ImageShape.RoundedRectangle);
        img.CornerRadius = radius;
        img.RectTransform.Place(new Vector2(0.5f, 0.5f), center, size, new Vector2(0.5f, 0.5f));
        return img;
    }

    /// <summary>A ring drawn as sixteen short bars around a circle.</summary>
    public static void Ring(RectTransform parent, Vector2 center, float diameter, float thickness, Vector4 color)
    {
        const int n = 16;
        float r = diameter * 0.5f;
        // Straight bars around a circle would leave wedge-shaped gaps outside, so each is 8 %
        // longer than its share. For a diameter of 6.4 the share is 1.257 and the bar 1.357.
        float seg = 2f * MathF.PI * r / n * 1.08f;
        for (int i = 0; i < n; i++)
        {
            float a = i * 360f / n;
            // The extra 90 degrees turns the bar along the circle. Its middle sits on the radius,
            // so the ring's outer width is about `diameter` plus `thickness`.
            Bar(parent, center + Dir(a) * r, seg, thickness, a + 90f, color);
        }
    }

    /// <summary>The outline of a box, four bars.</summary>
    public static void Frame(RectTransform parent, Vector2 center, Vector2 size, float thickness, Vector4 color)
    {
        // The bars are centred on the edges, so the outline reaches half a thickness beyond `size`
        // on each side.
        Bar(parent, center + new Vector2(-size.X * 0.5f, 0f), size.Y, thickness, 0f, color);
        Bar(parent, center + new Vector2(size.X * 0.5f, 0f), size.Y, thickness, 0f, color);
        Bar(parent, center + new Vector2(0f, size.Y * 0.5f), size.X, thickness, 90f, color);
        Bar(parent, center + new Vector2(0f, -size.Y * 0.5f), size.X, thickness, 90f, color);
    }
}
