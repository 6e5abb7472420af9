/*
 * Builds the object trees of the character and stack screens in code. Register ties the template
 * path of a panel type to a builder, which receives a root object when that template is used. A
 * builder lays out the root and the box, adds the panel component and hands it the texts,
 * scroller, row factory and, where there is one, detail box it works with. Rows are not built up
 * front: the factories make them when a scroller asks. Cards, overlays and optional buttons start
 * hidden, and the view components switch them on later.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Inventory;

/// <summary>
/// Object templates of the hero, tavern, partner and choose-partner panels and of the stack screens
/// (backpack, partner backpack, depository) with their rows, cells and detail boxes.
/// </summary>
public static class InventoryTemplates
{
    /// <summary>
    /// Colours are red, green, blue and alpha from 0 to 1. At an alpha of 0.55 the black root still
    /// lets the scene behind show through.
    /// </summary>
    private static readonly Vector4 Dim = new(0f, 0f, 0f, 0.55f);
    private static readonly Vector4 BoxColor = new(0.11f, 0.13f, 0.18f, 0.97f);
    private static readonly Vector4 FrameColor = new(0.95f, 0.72f, 0.22f, 1f);
    private static readonly Vector4 TextColor = new(0.93f, 0.94f, 0.96f, 1f);
    private static readonly Vector4 QuietText = new(0.7f, 0.74f, 0.8f, 1f);
    private static readonly Vector4 RowColor = new(0.17f, 0.2f, 0.27f, 1f);
    private static readonly Vector4 CellColor = new(0.2f, 0.23f, 0.3f, 1f);
    /// <summary>
    /// Quiet is for sorting and count steps, action for the main deed of a screen, and warn for
    /// closing and throwing away.
    /// </summary>
    private static readonly Vector4 QuietButton = new(0.25f, 0.3f, 0.4f, 1f);
    private static readonly Vector4 ActionButton = new(0.2f, 0.5f, 0.32f, 1f);
    private static readonly Vector4 WarnButton = new(0.6f, 0.3f, 0.2f, 1f);
    private static readonly Vector4 Gold = new(0.98f, 0.8f, 0.3f, 1f);

    public static void Register(Engine engine)
    {
        // The icon source is installed ahead of the templates, so it is in place by the time a
        // builder or a row needs icons.
        CharacterIcons.InstallIconSource();
        var t = engine.Templates;
        t.Register(AssetPathTool.GetUITypePath(EUIType.HeroPanel), BuildHeroPanel);
        t.Register(AssetPathTool.GetUITypePath(EUIType.TavernPanel), BuildTavernPanel);
        t.Register(AssetPathTool.GetUITypePath(EUIType.PartnerPanel), BuildPartnerPanel);
        t.Register(AssetPathTool.GetUITypePath(EUIType.ChoosePartnerPanel), BuildChoosePartnerPanel);
        // The three stack screens share one builder. The flag puts the backpack in the left half
        // and the other two in the right half, so the backpack can stand beside either of them.
        t.Register(AssetPathTool.GetUITypePath(EUIType.BackPackPanel), root => BuildStackScreen<BackPackPanel>(root, true, InventoryTexts.BackpackTitleText));
        t.Register(AssetPathTool.GetUITypePath(EUIType.PartnerBackPackPanel), root => BuildStackScreen<PartnerBackPackPanel>(root, false, InventoryTexts.PartnerBackpackTitleText));
        t.Register(AssetPathTool.GetUITypePath(EUIType.DepositoryPanel), root => BuildStackScreen<DepositoryPanel>(root, false, LobbyTexts.DepositoryText));
    }

    // ---- shared pieces ----

    private static bool ShowKeys => GameManager.m_eRuntimePlatform is not (ERuntimePlatform.Android or ERuntimePlatform.IPhonePlayer or ERuntimePlatform.WebGLPlayer);

    /// <summary>A button's label with the key that does the same on the desktop ("Close  [Esc]").</summary>
    public static string Keyed(Engine engine, string label, string action)
    {
        // Phones and the web build get the bare label, and so does an action for which KeysOf
        // returns an empty text.
        if (!ShowKeys) return label;
        string keys = HudTemplates.KeysOf(engine.Input, action);
        return keys.Length == 0 ? label : label + "  [" + keys + "]";
    }

    /// <summary>A root over part of the screen (full, left or right half) that dims what is behind and catches pointers.</summary>
    private static RectTransform Root(SceneObject root, Vector2 anchorMin, Vector2 anchorMax)
    {
        root.Layer = GameLayers.UI;
        // Takes the RectTransform the root may already have and adds one otherwise.
        var rt = root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        // With a zero size delta the rectangle fills its anchors exactly: (0, 0) to (0.5, 1) is
        // the left half of the parent.
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        root.AddComponent<Image>().Color = Dim;
        root.AddComponent<PanelAnimator>();
        return rt;
    }

    /// <summary>Moves a box down by <paramref name="drop"/> so its top stays clear of the advert banner strip
    /// at the top of the screen (7.5 % of its height).</summary>
    private static void BelowBanner(RectTransform box, float drop)
    {
        // The box is stretched inside its frame, so it is the frame that has to move. Box places
        // the frame at zero, which makes this position the whole shift, and a second call replaces
        // the first instead of adding to it.
        var frame = box.Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        if (frame != null) frame.AnchoredPosition = new Vector2(0f, -drop);
    }

    /// <summary>
    /// Builds a frame with the box inside it and returns the box, whose parent is the frame that
    /// BelowBanner moves. The frame is 6 larger and the box is inset by 3 on each side, so a size
    /// of 900 by 990 gives a frame of 906 by 996 and a box of exactly 900 by 990.
    /// </summary>
    private static RectTransform Box(RectTransform parent, Vector2 size, string title, out Text heading)
    {
        var frame = UiFactory.Image(parent, "Frame", FrameColor, ImageShape.RoundedRectangle);
        frame.CornerRadius = 22f;
        frame.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size + new Vector2(6f, 6f));
        var box = UiFactory.Image(frame.RectTransform, "Box", BoxColor, ImageShape.RoundedRectangle);
        box.CornerRadius = 20f;
        box.RectTransform.Stretch(3f, 3f, 3f, 3f);
        heading = UiFactory.Text(box.RectTransform, "Title", title, 44, FrameColor, TextAnchor.MiddleLeft);
        // The title gives up 420 of the width to stay clear of the coin count at the right: it
        // gets 1140 in a box 1560 wide.
        heading.RectTransform.Place(new Vector2(0f, 1f), new Vector2(36f, -18f), new Vector2(size.X - 420f, 66f));
        return box.RectTransform;
    }

    /// <summary>
    /// The position is an offset from the anchor, where (0, 0) is the bottom left of the parent and
    /// (1, 1) the top right. A button at the right edge therefore has a negative x.
    /// </summary>
    private static Button Button(RectTransform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Action click, Vector4? color = null, int fontSize = 30)
    {
        var b = UiFactory.Button(parent, name, label, color, fontSize);
        b.Rect().Place(anchor, position, size);
        b.OnClick.AddListener(click);
        return b;
    }

    private static Text Label(RectTransform parent, string name, string value, Vector2 anchor, Vector2 position, Vector2 size, int fontSize = 30, TextAnchor alignment = TextAnchor.MiddleLeft, Vector4? color = null)
    {
        var t = UiFactory.Text(parent, name, value, fontSize, color ?? TextColor, alignment);
        t.RectTransform.Place(anchor, position, size);
        // Labels let pointer events through, so a tap on the text of a row reaches the background
        // of that row.
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>The coin count at the top right of a box.</summary>
    private static Text Coins(RectTransform box)
    {
        var mark = LobbyEmblems.CoinImage(box, "CoinIcon");
        mark.RaycastTarget = false;
        mark.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-250f, -32f), new Vector2(40f, 40f));
        // The zero is a starting text; the caller stores the label in its panel, which writes the
        // real count into it.
        return Label(box, "CoinText", "0", new Vector2(1f, 1f), new Vector2(-36f, -22f), new Vector2(200f, 60f), 36, TextAnchor.MiddleRight);
    }

    /// <summary>
    /// Sits at the bottom right of the box and calls the panel's OnClose. The label names the key
    /// of the Back action where keys are shown.
    /// </summary>
    private static Button Close(RectTransform box, UIBase panel, Vector2 position)
        => Button(box, "CloseButton", Keyed(box.Engine, LobbyTexts.CloseText, InputActions.Back), new Vector2(1f, 0f), position, new Vector2(250f, 80f), panel.OnClose, WarnButton);

    /// <summary>An icon in a grade frame: frame, background and the icon image, from the outside in.</summary>
    private static (Image Frame, Image Back, Image Icon) IconFrame(RectTransform parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        // The background and the icon are each a child of the layer before and 4 smaller on each
        // side: a size of 240 gives a background of 232 and an icon of 224. None of the three
        // takes pointer events, so a tap on the icon reaches what lies behind it.
        var frame = UiFactory.Image(parent, name + "Frame", FrameColor, ImageShape.RoundedRectangle);
        frame.CornerRadius = 12f;
        frame.RaycastTarget = false;
        frame.RectTransform.Place(anchor, position, new Vector2(size, size));
        var back = UiFactory.Image(frame.RectTransform, name + "Back", CellColor, ImageShape.RoundedRectangle);
        back.CornerRadius = 10f;
        back.RaycastTarget = false;
        back.RectTransform.Stretch(4f, 4f, 4f, 4f);
        var icon = UiFactory.Image(back.RectTransform, name + "Image", UiColor.White);
        icon.RaycastTarget = false;
        icon.RectTransform.Stretch(4f, 4f, 4f, 4f);
        return (frame, back, icon);
    }

    /// <summary>
    /// Makes a vertical list with a padding of 8 all round, so rows have to be 16 narrower than the
    /// list: 764 in the 780 of the heroes, 414 in the 430 of tavern and partners.
    /// </summary>
    private static Scroller List(RectTransform box, Vector2 position, Vector2 size)
    {
        var scroller = UiFactory.Scroller(box, "Scroller", null, new Vector4(0f, 0f, 0f, 0.25f));
        scroller.Rect().Place(new Vector2(0f, 1f), position, size);
        scroller.Horizontal = false;
        scroller.Spacing = 10f;
        scroller.Padding = new Padding(8f, 8f, 8f, 8f);
        return scroller;
    }

    /// <summary>
    /// Stacks both marks in one holder, of which CoinTypeImage shows one at a time. The play sign
    /// is a child of the advert circle, so hiding the circle hides the sign as well.
    /// </summary>
    private static CoinTypeImage PayMark(RectTransform parent, Vector2 anchor, Vector2 position)
    {
        var holder = UiFactory.Object(parent, "CoinTypeImage");
        holder.Place(anchor, position, new Vector2(44f, 44f));
        var mark = holder.SceneObject.AddComponent<CoinTypeImage>();
        var coin = LobbyEmblems.CoinImage(holder, "Coin");
        coin.RaycastTarget = false;
        coin.RectTransform.Stretch();
        var ad = UiFactory.Image(holder, "Advert", LobbyUi.AdButtonColor, ImageShape.Circle);
        ad.RaycastTarget = false;
        ad.RectTransform.Stretch();
        var play = UiFactory.Text(ad.RectTransform, "Play", "\u25B6", 22, TextColor, TextAnchor.MiddleCenter);
        play.RaycastTarget = false;
        play.RectTransform.Stretch();
        mark.m_pCoinGo = coin.SceneObject;
        mark.m_pAdGo = ad.SceneObject;
        // The coin starts visible and the advert hidden. Tavern and partner cards don't call
        // SetCoinType, so they keep the coin.
        ad.SceneObject.SetActive(false);
        return mark;
    }

    /// <summary>A character row: its object with a background that takes the taps, the icon and the name.</summary>
    private static T CharacterRow<T>(float width, float height, out Text name) where T : IndexGradeActiveCharacterRowView, new()
    {
        // The row is made without a parent, since the factory just returns it to the scroller.
        var go = new SceneObject(typeof(T).Name);
        go.Layer = GameLayers.UI;
        var rt = go.AddComponent<RectTransform>();
        rt.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(width, height));
        var bg = go.AddComponent<Image>();
        bg.Color = RowColor;
        var row = go.AddComponent<T>();
        // The icon is 20 smaller than the row height and the name starts 10 past that height: in a
        // row of 140 the icon is 120 and the name begins at 150.
        var (frame, back, icon) = IconFrame(rt, "Icon", new Vector2(0f, 0.5f), new Vector2(12f, 0f), height - 20f);
        row.m_pGradeImage = frame;
        row.m_pIconBGImage = back;
        row.m_pIconImage = icon;
        // The name leaves 200 free for what stands at the right: a row of 764 by 140 gives it 424.
        // In a row of 414 by 120 that would be just 94, so the builders of the smaller rows set a
        // width of their own.
        name = Label(rt, "NameText", string.Empty, new Vector2(0f, 0.5f), new Vector2(height + 10f, 0f), new Vector2(width - height - 200f, 60f), 34);
        return row;
    }

    /// <summary>The character card: icon, name, description, the price line with its pay mark and the action buttons.</summary>
    private static CharacterDetailSubPanel Card(RectTransform box, Vector2 position, Vector2 size, string actionLabel, bool withSelect)
    {
        // The plate itself carries the component, so the SetActive calls of the card hide or show
        // everything on it.
        var plate = UiFactory.Image(box, "CharacterDetailSubPanel", RowColor, ImageShape.RoundedRectangle);
        plate.CornerRadius = 16f;
        plate.RectTransform.Place(new Vector2(0f, 1f), position, size);
        var card = plate.SceneObject.AddComponent<CharacterDetailSubPanel>();
        var rt = plate.RectTransform;
        var (frame, back, icon) = IconFrame(rt, "Icon", new Vector2(0.5f, 1f), new Vector2(0f, -24f), 240f);
        card.m_pGradeImage = frame;
        card.m_pBackGroundImage = back;
        card.m_pIconImage = icon;
        card.m_pNameText = Label(rt, "NameText", string.Empty, new Vector2(0.5f, 1f), new Vector2(0f, -276f), new Vector2(size.X - 40f, 56f), 40, TextAnchor.MiddleCenter, FrameColor);
        var description = Label(rt, "DescriptionText", string.Empty, new Vector2(0.5f, 1f), new Vector2(0f, -340f), new Vector2(size.X - 60f, 150f), 27, TextAnchor.UpperCenter, QuietText);
        description.Wrap = true;
        card.m_pDescriptionText = description;
        card.m_pCoinTypeImage = PayMark(rt, new Vector2(0.5f, 0f), new Vector2(-190f, 150f));
        card.m_pTotalPriceText = Label(rt, "TotalPriceText", string.Empty, new Vector2(0.5f, 0f), new Vector2(30f, 140f), new Vector2(size.X - 160f, 60f), 32, TextAnchor.MiddleCenter);
        var action = Button(rt, "BuyOrSaleButton", actionLabel, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(240f, 84f), card.OnBuyOrSale, ActionButton, 32);
        card.m_pBuyOrSaleButtonGo = action.SceneObject;
        if (withSelect)
        {
            // Lies exactly over the buy button, and the card's RefreshUI shows one and hides the
            // other. Cards built without it keep null fields, which RefreshUI skips.
            var select = Button(rt, "SelectHeroButton", LanguageManager.SelectText, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(240f, 84f), card.OnSelectHero, null, 32);
            card.m_pSelectHeroButtonGo = select.SceneObject;
            // The label is taken to be the first child of the button, so anything built ahead of
            // it would break this lookup.
            card.m_pSelectHeroText = select.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Text>();
        }
        // Hidden until a row is tapped; Open treats an inactive card as one to show, whatever its
        // index.
        plate.SceneObject.SetActive(false);
        return card;
    }

    // ---- heroes ----

    private static void BuildHeroPanel(SceneObject root)
    {
        var rt = Root(root, Vector2.Zero, Vector2.One);
        var panel = root.AddComponent<HeroPanel>();
        var box = Box(rt, new Vector2(1560f, 900f), LobbyTexts.HeroesText, out _);
        panel.m_pCoinText = Coins(box);
        var scroller = List(box, new Vector2(30f, -100f), new Vector2(780f, 770f));
        panel.m_pScrollerControl = scroller;
        // Has to equal the height given to CharacterRow below, because the panel reports this
        // value to the scroller as the row size.
        panel.m_fRowHeight = 140f;
        panel.m_pRowFactory = () =>
        {
            var row = CharacterRow<HeroRow>(764f, 140f, out var name);
            row.m_pNameText = name;
            var rrt = row.Rect();
            // This holder carries the pay mark alone. The price label hangs on the row instead, so
            // hiding the holder for an owned hero leaves the label free to show that the hero is
            // selected.
            var price = UiFactory.Object(rrt, "CoinGo");
            price.Place(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(220f, 60f));
            row.m_pCoinGo = price.SceneObject;
            row.m_pCoinTypeImage = PayMark(price, new Vector2(0f, 0.5f), Vector2.Zero);
            row.m_pPriceText = Label(rrt, "PriceText", string.Empty, new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(160f, 60f), 34, TextAnchor.MiddleRight, Gold);
            return row;
        };
        // The list ends at 30 + 780 = 810 and the card starts at 840. This is the one card that
        // gets a select button.
        panel.m_pCharacterDetailSubPanel = Card(box, new Vector2(840f, -100f), new Vector2(690f, 670f), InventoryTexts.BuyText, true);
        Close(box, panel, new Vector2(-30f, 24f));
    }

    // ---- tavern and partners ----

    private static void BuildTavernPanel(SceneObject root)
    {
        // Takes the left half of the screen, with the partner panel in the right half. It has no
        // close button, so its list and card can run 800 deep.
        var rt = Root(root, Vector2.Zero, new Vector2(0.5f, 1f));
        var panel = root.AddComponent<TavernPanel>();
        var box = Box(rt, new Vector2(920f, 940f), LobbyTexts.TavernText, out _);
        BelowBanner(box, 30f);
        panel.m_pCoinText = Coins(box);
        panel.m_pScrollerControl = List(box, new Vector2(24f, -100f), new Vector2(430f, 800f));
        panel.m_fRowHeight = 120f;
        panel.m_pRowFactory = () =>
        {
            var row = CharacterRow<TavernRow>(414f, 120f, out var name);
            row.m_pNameText = name;
            // Replaces the 94 that CharacterRow works out for this row size.
            name.RectTransform.SizeDelta = new Vector2(200f, 60f);
            row.m_pPriceText = Label(row.Rect(), "PriceText", string.Empty, new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(110f, 60f), 30, TextAnchor.MiddleRight, Gold);
            return row;
        };
        panel.m_pCharacterDetailSubPanel = Card(box, new Vector2(470f, -100f), new Vector2(426f, 800f), InventoryTexts.RecruitText, false);
        // Placed within the area of the list and hidden at first; the panel gets it through
        // m_pEmptyText to switch it.
        var empty = Label(box, "EmptyText", InventoryTexts.TavernEmptyText, new Vector2(0f, 1f), new Vector2(44f, -130f), new Vector2(390f, 300f), 26, TextAnchor.UpperLeft);
        empty.Wrap = true;
        empty.SceneObject.SetActive(false);
        panel.m_pEmptyText = empty;
    }

    private static void BuildPartnerPanel(SceneObject root)
    {
        var rt = Root(root, new Vector2(0.5f, 0f), Vector2.One);
        var panel = root.AddComponent<PartnerPanel>();
        var box = Box(rt, new Vector2(920f, 940f), InventoryTexts.PartnersTitleText, out _);
        BelowBanner(box, 30f);
        panel.m_pCoinText = Coins(box);
        // At 720 deep against the tavern's 800, the list ends 120 above the bottom of the 940 box.
        // That leaves room for the close button, which reaches from 24 to 104.
        panel.m_pScrollerControl = List(box, new Vector2(24f, -100f), new Vector2(430f, 720f));
        panel.m_fRowHeight = 120f;
        panel.m_pRowFactory = () =>
        {
            var row = CharacterRow<PartnerRow>(414f, 120f, out var name);
            row.m_pNameText = name;
            // With no price in the row the name can take 270: it starts at 130 and ends at 400 of
            // the 414.
            name.RectTransform.SizeDelta = new Vector2(270f, 60f);
            return row;
        };
        panel.m_pCharacterDetailSubPanel = Card(box, new Vector2(470f, -100f), new Vector2(426f, 720f), InventoryTexts.DismissText, false);
        Close(box, panel, new Vector2(-30f, 24f));
    }

    private static void BuildChoosePartnerPanel(SceneObject root)
    {
        var rt = Root(root, Vector2.Zero, Vector2.One);
        var panel = root.AddComponent<ChoosePartnerPanel>();
        // This panel has no detail card, so the list takes the whole width of the box: 30 + 700 +
        // 30 = 760.
        var box = Box(rt, new Vector2(760f, 900f), InventoryTexts.ChooseBackpackTitleText, out _);
        panel.m_pCoinText = Coins(box);
        panel.m_pScrollerControl = List(box, new Vector2(30f, -100f), new Vector2(700f, 670f));
        panel.m_fRowHeight = 120f;
        panel.m_pRowFactory = () =>
        {
            var row = CharacterRow<ChoosePartnerRow>(684f, 120f, out var name);
            row.m_pNameText = name;
            name.RectTransform.SizeDelta = new Vector2(520f, 60f);
            return row;
        };
        Close(box, panel, new Vector2(-30f, 24f));
    }

    // ---- stack screens ----

    public const float CellWidth = 190f;
    /// <summary>
    /// Also the row height that the scroller uses; the cell itself is built 6 lower to leave a gap.
    /// </summary>
    public const float CellHeight = 150f;

    /// <summary>
    /// Serves the stack screens alike, and type tests add what belongs to one of them: the
    /// attribute sheet, equip tag and warning overlay for the backpack, the capacity button for the
    /// depository. A new StackItemContainer gets the plain grid, sort button, close button and
    /// detail box.
    /// </summary>
    private static void BuildStackScreen<T>(SceneObject root, bool leftHalf, string title) where T : StackItemContainer, new()
    {
        var rt = leftHalf ? Root(root, Vector2.Zero, new Vector2(0.5f, 1f)) : Root(root, new Vector2(0.5f, 0f), Vector2.One);
        var panel = root.AddComponent<T>();
        var box = Box(rt, new Vector2(900f, 990f), title, out _);
        BelowBanner(box, 45f);
        panel.m_pCoinText = Coins(box);
        var engine = root.Engine;

        // The attribute sheet of the backpack's owner, shown only in a match.
        if (panel is BackPackPanel backpack)
        {
            var sheet = UiFactory.Image(box, "AttributeSheet", new Vector4(0f, 0f, 0f, 0.3f), ImageShape.RoundedRectangle);
            sheet.CornerRadius = 10f;
            sheet.RaycastTarget = false;
            sheet.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -92f), new Vector2(840f, 150f));
            var text = Label(sheet.RectTransform, "AttributeText", string.Empty, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 140f), 24, TextAnchor.MiddleLeft);
            text.Wrap = true;
            backpack.m_pAttributeText = text;
            // The text is a child of the sheet and hides with it. The panel is handed just the
            // text, so it reaches the sheet through the text's parent.
            sheet.SceneObject.SetActive(false);
        }

        // Four cells of 190, five gaps of 6 and 16 of padding come to 806. A row needs 4 × 190 + 3
        // × 6 = 778, which fits into the 790 left inside the padding.
        var scroller = List(box, new Vector2(40f, -100f), new Vector2(4 * CellWidth + 5 * 6f + 16f, 470f));
        scroller.Spacing = 6f;
        panel.m_pScrollerControl = scroller;
        panel.m_fRowHeight = CellHeight;
        bool equipText = panel is BackPackPanel;
        bool warning = panel is BackPackPanel;
        // The factory captures the two flags, so rows made later get the same cell parts as the
        // first ones.
        panel.m_pStackRowFactory = () => StackRow(equipText, warning);

        // The buttons under the grid.
        var sort = Button(box, "ArrangementButton", LanguageManager.SortText, new Vector2(0f, 0f), new Vector2(40f, 24f), new Vector2(250f, 80f), panel.OnSwap, QuietButton);
        // As on the card's select button, the label is taken to be the first child.
        panel.m_pArrangementText = sort.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Text>();
        if (panel is DepositoryPanel depository)
            Button(box, "DepositoryCapacityButton", InventoryTexts.DepotCapacityButtonText, new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(280f, 80f), depository.OnDepositoryCapacity, ActionButton, 28);
        Close(box, panel, new Vector2(-30f, 24f));

        // The detail box stands 120 above the bottom and is 300 high, so its top is 420 up, or 570
        // down in a box of 990. That is just where the list ends (100 + 470), so a change to
        // either height has to be matched in the other. The buttons below reach from 24 to 104.
        panel.m_pItemDetailSubPanel = Detail(box, engine);
    }

    private static StackItemRow StackRow(bool equipText, bool warning)
    {
        var go = new SceneObject("StackItemRow");
        go.Layer = GameLayers.UI;
        var rt = go.AddComponent<RectTransform>();
        // The width is worked out for four cells, while the number of cells comes from
        // StackItemContainer.CellsPerRow. The two have to agree, or the cells overrun the row or
        // leave part of it bare.
        rt.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(4 * CellWidth + 3 * 6f, CellHeight));
        var row = go.AddComponent<StackItemRow>();
        var cells = new StackItemCell[StackItemContainer.CellsPerRow];
        for (int i = 0; i < cells.Length; i++) cells[i] = Cell(rt, i, equipText, warning);
        // The array follows the columns from left to right, so the index of a cell is its place in
        // the row.
        row.m_pStackItemCellArray = cells;
        return row;
    }

    private static StackItemCell Cell(RectTransform row, int i, bool equipText, bool warning)
    {
        var bg = UiFactory.Image(row, "Cell" + i, CellColor, ImageShape.RoundedRectangle);
        bg.CornerRadius = 12f;
        // Cells step by 196, so the fourth begins at 588 and ends at 778, the full width of the
        // row. Their height of 144 is centred in the row's 150.
        bg.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(i * (CellWidth + 6f), 0f), new Vector2(CellWidth, CellHeight - 6f));
        var cell = bg.SceneObject.AddComponent<StackItemCell>();
        cell.m_pBackGroundGo = null;
        cell.m_pBackGroundImage = null;
        var crt = bg.RectTransform;
        // The cell's own background stays (it takes the taps); the slot plate inside it is the background
        // that a position without a slot hides.
        var plate = UiFactory.Image(crt, "BackGround", new Vector4(0.28f, 0.32f, 0.4f, 1f), ImageShape.RoundedRectangle);
        plate.CornerRadius = 10f;
        plate.RaycastTarget = false;
        plate.RectTransform.Stretch(3f, 3f, 3f, 3f);
        cell.m_pBackGroundGo = plate.SceneObject;
        // The plate serves as the grade image too, so the cell has no separate frame for the
        // grade.
        cell.m_pGradeImage = plate;
        // The icon, name, count and the other texts hang on this container, so one SetActive shows
        // or clears them together while the empty slot stays visible.
        var content = UiFactory.Object(plate.RectTransform, "Container");
        content.Stretch();
        cell.m_pContainer = content.SceneObject;
        var icon = UiFactory.Image(content, "IconImage", UiColor.White);
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(92f, 92f));
        cell.m_pIconImage = icon;
        cell.m_pNameText = Label(content, "NameText", string.Empty, new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(CellWidth - 12f, 34f), 20, TextAnchor.MiddleCenter);
        cell.m_pCountText = Label(content, "CountText", string.Empty, new Vector2(1f, 1f), new Vector2(-8f, -4f), new Vector2(80f, 30f), 22, TextAnchor.MiddleRight, Gold);
        cell.m_pEndureText = Label(content, "EndureText", string.Empty, new Vector2(0f, 1f), new Vector2(8f, -4f), new Vector2(80f, 30f), 20, TextAnchor.MiddleLeft, QuietText);
        // Without the flag m_pEquipTypeText is not set here, so code that writes the tag has to
        // allow for a cell without one.
        if (equipText)
        {
            var tag = Label(content, "EquipTypeText", string.Empty, new Vector2(0f, 0f), new Vector2(8f, 36f), new Vector2(90f, 28f), 20, TextAnchor.MiddleLeft, new Vector4(0.45f, 0.95f, 0.55f, 1f));
            cell.m_pEquipTypeText = tag;
            tag.SceneObject.SetActive(false);
        }
        // The selection and warning overlays are children of the cell's outer background, so
        // hiding the slot plate doesn't hide them. They ignore pointer events to let taps through
        // to the cell.
        var selected = UiFactory.Image(crt, "SelectedImage", new Vector4(1f, 0.85f, 0.3f, 0.35f), ImageShape.RoundedRectangle);
        selected.CornerRadius = 12f;
        selected.RaycastTarget = false;
        selected.RectTransform.Stretch();
        cell.m_pSelectedImageGo = selected.SceneObject;
        selected.SceneObject.SetActive(false);
        if (warning)
        {
            var red = UiFactory.Image(crt, "WarnningImage", new Vector4(1f, 0f, 0f, 0.33f), ImageShape.RoundedRectangle);
            red.CornerRadius = 12f;
            red.RaycastTarget = false;
            red.RectTransform.Stretch();
            cell.m_pWarnningImage = red;
            red.SceneObject.SetActive(false);
        }
        content.SceneObject.SetActive(false);
        // Called last, once the fields are assigned and the starting visibilities are set, so that
        // it works on the finished cell.
        cell.ReadShownStates();
        return cell;
    }

    private static ItemDetailSubPanel Detail(RectTransform box, Engine engine)
    {
        var plate = UiFactory.Image(box, "ItemDetailSubPanel", RowColor, ImageShape.RoundedRectangle);
        plate.CornerRadius = 16f;
        plate.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(840f, 300f));
        var detail = plate.SceneObject.AddComponent<ItemDetailSubPanel>();
        var rt = plate.RectTransform;
        var (frame, back, icon) = IconFrame(rt, "Icon", new Vector2(0f, 1f), new Vector2(16f, -16f), 150f);
        detail.m_pGradeImage = frame;
        detail.m_pBackGroundImage = back;
        detail.m_pIconImage = icon;
        // The texts start at 184, past the icon, which ends at 16 + 150 = 166.
        detail.m_pNameText = Label(rt, "NameText", string.Empty, new Vector2(0f, 1f), new Vector2(184f, -12f), new Vector2(420f, 50f), 34, TextAnchor.MiddleLeft, FrameColor);
        var description = Label(rt, "DescriptionText", string.Empty, new Vector2(0f, 1f), new Vector2(184f, -64f), new Vector2(630f, 100f), 24, TextAnchor.UpperLeft, QuietText);
        description.Wrap = true;
        detail.m_pDescriptionText = description;
        detail.m_pTotalPriceText = Label(rt, "TotalPriceText", string.Empty, new Vector2(1f, 1f), new Vector2(-20f, -12f), new Vector2(240f, 50f), 26, TextAnchor.MiddleRight, Gold);

        // The count slider with its steps; shown only where a part of a stack can be chosen.
        var countGroup = UiFactory.Object(rt, "BuyOrSaleCount");
        countGroup.Place(new Vector2(0f, 1f), new Vector2(184f, -166f), new Vector2(630f, 40f));
        // The group is 630 wide: 50 for minus, a gap of 10, 380 for the slider, a gap of 10 and 50
        // for plus make 500, and the count of 120 at the right end starts at 510.
        Button(countGroup, "SubtractButton", "-", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(50f, 40f), detail.OnSubtract, QuietButton);
        // Minimum, maximum and value all start at 1, so the slider can choose nothing but one
        // piece until its range is widened.
        var slider = UiFactory.Slider(countGroup, "BuyCountSlider", 1f, 1f, 1f, wholeNumbers: true);
        slider.Rect().Place(new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(380f, 36f));
        detail.m_pBuyCountSlider = slider;
        Button(countGroup, "AddButton", "+", new Vector2(0f, 0.5f), new Vector2(450f, 0f), new Vector2(50f, 40f), detail.OnAdd, QuietButton);
        detail.m_pBuyOrSaleCountText = Label(countGroup, "BuyOrSaleCountText", string.Empty, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(120f, 40f), 24, TextAnchor.MiddleRight);
        detail.m_pBuyOrSaleCountGo = countGroup.SceneObject;
        countGroup.SceneObject.SetActive(false);

        // The actions along the bottom; only those that fit the open screens are shown, packed from the left.
        var actions = UiFactory.Object(rt, "Actions");
        // The width of 808 is the plate's 840 less 16 on each side.
        actions.Place(new Vector2(0f, 0f), new Vector2(16f, 14f), new Vector2(808f, 74f));
        var layout = actions.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10f;
        // Makes one hidden action button and returns its object, which the detail box keeps to
        // switch it on. Four buttons of 190 with gaps of 10 take 790 of the 808, while a fifth
        // would bring that to 990, so at most four fit at once.
        SceneObject Act(string name, string label, Action click, Vector4 color)
        {
            var b = UiFactory.Button(actions, name, label, color, 26);
            b.Rect().SizeDelta = new Vector2(190f, 74f);
            // Gives the layout group the size to use for this button.
            var element = b.SceneObject.AddComponent<LayoutElement>();
            element.MinWidth = 190f;
            element.PreferredWidth = 190f;
            element.MinHeight = 74f;
            b.OnClick.AddListener(click);
            b.SceneObject.SetActive(false);
            return b.SceneObject;
        }
        detail.m_pEquipButtonGo = Act("EquipButton", LanguageManager.EquipText, detail.OnEquip, ActionButton);
        // The label is the first child again; holding it lets the wording change on the one equip
        // button.
        detail.m_pEquipText = detail.m_pEquipButtonGo.Transform.GetChild(0).SceneObject.GetComponent<Text>();
        detail.m_pSwitchButtonGo = Act("SwitchButton", InventoryTexts.SwitchText, detail.OnSwitch, ActionButton);
        detail.m_pDepositButtonGo = Act("DepositButton", InventoryTexts.DepositText, detail.OnDeposit, UiFactory.ButtonColor);
        detail.m_pTakeButtonGo = Act("TakeButton", InventoryTexts.TakeText, detail.OnTake, UiFactory.ButtonColor);
        detail.m_pSellButtonGo = Act("SellButton", InventoryTexts.SellText, detail.OnSell, new Vector4(0.7f, 0.55f, 0.15f, 1f));
        detail.m_pThrowButtonGo = Act("ThrowButton", InventoryTexts.ThrowText, detail.OnThrow, WarnButton);
        // This box has no buy or make button, so both references are null and code that uses them
        // has to allow for that.
        detail.m_pBuyOrSaleButtonGo = null;
        detail.m_pMakeButtonGo = null;
        plate.SceneObject.SetActive(false);
        return detail;
    }
}
