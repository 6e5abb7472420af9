/*
 * Builds the in-match UI as trees of scene objects, entirely in code, and registers one builder
 * per template path. A builder receives an empty root, adds its components and children, and
 * stores references to them in the fields of the panel component on that root. Those fields are
 * the link to the running UI, which has to fill texts, bars and icons that start out empty or
 * hidden. The HUD builder depends on order: later siblings draw over earlier ones, and the steps
 * for button K and the skills read button fields that the letter loop has set. A small component
 * at the end lets a key click the button that it sits on.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Hud;

/// <summary>
/// Templates of the in-match UI, in the game's flat style (dark translucent discs and boxes, white
/// glyphs, one warm accent): the HUD, the head label, the settle panel and the treasure box panel.
/// </summary>
public static class HudTemplates
{
    /// <summary>
    /// Colours are red, green, blue and alpha, each 0 to 1, so W is the opacity. DiscPressed has
    /// the same red, green and blue as Accent and differs in opacity (0.75 against 1), so a change
    /// of the accent has to be made in both.
    /// </summary>
    public static readonly Vector4 Disc = new(0.07f, 0.08f, 0.11f, 0.5f);
    public static readonly Vector4 DiscPressed = new(0.95f, 0.72f, 0.22f, 0.75f);
    public static readonly Vector4 Glyph = new(0.96f, 0.97f, 0.99f, 0.95f);
    public static readonly Vector4 Accent = new(0.95f, 0.72f, 0.22f, 1f);
    public static readonly Vector4 Track = new(0.05f, 0.06f, 0.08f, 0.7f);
    public static readonly Vector4 KeyCap = new(0.02f, 0.02f, 0.03f, 0.78f);
    public static readonly Vector4 TextColor = new(0.93f, 0.94f, 0.96f, 1f);

    /// <summary>Path of the settle panel template.</summary>
    public static string SettlePath => AssetPathTool.GetUITypePath(EUIType.MatchSettlePanel);

    /// <summary>Path of the treasure box panel template.</summary>
    public static string TreasureBoxPath => AssetPathTool.GetUITypePath(EUIType.TreasureBoxPanel);

    /// <summary>
    /// Ties the four template paths to their builders. This stores the methods without running
    /// them, so nothing is built here, and a template instantiated before this call would not find
    /// its builder.
    /// </summary>
    public static void Register(Engine engine)
    {
        var t = engine.Templates;
        t.Register(InGamePanel.TemplatePath, BuildHud);
        t.Register(InfoUI.TemplatePath, BuildInfoUI);
        t.Register(SettlePath, BuildSettlePanel);
        t.Register(TreasureBoxPath, BuildTreasureBoxPanel);
    }

    // ---- the HUD ----

    /// <summary>Where each on-screen button sits: anchor, position from it, size, shown at start.</summary>
    private static (Vector2 Anchor, Vector2 Position, float Size, bool Shown) Placement(ERoleButton letter)
    {
        // Both anchors lie on the bottom edge, so positive Y goes up, and from the right corner X
        // has to be negative to stay on screen. Button A at (-140, 150) with size 124 has its
        // centre 140 units from the right edge and covers 78 to 202 units from it.
        var br = new Vector2(1f, 0f);
        var bl = new Vector2(0f, 0f);
        // The last value is the active state the button starts with; a hidden button is still
        // created and stored, so code that reads its field finds it. J is laid out among the
        // visible buttons but starts hidden. A letter without a row gets a hidden 60-unit button
        // in the corner. The quick slots do not come through here: BuildQuickSlots computes their
        // row itself.
        return letter switch
        {
            ERoleButton.A => (br, new Vector2(-140f, 150f), 124f, true),
            ERoleButton.D => (br, new Vector2(-290f, 78f), 84f, true),
            ERoleButton.E => (br, new Vector2(-300f, 182f), 70f, true),
            ERoleButton.C => (br, new Vector2(-250f, 275f), 70f, true),
            ERoleButton.H => (br, new Vector2(-150f, 310f), 70f, true),
            ERoleButton.G => (br, new Vector2(-56f, 280f), 64f, true),
            ERoleButton.L => (br, new Vector2(-392f, 180f), 70f, true),
            ERoleButton.K => (br, new Vector2(-410f, 290f), 84f, true),
            ERoleButton.M => (br, new Vector2(-320f, 470f), 56f, true),
            ERoleButton.J => (br, new Vector2(-410f, 390f), 70f, false),
            ERoleButton.F => (bl, new Vector2(110f, 400f), 84f, true),
            ERoleButton.AA => (br, new Vector2(-56f, 420f), 70f, true),
            ERoleButton.AB => (br, new Vector2(-140f, 440f), 70f, true),
            ERoleButton.AC => (br, new Vector2(-224f, 420f), 70f, true),
            ERoleButton.AD => (br, new Vector2(-300f, 380f), 70f, true),
            // Buttons that do nothing for the player are laid out but kept off the view.
            ERoleButton.B => (br, new Vector2(-500f, 160f), 56f, false),
            ERoleButton.I => (br, new Vector2(-500f, 240f), 56f, false),
            ERoleButton.N => (br, new Vector2(-580f, 62f), 56f, false),
            ERoleButton.O => (br, new Vector2(-580f, 140f), 56f, false),
            ERoleButton.P => (br, new Vector2(-580f, 220f), 56f, false),
            ERoleButton.Q => (br, new Vector2(-660f, 62f), 56f, false),
            ERoleButton.R => (br, new Vector2(-660f, 140f), 56f, false),
            _ => (br, Vector2.Zero, 60f, false),
        };
    }

    /// <summary>A short name of a key for the label beside a button.</summary>
    public static string KeyLabel(InputBinding binding)
    {
        // A mouse button wins over the key of the same binding. Left and right have their own
        // labels, and any other mouse button reads "MMB".
        if (binding.Button is { } b) return b switch { MouseButton.Left => "LMB", MouseButton.Right => "RMB", _ => "MMB" };
        var k = binding.Key;
        var name = k.ToString();
        // Digit keys carry a D in their enum name, since an identifier cannot start with a digit:
        // D1 becomes "1". The length test leaves the letter key D alone, and F1 fails the test for
        // 'D'.
        if (name.Length == 2 && name[0] == 'D' && char.IsDigit(name[1])) return name[1..];
        // The left and right variants of a modifier share a label, so an action bound to both Ctrl
        // keys reads "Ctrl / Ctrl". Keys not listed show their enum name.
        return k switch
        {
            Key.LeftControl or Key.RightControl => "Ctrl",
            Key.LeftShift or Key.RightShift => "Shift",
            Key.LeftAlt or Key.RightAlt => "Alt",
            Key.Space => "Space",
            Key.Escape => "Esc",
            _ => name,
        };
    }

    /// <summary>The keys of an action as one label ("F / RMB"), or empty.</summary>
    public static string KeysOf(InputSystem input, string action)
        => string.Join(" / ", input.GetBindings(action).Select(KeyLabel));

    /// <summary>
    /// Key hints are left out on Android, iPhone and WebGL. The builders ask while they build, so a
    /// HUD that already exists does not gain or lose its hints if the platform value changes later.
    /// </summary>
    private static bool ShowKeys => GameManager.m_eRuntimePlatform is not (ERuntimePlatform.Android or ERuntimePlatform.IPhonePlayer or ERuntimePlatform.WebGLPlayer);

    /// <summary>
    /// Builds the HUD from back to front. The order of the calls matters twice: it decides what
    /// covers what, and the helpers after the letter loop use buttons which that loop has stored in
    /// the panel.
    /// </summary>
    private static void BuildHud(SceneObject root)
    {
        root.Layer = GameLayers.UI;
        var rt = root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        // Positions and sizes in the HUD builders are in units of this 1280 by 720 reference, not
        // in screen pixels. The 0.5 below weighs width and height equally when the canvas is
        // scaled to another screen shape.
        canvas.ReferenceResolution = new Vector2(1280f, 720f);
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortOrder = 5;
        var hud = root.AddComponent<InGamePanel>();
        hud.m_pCanvas = canvas;
        var input = root.Engine.Input;

        // Behind everything: the touch pad that turns the view, then the head labels.
        var pad = UiFactory.Image(rt, "TouchPad", UiColor.Clear);
        // The pad fills the screen and is invisible but still takes touches, as its RaycastTarget
        // is not switched off. It has to be created first: as a later sibling it would lie over
        // the buttons and take their touches.
        pad.RectTransform.Stretch();
        pad.SceneObject.AddComponent<TouchPad>();
        var labels = UiFactory.Object(rt, "CharacterHeadUIRoot");
        labels.Stretch();
        hud.m_pCharacterHeadUIRoot = labels;

        // The lens overlays (blood, dying) lie over the world and under the controls.
        LensEffect.Create(rt);
        // The controls go under this container rather than straight under the canvas, so that
        // hiding one object hides them together. The touch pad, head labels, lens overlays and
        // minimap are outside it and stay.
        var container = UiFactory.Object(rt, "RootContainer");
        container.Stretch();
        hud.m_pRootContainer = container.SceneObject;

        BuildCenter(container, hud);
        BuildBars(container, hud);
        BuildJoystick(container, hud, input);
        // Every control of the custom layout: buttons A to R and the four skills.
        foreach (var name in CustomInputControls.Letters)
        {
            // An empty entry in the list stands for no button and has to be skipped, because
            // Enum.Parse throws on an empty string. It also throws on a name that ERoleButton does
            // not define, so each other entry must match the enum exactly.
            if (name.Length == 0) continue;
            var letter = Enum.Parse<ERoleButton>(name);
            var button = ActionButton(container, letter, input);
            SetButton(hud, letter, button);
        }
        // These two steps must stay after the loop: they dereference the fields for K and AA to
        // AD, which SetButton has just filled. Called earlier, or with one of those names missing
        // from the list, they would fail on null.
        BuildButtonK(hud);
        BuildSkillFills(hud);
        BuildQuickSlots(container, hud, input);
        BuildTopBar(container, hud, input);
        BuildAdButtons(container, hud);
        BuildOrders(container, hud, input);
        BuildLayoutEditor(container, hud);
        BuildStaminaToast(container);

        // The minimap sits in the top-right corner beside the container it hides while it is large.
        MinimapUi.Create(rt, container.SceneObject);
    }

    /// <summary>
    /// Builds the four things at the middle of the screen: the normal crosshair, the aim crosshair,
    /// the head-hit mark and the reload ticker. The normal crosshair alone starts visible; the
    /// panel gets a reference to each so that it can switch them.
    /// </summary>
    private static void BuildCenter(RectTransform parent, InGamePanel hud)
    {
        var center = new Vector2(0.5f, 0.5f);
        var normal = UiFactory.Object(parent, "NormalCrosshair").Place(center, Vector2.Zero, new Vector2(40f, 40f));
        // A dark rim under the white marks keeps the crosshair readable on snow and bright sky.
        var rim = new Vector4(0f, 0f, 0f, 0.55f);
        // The first pass draws the dark rim and the second the white marks, in this order because
        // later siblings cover earlier ones. The rim adds 2 to both sizes of a mark, 11 by 4.5
        // behind 9 by 2.5, so 1 unit of it shows on each side.
        for (int pass = 0; pass < 2; pass++)
        {
            float grow = pass == 0 ? 2f : 0f;
            var colour = pass == 0 ? rim : Glyph;
            for (int i = 0; i < 4; i++)
            {
                // The directions run up, right, down, left. Even steps are therefore the vertical
                // pair, drawn at angle 0, and odd steps the horizontal pair, turned by 90 degrees.
                var d = i switch { 0 => new Vector2(0f, 1f), 1 => new Vector2(1f, 0f), 2 => new Vector2(0f, -1f), _ => new Vector2(-1f, 0f) };
                HudIcons.Bar(normal, d * 11f, 9f + grow, 2.5f + grow, i % 2 == 0 ? 0f : 90f, colour);
            }
            HudIcons.Disc(normal, Vector2.Zero, 4f + grow, colour);
        }
        hud.m_pNormalCrosshair = normal.SceneObject;

        var aim = UiFactory.Object(parent, "AimCrosshair").Place(center, Vector2.Zero, new Vector2(60f, 60f));
        HudIcons.Ring(aim, Vector2.Zero, 34f, 2f, Glyph);
        HudIcons.Bar(aim, Vector2.Zero, 60f, 1.5f, 0f, Glyph with { W = 0.6f });
        HudIcons.Bar(aim, Vector2.Zero, 60f, 1.5f, 90f, Glyph with { W = 0.6f });
        HudIcons.Disc(aim, Vector2.Zero, 4f, new Vector4(1f, 0.3f, 0.25f, 1f));
        aim.SceneObject.SetActive(false);
        hud.m_pAimCrosshair = aim.SceneObject;

        var head = UiFactory.Object(parent, "HeadHit").Place(center, Vector2.Zero, new Vector2(60f, 60f));
        var red = new Vector4(1f, 0.22f, 0.18f, 1f);
        for (int i = 0; i < 4; i++)
        {
            // The four marks stand on the diagonals at 45, 135, 225 and 315 degrees. (-sin, cos)
            // is the up direction turned counterclockwise by the angle, so the first mark lies at
            // about (-12, 12), upper left. The bar is turned by the same angle in degrees, which
            // is why both a and its radian form r are kept.
            float a = 45f + i * 90f;
            float r = a * MathF.PI / 180f;
            HudIcons.Bar(head, new Vector2(-MathF.Sin(r), MathF.Cos(r)) * 17f, 14f, 3.5f, a, red);
        }
        head.SceneObject.SetActive(false);
        hud.m_pHeadHitGo = head.SceneObject;

        // The ticker is a filled disc whose fill amount shows the time left, the fraction that
        // HudRules.ReloadFill computes. The darker disc of 44 units over its 54 units makes the
        // sweep read as a ring (54 - 44) / 2 = 5 units wide.
        var ticker = UiFactory.Image(parent, "ReloadTicker", Accent with { W = 0.85f }, ImageShape.Circle);
        ticker.RectTransform.Place(center, Vector2.Zero, new Vector2(54f, 54f));
        ticker.Type = ImageType.Filled;
        ticker.FillMethod = FillMethod.Radial360;
        ticker.FillAmount = 1f;
        // The ticker and its hole lie in the middle of the view, above the touch pad, so they must
        // not catch touches; otherwise a drag that starts there would not reach the pad.
        ticker.RaycastTarget = false;
        var hole = UiFactory.Image(ticker.RectTransform, "Hole", Track, ImageShape.Circle);
        hole.RectTransform.Place(center, Vector2.Zero, new Vector2(44f, 44f));
        hole.RaycastTarget = false;
        ticker.SceneObject.SetActive(false);
        hud.m_pReloadTickerImage = ticker;
    }

    /// <summary>
    /// Makes a horizontal bar from a frame, a translucent track and a fill, and returns the fill,
    /// whose FillAmount sets the length. The frame comes back separately because it carries the
    /// position and is the parent to which callers add overlays or which they hide as a whole.
    /// </summary>
    private static Image FilledBar(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector4 color, out RectTransform frame)
    {
        frame = UiFactory.Object(parent, name).Place(anchor, position, size);
        var back = UiFactory.Image(frame, "Back", Track, ImageShape.RoundedRectangle);
        // A corner radius of half the height gives round ends: 8 for the 16-unit health bar.
        back.CornerRadius = size.Y * 0.5f;
        back.RectTransform.Stretch();
        back.RaycastTarget = false;
        var fill = UiFactory.Image(frame, "Fill", color, ImageShape.Rectangle);
        // The fill is inset by 2 units on each side so that the track shows as a border. This
        // takes 4 off the height: a 16-unit bar has a fill of 12, and a bar of 4 units or less
        // would have none.
        fill.RectTransform.Stretch(2f, 2f, 2f, 2f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1f;
        fill.RaycastTarget = false;
        return fill;
    }

    /// <summary>
    /// Height of the health bar's centre above the bottom edge: under the hero's feet, which the normal view
    /// frames in the lower half of the screen, so the bar never crosses the hero.
    /// </summary>
    public const float HealthBarY = 22f;

    /// <summary>
    /// Builds the player's health bar with its two overlays and the three bars for team mates. The
    /// overlays are created after the fill with the same inset, so when shown they cover exactly
    /// the same area.
    /// </summary>
    private static void BuildBars(RectTransform parent, InGamePanel hud)
    {
        var bottom = new Vector2(0.5f, 0f);
        hud.m_pHealthBarImage = FilledBar(parent, "HealthBar", bottom, new Vector2(0f, HealthBarY), new Vector2(440f, 16f), StaticInfo.m_vHealthBarRed, out var frame);
        var over1 = UiFactory.Image(frame, "OverHealth1", new Vector4(0.35f, 0.75f, 1f, 1f));
        over1.RectTransform.Stretch(2f, 2f, 2f, 2f);
        over1.Type = ImageType.Filled;
        over1.RaycastTarget = false;
        over1.SceneObject.SetActive(false);
        hud.m_pOverHealthBarImage1 = over1;
        var over2 = UiFactory.Image(frame, "OverHealth2", new Vector4(0.9f, 0.8f, 0.3f, 1f));
        over2.RectTransform.Stretch(2f, 2f, 2f, 2f);
        over2.Type = ImageType.Filled;
        over2.RaycastTarget = false;
        over2.SceneObject.SetActive(false);
        hud.m_pOverHealthBarImage2 = over2;
        // A notch at the middle: the bar shows one half of the health at a time.
        var notch = UiFactory.Image(frame, "Half", Track);
        // The mark is anchored to the frame's left end and its centre lies 6 units outside, so it
        // covers 8 to 4 units left of the bar. At 22 units it stands 3 above and 3 below the
        // 16-unit frame.
        notch.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(-6f, 0f), new Vector2(4f, 22f));
        notch.RaycastTarget = false;

        for (int i = 0; i < 3; i++)
        {
            var topLeft = new Vector2(0f, 1f);
            // The rows hang from the top-left corner at 20, 64 and 108 units below it. A row is 40
            // high in a step of 44, which leaves gaps of 4 and ends the block at 148, above the
            // quest text that starts at 166.
            var mate = UiFactory.Object(parent, "Mate" + (i + 1)).Place(topLeft, new Vector2(20f, -20f - i * 44f), new Vector2(210f, 40f), new Vector2(0f, 1f));
            var name = UiFactory.Text(mate, "Name", string.Empty, 16, TextColor, TextAnchor.UpperLeft);
            name.RectTransform.Stretch(4f, 16f, 0f, 0f);
            var bar = FilledBar(mate, "Bar", new Vector2(0f, 0f), new Vector2(0f, 2f), new Vector2(200f, 10f), StaticInfo.m_vHealthBarRed, out var barFrame);
            // The pivot is moved to the lower left corner after placing, so the position (0, 2)
            // now means that corner and the bar starts at the row's left edge instead of being
            // centred on it.
            barFrame.Pivot = new Vector2(0f, 0f);
            // Bar and name are added in the same pass, so one index addresses both lists; code
            // that changes one list must change the other. Hiding the bar's frame does not hide
            // the name, which belongs to the row and shows nothing while its text is empty.
            hud.m_pMateHealthBarImageList.Add(bar);
            hud.m_pMateNameImageList.Add(name);
            // Shown once a mate takes the bar; the bar's parent is the object that is shown.
            bar.Transform.Parent!.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Builds the movement stick and makes it part of the custom layout. It is no SmartButton, so a
    /// HudLayoutControl stands in the same role for it, with a cover that takes the touches during
    /// editing.
    /// </summary>
    private static void BuildJoystick(RectTransform parent, InGamePanel hud, InputSystem input)
    {
        var stick = UiFactory.Joystick(parent, "FixedJoystick", JoystickMode.Fixed, 210f);
        var srt = stick.SceneObject.GetComponent<RectTransform>()!;
        // With the pivot in the middle, the 210-unit stick covers 55 to 265 units from both the
        // left and the bottom edge.
        srt.Place(new Vector2(0f, 0f), new Vector2(160f, 160f), new Vector2(210f, 210f), new Vector2(0.5f, 0.5f));
        hud.m_pFixedJoystick = stick;
        // A dark base like the buttons' discs keeps the stick in sight on snow and sand; the white knob stands out on it.
        var stickBase = stick.Background?.SceneObject.GetComponent<Image>();
        if (stickBase != null) stickBase.Color = Disc;
        // The component has to sit on the stick's own object, because it reads and writes the
        // rectangle and scale of the object it is on.
        var layout = stick.SceneObject.AddComponent<HudLayoutControl>();
        hud.m_pFixedJoystickLayout = layout;
        var cover = UiFactory.Image(srt, "EditCover", new Vector4(1f, 1f, 1f, 0.08f), ImageShape.Circle);
        cover.RectTransform.Stretch();
        // The cover ignores touches until it knows its control. It starts inactive, and the Update
        // of the control switches it on while the layout is edited; that switch is on the stick,
        // not on the cover, so it keeps running while the cover is off.
        cover.SceneObject.AddComponent<HudLayoutCover>().m_pControl = layout;
        cover.SceneObject.SetActive(false);
        layout.m_pEditCoverGo = cover.SceneObject;
        if (ShowKeys)
        {
            // This label is fixed text, unlike the key caps of the buttons, which are made from
            // the input bindings.
            var keys = UiFactory.Text(srt, "Keys", "W A S D", 16, Glyph with { W = 0.7f });
            keys.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(160f, 22f));
            keys.RaycastTarget = false;
        }
    }

    /// <summary>A round button with its icon and, on the desktop, the key beside it.</summary>
    private static SmartButton ActionButton(RectTransform parent, ERoleButton letter, InputSystem input)
    {
        // Button A to R and the skill buttons share this path: the placement gives position, size
        // and start state, and the letter gives the object name, the key action and the icon. The
        // result is not stored here; the caller passes it to SetButton.
        var (anchor, position, size, shown) = Placement(letter);
        var image = UiFactory.Image(parent, "Button" + RoleButtonMap.Letter(letter), Disc, ImageShape.Circle);
        image.RectTransform.Place(anchor, position, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        var button = image.SceneObject.AddComponent<SmartButton>();
        button.TargetGraphic = image;
        button.NormalColor = Disc;
        button.PressedColor = DiscPressed;
        button.m_sKeyAction = InputActions.ButtonAction(letter);
        if (letter == ERoleButton.A)
        {
            // The negative insets make the ring 4 units larger on each side, 132 for the 124-unit
            // button. It is a child of the button and moves with it, and as first sibling it stays
            // under the icon and the key cap.
            var ring = UiFactory.Image(image.RectTransform, "Ring", Accent with { W = 0.6f }, ImageShape.Circle);
            ring.RectTransform.Stretch(-4f, -4f, -4f, -4f);
            ring.RaycastTarget = false;
            ring.Transform.SetAsFirstSibling();
        }
        // A and F show a picture that changes with the item in hand, so they need an image with a
        // sprite list. The others get a fixed drawn icon of 62 percent of the button, about 52
        // units on an 84-unit button.
        if (letter is ERoleButton.A or ERoleButton.F) ItemIcon(image.RectTransform, size);
        else HudIcons.Draw(image.RectTransform, HudIcons.Of(letter), Glyph, size * 0.62f);
        AddKeyCap(image.RectTransform, input, InputActions.ButtonAction(letter), size);
        image.SceneObject.SetActive(shown);
        return button;
    }

    /// <summary>The attack buttons' picture, which follows the item in hand (a fist while the hands are empty).</summary>
    private static void ItemIcon(RectTransform button, float size)
    {
        var icon = UiFactory.Image(button, "ItemIcon", Glyph);
        // The margin is 16 percent on each side, so the picture takes 68 percent of the button:
        // about 84 units on button A.
        float margin = size * 0.16f;
        icon.RectTransform.Stretch(margin, margin, margin, margin);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var sprite = icon.SceneObject.AddComponent<ButtonSprite>();
        AttackButtonSprites.Fill(sprite);
        // The list must be filled before this read, since taking entry 0 of an empty list throws.
        // Entry 0 is the picture shown until something selects another.
        icon.Sprite = sprite.m_pSpriteList[0];
    }

    /// <summary>
    /// Adds the small key label at a button's upper right corner. It adds nothing on platforms
    /// without key hints or for an action without bindings, so callers need no check of their own.
    /// </summary>
    private static void AddKeyCap(RectTransform button, InputSystem input, string action, float size)
    {
        if (!ShowKeys) return;
        var label = KeysOf(input, action);
        if (label.Length == 0) return;
        var cap = UiFactory.Image(button, "Key", KeyCap, ImageShape.RoundedRectangle);
        cap.CornerRadius = 6f;
        // The width follows the text at 9 units a character plus 10 of padding, but at least 22.
        // "F" would need 19 and gets 22; "F / RMB" has 7 characters and gets 73.
        float w = MathF.Max(22f, 9f * label.Length + 10f);
        // The cap is centred a tenth of the button's size inside the corner, so it overlaps the
        // rim in the same way at any size: 12.4 units in on button A, 5.6 on button M.
        cap.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-size * 0.1f, -size * 0.1f), new Vector2(w, 20f), new Vector2(0.5f, 0.5f));
        cap.RaycastTarget = false;
        var text = UiFactory.Text(cap.RectTransform, "Text", label, 14, Accent);
        text.RectTransform.Stretch();
    }

    /// <summary>
    /// Stores a button in the panel field of its letter, for the layout buttons as well as the
    /// quick slots. A letter without a case is dropped silently: the button would exist on screen
    /// while the panel has no reference to it, so a new letter needs a case here.
    /// </summary>
    private static void SetButton(InGamePanel hud, ERoleButton letter, SmartButton b)
    {
        switch (letter)
        {
            case ERoleButton.A: hud.m_pButtonA = b; break;
            case ERoleButton.B: hud.m_pButtonB = b; break;
            case ERoleButton.C: hud.m_pButtonC = b; break;
            case ERoleButton.D: hud.m_pButtonD = b; break;
            case ERoleButton.E: hud.m_pButtonE = b; break;
            case ERoleButton.F: hud.m_pButtonF = b; break;
            case ERoleButton.G: hud.m_pButtonG = b; break;
            case ERoleButton.H: hud.m_pButtonH = b; break;
            case ERoleButton.I: hud.m_pButtonI = b; break;
            case ERoleButton.J: hud.m_pButtonJ = b; break;
            case ERoleButton.K: hud.m_pButtonK = b; break;
            case ERoleButton.L: hud.m_pButtonL = b; break;
            case ERoleButton.M: hud.m_pButtonM = b; break;
            case ERoleButton.N: hud.m_pButtonN = b; break;
            case ERoleButton.O: hud.m_pButtonO = b; break;
            case ERoleButton.P: hud.m_pButtonP = b; break;
            case ERoleButton.Q: hud.m_pButtonQ = b; break;
            case ERoleButton.R: hud.m_pButtonR = b; break;
            case ERoleButton.T: hud.m_pButtonT = b; break;
            case ERoleButton.U: hud.m_pButtonU = b; break;
            case ERoleButton.V: hud.m_pButtonV = b; break;
            case ERoleButton.W: hud.m_pButtonW = b; break;
            case ERoleButton.X: hud.m_pButtonX = b; break;
            case ERoleButton.Y: hud.m_pButtonY = b; break;
            case ERoleButton.Z: hud.m_pButtonZ = b; break;
            case ERoleButton.AA: hud.m_pButtonAA = b; break;
            case ERoleButton.AB: hud.m_pButtonAB = b; break;
            case ERoleButton.AC: hud.m_pButtonAC = b; break;
            case ERoleButton.AD: hud.m_pButtonAD = b; break;
        }
    }

    /// <summary>Button K's label: a dark shadow text with the grade-coloured text in front, left of the button.</summary>
    private static void BuildButtonK(InGamePanel hud)
    {
        // Requires that button K is already stored in the panel; the letter loop in BuildHud does
        // this.
        var k = hud.m_pButtonK!.SceneObject.GetComponent<RectTransform>()!;
        var shadow = UiFactory.Text(k, "Label", string.Empty, 22, new Vector4(0f, 0f, 0f, 0.8f), TextAnchor.MiddleRight);
        // Anchored to the button's left edge with the pivot at the text's right end, so a longer
        // text grows to the left, away from the button, and always ends 12 units before it.
        shadow.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(-12f, -2f), new Vector2(360f, 40f), new Vector2(1f, 0.5f));
        var front = UiFactory.Text(shadow.RectTransform, "Front", string.Empty, 22, UiColor.White, TextAnchor.MiddleRight);
        // The insets are left, bottom, right, top, so these values keep the size and move the
        // front text 2 units left and 2 up from its shadow. As a child of the shadow it is hidden
        // with it, but the two texts are separate and have to be given the same string.
        front.RectTransform.Stretch(-2f, 2f, 2f, -2f);
        shadow.SceneObject.SetActive(false);
        hud.m_pButtonKText = shadow;
        hud.m_pButtonKTextFront = front;
    }

    /// <summary>
    /// Gives the four skill buttons a name label and a dark cool-down cover. Index 0 to 3 of the
    /// name arrays follows AA, AB, AC, AD, the same order as the four cover fields.
    /// </summary>
    private static void BuildSkillFills(InGamePanel hud)
    {
        Image Fill(SmartButton? b)
        {
            var rt = b!.SceneObject.GetComponent<RectTransform>()!;
            var img = UiFactory.Image(rt, "CD", new Vector4(0f, 0f, 0f, 0.6f), ImageShape.Circle);
            img.RectTransform.Stretch();
            // The cover is a radial fill over the whole button, empty and hidden at first. Its
            // amount is the share of the cool-down left, as HudRules.SkillFill gives it: ready at
            // 12, length 8, now 10 gives (12 - 10) / 8 = 0.25.
            img.Type = ImageType.Filled;
            img.FillMethod = FillMethod.Radial360;
            img.FillAmount = 0f;
            // The cover lies over the button, so it must let touches through; whether a press
            // counts is then left to the button.
            img.RaycastTarget = false;
            img.SceneObject.SetActive(false);
            return img;
        }
        // Each skill button's skill name, under the button, dark-shadowed to read on any ground.
        void Name(int index, SmartButton? b)
        {
            var rt = b!.SceneObject.GetComponent<RectTransform>()!;
            var shadow = UiFactory.Text(rt, "SkillName", string.Empty, 15, new Vector4(0f, 0f, 0f, 0.8f), TextAnchor.MiddleCenter);
            // Anchored to the button's bottom edge with the pivot at the label's top, so the name
            // hangs 3 units below the button. The front text is shifted 1 left and 1 up against
            // this shadow.
            shadow.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(1f, -3f), new Vector2(150f, 22f), new Vector2(0.5f, 1f));
            var front = UiFactory.Text(shadow.RectTransform, "Front", string.Empty, 15, UiColor.White, TextAnchor.MiddleCenter);
            front.RectTransform.Stretch(-1f, 1f, 1f, -1f);
            hud.m_pSkillNameShadowArray[index] = shadow;
            hud.m_pSkillNameTextArray[index] = front;
        }
        Name(0, hud.m_pButtonAA);
        Name(1, hud.m_pButtonAB);
        Name(2, hud.m_pButtonAC);
        Name(3, hud.m_pButtonAD);
        hud.m_pMagicAACDImage = Fill(hud.m_pButtonAA);
        hud.m_pMagicABCDImage = Fill(hud.m_pButtonAB);
        hud.m_pMagicACCDImage = Fill(hud.m_pButtonAC);
        hud.m_pMagicADCDImage = Fill(hud.m_pButtonAD);
    }

    private static void BuildQuickSlots(RectTransform parent, InGamePanel hud, InputSystem input)
    {
        // The six slot buttons come first, in backpack order, so the index in this loop is the
        // slot number. V is appended as the seventh and has no slot.
        var letters = HudRules.SlotButtons.Append(ERoleButton.V).ToArray();
        const float size = 78f, gap = 10f;
        // Centres the six slots, not all seven buttons: the step is 88, so the centres run from -5
        // * 88 / 2 = -220 to 220, and V would stand to the right at 308. The literal 6 has to
        // agree with the length of HudRules.SlotButtons.
        float x0 = -(6 - 1) * (size + gap) * 0.5f;
        for (int i = 0; i < letters.Length; i++)
        {
            var letter = letters[i];
            var image = UiFactory.Image(parent, "Button" + RoleButtonMap.Letter(letter), Disc, ImageShape.RoundedRectangle);
            image.CornerRadius = 12f;
            image.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(x0 + i * (size + gap), 64f), new Vector2(size, size), new Vector2(0.5f, 0.5f));
            var button = image.SceneObject.AddComponent<SmartButton>();
            button.TargetGraphic = image;
            button.NormalColor = Disc;
            button.PressedColor = DiscPressed;
            button.m_sKeyAction = InputActions.ButtonAction(letter);
            // The icon starts transparent, as there is no item to draw yet; its sprite and its
            // colour both have to be set before anything shows.
            var icon = UiFactory.Image(image.RectTransform, "Icon", UiColor.Clear);
            icon.RectTransform.Stretch(8f, 8f, 8f, 8f);
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            // The guard keeps V out of the slot icons: its index is 6, past the six backpack
            // slots.
            if (i < 6) hud.m_pSlotIconArray[i] = icon;
            // The count is a child of the container, not of the button, so it neither moves nor
            // hides with the button. That is why its position repeats the button's formula and why
            // it is switched off separately below.
            var count = UiFactory.Text(parent, "Text" + RoleButtonMap.Letter(letter), string.Empty, 16, TextColor, TextAnchor.LowerRight);
            // The pivot is the text's lower right corner, set 6 units in from the button's right
            // edge and 2 above its bottom. For slot 0 this is x = -220 + 39 - 6 = -187 and y = 64
            // - 39 + 2 = 27.
            count.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(x0 + i * (size + gap) + size * 0.5f - 6f, 64f - size * 0.5f + 2f),
                new Vector2(size, 22f), new Vector2(1f, 0f));
            button.m_pText = count;
            AddKeyCap(image.RectTransform, input, InputActions.ButtonAction(letter), size);
            // Empty until the backpack fills them; V is no quick slot.
            image.SceneObject.SetActive(false);
            count.SceneObject.SetActive(false);
            SetButton(hud, letter, button);
        }
    }

    /// <summary>A small clickable round button with an icon, driven by a key on the desktop.</summary>
    private static Button IconButton(RectTransform parent, string name, HudIcon icon, Vector2 anchor, Vector2 position, float size,
        Action onClick, InputSystem input, string? action)
    {
        var b = UiFactory.Button(parent, name, string.Empty, Disc, 16);
        var rt = b.SceneObject.GetComponent<RectTransform>()!;
        rt.Place(anchor, position, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        // The factory's button is made round afterwards by changing the shape of its image. With
        // an empty caption the drawn icon is the visible content.
        if (b.SceneObject.GetComponent<Image>() is { } img)
        {
            img.Shape = ImageShape.Circle;
            img.Color = Disc;
        }
        b.OnClick.AddListener(onClick);
        HudIcons.Draw(rt, icon, Glyph, size * 0.62f);
        // Without an action the button gets neither a key cap nor a key. With one, HudKeyClick
        // raises the same OnClick as a touch, so the listener added above serves both.
        if (action != null)
        {
            AddKeyCap(rt, input, action, size);
            b.SceneObject.AddComponent<HudKeyClick>().m_sAction = action;
        }
        return b;
    }

    /// <summary>
    /// Builds the round time, the count of the living, the quest text and mark, and the four icon
    /// buttons for settings, backpack, quests and travel. The texts start empty and are reached
    /// through the panel's fields.
    /// </summary>
    private static void BuildTopBar(RectTransform parent, InGamePanel hud, InputSystem input)
    {
        var top = new Vector2(0.5f, 1f);
        var time = UiFactory.Text(parent, "RoundTime", string.Empty, 26, TextColor);
        time.RectTransform.Place(top, new Vector2(0f, -26f), new Vector2(240f, 36f));
        hud.m_pRoundTimeText = time;
        var alive = UiFactory.Image(parent, "AliveCount", Track, ImageShape.RoundedRectangle);
        alive.CornerRadius = 10f;
        // The figure icon at the left end and the words to its right: "{n} Alive" never runs under the icon.
        alive.RectTransform.Place(top, new Vector2(200f, -26f), new Vector2(150f, 32f));
        alive.RaycastTarget = false;
        HudIcons.Disc(alive.RectTransform, new Vector2(-56f, 4f), 9f, Glyph);
        HudIcons.Box(alive.RectTransform, new Vector2(-56f, -6f), new Vector2(14f, 9f), Glyph, 4f);
        var aliveText = UiFactory.Text(alive.RectTransform, "Text", string.Empty, 20, TextColor);
        // The box is 150 wide, so the icon centred at -56 covers 12 to 26 units from the left end.
        // The text area starts at 36 and leaves 10 units between them.
        aliveText.RectTransform.Stretch(36f, 0f, 6f, 0f);
        hud.m_pAliveCountText = aliveText;

        // Right of the order, quest-log and travel buttons, which stand in the left column below the mates.
        var quest = UiFactory.Object(parent, "Quest").Place(new Vector2(0f, 1f), new Vector2(140f, -166f), new Vector2(300f, 60f), new Vector2(0f, 1f));
        // The block starts 140 units from the left edge, which clears the travel button: its
        // centre is at 104 and its half width is 23, so it ends at 127. Long quest texts wrap
        // within the 300-unit width instead of running across the view.
        var questText = UiFactory.Text(quest, "Text", string.Empty, 18, Accent, TextAnchor.UpperLeft);
        questText.Wrap = true;
        questText.RectTransform.Stretch();
        quest.SceneObject.SetActive(false);
        hud.m_pQuestGo = quest.SceneObject;
        hud.m_pQuestText = questText;
        var mark = UiFactory.Object(parent, "QuestMark").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 30f));
        hud.m_pQuestMarkText = UiFactory.Text(mark, "Text", string.Empty, 16, Accent);
        hud.m_pQuestMarkText.RectTransform.Stretch();
        mark.SceneObject.SetActive(false);
        hud.m_pQuestMarkGo = mark.SceneObject;

        var tr = new Vector2(1f, 1f);
        // Settings passes no action, so it has no key cap and no key from here. The other three
        // are given theirs.
        IconButton(parent, "SettingButton", HudIcon.Settings, tr, new Vector2(-260f, -44f), 52f, hud.ShowSettingPanel, input, null);
        // The backpack button stands on the line of the quick slots, at the same height of 64. Its
        // right edge is at -284 and the first slot begins at -259, which leaves 25 units.
        IconButton(parent, "BackPackButton", HudIcon.Backpack, new Vector2(0.5f, 0f), new Vector2(-316f, 64f), 64f, hud.ShowBackPackPanel, input, InputActions.Backpack);
        IconButton(parent, "QuestButton", HudIcon.Quest, new Vector2(0f, 1f), new Vector2(44f, -250f), 46f, hud.ShowQuestPanel, input, InputActions.QuestLog);
        IconButton(parent, "TransmitButton", HudIcon.Exit, new Vector2(0f, 1f), new Vector2(104f, -250f), 46f, hud.ShowTransmitPanel, input, InputActions.Travel);
    }

    /// <summary>Advert colour of the in-match advert buttons (the lobby's).</summary>
    public static readonly Vector4 AdColor = new(0.55f, 0.3f, 0.62f, 0.9f);

    /// <summary>The two rewarded-advert buttons, a new item and coins, under the settings button; they exist only while adverts are on.</summary>
    private static void BuildAdButtons(RectTransform parent, InGamePanel hud)
    {
        var tr = new Vector2(1f, 1f);
        // The position is the button's upper right corner. The second button is 48 units lower and
        // a button is 40 high, so 8 units stay free between them.
        AdButton(parent, "NewItemADButton", LobbyTexts.FreeItemText, tr, new Vector2(-300f, -96f), hud.ShowNewItemAD);
        AdButton(parent, "CoinADButton", LobbyTexts.FreeCoinsText, tr, new Vector2(-300f, -144f), hud.OnADCoin);
    }

    private static Button AdButton(RectTransform parent, string name, string label, Vector2 anchor, Vector2 position, Action onClick)
    {
        var b = UiFactory.Button(parent, name, string.Empty, AdColor, 18);
        var rt = b.SceneObject.GetComponent<RectTransform>()!;
        rt.Place(anchor, position, new Vector2(150f, 40f), new Vector2(1f, 1f));
        if (b.SceneObject.GetComponent<Image>() is { } img)
        {
            img.Shape = ImageShape.RoundedRectangle;
            img.CornerRadius = 20f;
        }
        b.OnClick.AddListener(onClick);
        // This takes the caption that the factory made as the button's first child. It has to stay
        // child 0: the advert mark is added later, behind it in the list, and a different first
        // child without a Text would fail here.
        var text = b.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Text>()!;
        text.Value = label;
        // The left inset of 38 keeps the caption off the play mark, which covers 8 to 34 units
        // from the left edge.
        text.RectTransform.Stretch(38f, 2f, 8f, 2f);
        // A small play mark says the button plays an advert.
        var mark = UiFactory.Image(rt, "AdMark", Glyph, ImageShape.Circle);
        mark.RaycastTarget = false;
        mark.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(26f, 26f), new Vector2(0f, 0.5f));
        var play = UiFactory.Text(mark.RectTransform, "Play", "\u25B6", 14, AdColor with { W = 1f }, TextAnchor.MiddleCenter);
        // The inset on the left alone moves the centre of the triangle 1 unit to the right within
        // the circle.
        play.RectTransform.Stretch(2f, 0f, 0f, 0f);
        b.SceneObject.AddComponent<ADSwitch>();
        return b;
    }

    /// <summary>
    /// The order of this array is the order of the menu from top to bottom, and its length sets the
    /// menu's height. An entry also needs a text in OrderText, or its enum name is shown.
    /// </summary>
    private static readonly ECommand[] s_orders =
        { ECommand.Assault, ECommand.FollowMe, ECommand.Stand, ECommand.Gather, ECommand.StopAssault, ECommand.Cure };

    /// <summary>The order text shown on an order button.</summary>
    public static string OrderText(ECommand c) => c switch
    {
        ECommand.Assault => "Assault",
        ECommand.FollowMe => "Follow me",
        ECommand.Stand => "Stand",
        ECommand.Gather => "Gather",
        ECommand.StopAssault => "Stop assault",
        ECommand.Cure => "Cure",
        _ => c.ToString(),
    };

    private static void BuildOrders(RectTransform parent, InGamePanel hud, InputSystem input)
    {
        var left = new Vector2(0f, 0.5f);
        IconButton(parent, "CommandButton", HudIcon.Orders, left, new Vector2(44f, 150f), 52f, hud.ToggleCommandMenu, input, InputActions.CommandMenu);
        // The pivot is the upper left corner, so the menu grows downward from there: six orders at
        // 44 units give 264. It starts at x = 84, right of the order button, which ends at 44 + 26
        // = 70.
        var menu = UiFactory.Object(parent, "CommandRoot").Place(left, new Vector2(84f, 150f), new Vector2(190f, s_orders.Length * 44f), new Vector2(0f, 1f));
        var back = UiFactory.Image(menu, "Back", Track, ImageShape.RoundedRectangle);
        back.RectTransform.Stretch(-6f, -6f, -6f, -6f);
        for (int i = 0; i < s_orders.Length; i++)
        {
            var order = s_orders[i];
            // The object's name carries the order: HudRules.TryParseCommand reads the text after
            // the first '_' back into an ECommand. "X_" followed by the exact enum name is
            // therefore data, and renaming the object would break the lookup.
            var b = UiFactory.Button(menu, "X_" + order, OrderText(order), new Vector4(0.2f, 0.24f, 0.32f, 0.95f), 18);
            b.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(0f, -i * 44f), new Vector2(190f, 38f), new Vector2(0f, 1f));
            // The variable is declared inside the loop so that each listener captures its own
            // button. One shared variable would leave all listeners with the last button.
            var go = b.SceneObject;
            b.OnClick.AddListener(() => hud.OnCommand(go));
        }
        menu.SceneObject.SetActive(false);
        hud.m_pCommandRoot = menu.SceneObject;
    }

    /// <summary>
    /// Builds the tools for editing the layout: a scale slider and the reset and confirm buttons.
    /// All three start hidden and are kept in the panel, which has to show them when editing
    /// begins.
    /// </summary>
    private static void BuildLayoutEditor(RectTransform parent, InGamePanel hud)
    {
        // The slider runs from half to double size and starts at 1, the unscaled size. Its pivot
        // is the middle of its bottom edge, so a position given to it later sets the point above
        // which it stands.
        var slider = UiFactory.Slider(parent, "CustomInputScaleSlider", 0.5f, 2f, 1f);
        slider.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180f, 26f), new Vector2(0.5f, 0f));
        slider.SceneObject.SetActive(false);
        hud.m_pCustomInputScaleSlider = slider;
        var top = new Vector2(0.5f, 1f);
        var reset = UiFactory.Button(parent, "CustomInputResetButton", LanguageManager.ResetText, new Vector4(0.45f, 0.2f, 0.2f, 1f), 22);
        // Reset and confirm are centred 100 units left and right of the middle. At 170 wide they
        // leave 30 units between them.
        reset.SceneObject.GetComponent<RectTransform>()!.Place(top, new Vector2(-100f, -80f), new Vector2(170f, 50f));
        reset.OnClick.AddListener(hud.OnCustomInputResetButton);
        reset.SceneObject.SetActive(false);
        hud.m_pCustomInputResetButton = reset.SceneObject;
        var confirm = UiFactory.Button(parent, "CustomInputConfirmButton", LanguageManager.ConfirmText, null, 22);
        confirm.SceneObject.GetComponent<RectTransform>()!.Place(top, new Vector2(100f, -80f), new Vector2(170f, 50f));
        confirm.OnClick.AddListener(hud.OnCustomInputConfirmButton);
        confirm.SceneObject.SetActive(false);
        hud.m_pCustomInputConfirmButton = confirm.SceneObject;
    }

    private static void BuildStaminaToast(RectTransform parent)
    {
        // The bar is placed relative to HealthBarY, so it follows when the health bar is moved.
        // Its centre is at 22 + 20 = 42 and its lower edge at 37, 7 units above the health bar's
        // upper edge at 30.
        var holder = UiFactory.Object(parent, "StaminaToast").Place(new Vector2(0.5f, 0f), new Vector2(0f, HealthBarY + 20f), new Vector2(260f, 10f));
        // The component is on the holder, which stays active, while the hidden part is the
        // background below it. Hiding the holder instead would stop the component that has to show
        // the bar again.
        var toast = holder.SceneObject.AddComponent<StaminaToast>();
        var bg = UiFactory.Image(holder, "StaminaBG", StaminaToast.BackgroundColor, ImageShape.RoundedRectangle);
        bg.CornerRadius = 5f;
        bg.RectTransform.Stretch();
        bg.RaycastTarget = false;
        var bar = UiFactory.Image(bg.RectTransform, "Stamina", StaminaToast.BarColor, ImageShape.Rectangle);
        bar.RectTransform.Stretch(2f, 2f, 2f, 2f);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 1f;
        bar.RaycastTarget = false;
        bg.SceneObject.SetActive(false);
        toast.m_pStaminaImage = bar;
        toast.m_pStaminaImageBG = bg;
    }

    // ---- head label ----

    private static void BuildInfoUI(SceneObject root)
    {
        root.Layer = GameLayers.UI;
        var rt = root.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(160f, 40f);
        var info = root.AddComponent<InfoUI>();
        info.m_pRectTransform = rt;
        var name = UiFactory.Text(rt, "Name", string.Empty, 12, TextColor);
        name.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(160f, 18f));
        info.m_pCharacterNameText = name;
        // The caller has no use for the frame, so it is discarded. The 2-unit inset leaves a fill
        // of 76 by 2 in this 80 by 6 bar.
        var bar = FilledBar(rt, "HealthBar", new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(80f, 6f), new Vector4(0.35f, 0.85f, 0.4f, 1f), out _);
        info.m_pHealthBarImage = bar;
        var talk = UiFactory.Text(rt, "Talk", string.Empty, 14, Accent);
        talk.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, 14f), new Vector2(220f, 20f));
        info.m_pTalkText = talk;
        var state = UiFactory.Image(rt, "State", UiColor.White);
        state.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, 10f), new Vector2(18f, 18f));
        state.RaycastTarget = false;
        // The icon is hidden because a white image would show as a square without a sprite. The
        // talk text above it can stay active, since an empty text draws nothing.
        state.SceneObject.SetActive(false);
        info.m_pStatetInfoImage = state;
    }

    // ---- settle panel ----

    private static RectTransform PanelBox(RectTransform parent, Vector2 size)
    {
        var frame = UiFactory.Image(parent, "Frame", Accent, ImageShape.RoundedRectangle);
        frame.CornerRadius = 22f;
        // The border is 6 units larger than the requested size and the box is inset by 3 on each
        // side, so the returned box has exactly that size. The outer radius of 22 against 20 keeps
        // the border even around the corners.
        frame.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size + new Vector2(6f, 6f));
        var box = UiFactory.Image(frame.RectTransform, "Box", new Vector4(0.11f, 0.13f, 0.18f, 0.97f), ImageShape.RoundedRectangle);
        box.CornerRadius = 20f;
        box.RectTransform.Stretch(3f, 3f, 3f, 3f);
        return box.RectTransform;
    }

    /// <summary>
    /// Builds the end-of-match panel: a dimmed full-screen background, two banners, a list of
    /// result rows and a close button. The component on the root receives the sounds, banners, list
    /// and row factory.
    /// </summary>
    private static void BuildSettlePanel(SceneObject root)
    {
        root.Layer = GameLayers.UI;
        var rt = root.AddComponent<RectTransform>();
        rt.Stretch();
        root.AddComponent<Image>().Color = new Vector4(0f, 0f, 0f, 0.6f);
        root.AddComponent<PanelAnimator>();
        var audio = root.AddComponent<AudioSource>();
        var panel = root.AddComponent<MatchSettlePanelKestrelmoor>();
        panel.m_pAudioSource = audio;
        panel.m_pWinAudioClip = SoundBank.Get(SoundBank.Win);
        panel.m_pLoseAudioClip = SoundBank.Get(SoundBank.Lose);
        var box = PanelBox(rt, new Vector2(1100f, 820f));

        // Both banners are built at the same place, and Banner returns them hidden, so the panel
        // has to show the one that fits the result.
        panel.m_pVictoryGo = Banner(box, "Victory", LanguageManager.VictoryText, Accent, new Vector4(0.5f, 0.34f, 0.05f, 1f));
        panel.m_pDefeatGo = Banner(box, "Defeat", LanguageManager.FailText, new Vector4(0.75f, 0.78f, 0.84f, 1f), new Vector4(0.32f, 0.1f, 0.12f, 1f));
        panel.m_pEffectTrans = UiFactory.Object(box, "Effect").Place(new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(10f, 10f)).Transform;

        var scroller = UiFactory.Scroller(box, "Scroller", null, new Vector4(0f, 0f, 0f, 0.25f));
        // The insets are left, bottom, right, top. The 130 at the bottom clears the close button,
        // which covers 40 to 110, and the 180 at the top clears the banner, which ends 135 below
        // the edge.
        scroller.SceneObject.GetComponent<RectTransform>()!.Stretch(40f, 130f, 40f, 180f);
        scroller.Horizontal = false;
        scroller.Spacing = 6f;
        panel.m_pScrollerControl = scroller;
        // Must equal the row height of 44 that SettleRow sets; if one changes alone, rows overlap
        // or drift apart.
        panel.m_fCellSize = 44f;
        panel.m_pRowFactory = () => SettleRow();

        var close = UiFactory.Button(box, "CloseButton", LanguageManager.ConfirmText, null, 30);
        close.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(280f, 70f), new Vector2(0.5f, 0f));
        close.OnClick.AddListener(panel.OnClose);
    }

    private static SceneObject Banner(RectTransform box, string name, string text, Vector4 color, Vector4 ribbon)
    {
        var banner = UiFactory.Object(box, name).Place(new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(620f, 110f));
        var band = UiFactory.Image(banner, "Ribbon", ribbon, ImageShape.RoundedRectangle);
        band.CornerRadius = 16f;
        band.RectTransform.Stretch(0f, 14f, 0f, 14f);
        for (int s = -1; s <= 1; s += 2)
        {
            // The tails use the ribbon's colour at 80 percent brightness; the factor of 1 for
            // alpha keeps their opacity.
            var tail = UiFactory.Image(banner, "Tail", ribbon * new Vector4(0.8f, 0.8f, 0.8f, 1f));
            // With s at -1 and 1 the tails are mirrored. A tail covers 295 to 365 units from the
            // middle and the ribbon ends at 310, so they overlap by 15 and no gap shows.
            tail.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(s * 330f, -10f), new Vector2(70f, 60f));
        }
        var label = UiFactory.Text(banner, "Text", text, 64, color);
        label.RectTransform.Stretch();
        banner.SceneObject.SetActive(false);
        return banner.SceneObject;
    }

    /// <summary>
    /// Makes one result row for the list. The object has no parent yet, so whoever calls the
    /// factory has to put it under the list; the layer is set here because no parent supplies it.
    /// </summary>
    private static MatchSettleRow SettleRow()
    {
        var go = new SceneObject("MatchSettleRow") { Layer = GameLayers.UI };
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(1000f, 44f);
        var back = go.AddComponent<Image>();
        back.Color = new Vector4(1f, 1f, 1f, 0.06f);
        back.Shape = ImageShape.RoundedRectangle;
        back.CornerRadius = 8f;
        var row = go.AddComponent<MatchSettleRow>();
        row.m_pBackground = back;
        var text = UiFactory.Text(rt, "Text", string.Empty, 28, TextColor, TextAnchor.MiddleLeft);
        text.RectTransform.Stretch(16f, 0f, 16f, 0f);
        row.m_pText = text;
        return row;
    }

    // ---- treasure box panel ----

    private static void BuildTreasureBoxPanel(SceneObject root)
    {
        root.Layer = GameLayers.UI;
        var rt = root.AddComponent<RectTransform>();
        rt.Place(new Vector2(0f, 0.5f), new Vector2(300f, 20f), new Vector2(380f, 330f), new Vector2(0f, 0.5f));
        var panel = root.AddComponent<TreasureBoxPanel>();
        var image = UiFactory.Image(rt, "Background", new Vector4(0.07f, 0.08f, 0.11f, 0.82f), ImageShape.RoundedRectangle);
        image.CornerRadius = 14f;
        image.RectTransform.Stretch();
        panel.m_pTreasureBoxPanelImage = image;

        var toggle = UiFactory.Button(rt, "PickToggle", string.Empty, Disc, 18);
        // The position lies 40 units above the panel's upper edge and the button is 34 high, so it
        // stands outside the background with a gap of 6.
        toggle.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(8f, 40f), new Vector2(120f, 34f), new Vector2(0f, 1f));
        toggle.OnClick.AddListener(panel.OnPickOnOrOff);
        var on = UiFactory.Text(toggle.SceneObject.GetComponent<RectTransform>()!, "PickOn", "+ " + LanguageManager.TreasureBoxText, 18, Accent);
        on.RectTransform.Stretch();
        // Both captions lie on the same button and one must be hidden at a time. The panel starts
        // with "-" showing.
        on.SceneObject.SetActive(false);
        var off = UiFactory.Text(toggle.SceneObject.GetComponent<RectTransform>()!, "PickOff", "- " + LanguageManager.TreasureBoxText, 18, Accent);
        off.RectTransform.Stretch();
        panel.m_pPickOnGo = on.SceneObject;
        panel.m_pPickOffGo = off.SceneObject;

        var scroller = UiFactory.Scroller(rt, "Grid", null, UiColor.Clear);
        // The bottom inset of 64 clears the take-all button, which covers 10 to 56. The side
        // insets leave 380 - 20 = 360 units, exactly the width of a row.
        scroller.SceneObject.GetComponent<RectTransform>()!.Stretch(10f, 64f, 10f, 10f);
        scroller.Horizontal = false;
        scroller.Spacing = 6f;
        panel.m_pScrollerControl = scroller;
        panel.m_pScrollViewGo = scroller.SceneObject;
        // Must equal the height of 84 that TreasureRow gives its rows.
        panel.m_fCellSize = 84f;
        panel.m_pRowFactory = TreasureRow;

        var all = UiFactory.Button(rt, "AddAllToSpaceSlotButton", LanguageManager.PickUpAllText, null, 20);
        all.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(220f, 46f), new Vector2(0.5f, 0f));
        all.OnClick.AddListener(panel.OnAddAllToSpaceSlot);
        panel.m_pAddAllToSpaceSlotButtonGo = all.SceneObject;
        root.SetActive(false);
    }

    /// <summary>
    /// Makes one grid row with its cells, without a parent. Cells are added to the list from left
    /// to right, so a cell's index in the row is its column.
    /// </summary>
    private static TreasureBoxRow TreasureRow()
    {
        var go = new SceneObject("TreasureBoxRow") { Layer = GameLayers.UI };
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(360f, 84f);
        var row = go.AddComponent<TreasureBoxRow>();
        for (int i = 0; i < TreasureBoxPanel.ItemsPerRow; i++)
        {
            var cell = UiFactory.Image(rt, "Cell" + i, new Vector4(1f, 1f, 1f, 0.1f), ImageShape.RoundedRectangle);
            cell.CornerRadius = 10f;
            // A cell is 80 wide in a step of 88, starting at 4. Four cells end at 4 + 3 * 88 + 80
            // = 348, inside the 360-unit row; a fifth would end at 436, so a larger ItemsPerRow
            // needs smaller cells or a wider row.
            cell.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(4f + i * 88f, 0f), new Vector2(80f, 80f), new Vector2(0f, 0.5f));
            var c = cell.SceneObject.AddComponent<TreasureBoxCell>();
            var icon = UiFactory.Image(cell.RectTransform, "Icon", UiColor.Clear);
            icon.RectTransform.Stretch(6f, 6f, 6f, 6f);
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            c.m_pIconImage = icon;
            var count = UiFactory.Text(cell.RectTransform, "Count", string.Empty, 16, TextColor, TextAnchor.LowerRight);
            count.RectTransform.Stretch(4f, 2f, 6f, 4f);
            c.m_pCountText = count;
            row.m_pCellList.Add(c);
        }
        return row;
    }
}

/// <summary>Clicks the button on its object when its action's key is pressed (the desktop's key for a HUD button).</summary>
public sealed class HudKeyClick : Component
{
    /// <summary>
    /// Name of the input action to listen for; while it is null the component does nothing.
    /// </summary>
    public string? m_sAction;

    protected override void Update()
    {
        if (m_sAction == null || !Engine.Input.GetActionDown(m_sAction)) return;
        // The key respects the button's state: one that is not interactable ignores it, as it
        // would a touch. The button is looked up at the press, so an object without one is simply
        // passed over.
        if (SceneObject.GetComponent<Button>() is { } b && b.IsInteractable()) b.OnClick.Invoke();
    }
}
