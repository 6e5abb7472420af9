/*
 * Builds the object trees of the settings and level select panels in code and wires their controls
 * to the panel components. Register files one builder per panel under its UI path; each builder
 * receives a root object, makes it modal, adds the panel component, then fills a framed box
 * through the shared Box, Button and Label helpers. The builders store in the panel's fields the
 * controls that the panel redraws later, so texts, pictures and marks start blank or hidden here.
 * For the level select, InitArgs fills them in when the panel opens, which relies on the lists and
 * references set here.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.LobbyPanels;

/// <summary>Object templates of the lobby's panels: settings and level select.</summary>
public static class LobbyTemplates
{
    private static readonly Vector4 Dim = new(0f, 0f, 0f, 0.55f);
    private static readonly Vector4 BoxColor = new(0.11f, 0.13f, 0.18f, 0.97f);
    private static readonly Vector4 FrameColor = new(0.95f, 0.72f, 0.22f, 1f);
    private static readonly Vector4 TextColor = new(0.93f, 0.94f, 0.96f, 1f);
    private static readonly Vector4 QuietButton = new(0.25f, 0.3f, 0.4f, 1f);

    /// <summary>
    /// The paths come from AssetPathTool.GetUITypePath, the same call Lobby.RefreshPanelButtons
    /// uses to look a panel up, so a lobby button listed for a panel without a template is hidden.
    /// </summary>
    public static void Register(Engine engine)
    {
        var t = engine.Templates;
        t.Register(AssetPathTool.GetUITypePath(EUIType.SettingPanel), BuildSettingPanel);
        t.Register(AssetPathTool.GetUITypePath(EUIType.LevelSelectPanel), BuildLevelSelectPanel);
    }

    /// <summary>A full-screen root that dims what is behind and catches every pointer, so the panel is modal.</summary>
    private static RectTransform ModalRoot(SceneObject root)
    {
        root.Layer = GameLayers.UI;
        var rt = root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
        rt.Stretch();
        root.AddComponent<Image>().Color = Dim;
        root.AddComponent<PanelAnimator>();
        return rt;
    }

    /// <summary>
    /// Returns the inner box, not the frame around it, so content is laid out in the requested
    /// size. The frame is 6 units larger and the box is inset by 3 on each side: a size of 1100 by
    /// 780 gives a frame of 1106 by 786 and a box of exactly 1100 by 780, with a 3-unit border
    /// showing.
    /// </summary>
    private static RectTransform Box(RectTransform parent, Vector2 size, string title)
    {
        var frame = UiFactory.Image(parent, "Frame", FrameColor, ImageShape.RoundedRectangle);
        frame.CornerRadius = 22f;
        frame.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size + new Vector2(6f, 6f));
        var box = UiFactory.Image(frame.RectTransform, "Box", BoxColor, ImageShape.RoundedRectangle);
        box.CornerRadius = 20f;
        box.RectTransform.Stretch(3f, 3f, 3f, 3f);
        var heading = UiFactory.Text(box.RectTransform, "Title", title, 46, FrameColor, TextAnchor.MiddleCenter);
        heading.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(size.X - 200f, 70f), new Vector2(0.5f, 1f));
        return box.RectTransform;
    }

    private static Button Button(RectTransform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Action click, Vector4? color = null, int fontSize = 32)
    {
        var b = UiFactory.Button(parent, name, label, color, fontSize);
        b.Rect().Place(anchor, position, size);
        b.OnClick.AddListener(click);
        return b;
    }

    /// <summary>
    /// Positions count from the top centre of the parent, so x is negative to the left and y is
    /// negative downwards.
    /// </summary>
    private static Text Label(RectTransform parent, string name, string value, Vector2 position, Vector2 size, TextAnchor alignment = TextAnchor.MiddleLeft, int fontSize = 34)
    {
        var t = UiFactory.Text(parent, name, value, fontSize, TextColor, alignment);
        t.RectTransform.Place(new Vector2(0.5f, 1f), position, size, new Vector2(0.5f, 1f));
        return t;
    }

    private static void BuildSettingPanel(SceneObject root)
    {
        var rt = ModalRoot(root);
        var panel = root.AddComponent<SettingPanel>();
        var box = Box(rt, new Vector2(1100f, 780f), LobbyTexts.SettingsText);

        Label(box, "SensitivityLabel", LobbyTexts.SensitivityText, new Vector2(-300f, -130f), new Vector2(360f, 60f));
        var sensitivity = UiFactory.Slider(box, "MouseXSensitivitySlider", 0f, 1f, 1f);
        sensitivity.Rect().Place(new Vector2(0.5f, 1f), new Vector2(130f, -136f), new Vector2(520f, 48f), new Vector2(0.5f, 1f));
        panel.m_pMouseXSensitivitySlider = sensitivity;
        panel.m_pSensitivityValueText = Label(box, "SensitivityValue", string.Empty, new Vector2(460f, -130f), new Vector2(110f, 60f), TextAnchor.MiddleRight);
        // The listener drops the new value and only asks for a redraw, so RefreshUI has to find
        // the value itself; the slider and its text are stored in the panel before this is
        // attached.
        sensitivity.OnValueChanged.AddListener(_ => panel.RefreshUI());

        Label(box, "QualityLabel", LobbyTexts.QualityText, new Vector2(-300f, -230f), new Vector2(360f, 60f));
        var quality = UiFactory.Slider(box, "QualityLevelSlider", 0f, SettingPanel.MaxQualityLevel, 0f, wholeNumbers: true);
        quality.Rect().Place(new Vector2(0.5f, 1f), new Vector2(130f, -236f), new Vector2(520f, 48f), new Vector2(0.5f, 1f));
        panel.m_pQualityLevelSlider = quality;
        panel.m_pQualityValueText = Label(box, "QualityValue", string.Empty, new Vector2(460f, -230f), new Vector2(110f, 60f), TextAnchor.MiddleRight);
        quality.OnValueChanged.AddListener(_ => panel.RefreshUI());

        // The buttons below share this size on rows 110 apart, which leaves 24 units between rows;
        // columns at -240 and 240 leave 40 between them.
        var size = new Vector2(440f, 86f);
        var top = new Vector2(0.5f, 1f);
        panel.m_pCustomInputButton = Button(box, "CustomInputButton", LobbyTexts.CustomizeButtonsText, top, new Vector2(-240f, -340f), size, panel.OnCustomInputButton);
        Button(box, "SupportNameButton", LobbyTexts.SupportersText, top, new Vector2(240f, -340f), size, panel.OnSupportNameButton, QuietButton);
        // The click starts as an empty action because its real target is a component on the
        // button's own object, which exists only once the button is made. The placeholder is
        // removed before the real listener is added; in the other order both would go.
        var privacy = Button(box, "PrivacyPolicyButton", LobbyTexts.PrivacyPolicyText, top, new Vector2(-240f, -450f), size, () => { }, QuietButton);
        var reader = privacy.SceneObject.AddComponent<PrivacyPolicyPanelButton>();
        privacy.OnClick.RemoveAllListeners();
        privacy.OnClick.AddListener(reader.ShowShowPrivacyPolicyPanelButton);
        panel.m_pBackToLobby = Button(box, "BackToLobbyButton", LobbyTexts.BackToLobbyText, top, new Vector2(240f, -450f), size, panel.OnBackToLobby, new Vector4(0.6f, 0.3f, 0.2f, 1f));
        panel.m_pSaveGameButton = Button(box, "SaveGameButton", LobbyTexts.SaveGameText, top, new Vector2(0f, -560f), size, panel.OnSaveGame, QuietButton);
        Button(box, "CloseButton", LobbyTexts.CloseText, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(300f, 86f), panel.OnClose);
    }

    private static void BuildLevelSelectPanel(SceneObject root)
    {
        var rt = ModalRoot(root);
        var panel = root.AddComponent<LevelSelectPanel>();
        var box = Box(rt, new Vector2(1400f, 900f), LobbyTexts.LevelSelectText);
        // Box returned the inner box, so its parent, the frame, is moved to shift the whole window
        // down by 50. Moving the box alone would slide it off its border.
        box.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -50f);

        // The order of the levels here is the order in which the arrows browse them. A level
        // without a sprite still works: ShowLevel then paints the picture in the level's ground
        // colour.
        foreach (var level in GameScenes.Levels)
            panel.m_pLevelSelectContainerList.Add(new LevelSelectContainer { m_sSceneName = level, m_pSprite = LevelPreviews.Studio.Get(level) });

        // The picture with the browse arrows either side and the name under it.
        var frame = UiFactory.Image(box, "SceneFrame", FrameColor, ImageShape.RoundedRectangle);
        frame.CornerRadius = 12f;
        frame.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -105f), new Vector2(968f, 548f), new Vector2(0.5f, 1f));
        var picture = UiFactory.Image(frame.RectTransform, "SceneImage", UiColor.White);
        // The inset of 4 on each side turns the frame's 968 by 548 into a picture of 960 by 540, a
        // 16:9 shape.
        picture.RectTransform.Stretch(4f, 4f, 4f, 4f);
        panel.m_pSceneImage = picture;
        Button(box, "LeftButton", "\u25C0", new Vector2(0.5f, 1f), new Vector2(-580f, -340f), new Vector2(110f, 140f), panel.OnLeft, null, 54);
        Button(box, "RightButton", "\u25B6", new Vector2(0.5f, 1f), new Vector2(580f, -340f), new Vector2(110f, 140f), panel.OnRight, null, 54);
        panel.m_sNameText = Label(box, "NameText", string.Empty, new Vector2(0f, -660f), new Vector2(900f, 60f), TextAnchor.MiddleCenter, 42);

        // The advert unlock over the picture while the level is locked, with the adverts watched so far.
        var unlock = Button(frame.RectTransform, "AdUnLockLevelButton", LobbyTexts.WatchAdUnlockText, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 110f), panel.OnAdUnLockLevel, LobbyUi.AdButtonColor, 36);
        // The object is kept rather than the button because ShowLevel switches it on and off with
        // the lock. The count plate is its child, so it disappears with it.
        panel.m_pAdUnLockLevelGo = unlock.SceneObject;
        var plate = UiFactory.Image(unlock.Rect(), "AdCountPlate", new Vector4(0f, 0f, 0f, 0.6f), ImageShape.RoundedRectangle);
        plate.CornerRadius = 12f;
        plate.RaycastTarget = false;
        plate.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, -70f), new Vector2(160f, 56f), new Vector2(0.5f, 0f));
        var count = UiFactory.Text(plate.RectTransform, "AdCountText", string.Empty, 34, TextColor, TextAnchor.MiddleCenter);
        count.RectTransform.Stretch();
        panel.m_pAdCountText = count;

        // Difficulty: five steps; the player's health goes down and the rivals' up with each.
        Label(box, "DifficultyLabel", LobbyTexts.DifficultyText, new Vector2(-470f, -730f), new Vector2(260f, 60f));
        var group = box.SceneObject.AddComponent<ToggleGroup>();
        for (int a = 0; a < 5; a++)
        {
            // The name is read as data: OnDifficultyChanage splits it at the underscore and parses
            // the second part as the step. "Difficulty_3" shows the label 4 and gives the player a
            // health factor of 5 - 3 = 2 and the rivals 3 + 1 = 4. Another underscore earlier in
            // the name would make the toggle do nothing.
            var step = UiFactory.Toggle(box, "Difficulty_" + a, (a + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), false, group, 30);
            step.Rect().Place(new Vector2(0.5f, 1f), new Vector2(-250f + a * 150f, -735f), new Vector2(120f, 56f), new Vector2(0.5f, 1f));
            // Declared inside the loop, so each listener captures its own toggle's object.
            var go = step.SceneObject;
            step.OnValueChanged.AddListener(_ => panel.OnDifficultyChanage(go));
            // ShowDifficulty matches list position to step, so toggles and marks must be added in
            // step order.
            panel.m_pDifficultyToggleList.Add(step);
            // The green part falls from 0.7 at step 0 to 0.3 at step 4, so the marks redden as the
            // difficulty rises.
            var mark = UiFactory.Image(box, "DifficultyMark_" + a, new Vector4(0.9f, 0.3f + 0.1f * (4 - a), 0.2f, 1f), ImageShape.RoundedRectangle);
            mark.RaycastTarget = false;
            mark.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-250f + a * 150f, -800f), new Vector2(120f, 14f), new Vector2(0.5f, 1f));
            panel.m_pToggleGoList.Add(mark.SceneObject);
        }
        // No step is lit until the player picks one: until then the ladder rank sets the player's health.
        foreach (var mark in panel.m_pToggleGoList) mark.SetActive(false);

        // OnClose keeps the panel open and shows a message while the level shown is locked, so
        // this button does not close it in every case.
        Button(box, "CloseButton", LobbyTexts.CloseText, new Vector2(1f, 0f), new Vector2(-40f, 36f), new Vector2(260f, 86f), panel.OnClose);
    }
}
