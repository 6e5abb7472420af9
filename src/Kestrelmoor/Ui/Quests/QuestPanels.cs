using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Quests;

/// <summary>
/// The quest list: one row per accepted quest with its text, its level and a main-quest mark. A row opens
/// the detail with the description and two actions: pin the quest on top (the HUD shows it) or abandon it.
/// </summary>
public sealed class QuestPanel : ScrollViewUIBase
{
    /// <summary>True while the list is open: every quest then counts as current and refreshes its text.</summary>
    // Per-run values kept in the engine's game state, so each engine has its own.
    internal sealed class QuestPanelRun
    {
        public static QuestPanelRun Of => GameState.Current.Get<QuestPanelRun>();
        public bool m_bIsShowing;
    }

    public static bool m_bIsShowing { get => QuestPanelRun.Of.m_bIsShowing; set => QuestPanelRun.Of.m_bIsShowing = value; }

    public List<QuestBase>? m_pQuestList;
    public QuestDetailSubPanel? m_pQuestDetailSubPanel;
    public Text? m_pEmptyText;
    public Func<QuestRow>? m_pRowFactory;

    public override void InitArgs(object[] args)
    {
        m_bIsShowing = true;
        var manager = QuestManager.Instance;
        if (manager != null)
        {
            var list = manager.m_pPlayerQuestList;
            for (int i = list.Count - 1; i >= 0; i--)
                if (list[i].m_pConditionHandler is { } condition) list[i].m_eQuestState = condition(list[i]);
        }
        base.InitArgs(args);
        m_pQuestList = manager?.m_pPlayerQuestList ?? new List<QuestBase>();
        InitScroller(m_pQuestList, 1);
        InGamePanel.Instance?.m_pRootContainer?.SetActive(false);
        m_pQuestDetailSubPanel?.Hide();
        RefreshUI();
    }

    public override void RefreshUI()
    {
        if (m_pEmptyText != null) m_pEmptyText.SceneObject.SetActive(m_pQuestList == null || m_pQuestList.Count == 0);
        var s = m_pScrollerControl;
        if (s == null) return;
        s.ReloadData(s.NormalizedScrollPosition);
    }

    public override float GetCellViewSize(Scroller scroller, int dataIndex) => m_fCellSize > 0f ? m_fCellSize : 90f;

    public override ScrollerCellView GetCellView(Scroller scroller, int dataIndex, int cellIndex)
    {
        var row = scroller.GetCellView("QuestRow", () => m_pRowFactory?.Invoke() ?? new SceneObject("QuestRow").AddComponent<QuestRow>());
        if (m_pQuestList != null && dataIndex < m_pQuestList.Count) row.SetInfo(dataIndex, m_pQuestList[dataIndex], this);
        return row;
    }

    public override void DisablePanel()
    {
        m_bIsShowing = false;
        base.DisablePanel();
        if (InGamePanel.Instance is { } hud)
        {
            hud.m_pRootContainer?.SetActive(true);
            hud.RefreshInfo();
        }
        MinimapUi.Instance?.SceneObject.SetActive(true);
    }
}

/// <summary>One row of the quest list.</summary>
public sealed class QuestRow : IndexActiveRowView, IPointerClickHandler
{
    public Text? m_pContentText;
    public Text? m_pSceneNameText;
    public QuestPanel? m_pQuestPanel;
    public QuestBase? m_pQuest;
    public ESceneName m_eSceneName;
    public SceneObject? m_pMainTextGo;

    public void SetInfo(int index, QuestBase quest, QuestPanel panel)
    {
        m_pQuestPanel = panel;
        m_iIndex = index;
        ActiveGO = true;
        m_pQuest = quest;
        if (m_pContentText != null) m_pContentText.Value = quest.m_sQuestText;
        if (quest.m_eSceneName != m_eSceneName || (m_pSceneNameText != null && m_pSceneNameText.Value.Length == 0 && quest.m_eSceneName != ESceneName.None))
        {
            m_eSceneName = quest.m_eSceneName;
            if (m_pSceneNameText != null) m_pSceneNameText.Value = SceneDisplayName(quest.m_eSceneName);
        }
        m_pMainTextGo?.SetActive(quest.m_bMainQuest);
    }

    /// <summary>The display name of a level, empty for none.</summary>
    public static string SceneDisplayName(ESceneName scene)
    {
        if (scene == ESceneName.None) return string.Empty;
        string key = scene.ToString();
        return SceneDataManager.Instance is { } names && names.m_pSceneNameDict.TryGetValue(key, out var shown) ? shown : key;
    }

    public void OnClick()
    {
        if (m_pQuestPanel?.m_pQuestDetailSubPanel is { } sub && m_pQuest != null) sub.SetInfo(m_iIndex, m_pQuest, m_pQuestPanel);
    }

    public void OnPointerClick(PointerEventData e) => OnClick();
}

/// <summary>The detail of one quest with its pin and abandon actions.</summary>
public sealed class QuestDetailSubPanel : Component
{
    public Text? m_pNameText;
    public Text? m_pDescriptionText;
    public int m_iIndex = -1;
    public QuestPanel? m_pQuestPanel;
    public QuestBase? m_pQuest;

    public void SetInfo(int index, QuestBase quest, QuestPanel panel)
    {
        m_pQuestPanel = panel;
        if (m_pNameText != null) m_pNameText.Value = quest.m_sQuestText;
        if (m_pDescriptionText != null) m_pDescriptionText.Value = quest.m_sDescription;
        if (index != m_iIndex || !SceneObject.ActiveSelf) SceneObject.SetActive(true);
        else SceneObject.SetActive(false);
        m_iIndex = index;
        m_pQuest = quest;
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
    }

    /// <summary>Pins the quest: it becomes the first of the list and of the saved running list, and the HUD quest.</summary>
    public void OnTop()
    {
        var manager = QuestManager.Instance;
        if (m_pQuest == null || manager == null) return;
        if (InGamePanel.Instance is { } hud) hud.ActiveQuestMark = false;
        manager.PinQuest(m_pQuest);
        m_pQuestPanel?.RefreshUI();
        var first = manager.m_pPlayerQuestList[0];
        first.SetQuestText(first.m_sName);
        Hide();
    }

    /// <summary>
    /// Abandons the quest: a main quest stays (with a notice) unless it has failed, which would otherwise
    /// leave it stuck in the list for good; other quests leave the list and the saved running list.
    /// </summary>
    public void OnAbandon()
    {
        var manager = QuestManager.Instance;
        if (m_pQuest == null || manager == null) return;
        if (m_pQuest.m_bMainQuest && m_pQuest.m_eQuestState != EQuestState.Failure)
        {
            UIManager.Instance?.ShowPopMessage(LanguageManager.MainQuestCannotAbandonText, 2f, false);
            return;
        }
        if (InGamePanel.Instance is { } hud) hud.ActiveQuestMark = false;
        manager.RemovePlayerQuest(m_pQuest);
        m_pQuestPanel?.RefreshUI();
        if (manager.m_pPlayerQuestList.Count > 0)
        {
            var first = manager.m_pPlayerQuestList[0];
            first.SetQuestText(first.m_sName);
        }
        else if (InGamePanel.Instance is { } h)
        {
            h.ActiveQuestTextGo = false;
        }
        Hide();
    }
}

/// <summary>
/// The list of places the player can travel to: a row saves the game and loads the world scene, which
/// then loads that level.
/// </summary>
public sealed class TransmitPanel : ScrollViewUIBase
{
    public List<ESceneName>? m_pSceneNameList;
    public TransmitDetailSubPanel? m_pTransmitDetailSubPanel;
    public Text? m_pEmptyText;
    public Func<TransmitRow>? m_pRowFactory;

    public override void InitArgs(object[] args)
    {
        base.InitArgs(args);
        m_pSceneNameList = PersistManager.Instance?.m_pTransmitScenePersistList ?? new List<ESceneName>();
        InitScroller(m_pSceneNameList, 1);
        InGamePanel.Instance?.m_pRootContainer?.SetActive(false);
        RefreshUI();
    }

    public override void RefreshUI()
    {
        if (m_pEmptyText != null) m_pEmptyText.SceneObject.SetActive(m_pSceneNameList == null || m_pSceneNameList.Count == 0);
        var s = m_pScrollerControl;
        if (s == null) return;
        s.ReloadData(s.NormalizedScrollPosition);
    }

    public override float GetCellViewSize(Scroller scroller, int dataIndex) => m_fCellSize > 0f ? m_fCellSize : 80f;

    public override ScrollerCellView GetCellView(Scroller scroller, int dataIndex, int cellIndex)
    {
        var row = scroller.GetCellView("TransmitRow", () => m_pRowFactory?.Invoke() ?? new SceneObject("TransmitRow").AddComponent<TransmitRow>());
        if (m_pSceneNameList != null && dataIndex < m_pSceneNameList.Count) row.SetInfo(dataIndex, m_pSceneNameList[dataIndex], this);
        return row;
    }

    public override void DisablePanel()
    {
        base.DisablePanel();
        if (InGamePanel.Instance is { } hud)
        {
            hud.m_pRootContainer?.SetActive(true);
            hud.RefreshInfo();
        }
        MinimapUi.Instance?.SceneObject.SetActive(true);
    }
}

/// <summary>One place of the travel list.</summary>
public sealed class TransmitRow : IndexActiveRowView, IPointerClickHandler
{
    public Text? m_pSceneNameText;
    public TransmitPanel? m_pTransmitPanel;
    public ESceneName m_eSceneName;

    public void SetInfo(int index, ESceneName scene, TransmitPanel panel)
    {
        m_pTransmitPanel = panel;
        m_iIndex = index;
        ActiveGO = true;
        if (scene == m_eSceneName && m_pSceneNameText is { Value.Length: > 0 }) return;
        m_eSceneName = scene;
        if (m_pSceneNameText != null) m_pSceneNameText.Value = QuestRow.SceneDisplayName(scene);
    }

    /// <summary>Travels: saves, remembers the level left, and loads the world scene, which loads the chosen level.</summary>
    public void OnClick()
    {
        if (m_eSceneName == ESceneName.None) return;
        PersistManager.Instance?.SaveAll(true);
        if (GameManager.Instance is { } gm)
        {
            gm.m_sPreSceneName = gm.m_sSceneName;
            gm.m_sSceneName = m_eSceneName.ToString();
            // The world scene would otherwise draw the level by play count and overwrite the choice.
            gm.m_sTravelSceneName = gm.m_sSceneName;
        }
        Engine.Scenes.LoadScene(StaticInfo.WorldSceneId);
    }

    public void OnPointerClick(PointerEventData e) => OnClick();
}

/// <summary>The detail beside the travel list; nothing opens it, and its actions only hide it.</summary>
public sealed class TransmitDetailSubPanel : Component
{
    public Text? m_pNameText;
    public Text? m_pDescriptionText;
    public int m_iIndex = -1;
    public TransmitPanel? m_pTransmitPanel;
    public QuestBase? m_pQuest;

    public void SetInfo(int index, QuestBase quest, TransmitPanel panel)
    {
        m_pTransmitPanel = panel;
        if (m_pNameText != null) m_pNameText.Value = quest.m_sQuestText;
        if (m_pDescriptionText != null) m_pDescriptionText.Value = quest.m_sDescription;
        SceneObject.SetActive(index != m_iIndex || !SceneObject.ActiveSelf);
        m_iIndex = index;
        m_pQuest = quest;
    }

    public void OnTop() => SceneObject.SetActive(false);
    public void OnAbandon() => SceneObject.SetActive(false);
}
