/*
 * Builds the object trees of five trading panels in code and ties each tree to its panel
 * component. Register files one builder per panel path; a builder takes the panel's root object,
 * fits it with Root, adds the panel component and hangs a framed Box with its parts below. The
 * shop, work table and blacksmith share one shape of list, row factory and detail box, while the
 * sign-in and the depot lay out their own. Component fields receive the parts they drive, and
 * empty texts and inactive objects wait for those components to fill or show them.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Trade;

/// <summary>
/// Object templates of the trading screens: the shop, the work table and the blacksmith (each on the
/// right half, beside the backpack), the daily sign-in and the weapon depot, with their rows, cells and
/// detail boxes.
/// </summary>
public static class TradeTemplates
{
    /// <summary>
    /// The alpha of 0.55 leaves what lies behind a panel visible through the image that Root puts
    /// on it.
    /// </summary>
    private static readonly Vector4 Dim = new(0f, 0f, 0f, 0.55f);
    private static readonly Vector4 BoxColor = new(0.11f, 0.13f, 0.18f, 0.97f);
    /// <summary>
    /// Colours more than borders: box titles, item names, day numbers and depot names use it as
    /// text colour, so a change here shows in all of them.
    /// </summary>
    private static readonly Vector4 FrameColor = new(0.95f, 0.72f, 0.22f, 1f);
    private static readonly Vector4 TextColor = new(0.93f, 0.94f, 0.96f, 1f);
    private static readonly Vector4 QuietText = new(0.7f, 0.74f, 0.8f, 1f);
    private static readonly Vector4 RowColor = new(0.17f, 0.2f, 0.27f, 1f);
    private static readonly Vector4 CellColor = new(0.2f, 0.23f, 0.3f, 1f);
    private static readonly Vector4 ActionButton = new(0.2f, 0.5f, 0.32f, 1f);
    /// <summary>
    /// Only Close passes this colour, and all five panels get their closing button from Close, so
    /// it also colours the sign-in's claim button.
    /// </summary>
    private static readonly Vector4 WarnButton = new(0.6f, 0.3f, 0.2f, 1f);

    /// <summary>
    /// Pairs each panel's path with its builder as a delegate. A further panel needs an entry here
    /// besides its builder. The depot's builder reads item records, so those have to be loaded by
    /// the time that builder runs.
    /// </summary>
    public static void Register(Engine engine)
    {
        var t = engine.Templates;
        t.Register(AssetPathTool.GetUITypePath(EUIType.ShopPanel), BuildShopPanel);
        t.Register(AssetPathTool.GetUITypePath(EUIType.WorkTablePanel), BuildWorkTablePanel);
        t.Register(AssetPathTool.GetUITypePath(EUIType.BlackSmithPanel), BuildBlackSmithPanel);
        t.Register(AssetPathTool.GetUITypePath(EUIType.DailySignPanel), BuildDailySignPanel);
        t.Register(AssetPathTool.GetUITypePath(EUIType.WeaponDepotPanel), BuildWeaponDepotPanel);
    }

    // ---- shared pieces ----

    private static RectTransform Root(SceneObject root, Vector2 anchorMin, Vector2 anchorMax)
    {
        root.Layer = GameLayers.UI;
        // A root that already has a rect transform keeps it, so a second one is not added beside
        // it.
        var rt = root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        // With no size of its own the rect equals the area between its anchors: (0.5, 0) to (1, 1)
        // is the right half of the parent, (0, 0) to (1, 1) all of it.
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        root.AddComponent<Image>().Color = Dim;
        root.AddComponent<PanelAnimator>();
        return rt;
    }

    /// <summary>Moves a box down by <paramref name="drop"/> so its top stays clear of the advert banner strip
    /// at the top of the screen, level with the backpack screen beside it.</summary>
    private static void BelowBanner(RectTransform box, float drop)
    {
        // Box returns the inner box, which is stretched inside its frame, so the frame is what has
        // to move. The position is set outright and not added to, so a second call with 45 still
        // leaves a drop of 45. Without a parent, or without a rect transform on it, nothing moves.
        var frame = box.Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        if (frame != null) frame.AnchoredPosition = new Vector2(0f, -drop);
    }

    /// <summary>
    /// Returns the inner box, not the frame. The frame is made 6 larger than asked and the box
    /// inset by 3 on each side, so a request for 900 by 990 gives a frame of 906 by 996 and an
    /// inner box of exactly 900 by 990. Callers can therefore work out child positions from the
    /// size they passed.
    /// </summary>
    private static RectTransform Box(RectTransform parent, Vector2 size, string title)
    {
        var frame = UiFactory.Image(parent, "Frame", FrameColor, ImageShape.RoundedRectangle);
        frame.CornerRadius = 22f;
        frame.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size + new Vector2(6f, 6f));
        var box = UiFactory.Image(frame.RectTransform, "Box", BoxColor, ImageShape.RoundedRectangle);
        box.CornerRadius = 20f;
        box.RectTransform.Stretch(3f, 3f, 3f, 3f);
        // The title is 420 narrower than the box, 480 in a box of 900, which leaves the right end
        // of the top strip to the coin counter.
        Label(box.RectTransform, "Title", title, new Vector2(0f, 1f), new Vector2(36f, -18f), new Vector2(size.X - 420f, 66f), 44, TextAnchor.MiddleLeft, FrameColor);
        return box.RectTransform;
    }

    /// <summary>
    /// The click handler is usually a method of a component, so that component must be added before
    /// its buttons are made. A null colour goes on to UiFactory as it is, unlike Label, which puts
    /// in its own default.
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
        // Labels lie over rows and buttons; as raycast targets they would catch the pointer in
        // place of the object below.
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// Returns only the text, since the amount is the part that changes; it reads "0" until the
    /// panel writes to it. The coin mark stays fixed beside it.
    /// </summary>
    private static Text Coins(RectTransform box)
    {
        var mark = LobbyEmblems.CoinImage(box, "CoinIcon");
        mark.RaycastTarget = false;
        mark.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-250f, -32f), new Vector2(40f, 40f));
        return Label(box, "CoinText", "0", new Vector2(1f, 1f), new Vector2(-36f, -22f), new Vector2(200f, 60f), 36, TextAnchor.MiddleRight);
    }

    /// <summary>
    /// Takes the panel as UIBase, so one helper binds OnClose for every kind of panel. The label
    /// goes through InventoryTemplates.Keyed with the Back action, and a null label falls back to
    /// the common close text.
    /// </summary>
    private static Button Close(RectTransform box, UIBase panel, Vector2 position, string? label = null)
        => Button(box, "CloseButton", InventoryTemplates.Keyed(box.Engine, label ?? LobbyTexts.CloseText, InputActions.Back), new Vector2(1f, 0f), position, new Vector2(250f, 80f), panel.OnClose, WarnButton);

    /// <summary>
    /// Nests three images, each inset by 4 in the one before: a size of 150 gives a back of 142 and
    /// an icon of 134. The frame and back are returned separately so that both can be tinted by
    /// grade. None of the three takes the pointer, which leaves clicks to whatever holds the icon.
    /// </summary>
    private static (Image Frame, Image Back, Image Icon) IconFrame(RectTransform parent, string name, Vector2 anchor, Vector2 position, float size)
    {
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

    private static Scroller List(RectTransform box, Vector2 position, Vector2 size)
    {
        var scroller = UiFactory.Scroller(box, "Scroller", null, new Vector4(0f, 0f, 0f, 0.25f));
        scroller.Rect().Place(new Vector2(0f, 1f), position, size);
        scroller.Horizontal = false;
        scroller.Spacing = 10f;
        // The side padding of 8 fixes the row width: a list 840 wide leaves 840 - 8 - 8 = 824, the
        // width the row factories pass to Row.
        scroller.Padding = new Padding(8f, 8f, 8f, 8f);
        return scroller;
    }

    /// <summary>A row object of a list with its background (which takes the clicks) and its component.</summary>
    private static T Row<T>(float width, float height) where T : IndexGradeActiveItemRowView, new()
    {
        // The row is created without a parent, because the row factory hands it to its caller,
        // which has to place it in the list.
        var go = new SceneObject(typeof(T).Name);
        go.Layer = GameLayers.UI;
        var rt = go.AddComponent<RectTransform>();
        rt.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(width, height));
        // This image keeps its raycast setting while the icon's images have theirs switched off,
        // so a click anywhere on the row lands on the row object itself.
        go.AddComponent<Image>().Color = RowColor;
        var row = go.AddComponent<T>();
        // The icon is 20 shorter than the row, so a row of 110 has an icon of 90 and one of 130 an
        // icon of 110. With the left offset of 12 they end at 102 and 122, just before the names
        // at 120 and 140.
        var (frame, back, icon) = IconFrame(rt, "Icon", new Vector2(0f, 0.5f), new Vector2(12f, 0f), height - 20f);
        row.m_pGradeImage = frame;
        row.m_pIconBGImage = back;
        row.m_pIconImage = icon;
        return row;
    }

    /// <summary>A material cell: a small icon in its background with the kind's name when it has no record.</summary>
    private static WorkTableCell MaterialCell(RectTransform parent, int i, Vector2 anchor, Vector2 position, float size)
    {
        var (frame, back, icon) = IconFrame(parent, "Material" + i, anchor, position, size);
        // The component sits on the frame, the outermost object of the cell, so switching that one
        // object hides the border, the icon and the text together.
        var cell = frame.SceneObject.AddComponent<WorkTableCell>();
        cell.m_pGradeImage = frame;
        cell.m_pIconBGImage = back;
        cell.m_pIconImage = icon;
        var kind = Label(back.RectTransform, "KindText", string.Empty, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size + 40f, size), 14, TextAnchor.MiddleCenter, QuietText);
        kind.Wrap = true;
        cell.m_pKindText = kind;
        frame.SceneObject.SetActive(false);
        // Mirrors the SetActive call above. The flag and the object's real state have to start out
        // equal, or code that relies on the flag would misjudge whether the cell is showing.
        cell.m_bActiveGO = false;
        return cell;
    }

    /// <summary>The detail box of a trading screen: icon, name, description, price and count lines and one action.</summary>
    private static ItemDetailSubPanel Detail(RectTransform box, string actionLabel, bool make, bool materials)
    {
        // Shared by three panels through two switches: make chooses the button's name, handler and
        // target fields, and materials adds the cells. The plate is 300 high and starts 120 above
        // the box's bottom, so in a box of 990 its top is 570 below the box's top, exactly where a
        // list of 470 placed at 100 ends. Resizing one means resizing the other.
        var plate = UiFactory.Image(box, "ItemDetailSubPanel", RowColor, ImageShape.RoundedRectangle);
        plate.CornerRadius = 16f;
        plate.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(840f, 300f));
        var detail = plate.SceneObject.AddComponent<ItemDetailSubPanel>();
        var rt = plate.RectTransform;
        var (frame, back, icon) = IconFrame(rt, "Icon", new Vector2(0f, 1f), new Vector2(16f, -16f), 150f);
        detail.m_pGradeImage = frame;
        detail.m_pBackGroundImage = back;
        detail.m_pIconImage = icon;
        detail.m_pNameText = Label(rt, "NameText", string.Empty, new Vector2(0f, 1f), new Vector2(184f, -12f), new Vector2(420f, 50f), 34, TextAnchor.MiddleLeft, FrameColor);
        // The height depends on what follows below: 80 ends at 144, before the material cells at
        // 150, and 100 ends at 164, before the count line at 166.
        var description = Label(rt, "DescriptionText", string.Empty, new Vector2(0f, 1f), new Vector2(184f, -64f), new Vector2(630f, materials ? 80f : 100f), 22, TextAnchor.UpperLeft, QuietText);
        description.Wrap = true;
        detail.m_pDescriptionText = description;
        detail.m_pTotalPriceText = Label(rt, "TotalPriceText", string.Empty, new Vector2(1f, 1f), new Vector2(-20f, -12f), new Vector2(240f, 50f), 26, TextAnchor.MiddleRight, LobbyUi.Gold);
        // Six cells are made, 60 wide in steps of 68, so the last starts at 184 + 5 * 68 = 524.
        // They are a fixed pool, which means a formula with more entries than six has no cell here
        // for the rest.
        if (materials)
            for (int i = 0; i < 6; i++)
                detail.m_pWorkTableCellList.Add(MaterialCell(rt, i, new Vector2(0f, 1f), new Vector2(184f + i * 68f, -150f), 60f));

        // The count line is built in make mode too, so its fields are filled in either mode. It
        // takes up the same band as the material cells, 166 to 206 against 150 to 210 below the
        // top, so the two must not be shown together; it starts hidden.
        var countGroup = UiFactory.Object(rt, "BuyOrSaleCount");
        countGroup.Place(new Vector2(0f, 1f), new Vector2(184f, -166f), new Vector2(630f, 40f));
        Button(countGroup, "SubtractButton", "-", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(50f, 40f), detail.OnSubtract);
        var slider = UiFactory.Slider(countGroup, "BuyCountSlider", 1f, 1f, 1f, wholeNumbers: true);
        slider.Rect().Place(new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(380f, 36f));
        detail.m_pBuyCountSlider = slider;
        Button(countGroup, "AddButton", "+", new Vector2(0f, 0.5f), new Vector2(450f, 0f), new Vector2(50f, 40f), detail.OnAdd);
        detail.m_pBuyOrSaleCountText = Label(countGroup, "BuyOrSaleCountText", string.Empty, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(120f, 40f), 24, TextAnchor.MiddleRight);
        detail.m_pBuyOrSaleCountGo = countGroup.SceneObject;
        countGroup.SceneObject.SetActive(false);

        // The handler is bound here once, so a later change of the label does not change what the
        // button calls.
        var action = Button(rt, make ? "MakeButton" : "BuyOrSaleButton", actionLabel, new Vector2(1f, 0f), new Vector2(-16f, 14f), new Vector2(240f, 74f), make ? detail.OnMake : detail.OnBuyOrSale, ActionButton, 28);
        action.SceneObject.SetActive(false);
        if (make) detail.m_pMakeButtonGo = action.SceneObject;
        else
        {
            detail.m_pBuyOrSaleButtonGo = action.SceneObject;
            // Relies on the label being the first child of the button that UiFactory makes. The
            // reference lets the component reword the button, which the make button is not set up
            // for.
            detail.m_pBuyOrSaleText = action.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Text>();
        }
        // Hidden last, after all parts are attached; the panel has to activate the plate as well
        // as the button or count line it wants to show.
        plate.SceneObject.SetActive(false);
        return detail;
    }

    // ---- the shop ----

    private static void BuildShopPanel(SceneObject root)
    {
        // Covers only the right half, leaving the left half of the screen to the backpack.
        var rt = Root(root, new Vector2(0.5f, 0f), Vector2.One);
        var panel = root.AddComponent<ShopPanel>();
        var box = Box(rt, new Vector2(900f, 990f), TradeTexts.ShopTitleText);
        BelowBanner(box, 45f);
        panel.m_pCoinText = Coins(box);
        panel.m_pScrollerControl = List(box, new Vector2(30f, -100f), new Vector2(840f, 470f));
        // Has to agree with the height given to Row in the factory below, since the panel learns
        // the row height from this field and not from the row.
        panel.m_fRowHeight = 110f;
        // Stored and not run here: the panel calls it when it needs a row, and each call builds a
        // new, empty one. Texts and prices are filled in later through the row's fields.
        panel.m_pRowFactory = () =>
        {
            var row = Row<ShopRow>(824f, 110f);
            var r = row.Rect();
            row.m_pNameText = Label(r, "NameText", string.Empty, new Vector2(0f, 0.5f), new Vector2(120f, 0f), new Vector2(440f, 60f), 32);
            row.m_pCountText = Label(r, "CountText", string.Empty, new Vector2(1f, 0.5f), new Vector2(-200f, 0f), new Vector2(100f, 60f), 26, TextAnchor.MiddleRight, QuietText);
            var coin = LobbyEmblems.CoinImage(r, "CoinIcon");
            coin.RaycastTarget = false;
            coin.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(34f, 34f));
            row.m_pPriceText = Label(r, "PriceText", string.Empty, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(120f, 60f), 30, TextAnchor.MiddleRight, LobbyUi.Gold);
            return row;
        };
        panel.m_pItemDetailSubPanel = Detail(box, InventoryTexts.BuyText, false, false);
        Close(box, panel, new Vector2(-30f, 24f));
    }

    // ---- the work table ----

    private static void BuildWorkTablePanel(SceneObject root)
    {
        var rt = Root(root, new Vector2(0.5f, 0f), Vector2.One);
        var panel = root.AddComponent<WorkTablePanel>();
        // Same box, drop and list position as the shop, so the two screens line up when one takes
        // the other's place.
        var box = Box(rt, new Vector2(900f, 990f), TradeTexts.WorkTableTitleText);
        BelowBanner(box, 45f);
        panel.m_pCoinText = Coins(box);
        panel.m_pScrollerControl = List(box, new Vector2(30f, -100f), new Vector2(840f, 470f));
        panel.m_fRowHeight = 130f;
        panel.m_pRowFactory = () =>
        {
            var row = Row<WorkTableRow>(824f, 130f);
            var r = row.Rect();
            row.m_pNameText = Label(r, "NameText", string.Empty, new Vector2(0f, 1f), new Vector2(140f, -8f), new Vector2(420f, 50f), 30);
            row.m_pWorkText = Label(r, "WorkText", string.Empty, new Vector2(1f, 1f), new Vector2(-16f, -8f), new Vector2(260f, 50f), 28, TextAnchor.MiddleRight);
            // The cells stand 62 high from 8 above the bottom, so they reach 70, and the name ends
            // 58 below the top of a row of 130, which leaves a gap of 2. A lower row would push
            // them together.
            for (int i = 0; i < 6; i++)
                row.m_pWorkTableCellList.Add(MaterialCell(r, i, new Vector2(0f, 0f), new Vector2(140f + i * 70f, 8f), 62f));
            return row;
        };
        panel.m_pItemDetailSubPanel = Detail(box, TradeTexts.MakeText, true, true);
        Close(box, panel, new Vector2(-30f, 24f));
    }

    // ---- the blacksmith ----

    private static void BuildBlackSmithPanel(SceneObject root)
    {
        // The root, and with it the dimming, spans the whole screen here, so the box is centred on
        // the screen and not on the right half.
        var rt = Root(root, Vector2.Zero, Vector2.One);
        var panel = root.AddComponent<BlackSmithPanel>();
        var box = Box(rt, new Vector2(900f, 990f), TradeTexts.BlackSmithTitleText);
        BelowBanner(box, 45f);
        panel.m_pCoinText = Coins(box);
        panel.m_pScrollerControl = List(box, new Vector2(30f, -100f), new Vector2(840f, 470f));
        panel.m_fRowHeight = 110f;
        panel.m_pRowFactory = () =>
        {
            var row = Row<BlackSmithRow>(824f, 110f);
            var r = row.Rect();
            row.m_pNameText = Label(r, "NameText", string.Empty, new Vector2(0f, 0.5f), new Vector2(120f, 0f), new Vector2(480f, 60f), 32);
            var coin = LobbyEmblems.CoinImage(r, "CoinIcon");
            coin.RaycastTarget = false;
            coin.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(34f, 34f));
            row.m_pPriceText = Label(r, "PriceText", string.Empty, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(120f, 60f), 30, TextAnchor.MiddleRight, LobbyUi.Gold);
            return row;
        };
        // Levelling up uses the detail box in its buy-or-sale form: only the label differs, and
        // the click still arrives at OnBuyOrSale.
        panel.m_pItemDetailSubPanel = Detail(box, TradeTexts.LevelUpText, false, false);
        Close(box, panel, new Vector2(-30f, 24f));
    }

    // ---- the daily sign-in ----

    public const float DayCellWidth = 220f;
    /// <summary>
    /// Also sets the list's height and the row height, so a taller cell enlarges the list but not
    /// the box, whose 560 is fixed.
    /// </summary>
    public const float DayCellHeight = 280f;

    private static void BuildDailySignPanel(SceneObject root)
    {
        var rt = Root(root, Vector2.Zero, Vector2.One);
        var panel = root.AddComponent<DailySignPanel>();
        // Each day takes its cell width plus a gap of 10, so n days give 230n + 60. The list is 40
        // narrower, and its padding of 16 leaves 230n + 4 for a row of 230n.
        float width = DailySignPanel.DaysPerRow * (DayCellWidth + 10f) + 60f;
        var box = Box(rt, new Vector2(width, 560f), TradeTexts.DailySignTitleText);
        panel.m_pScrollerControl = List(box, new Vector2(20f, -100f), new Vector2(width - 40f, DayCellHeight + 30f));
        // Ten more than the row object's own 280. With the padding of 16 that makes 306, which
        // fits the list's height of 310, so a single row shows whole.
        panel.m_fRowHeight = DayCellHeight + 10f;
        panel.m_pRowFactory = DayRow;
        Button(box, "DoubleDailySignButton", TradeTexts.DoubleRewardText, new Vector2(0f, 0f), new Vector2(30f, 24f), new Vector2(420f, 80f), panel.OnDoubleDailySign, LobbyUi.AdButtonColor)
            .SceneObject.AddComponent<ADSwitch>();
        // The claim button is the closing button under another label: it runs the panel's OnClose,
        // so claiming has to be handled on that path.
        Close(box, panel, new Vector2(-30f, 24f), TradeTexts.ClaimText);
    }

    /// <summary>
    /// Builds its row without Row, because a day row holds several cells and has no single icon or
    /// clickable background.
    /// </summary>
    private static DailySignRow DayRow()
    {
        var go = new SceneObject("DailySignRow");
        go.Layer = GameLayers.UI;
        var rt = go.AddComponent<RectTransform>();
        rt.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(DailySignPanel.DaysPerRow * (DayCellWidth + 10f), DayCellHeight));
        var row = go.AddComponent<DailySignRow>();
        var cells = new DailySignCell[DailySignPanel.DaysPerRow];
        // The array index is the day's position within the row, counted from 0, and matches the
        // cell's place from left to right.
        for (int i = 0; i < cells.Length; i++) cells[i] = DayCell(rt, i);
        row.m_pDailySignCellArray = cells;
        return row;
    }

    private static DailySignCell DayCell(RectTransform row, int i)
    {
        var holder = UiFactory.Object(row, "Day" + i);
        // Cells step by 230, so the third starts at 460. The pivot is given as the left edge to
        // make that offset the cell's left side.
        holder.Place(new Vector2(0f, 0.5f), new Vector2(i * (DayCellWidth + 10f), 0f), new Vector2(DayCellWidth, DayCellHeight), new Vector2(0f, 0.5f));
        var bg = UiFactory.Image(holder, "BackGround", CellColor, ImageShape.RoundedRectangle);
        bg.CornerRadius = 14f;
        bg.RaycastTarget = false;
        bg.RectTransform.Stretch();
        // The component sits on the holder and not on the background, so hiding the background
        // does not switch the component off with it.
        var cell = holder.SceneObject.AddComponent<DailySignCell>();
        cell.m_pBackGroundGo = bg.SceneObject;
        var content = UiFactory.Object(bg.RectTransform, "Container");
        content.Stretch();
        cell.m_pContainer = content.SceneObject;
        cell.m_pDayText = Label(content, "DayText", string.Empty, new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(DayCellWidth - 20f, 40f), 28, TextAnchor.MiddleCenter, FrameColor);
        var (frame, back, icon) = IconFrame(content, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), 130f);
        cell.m_pGradeImage = frame;
        cell.m_pBackGroundImage = back;
        cell.m_pIconImage = icon;
        cell.m_pIconTransform = icon.Transform;
        // The coin lies in the same back image as the item icon and starts hidden, so a day can
        // show either of them inside one frame.
        var coin = LobbyEmblems.CoinImage(back.RectTransform, "CoinImage");
        coin.RaycastTarget = false;
        coin.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 70f));
        coin.SceneObject.SetActive(false);
        cell.m_pCoinImageGo = coin.SceneObject;
        var name = Label(content, "NameText", string.Empty, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(DayCellWidth - 16f, 60f), 22, TextAnchor.MiddleCenter);
        name.Wrap = true;
        cell.m_pNameText = name;
        // This mark and the signed mark below are children of the holder, beside the background,
        // so each can be switched without touching the day's content.
        var selected = UiFactory.Image(holder, "SelectedImage", new Vector4(1f, 0.85f, 0.3f, 0.3f), ImageShape.RoundedRectangle);
        selected.CornerRadius = 14f;
        selected.RaycastTarget = false;
        selected.RectTransform.Stretch();
        selected.SceneObject.SetActive(false);
        cell.m_pSelectedImageGo = selected.SceneObject;
        var signed = UiFactory.Image(holder, "SignedText", new Vector4(0f, 0f, 0f, 0.6f), ImageShape.RoundedRectangle);
        signed.CornerRadius = 14f;
        signed.RaycastTarget = false;
        signed.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(DayCellWidth - 20f, 60f));
        Label(signed.RectTransform, "Text", TradeTexts.SignedMarkText, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(DayCellWidth - 20f, 60f), 30, TextAnchor.MiddleCenter, new Vector4(0.45f, 0.95f, 0.55f, 1f));
        signed.SceneObject.SetActive(false);
        cell.m_pSignedTextGo = signed.SceneObject;
        return cell;
    }

    // ---- the weapon depot ----

    private static void BuildWeaponDepotPanel(SceneObject root)
    {
        var rt = Root(root, Vector2.Zero, Vector2.One);
        var panel = root.AddComponent<WeaponDepotPanel>();
        var box = Box(rt, new Vector2(1000f, 820f), TradeTexts.WeaponDepotTitleText);
        // All pictures share one place and start hidden, so one at a time is meant to be active.
        // They join the panel's list in the order of DepotWeapons, which makes the indexes match:
        // 0 is Bow and 3 is VampireSword. The advert counts are not needed for the pictures and
        // are skipped.
        foreach (var (weapon, _) in TradeContent.DepotWeapons)
        {
            // A weapon without a record still gets a picture: white grade, the icon of its own
            // kind and its kind name in place of the stored one.
            var data = StaticInfo.Instance.GetItemData(weapon);
            var holder = UiFactory.Object(box, "Picture_" + weapon);
            holder.Place(new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(420f, 480f));
            var (frame, back, icon) = IconFrame(holder, "Weapon", new Vector2(0.5f, 1f), Vector2.Zero, 400f);
            GradeTint.Apply(data?.m_eGrade ?? EGrade.White, frame, back);
            icon.Sprite = ResourceCache.Instance.GetItemIcon(data?.m_eAssetItemType ?? weapon);
            Label(holder, "NameText", data?.m_sName ?? weapon.ToString(), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(420f, 70f), 36, TextAnchor.MiddleCenter, FrameColor);
            holder.SceneObject.SetActive(false);
            panel.m_pSelectedWeaponImageList.Add(holder.SceneObject);
        }
        // The arrows are centred 330 from the middle and 110 wide, so their inner edges lie at
        // 275, clear of the picture's half width of 210.
        Button(box, "LeftButton", "\u25C0", new Vector2(0.5f, 1f), new Vector2(-330f, -300f), new Vector2(110f, 110f), panel.OnLeft, null, 44);
        Button(box, "RightButton", "\u25B6", new Vector2(0.5f, 1f), new Vector2(330f, -300f), new Vector2(110f, 110f), panel.OnRight, null, 44);
        panel.m_pLockStateText = Label(box, "LockStateText", string.Empty, new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(600f, 56f), 38, TextAnchor.MiddleCenter, new Vector4(0.45f, 0.95f, 0.55f, 1f));
        panel.m_TipsText = Label(box, "TipsText", string.Empty, new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(900f, 56f), 28, TextAnchor.MiddleCenter, QuietText);
        var ad = Button(box, "RewardADButton", TradeTexts.WatchAdvertText, new Vector2(0f, 0f), new Vector2(30f, 24f), new Vector2(360f, 80f), panel.ShowRewardAD, LobbyUi.AdButtonColor);
        // The panel keeps the button's object and not the button, so it can hide the advert offer
        // as a whole.
        panel.m_pRewardADButton = ad.SceneObject;
        Close(box, panel, new Vector2(-30f, 24f));
    }
}
