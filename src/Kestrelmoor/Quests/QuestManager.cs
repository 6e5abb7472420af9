using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Quests;

/// <summary>
/// Keeps every quest of the run by id, the player's accepted quests (entry 0 is the one the HUD shows), and
/// ties a quest's state to the saved running and complete lists, the HUD quest text and the HUD quest mark.
/// Lives for the whole run.
/// </summary>
public class QuestManager : SingletonComponent<QuestManager>
{
    /// <summary>Vertical lift of the quest mark over its point, metres.</summary>
    public const float MarkLift = 1.7f;

    public readonly Dictionary<EQuestType, QuestBase> m_pAllQuestDict = new();
    public readonly List<QuestBase> m_pPlayerQuestList = new();
    public QuestBase? m_pLastQuest;
    public readonly NavPath m_pMarkerPath = new();
    public Vector3[] m_pMarkerCornerArray = new Vector3[30];
    public int m_iMarkerCornerCount;

    /// <summary>The running match as quests see it; null outside a match.</summary>
    public IQuestWorld? m_pQuestWorld;

    /// <summary>Whether the last marker update found the straight line to the target blocked.</summary>
    public bool m_bMarkerLineBlocked;

    public static QuestManager CreatePersistent()
    {
        var go = new SceneObject(nameof(QuestManager));
        go.AddComponent<DontDestroy>();
        return go.AddComponent<QuestManager>();
    }

    /// <summary>Start-up step: builds the game's quest catalogue once.</summary>
    public virtual void Init()
    {
        if (m_pAllQuestDict.Count == 0) QuestCatalogue.Build();
    }

    /// <summary>The registered quest of an id, or null.</summary>
    public QuestBase? GetQuest(EQuestType id) => m_pAllQuestDict.GetValueOrDefault(id);

    private static PersistManager? Persist => PersistManager.Instance;

    /// <summary>
    /// Accepts a quest. Quests from the save keep their place and skip the limit, the accept condition and
    /// the pop message. An id that no quest registered is skipped with a log line.
    /// </summary>
    public void AddQuest(EQuestType id, bool fromSave)
    {
        if (!m_pAllQuestDict.TryGetValue(id, out var quest))
        {
            Log.Warning($"Quest {(int)id} is not a known quest; it is not accepted.");
            return;
        }
        var persist = Persist;
        if (m_pPlayerQuestList.Contains(quest)) return;
        if (persist != null && persist.m_pCompleteQuestPersistList.Contains(id)) return;
        if (!fromSave)
        {
            if (!quest.m_bMainQuest && m_pPlayerQuestList.Count > StaticInfo.MaxQuestCount)
            {
                UIManager.Instance?.ShowPopMessage(LanguageManager.TaskLogFullText, 2f, false);
                return;
            }
            if (quest.m_pAcceptCondition != null && !quest.m_pAcceptCondition(quest)) return;
        }
        quest.m_bReported = false;
        quest.m_pStartAction?.Invoke(quest);
        quest.m_pAfterStartAction?.Invoke(quest);
        quest.SetQuestText(quest.m_sName);
        if (persist != null && !persist.m_pRunningQuestPersistList.Contains(id)) persist.m_pRunningQuestPersistList.Add(id);
        quest.m_eQuestState = EQuestState.Running;
        m_pPlayerQuestList.Add(quest);
        m_pLastQuest = quest;
        if (!fromSave && DialogueManager.Instance is { } dialogue)
            dialogue.m_pDialogueFinishAction.AddListener(ShowQuestUI, quest);
    }

    /// <summary>Entry 0 is current; while the quest list screen shows, every quest is.</summary>
    public bool IsCurrentQuest(QuestBase quest)
    {
        if (m_pPlayerQuestList.Count == 0) return false;
        if (ReferenceEquals(m_pPlayerQuestList[0], quest)) return true;
        return QuestPanel.m_bIsShowing;
    }

    /// <summary>Tells the player about a newly accepted quest and shows its title.</summary>
    public void ShowQuestUI(QuestBase quest)
    {
        if (!quest.m_bSilent)
        {
            string text = IsCurrentQuest(quest) ? quest.m_sName : TextFormatter.Format(LanguageManager.QuestAddedToLogFormat, quest.m_sName);
            UIManager.Instance?.ShowPopMessage(text, 2f, false);
        }
        quest.SetQuestText(quest.m_sName);
    }

    /// <summary>Activates the objects the match registered for a quest id.</summary>
    public void ActiveQuestActiveGameObject(EQuestType id) => m_pQuestWorld?.ActivateQuestObjects(id);

    /// <summary>Advances every accepted quest once; meant to run once per frame while a match runs.</summary>
    public void TickQuest()
    {
        var world = m_pQuestWorld;
        if (world == null || world.PlayerRole == null) return;
        var persist = Persist;
        for (int i = m_pPlayerQuestList.Count - 1; i >= 0; i--)
        {
            if (i >= m_pPlayerQuestList.Count) continue;
            var quest = m_pPlayerQuestList[i];
            if (quest.m_eQuestState == EQuestState.Failure) continue;
            if (i == 0 && quest.m_pTarget != null && (DialogueManager.Instance?.m_bDialogueIsFinish ?? true))
                UpdateQuestMarker(quest.m_pTarget.Transform);
            if (quest.m_pConditionHandler != null) quest.m_eQuestState = quest.m_pConditionHandler(quest);
            if (quest.m_bReported) quest.m_eQuestState = EQuestState.Complete;
            if (quest.m_eQuestState == EQuestState.Failure)
            {
                quest.m_pFailureAction?.Invoke(quest);
                continue;
            }
            if (quest.m_eQuestState != EQuestState.Complete) continue;
            quest.SetTarget(null);
            m_pLastQuest?.SetTarget(null);
            if (InGamePanel.Instance is { } hud) hud.ActiveQuestTextGo = false;
            m_pPlayerQuestList.Remove(quest);
            if (persist != null)
            {
                persist.m_pRunningQuestPersistList.Remove(quest.m_eQuestType);
                if (!quest.m_bRepeatable && !persist.m_pCompleteQuestPersistList.Contains(quest.m_eQuestType))
                    persist.m_pCompleteQuestPersistList.Add(quest.m_eQuestType);
            }
            quest.m_pCompleteAction?.Invoke(quest);
            // The next quest, if any, takes over the HUD.
            if (m_pPlayerQuestList.Count > 0) m_pPlayerQuestList[0].SetQuestText(m_pPlayerQuestList[0].m_sName);
        }
    }

    /// <summary>Removes a quest from the player's list and the saved running list (the quest object keeps its state).</summary>
    public void RemovePlayerQuest(QuestBase quest)
    {
        m_pPlayerQuestList.Remove(quest);
        Persist?.m_pRunningQuestPersistList.Remove(quest.m_eQuestType);
    }

    /// <summary>Moves a quest to the front of the player's list and the saved running list.</summary>
    public void PinQuest(QuestBase quest)
    {
        if (!m_pPlayerQuestList.Remove(quest)) return;
        m_pPlayerQuestList.Insert(0, quest);
        if (Persist is { } persist && persist.m_pRunningQuestPersistList.Remove(quest.m_eQuestType))
            persist.m_pRunningQuestPersistList.Insert(0, quest.m_eQuestType);
    }

    /// <summary>
    /// Places the HUD quest mark: straight at the target when the player's head sees it, else along the
    /// navigation path's first corner; the distance text on every 22nd frame; the mark clamped to the screen.
    /// </summary>
    public void UpdateQuestMarker(Transform target)
    {
        var player = m_pQuestWorld?.PlayerRole;
        var hud = InGamePanel.Instance;
        if (player == null) return;
        var t = target.Position;
        var from = player.LocalPosCache;
        var lifted = t + new Vector3(0f, MarkLift, 0f);
        bool blocked = Physics.Linecast(lifted, player.OffsetHeadPos(), StaticInfo.GroundLayerMask, TriggerRule.Ignore);
        m_bMarkerLineBlocked = blocked;
        Vector3 point;
        if (blocked)
        {
            if (GameManager.m_iTimeframeCount % 16 == 0) ComputeMarkerPath(from, t);
            point = (m_iMarkerCornerCount > 1 ? m_pMarkerCornerArray[1] : t) + new Vector3(0f, MarkLift, 0f);
        }
        else
        {
            point = lifted;
        }
        if (hud == null) return;
        var camera = CameraManager.Instance?.m_pMainCamera;
        var viewport = camera?.WorldToViewportPoint(point) ?? new Vector3(0.5f, 0.5f, 1f);
        if (GameManager.m_iTimeframeCount % 22 == 0 && hud.m_pQuestMarkText != null)
        {
            float distance;
            if (blocked)
            {
                distance = 0f;
                for (int i = 1; i < m_iMarkerCornerCount; i++) distance += Vector3.Distance(m_pMarkerCornerArray[i - 1], m_pMarkerCornerArray[i]);
            }
            else
            {
                distance = Vector3.Distance(from, t) - 3f;
            }
            hud.m_pQuestMarkText.Value = TextFormatter.Format("{0}m", (int)MathF.Max(0f, distance));
        }
        hud.ActiveQuestMark = true;
        var anchor = ClampMarker(new Vector2(viewport.X, viewport.Y), viewport.Z);
        var rt = hud.m_pQuestMarkGo?.GetComponent<RectTransform>();
        if (rt == null) return;
        var next = Vector2.Lerp(rt.AnchorMin, anchor, Math.Clamp(GameManager.m_fDeltaTime * 5f, 0f, 1f));
        rt.AnchorMin = next;
        rt.AnchorMax = next;
    }

    /// <summary>
    /// Where the mark goes for a viewport point: behind the camera it flips to the opposite edge (1 for a
    /// negative coordinate, else 0); then x stays within 0.03..0.97 and y within 0.07..0.96.
    /// </summary>
    public static Vector2 ClampMarker(Vector2 viewport, float depth)
    {
        float x = viewport.X, y = viewport.Y;
        if (depth <= 0f)
        {
            x = x < 0f ? 1f : 0f;
            y = y < 0f ? 1f : 0f;
        }
        return new Vector2(Math.Clamp(x, 0.03f, 0.97f), Math.Clamp(y, 0.07f, 0.96f));
    }

    private void ComputeMarkerPath(Vector3 from, Vector3 to)
    {
        m_iMarkerCornerCount = 0;
        if (!NavMesh.CalculatePath(from, to, NavAreas.AllAreas, m_pMarkerPath)) return;
        m_iMarkerCornerCount = m_pMarkerPath.GetCorners(m_pMarkerCornerArray);
        if (m_iMarkerCornerCount >= m_pMarkerCornerArray.Length)
        {
            m_pMarkerCornerArray = new Vector3[m_iMarkerCornerCount * 2];
            m_iMarkerCornerCount = m_pMarkerPath.GetCorners(m_pMarkerCornerArray);
        }
    }

    /// <summary>Advances the accepted quests once per frame.</summary>
    protected override void Update() => TickQuest();
}

/// <summary>
/// A quest manager that only holds quests: the registry and the player's list as the base keeps them, with
/// an empty set-up step (no catalogue is built) and no per-frame quest step.
/// </summary>
public sealed class QuestDataManager : QuestManager
{
    public override void Init() { }

    protected override void Update() { }
}
