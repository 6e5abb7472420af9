using Kestrelmoor.Platform;

namespace Kestrelmoor.Matches.Furniture;

/// <summary>
/// A scene object that stays hidden until its quest reveals it. Its quest is named by number or by name; a
/// named quest files the object with the match and deactivates it. Empty or unreadable text leaves it shown.
/// </summary>
public class QuestActiveGo : Unit
{
    public string m_sQuestType = "";

    protected override void Awake()
    {
        base.Awake();
        if (string.IsNullOrEmpty(m_sQuestType)) return;
        if (!TriggerRules.TryParseQuest(m_sQuestType, out var quest))
        {
            Log.Warning($"Quest object '{SceneObject.Name}' names no quest '{m_sQuestType}'; it stays shown.");
            return;
        }
        var match = Match.Instance;
        if (quest == EQuestType.None || match == null) return;
        if (!match.m_pAllQuestActiveGameObjectDict.TryGetValue(quest, out var list))
            match.m_pAllQuestActiveGameObjectDict[quest] = list = new List<SceneObject>();
        list.Add(SceneObject);
        SceneObject.SetActive(false);
    }
}

/// <summary>A breakable unit the player's side must defend; it is listed with the match exactly while it is enabled.</summary>
public sealed class DefendUnit : DestructibleUnit
{
    private bool m_bListed;

    protected override void OnEnable() => List(true);

    protected override void Start() => List(true);

    protected override void OnDisable() => List(false);

    protected override void OnDestroy() => List(false);

    private void List(bool on)
    {
        var list = Match.Instance?.m_pAllDefendUnitList;
        if (list == null) return;
        if (on && !m_bListed && IsActiveAndEnabled)
        {
            list.Add(this);
            m_bListed = true;
        }
        else if (!on && m_bListed)
        {
            list.Remove(this);
            m_bListed = false;
        }
    }
}
