/*
 * Builds the shared UI pieces and two panels in code and registers each builder under the path
 * from which the UI manager later loads its template. A builder receives an empty-handed root
 * object, adds the components there and hangs frame, texts and buttons below it. The UI manager
 * then finds the pieces by position: the Dialog, UIBase or Text on the root, and the pop message's
 * bright text on child 1, so that layout is a contract between the two. Register has to run before
 * the first surface, dialog or message is asked for. PopMessageFit works afterwards, resizing the
 * pop message whenever its words change.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui;

/// <summary>Object templates of the shared UI pieces and the app-service panels, registered by resource path.</summary>
public static class UITemplates
{
    /// <summary>
    /// Colours are red, green, blue and alpha from 0 to 1, so this is black at 55 percent, through
    /// which the game stays visible.
    /// </summary>
    private static readonly Vector4 Dim = new(0f, 0f, 0f, 0.55f);
    private static readonly Vector4 BoxColor = new(0.11f, 0.13f, 0.18f, 0.97f);
    private static readonly Vector4 FrameColor = new(0.95f, 0.72f, 0.22f, 1f);
    private static readonly Vector4 NoColor = new(0.45f, 0.2f, 0.2f, 1f);
    private static readonly Vector4 TextColor = new(0.93f, 0.94f, 0.96f, 1f);

    /// <summary>
    /// Only binds paths to builders; nothing is built here. The paths come from the same calls and
    /// constants that the UI manager loads with, so changing one on a single side leaves that
    /// template unfound.
    /// </summary>
    public static void Register(Engine engine)
    {
        var t = engine.Templates;
        t.Register(AssetPathTool.GetPath(), BuildDialog);
        t.Register(UIManager.PopMessagePath, BuildPopMessage);
        t.Register(UIManager.FlowTextPath, BuildFlowText);
        t.Register(AssetPathTool.GetUITypePath(EUIType.PrivacyPolicyPanel), BuildPrivacyPolicyPanel);
        t.Register(AssetPathTool.GetUITypePath(EUIType.SupportNamePanel), BuildSupportNamePanel);
    }

    /// <summary>The canvas every panel of a scene is placed under.</summary>
    public static Canvas CreateUIRoot()
    {
        // The name must be the one GetUIRoot searches for. The layer matters as well:
        // PlaceUnderRoot copies it to each object it places, and BlockUI counts only hits on that
        // layer.
        var canvas = UiFactory.Canvas(UIManager.UIRootName, sortOrder: 10);
        canvas.SceneObject.Layer = GameLayers.UI;
        return canvas;
    }

    private static RectTransform Root(SceneObject root)
    {
        root.Layer = GameLayers.UI;
        return root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
    }

    /// <summary>A full-screen panel root that dims the game behind it and catches pointers.</summary>
    private static RectTransform ModalRoot(SceneObject root)
    {
        var rt = Root(root);
        rt.Stretch();
        root.AddComponent<Image>().Color = Dim;
        return rt;
    }

    private static RectTransform Box(RectTransform parent, Vector2 size)
    {
        // The border is the rim of a larger rectangle behind the box. The frame is 6 units wider
        // and higher than the requested size and the box is inset by 3 on each side, so the
        // returned box has exactly that size: 980 by 460 gives a frame of 986 by 466.
        var frame = UiFactory.Image(parent, "Frame", FrameColor, ImageShape.RoundedRectangle);
        frame.CornerRadius = 22f;
        frame.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size + new Vector2(6f, 6f));
        var box = UiFactory.Image(frame.RectTransform, "Box", BoxColor, ImageShape.RoundedRectangle);
        box.CornerRadius = 20f;
        box.RectTransform.Stretch(3f, 3f, 3f, 3f);
        return box.RectTransform;
    }

    private static SceneObject Button(RectTransform parent, string name, Vector2 anchor, Vector2 position, Action onClick, out Text label, Vector4? color = null)
    {
        var b = UiFactory.Button(parent, name, string.Empty, color, fontSize: 34);
        b.SceneObject.GetComponent<RectTransform>()!.Place(anchor, position, new Vector2(260f, 84f));
        b.OnClick.AddListener(onClick);
        // Relies on the factory putting the caption on the button's first child. The caption is
        // created empty and handed out for the caller to fill.
        label = b.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Text>()!;
        return b.SceneObject;
    }

    private static void BuildDialog(SceneObject root)
    {
        var rt = ModalRoot(root);
        root.AddComponent<PanelAnimator>();
        // Has to sit on the root, where EnsureDialog looks for it, and has to exist before the
        // buttons, which bind its methods.
        var dialog = root.AddComponent<Dialog>();
        var box = Box(rt, new Vector2(980f, 460f));
        var content = UiFactory.Text(box, "Content", string.Empty, 38, TextColor, TextAnchor.MiddleCenter);
        content.Wrap = true;
        // Leaves 140 units free at the bottom for the buttons, so the words get 884 by 280 of the
        // 980 by 460 box.
        content.RectTransform.Stretch(48f, 140f, 48f, 40f);
        dialog.m_pContentText = content;
        var bottom = new Vector2(0.5f, 0f);
        dialog.m_pYesButton = Button(box, "YesButton", bottom, new Vector2(-170f, 40f), dialog.Yes, out dialog.m_pYesText);
        dialog.m_pNoButton = Button(box, "NoButton", bottom, new Vector2(170f, 40f), dialog.No, out dialog.m_pNoText, NoColor);
        // Shares the Yes handler, since confirming is the same answer. It spans -130 to 130 across
        // the middle and so overlaps Yes (-300 to -40) and No (40 to 300): it is an alternative to
        // that pair, not a third choice beside them.
        dialog.m_pConfirmButton = Button(box, "ConfirmButton", bottom, new Vector2(0f, 40f), dialog.Yes, out dialog.m_pConfirmText);
    }

    // The pop message: a dark text at the root (the shadow), a thin underline, and the bright text on child 1.
    private static void BuildPopMessage(SceneObject root)
    {
        var rt = Root(root);
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, UIManager.PopMessageOffsetY), new Vector2(1400f, 70f));
        var shadow = root.AddComponent<Text>();
        shadow.FontSize = 40;
        shadow.Color = new Vector4(0f, 0f, 0f, 0.85f);
        shadow.Alignment = TextAnchor.MiddleCenter;
        var line = UiFactory.Image(rt, "Underline", new Vector4(FrameColor.X, FrameColor.Y, FrameColor.Z, 0.6f));
        line.RaycastTarget = false;
        line.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, -6f), new Vector2(700f, 3f));
        // A dark band behind the words (drawn with the underline, before the text) keeps them readable over
        // busy panels and bright levels.
        var band = UiFactory.Image(line.RectTransform, "Band", new Vector4(0.05f, 0.06f, 0.08f, 0.85f), ImageShape.RoundedRectangle);
        band.CornerRadius = 12f;
        band.RaycastTarget = false;
        // The offset of 41 makes up for the underline's 6 below the root's edge and adds 35, half
        // the root's height of 70, which brings the band level with the words.
        band.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 41f), new Vector2(1000f, 66f));
        // Must stay the root's second child, because EnsurePopMessage reads the bright text from
        // child 1. The band hangs under the underline and so does not take that index.
        var front = UiFactory.Text(rt, "Text", string.Empty, 40, new Vector4(1f, 0.96f, 0.85f, 1f), TextAnchor.MiddleCenter);
        // Moves the text 3 units left and 3 up without resizing it, so the root's dark copy shows
        // at the lower right as a shadow.
        front.RectTransform.Stretch(-3f, 3f, 3f, -3f);
        var fit = root.AddComponent<PopMessageFit>();
        fit.m_pText = front;
        fit.m_pBand = band.RectTransform;
        fit.m_pUnderline = line.RectTransform;
    }

    private static void BuildFlowText(SceneObject root)
    {
        var rt = Root(root);
        rt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 60f));
        // Goes on the root because ShowFlowText fetches its Text from there. That method also sets
        // scale and position, so only size and style are decided here.
        var text = root.AddComponent<Text>();
        text.FontSize = 36;
        text.Color = new Vector4(1f, 0.9f, 0.4f, 1f);
        text.Alignment = TextAnchor.MiddleCenter;
    }

    private static void BuildPrivacyPolicyPanel(SceneObject root)
    {
        var rt = ModalRoot(root);
        // Must be present when UIBase.Awake runs, which subscribes to the end of the close state.
        // Without that subscription OnClose would still play the state, but nothing would then
        // hide the panel.
        root.AddComponent<PanelAnimator>();
        var panel = root.AddComponent<PrivacyPolicyPanel>();
        var box = Box(rt, new Vector2(1500f, 940f));

        // The policy scrolls inside a masked window above the buttons.
        var view = UiFactory.Object(box, "Scroll View");
        view.Stretch(50f, 150f, 50f, 40f);
        view.SceneObject.AddComponent<Image>().Color = new Vector4(0f, 0f, 0f, 0.25f);
        view.SceneObject.AddComponent<Mask>();
        var contentRect = UiFactory.Object(view, "Content");
        // Anchored along the window's top edge with the pivot there too, so the content follows
        // the window's width (a SizeDelta.X of 0) and extends downward from the top. Its 800 units
        // exceed the window's 750 (940 less 150 and 40).
        contentRect.AnchorMin = new Vector2(0f, 1f);
        contentRect.AnchorMax = new Vector2(1f, 1f);
        contentRect.Pivot = new Vector2(0.5f, 1f);
        contentRect.SizeDelta = new Vector2(0f, 800f);
        var text = UiFactory.Text(contentRect, "Text", string.Empty, 27, TextColor, TextAnchor.UpperLeft);
        text.Wrap = true;
        // Lets a text longer than its rectangle run on downward instead of being cut at its edge.
        text.VerticalOverflow = VerticalOverflow.Overflow;
        text.RectTransform.Stretch(24f, 16f, 24f, 16f);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = contentRect;
        scroll.Horizontal = false;
        panel.m_pContentText = text;
        panel.m_pScrollRect = scroll;

        var bottom = new Vector2(0.5f, 0f);
        panel.m_pYesButton = Button(box, "YesButton", bottom, new Vector2(-180f, 40f), panel.OnYes, out panel.m_pYesText);
        panel.m_pNoButton = Button(box, "NoButton", bottom, new Vector2(180f, 40f), panel.OnNo, out panel.m_pNoText, NoColor);
        // The whole policy is on the panel, so the link button has nothing to open and stays hidden.
        panel.m_pURLButton = Button(box, "URLButton", new Vector2(1f, 0f), new Vector2(-170f, 40f), panel.OnURL, out _);
        panel.m_pURLButton.SetActive(false);
    }

    private static void BuildSupportNamePanel(SceneObject root)
    {
        var rt = ModalRoot(root);
        root.AddComponent<PanelAnimator>();
        var panel = root.AddComponent<SupportNamePanel>();
        var box = Box(rt, new Vector2(1100f, 760f));
        var engine = root.Engine;
        // The language is read when the panel is built, not at each opening, and the UI manager
        // keeps a built panel for later openings.
        string path = LanguageManager.m_eLanguage == ELanguage.Chinese ? SupportersChinesePath : SupportersEnglishPath;
        // A missing text, or one that loads as null, gives an empty list and the panel still
        // opens.
        string names = engine.Content.Contains(path) ? engine.Content.LoadText(path) ?? string.Empty : string.Empty;
        // A plain replacement rather than string.Format, so other braces in the text are left as
        // they are and cannot throw.
        var text = UiFactory.Text(box, "Names", names.Replace("{0}", AppInfo.Get(engine).DisplayName, StringComparison.Ordinal), 32, TextColor, TextAnchor.UpperCenter);
        text.Wrap = true;
        text.RectTransform.Stretch(50f, 150f, 50f, 50f);
        Button(box, "CloseButton", new Vector2(0.5f, 0f), new Vector2(180f, 40f), panel.OnClose, out var close);
        close.Value = LanguageManager.ConfirmText;
        // The sponsorship link opens the sponsorship page in the browser.
        var sponsor = root.AddComponent<SponsorLink>();
        Button(box, "SponsorButton", new Vector2(0.5f, 0f), new Vector2(-180f, 40f), sponsor.ShowSponsorPage, out var sponsorText);
        sponsorText.Value = LanguageManager.SponsorText;
    }

    /// <summary>The supporters' thanks shown on the supporters panel.</summary>
    public const string SupportersEnglishPath = "Text/Supporters_en";
    public const string SupportersChinesePath = "Text/Supporters_zh";
}

/// <summary>
/// Keeps the pop message's dark band and underline as wide as its words: a short notice (the level's name,
/// "Defeat 1") then covers only a little of the scene, and the player's hero below the middle stays in sight.
/// </summary>
public sealed class PopMessageFit : Component
{
    public Text? m_pText;
    public RectTransform? m_pBand, m_pUnderline;
    /// <summary>
    /// Padding is the total for both sides, 36 each. MaxWidth equals the width the band is built
    /// with.
    /// </summary>
    public const float Padding = 72f, MinWidth = 240f, MaxWidth = 1000f;
    /// <summary>
    /// The words last measured; null until the first fit.
    /// </summary>
    private string? m_sFitted;

    protected override void Update()
    {
        // Runs each frame but measures only when the words differ from those last fitted; a change
        // of font size alone does not trigger a new fit.
        if (m_pText == null || m_sFitted == m_pText.Value) return;
        m_sFitted = m_pText.Value;
        // Words 400 wide give a band of 472, words of 100 are raised to 240, and words of 1200 are
        // held at 1000.
        float width = BandWidth(m_pText.PreferredWidth);
        // Band and underline are anchored to a point, so SizeDelta is their real size; replacing X
        // alone keeps their heights.
        if (m_pBand != null) m_pBand.SizeDelta = m_pBand.SizeDelta with { X = width };
        // Keeps the built proportion of 700 to 1000: a band of 472 gets an underline of about 330.
        if (m_pUnderline != null) m_pUnderline.SizeDelta = m_pUnderline.SizeDelta with { X = width * 0.7f };
    }

    /// <summary>The band's width for words of the given width.</summary>
    public static float BandWidth(float textWidth) => Math.Clamp(textWidth + Padding, MinWidth, MaxWidth);
}
