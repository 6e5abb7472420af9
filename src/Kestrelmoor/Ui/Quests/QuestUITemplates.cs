/*
 * Builds the widget trees of four panels in code and fills the fields that the panel classes use
 * at run time. Register ties each panel's resource path to its builder, and a builder gets an
 * empty root object, adds the panel component, lays out the children, stores them in the panel and
 * leaves the root inactive. The two list builders also hand their panel a row factory, which the
 * panel calls later, while its scroller asks for cells. Texts that depend on a quest, a level or a
 * talk node start empty, because the panels and rows write them when they are shown.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Quests;

/// <summary>Object templates of the talk, narration, quest list and travel panels, registered by resource path.</summary>
public static class QuestUITemplates
{
    private static readonly Vector4 BoxColor = new(0.08f, 0.09f, 0.13f, 0.92f);
    /// <summary>
    /// Also colours the titles, the speaker and quest names and the main-quest mark, so a change
    /// here reaches more than the borders.
    /// </summary>
    private static readonly Vector4 FrameColor = new(0.95f, 0.72f, 0.22f, 1f);
    private static readonly Vector4 TextColor = new(0.93f, 0.94f, 0.96f, 1f);
    /// <summary>
    /// White at 8 % opacity, so it only lightens what lies behind it. Both kinds of row and the
    /// quest detail's background use it.
    /// </summary>
    private static readonly Vector4 RowColor = new(1f, 1f, 1f, 0.08f);

    /// <summary>
    /// Passes the builder methods themselves. The path comes from the same EUIType that names the
    /// panel, so type and builder must stay paired: a swapped pair would put the wrong panel
    /// component on the root.
    /// </summary>
    public static void Register(Engine engine)
    {
        var t = engine.Templates;
        t.Register(AssetPathTool.GetUITypePath(EUIType.TalkPanel), BuildTalkPanel);
        t.Register(AssetPathTool.GetUITypePath(EUIType.NarratPanel), BuildNarratPanel);
        t.Register(AssetPathTool.GetUITypePath(EUIType.QuestPanel), BuildQuestPanel);
        t.Register(AssetPathTool.GetUITypePath(EUIType.TransmitPanel), BuildTransmitPanel);
    }

    /// <summary>
    /// Reuses a RectTransform the root already has and adds one only when there is none, so the
    /// builders can lay out either kind of root.
    /// </summary>
    private static RectTransform Root(SceneObject root)
    {
        root.Layer = GameLayers.UI;
        return root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
    }

    /// <summary>
    /// Makes the border from two nested images: the gold one has the full size and the dark one
    /// sits 3 units inside it. The inner box is returned, so callers lay out against the smaller
    /// size: a 1560 by 330 frame leaves 1554 by 324.
    /// </summary>
    private static RectTransform Framed(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var frame = UiFactory.Image(parent, name, FrameColor, ImageShape.RoundedRectangle);
        frame.CornerRadius = 18f;
        // Neither image takes raycasts, so a tap on a bare part of the box goes to the root's
        // full-screen image. On the talk panel that is the tap that continues the talk.
        frame.RaycastTarget = false;
        frame.RectTransform.Place(anchor, position, size, pivot);
        var box = UiFactory.Image(frame.RectTransform, "Box", BoxColor, ImageShape.RoundedRectangle);
        box.CornerRadius = 16f;
        box.RaycastTarget = false;
        box.RectTransform.Stretch(3f, 3f, 3f, 3f);
        return box.RectTransform;
    }

    // The talk panel: the whole screen catches taps; a box along the bottom holds the name, the text and
    // the answers on its right.
    private static void BuildTalkPanel(SceneObject root)
    {
        var rt = Root(root);
        rt.Stretch();
        root.AddComponent<Image>().Color = new Vector4(0f, 0f, 0f, 0.18f);
        var panel = root.AddComponent<TalkPanel>();
        var box = Framed(rt, "TalkBox", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1560f, 330f), new Vector2(0.5f, 0f));
        var name = UiFactory.Text(box, "Name", string.Empty, 36, FrameColor, TextAnchor.UpperLeft);
        name.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -22f), new Vector2(700f, 50f), new Vector2(0f, 1f));
        name.RaycastTarget = false;
        panel.m_pNameText = name;
        var content = UiFactory.Text(box, "Content", string.Empty, 32, TextColor, TextAnchor.UpperLeft);
        content.Wrap = true;
        content.RaycastTarget = false;
        // The insets run left, bottom, right, top. The 84 at the top clears the name, which ends
        // 72 down, and the 520 on the right clears the answers, which take 30 + 460 = 490.
        content.RectTransform.Stretch(40f, 30f, 520f, 84f);
        panel.m_pContentText = content;
        var hint = UiFactory.Text(box, "Hint", "Enter ▸", 22, new Vector4(1f, 1f, 1f, 0.45f), TextAnchor.LowerRight);
        hint.RaycastTarget = false;
        hint.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-24f, 12f), new Vector2(200f, 30f), new Vector2(1f, 0f));
        // The index fixes both the slot and the digit shown, so it has to agree with the handler:
        // TalkPanel.Update maps keys 1, 2 and 3 to A, B and C.
        panel.m_pSelectButtonA = Answer(box, "SelectButtonA", 0, panel.OnSeletedA, out panel.m_pAText);
        panel.m_pSelectButtonB = Answer(box, "SelectButtonB", 1, panel.OnSeletedB, out panel.m_pBText);
        panel.m_pSelectButtonC = Answer(box, "SelectButtonC", 2, panel.OnSeletedC, out panel.m_pCText);
        root.SetActive(false);
    }

    /// <summary>
    /// Builds one answer button and returns its object, which the panel switches on and off, while
    /// the label comes back separately for the link's text. The handler reads the panel's link when
    /// clicked, so the button needs no rewiring for each node.
    /// </summary>
    private static SceneObject Answer(RectTransform box, string name, int index, Action onClick, out Text label)
    {
        var b = UiFactory.Button(box, name, string.Empty, null, 28);
        // Each slot is 80 high plus a gap of 12, hence the step of 92. The tops lie 30, 122 and
        // 214 below the box's top edge, and the last button ends at 294, inside the 324 high box.
        b.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-30f, -30f - index * 92f), new Vector2(460f, 80f), new Vector2(1f, 1f));
        b.OnClick.AddListener(onClick);
        // Relies on UiFactory.Button making its label the first child. The key digit is added
        // afterwards and must not take that place, or the answer text would be written over the
        // digit.
        label = b.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Text>()!;
        var key = UiFactory.Text(b.SceneObject.GetComponent<RectTransform>()!, "Key", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 22, new Vector4(1f, 1f, 1f, 0.6f), TextAnchor.MiddleLeft);
        key.RaycastTarget = false;
        key.RectTransform.Stretch(14f, 0f, 0f, 0f);
        // Hidden until TalkPanel.SetButton finds a link for it, which also needs at least two
        // links on the node.
        b.SceneObject.SetActive(false);
        return b.SceneObject;
    }

    // The narration: a band across the upper middle of the screen.
    private static void BuildNarratPanel(SceneObject root)
    {
        var rt = Root(root);
        // Only the band itself is covered, not the screen, so a tap shortens the narration only
        // when it lands on these 1400 by 140 units.
        rt.Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(1400f, 140f), new Vector2(0.5f, 1f));
        var panel = root.AddComponent<NarratPanel>();
        root.AddComponent<Image>().Color = new Vector4(0f, 0f, 0f, 0.6f);
        var text = UiFactory.Text(rt, "Content", string.Empty, 32, TextColor, TextAnchor.MiddleCenter);
        text.Wrap = true;
        text.RaycastTarget = false;
        text.RectTransform.Stretch(30f, 10f, 30f, 10f);
        panel.m_pContentText = text;
        root.SetActive(false);
    }

    /// <summary>
    /// Shared by the two list panels through UIBase.OnClose. The button ends 16 + 64 = 80 below the
    /// box's top, above the lists, which start at 100.
    /// </summary>
    private static Button Close(RectTransform box, UIBase panel)
    {
        var close = UiFactory.Button(box, "CloseButton", "✕", new Vector4(0.45f, 0.2f, 0.2f, 1f), 30);
        close.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-16f, -16f), new Vector2(64f, 64f), new Vector2(1f, 1f));
        close.OnClick.AddListener(panel.OnClose);
        return close;
    }

    private static void BuildQuestPanel(SceneObject root)
    {
        var rt = Root(root);
        rt.Stretch();
        root.AddComponent<Image>().Color = new Vector4(0f, 0f, 0f, 0.55f);
        var panel = root.AddComponent<QuestPanel>();
        var box = Framed(rt, "QuestBox", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1500f, 860f), new Vector2(0.5f, 0.5f));
        var title = UiFactory.Text(box, "Title", LanguageManager.QuestListTitleText, 40, FrameColor, TextAnchor.MiddleLeft);
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -20f), new Vector2(600f, 60f), new Vector2(0f, 1f));
        Close(box, panel);
        var scroller = UiFactory.Scroller(box, "QuestList", null, UiColor.Clear);
        // Leaves the left part of the 1494 wide box to the list: it runs from 30 to 1494 - 760 =
        // 734, and the detail starts at 760.
        scroller.SceneObject.GetComponent<RectTransform>()!.Stretch(30f, 30f, 760f, 100f);
        scroller.Horizontal = false;
        scroller.Spacing = 8f;
        panel.m_pScrollerControl = scroller;
        // Must match the row height set in QuestRowView, since GetCellViewSize reports this value
        // to the scroller for each row.
        panel.m_fCellSize = 90f;
        // Without a factory, QuestPanel.GetCellView falls back to a bare QuestRow that has no
        // texts to fill.
        panel.m_pRowFactory = QuestRowView;
        var empty = UiFactory.Text(box, "Empty", LanguageManager.NoQuestsText, 30, new Vector4(1f, 1f, 1f, 0.5f));
        // A quarter of the box's width is about 373, close to the middle of the list, so the
        // notice appears over the list and not over the detail.
        empty.RectTransform.Place(new Vector2(0.25f, 0.5f), Vector2.Zero, new Vector2(600f, 60f));
        panel.m_pEmptyText = empty;

        var detailRt = UiFactory.Object(box, "QuestDetailSubPanel");
        detailRt.Stretch(760f, 30f, 30f, 100f);
        detailRt.SceneObject.AddComponent<Image>().Color = RowColor;
        var detail = detailRt.SceneObject.AddComponent<QuestDetailSubPanel>();
        var name = UiFactory.Text(detailRt, "Name", string.Empty, 34, FrameColor, TextAnchor.UpperLeft);
        name.Wrap = true;
        name.RectTransform.Stretch(24f, 560f, 24f, 20f);
        detail.m_pNameText = name;
        var description = UiFactory.Text(detailRt, "Description", string.Empty, 28, TextColor, TextAnchor.UpperLeft);
        description.Wrap = true;
        description.RectTransform.Stretch(24f, 130f, 24f, 110f);
        detail.m_pDescriptionText = description;
        var pin = UiFactory.Button(detailRt, "TopButton", LanguageManager.PinQuestText, null, 28);
        // The two buttons sit 150 either side of the middle and are 250 wide, which leaves 50
        // between them. They end 106 above the bottom, below the description's inset of 130.
        pin.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-150f, 30f), new Vector2(250f, 76f), new Vector2(0.5f, 0f));
        pin.OnClick.AddListener(detail.OnTop);
        var abandon = UiFactory.Button(detailRt, "AbandonButton", LanguageManager.AbandonQuestText, new Vector4(0.45f, 0.2f, 0.2f, 1f), 28);
        abandon.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(150f, 30f), new Vector2(250f, 76f), new Vector2(0.5f, 0f));
        abandon.OnClick.AddListener(detail.OnAbandon);
        // Starts hidden because QuestDetailSubPanel.SetInfo toggles on the active state; a click
        // on a row opens it.
        detailRt.SceneObject.SetActive(false);
        panel.m_pQuestDetailSubPanel = detail;
        root.SetActive(false);
    }

    /// <summary>
    /// Makes one row without quest data; QuestRow.SetInfo fills it. The texts ignore raycasts, so a
    /// click meets the row's own image, on the same object as the click handler.
    /// </summary>
    private static QuestRow QuestRowView()
    {
        var go = new SceneObject("QuestRow") { Layer = GameLayers.UI };
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(700f, 90f);
        var bg = go.AddComponent<Image>();
        bg.Color = RowColor;
        var row = go.AddComponent<QuestRow>();
        var content = UiFactory.Text(rt, "Content", string.Empty, 28, TextColor, TextAnchor.MiddleLeft);
        content.RaycastTarget = false;
        content.RectTransform.Stretch(100f, 36f, 16f, 8f);
        row.m_pContentText = content;
        var scene = UiFactory.Text(rt, "SceneName", string.Empty, 20, new Vector4(1f, 1f, 1f, 0.55f), TextAnchor.MiddleLeft);
        scene.RaycastTarget = false;
        scene.RectTransform.Stretch(100f, 6f, 16f, 52f);
        row.m_pSceneNameText = scene;
        var main = UiFactory.Text(rt, "Main", LanguageManager.MainQuestMarkText, 22, FrameColor, TextAnchor.MiddleCenter);
        main.RaycastTarget = false;
        // The mark spans 12 to 88, inside the 100 that both texts leave free on the left, so they
        // stay aligned when SetInfo hides it.
        main.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(76f, 40f), new Vector2(0f, 0.5f));
        row.m_pMainTextGo = main.SceneObject;
        return row;
    }

    private static void BuildTransmitPanel(SceneObject root)
    {
        var rt = Root(root);
        rt.Stretch();
        root.AddComponent<Image>().Color = new Vector4(0f, 0f, 0f, 0.55f);
        var panel = root.AddComponent<TransmitPanel>();
        var box = Framed(rt, "TransmitBox", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 760f), new Vector2(0.5f, 0.5f));
        var title = UiFactory.Text(box, "Title", LanguageManager.TransmitTitleText, 40, FrameColor, TextAnchor.MiddleLeft);
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -20f), new Vector2(600f, 60f), new Vector2(0f, 1f));
        Close(box, panel);
        var scroller = UiFactory.Scroller(box, "SceneList", null, UiColor.Clear);
        // The list gets the full width here. Its height is 754 - 130 = 624, enough for seven rows:
        // 7 × 80 + 6 × 8 = 608.
        scroller.SceneObject.GetComponent<RectTransform>()!.Stretch(30f, 30f, 30f, 100f);
        scroller.Horizontal = false;
        scroller.Spacing = 8f;
        panel.m_pScrollerControl = scroller;
        panel.m_fCellSize = 80f;
        panel.m_pRowFactory = TransmitRowView;
        var empty = UiFactory.Text(box, "Empty", LanguageManager.NoTransmitScenesText, 30, new Vector4(1f, 1f, 1f, 0.5f));
        empty.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700f, 60f));
        panel.m_pEmptyText = empty;
        var detailRt = UiFactory.Object(box, "TransmitDetailSubPanel");
        detailRt.Stretch(30f, 30f, 30f, 100f);
        // Gets no texts or buttons, so its text fields stay null and its SetInfo skips them.
        panel.m_pTransmitDetailSubPanel = detailRt.SceneObject.AddComponent<TransmitDetailSubPanel>();
        detailRt.SceneObject.SetActive(false);
        root.SetActive(false);
    }

    private static TransmitRow TransmitRowView()
    {
        var go = new SceneObject("TransmitRow") { Layer = GameLayers.UI };
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(820f, 80f);
        go.AddComponent<Image>().Color = RowColor;
        var row = go.AddComponent<TransmitRow>();
        // The empty start matters: TransmitRow.SetInfo returns early for an unchanged level only
        // when a name is already shown, so a new row always gets its first text.
        var name = UiFactory.Text(rt, "SceneName", string.Empty, 30, TextColor, TextAnchor.MiddleLeft);
        name.RaycastTarget = false;
        name.RectTransform.Stretch(24f, 0f, 24f, 0f);
        row.m_pSceneNameText = name;
        return row;
    }
}
