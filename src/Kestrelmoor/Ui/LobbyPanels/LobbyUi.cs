using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.LobbyPanels;

/// <summary>Builds the lobby's own UI under the scene's UI root and binds it to the lobby controller.</summary>
public static class LobbyUi
{
    /// <summary>The name of the match button's object.</summary>
    public const string StartMatchButtonName = "StartMatchButton";

    internal static readonly Vector4 TextColor = new(0.95f, 0.95f, 0.97f, 1f);
    internal static readonly Vector4 Gold = new(0.98f, 0.8f, 0.3f, 1f);
    // Nearly opaque: the scene behind (the banner poles, the tents) does not show through the rank and coin plates.
    internal static readonly Vector4 PlateColor = new(0.08f, 0.09f, 0.13f, 0.94f);
    internal static readonly Vector4 PanelButtonColor = new(0.2f, 0.3f, 0.46f, 0.95f);
    internal static readonly Vector4 AdButtonColor = new(0.55f, 0.3f, 0.62f, 0.95f);
    internal static readonly Vector4 StartColor = new(0.86f, 0.45f, 0.12f, 1f);

    /// <summary>Emblem colours of the ladder stages, Bronze to Challenger.</summary>
    public static readonly Vector4[] StageColors =
    {
        new(0.72f, 0.47f, 0.27f, 1f), new(0.78f, 0.8f, 0.84f, 1f), new(0.96f, 0.78f, 0.25f, 1f), new(0.45f, 0.82f, 0.8f, 1f),
        new(0.55f, 0.7f, 1f, 1f), new(0.75f, 0.45f, 0.95f, 1f), new(0.95f, 0.3f, 0.3f, 1f),
    };

    /// <summary>Space kept free at the top of the screen for the advert banner, in UI units.</summary>
    public const float TopMargin = 110f;

    public static void Build(Lobby lobby, RectTransform uiRoot)
    {
        var root = UiFactory.Object(uiRoot, "LobbyUI");
        root.Stretch();
        lobby.m_pRootContainer = root.SceneObject;

        // Ladder rank, top left: the stage emblem, its name, the score and the bar to the next stage.
        var rank = Plate(root, "Ladder", new Vector2(0f, 1f), new Vector2(30f, -TopMargin), new Vector2(560f, 150f));
        var emblem = UiFactory.Image(rank, "LadderEmblem", StageColors[0], ImageShape.Rectangle);
        emblem.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(100f, 116f), new Vector2(0f, 0.5f));
        emblem.RaycastTarget = false;
        lobby.m_pLadderScoreImage = emblem;
        lobby.m_pLadderStageColorArray = StageColors;
        lobby.m_pLadderStageSpriteArray = LobbyEmblems.Stages;
        emblem.Sprite = LobbyEmblems.Stages[0];
        var stageName = UiFactory.Text(rank, "LadderText", string.Empty, 40, Gold, TextAnchor.MiddleLeft);
        stageName.RectTransform.Place(new Vector2(0f, 1f), new Vector2(150f, -16f), new Vector2(250f, 56f), new Vector2(0f, 1f));
        lobby.m_pLadderText = stageName;
        var score = UiFactory.Text(rank, "LadderScoreText", "0", 34, TextColor, TextAnchor.MiddleRight);
        score.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-24f, -16f), new Vector2(160f, 56f), new Vector2(1f, 1f));
        lobby.m_pLadderScoreText = score;
        var bar = UiFactory.Slider(rank, "LadderScoreBar", 0f, 1f, 0f);
        bar.Rect().Place(new Vector2(0f, 0f), new Vector2(150f, 26f), new Vector2(380f, 40f), new Vector2(0f, 0f));
        bar.Interactable = false;
        if (bar.HandleRect != null) bar.HandleRect.SceneObject.SetActive(false);
        lobby.m_pLadderScoreBarSlider = bar;

        // Coins, top right.
        var coins = Plate(root, "Coins", new Vector2(1f, 1f), new Vector2(-30f, -TopMargin), new Vector2(330f, 90f));
        var coinIcon = UiFactory.Image(coins, "CoinIcon", UiColor.White, ImageShape.Rectangle);
        coinIcon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(62f, 62f), new Vector2(0f, 0.5f));
        coinIcon.RaycastTarget = false;
        coinIcon.Sprite = LobbyEmblems.Coin;
        var coinText = UiFactory.Text(coins, "CoinText", "0", 40, TextColor, TextAnchor.MiddleRight);
        coinText.RectTransform.Stretch(90f, 0f, 24f, 0f);
        lobby.m_pCoinText = coinText;

        // Panel buttons, down the left side: hidden while their panel does not exist.
        var column = new (string Name, string Label, Action Click, EUIType Panel)[]
        {
            ("HeroButton", LobbyTexts.HeroesText, lobby.ShowHeroPanel, EUIType.HeroPanel),
            ("TavernButton", LobbyTexts.TavernText, lobby.ShowTavernPanel, EUIType.TavernPanel),
            ("ShopButton", LobbyTexts.ShopText, lobby.ShowShopPanel, EUIType.ShopPanel),
            ("DepositoryButton", LobbyTexts.DepositoryText, lobby.ShowDepositoryPanel, EUIType.DepositoryPanel),
            ("BlackSmithButton", LobbyTexts.BlackSmithText, lobby.ShowBlackSmith, EUIType.BlackSmithPanel),
            ("LevelSelectButton", LobbyTexts.LevelSelectText, lobby.ShowLevelSelectPanel, EUIType.LevelSelectPanel),
            ("SettingButton", LobbyTexts.SettingsText, lobby.ShowSettingPanel, EUIType.SettingPanel),
            ("WorkTableButton", TradeTexts.WorkTableButtonText, lobby.ShowWorkTablePanel, EUIType.WorkTablePanel),
            ("DailySignButton", TradeTexts.DailySignButtonText, lobby.ShowDailySignPanel, EUIType.DailySignPanel),
            ("WeaponDepotButton", TradeTexts.WeaponDepotButtonText, lobby.ShowWeaponDepotPanel, EUIType.WeaponDepotPanel),
        };
        var list = UiFactory.Object(root, "PanelButtons");
        list.Place(new Vector2(0f, 1f), new Vector2(30f, -TopMargin - 180f), new Vector2(2 * 300f + 20f, Lobby.PanelButtonsPerColumn * 92f), new Vector2(0f, 1f));
        foreach (var (name, label, click, panel) in column)
        {
            var b = UiFactory.Button(list, name, label, PanelButtonColor, 34);
            b.Rect().Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(300f, 80f), new Vector2(0f, 1f));
            b.OnClick.AddListener(click);
            lobby.m_pPanelButtonList.Add((b.SceneObject, panel));
        }
        // The private room button follows the panel buttons; its panel says there is no network play.
        var room = UiFactory.Button(list, "PrivateRoomButton", OpenRoomPanel.TitleText, PanelButtonColor, 34);
        room.Rect().Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(300f, 80f), new Vector2(0f, 1f));
        room.OnClick.AddListener(lobby.ShowOpenRoomPanel);
        lobby.m_pPrivateRoomButtonGo = room.SceneObject;

        // The three rewarded-advert buttons, down the right side; they exist only while adverts are on.
        var trial = AdButton(root, "TrialCharacterADButton", LobbyTexts.TrialHeroText, new Vector2(-30f, 120f), lobby.OnADCharaceter);
        lobby.m_pLobbyADButtonGo = trial;
        lobby.m_pNewItemADButtonGo = AdButton(root, "NewItemADButton", LobbyTexts.FreeItemText, new Vector2(-30f, 20f), lobby.OnADNewItem);
        AdButton(root, "CoinADButton", LobbyTexts.FreeCoinsText, new Vector2(-30f, -80f), lobby.OnADCoin);

        // The match button, bottom right.
        var start = UiFactory.Button(root, StartMatchButtonName, LobbyTexts.StartMatchText, StartColor, 50);
        start.Rect().Place(new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(420f, 140f));
        start.OnClick.AddListener(lobby.StartMatch);

        // The match mode, above the match button: a free-for-all battle or a flag match. Each toggle is named
        // after its mode; the lobby sets the mode from the toggle that is switched on.
        var modes = Plate(root, "MatchModes", new Vector2(1f, 0f), new Vector2(-40f, 200f), new Vector2(420f, 150f));
        var group = modes.SceneObject.AddComponent<ToggleGroup>();
        var chosen = GameManager.Instance?.m_eMatchConditionFinish ?? EMatchConditionFinish.None;
        var choices = new (EMatchConditionFinish Mode, string Label)[]
        {
            (EMatchConditionFinish.None, LobbyTexts.BattleModeText),
            (EMatchConditionFinish.Flag, LobbyTexts.FlagModeText),
        };
        for (int i = 0; i < choices.Length; i++)
        {
            var (mode, label) = choices[i];
            var toggle = UiFactory.Toggle(modes, mode.ToString(), label, mode == chosen || (i == 0 && !Array.Exists(choices, c => c.Mode == chosen)), group, 32);
            toggle.Rect().Place(new Vector2(0f, 1f), new Vector2(24f, -14f - 64f * i), new Vector2(380f, 58f), new Vector2(0f, 1f));
            var go = toggle.SceneObject;
            toggle.OnValueChanged.AddListener(_ => lobby.OnMatchConditionFinishChange(go));
            lobby.m_pMatchModeToggleList.Add(toggle);
        }

        lobby.m_pOpenRoomPanel = OpenRoomPanel.Build(root);

        // The version label, bottom left.
        var version = UiFactory.Text(root, "VersionText", string.Empty, 26, new Vector4(1f, 1f, 1f, 0.75f), TextAnchor.LowerLeft);
        version.RectTransform.Place(new Vector2(0f, 0f), new Vector2(24f, 16f), new Vector2(300f, 40f));
        lobby.m_pVersionText = version;
        // The hidden reset tool listens to quick taps on the version label.
        var reset = version.SceneObject.AddComponent<MobileGM>();
        version.SceneObject.AddComponent<Button>().OnClick.AddListener(reset.OnClick);
    }

    private static RectTransform Plate(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var plate = UiFactory.Image(parent, name, PlateColor, ImageShape.RoundedRectangle);
        plate.CornerRadius = 18f;
        plate.RectTransform.Place(anchor, position, size);
        return plate.RectTransform;
    }

    private static SceneObject AdButton(RectTransform root, string name, string label, Vector2 position, Action click)
    {
        var b = UiFactory.Button(root, name, string.Empty, AdButtonColor, 32);
        b.Rect().Place(new Vector2(1f, 0.5f), position, new Vector2(300f, 84f));
        b.OnClick.AddListener(click);
        var text = b.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Text>()!;
        text.Value = label;
        text.RectTransform.Stretch(70f, 4f, 8f, 4f);
        // A small play mark says the button plays an advert.
        var mark = UiFactory.Image(b.Rect(), "AdMark", new Vector4(1f, 1f, 1f, 0.9f), ImageShape.Circle);
        mark.RaycastTarget = false;
        mark.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(46f, 46f), new Vector2(0f, 0.5f));
        var play = UiFactory.Text(mark.RectTransform, "Play", "\u25B6", 24, AdButtonColor, TextAnchor.MiddleCenter);
        play.RectTransform.Stretch();
        b.SceneObject.AddComponent<ADSwitch>();
        return b.SceneObject;
    }
}

/// <summary>The rectangle of a control's object.</summary>
internal static class ControlRects
{
    public static RectTransform Rect(this Component c) => c.SceneObject.GetComponent<RectTransform>()!;
}

/// <summary>
/// The lobby's emblems, drawn once in code: a shield for each ladder stage, with a rim, a sheen and one to four
/// chevrons as the stages rise, drawn in greys so the image's tint (the stage's colour) colours it; and a coin
/// with a milled rim and a star struck in it.
/// </summary>
public static class LobbyEmblems
{
    // Per-run values kept in the engine's game state, so each engine has its own.
    private sealed class LobbyEmblemsRun
    {
        public static LobbyEmblemsRun Of => GameState.Current.Get<LobbyEmblemsRun>();
        public Sprite[]? s_stages;
        public Sprite? s_coin;
    }

    private static Sprite[]? s_stages { get => LobbyEmblemsRun.Of.s_stages; set => LobbyEmblemsRun.Of.s_stages = value; }
    private static Sprite? s_coin { get => LobbyEmblemsRun.Of.s_coin; set => LobbyEmblemsRun.Of.s_coin = value; }

    /// <summary>One shield per ladder stage, Bronze to Challenger.</summary>
    public static Sprite[] Stages => s_stages ??= Enumerable.Range(0, LobbyUi.StageColors.Length).Select(Shield).ToArray();

    public static Sprite Coin => s_coin ??= new Sprite(Texture.FromFunction(96, 96, CoinPixel), null, "Coin");

    /// <summary>A coin image under a parent, as the panels show beside their prices and purses.</summary>
    public static Image CoinImage(RectTransform parent, string name)
    {
        var image = UiFactory.Image(parent, name, UiColor.White, ImageShape.Rectangle);
        image.Sprite = Coin;
        image.RaycastTarget = false;
        return image;
    }

    private static Sprite Shield(int stage)
    {
        int chevrons = 1 + stage / 2;
        return new Sprite(Texture.FromFunction(100, 116, (u, v) => ShieldPixel(u, v, chevrons)), null, "Ladder" + stage);
    }

    // Half the shield's width at a height v (0 at the top): straight sides, then a curve to the point.
    private static float ShieldHalfWidth(float v)
    {
        if (v < 0.06f || v > 0.96f) return -1f;
        if (v <= 0.52f) return 0.44f;
        float t = (v - 0.52f) / 0.44f;
        return 0.44f * MathF.Sqrt(MathF.Max(0f, 1f - t * t));
    }

    private static Color ShieldPixel(float u, float v, int chevrons)
    {
        float hw = ShieldHalfWidth(v);
        float x = MathF.Abs(u - 0.5f);
        if (hw < 0f || x > hw) return new Color(0f, 0f, 0f, 0f);
        float edge = MathF.Min(MathF.Min(hw - x, v - 0.06f), 0.96f - v);
        if (edge < 0.05f) return Grey(0.42f);
        if (edge < 0.065f) return Grey(1f);
        // Chevrons pointing down, stacked from the middle, in the stage's own colour at full strength.
        for (int k = 0; k < chevrons; k++)
        {
            float line = 0.3f + k * 0.13f + x * 0.55f;
            if (MathF.Abs(v - line) < 0.035f && x < 0.3f) return Grey(1f);
        }
        // The field, darker, lit from the top left.
        return Grey(MathX.Clamp01(0.78f - 0.25f * v - 0.12f * (u - 0.5f)));
    }

    private static Color Grey(float g) => new(g, g, g, 1f);

    private static Color CoinPixel(float u, float v)
    {
        var p = new Vector2(u - 0.5f, v - 0.5f);
        float r = p.Length();
        if (r > 0.48f) return new Color(0f, 0f, 0f, 0f);
        var gold = new Vector3(0.96f, 0.76f, 0.22f);
        var deep = new Vector3(0.62f, 0.42f, 0.08f);
        float angle = MathF.Atan2(p.Y, p.X);
        if (r > 0.41f)
        {
            // The milled rim: fine notches round the edge.
            bool notch = MathF.Sin(angle * 36f) > 0.3f;
            var rim = notch ? deep : gold * 0.85f;
            return new Color(rim.X, rim.Y, rim.Z, 1f);
        }
        if (r > 0.36f && r < 0.385f) return new Color(deep.X, deep.Y, deep.Z, 1f);
        // A five-pointed star in the middle.
        float star = 0.11f + 0.11f * MathF.Pow(MathF.Max(0f, MathF.Cos(2.5f * (angle + MathF.PI / 2f))), 2f);
        float shade = 1.05f - 0.45f * (v - 0.2f);
        var face = r < star ? deep * 1.1f : gold * shade;
        return new Color(MathX.Clamp01(face.X), MathX.Clamp01(face.Y), MathX.Clamp01(face.Z), 1f);
    }
}
