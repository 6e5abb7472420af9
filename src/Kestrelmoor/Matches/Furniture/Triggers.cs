using System.Globalization;
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Matches.Furniture;

/// <summary>What the trigger volumes share: the character or role at the root of a collider's hierarchy.</summary>
public static class TriggerRules
{
    public static Character? CharacterOf(Collider other) => other.Transform.Root.SceneObject.GetComponent<Character>();

    public static Role? RoleOf(Collider other) => other.Transform.Root.SceneObject.GetComponent<Role>();

    /// <summary>Whether a layer's bit is in a mask (the mask with the bit added equals the mask).</summary>
    public static bool LayerIn(int mask, int layer) => (mask | (1 << layer)) == mask;

    /// <summary>
    /// A quest named in level content: its decimal number or its name. False (and None) for empty or unknown
    /// text; a number that no quest uses yet still names that quest, so content waits for it.
    /// </summary>
    public static bool TryParseQuest(string? text, out EQuestType quest)
    {
        quest = EQuestType.None;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
        {
            if (number < 0) return false;
            quest = (EQuestType)number;
            return true;
        }
        return GameUtility.TryParseEnum(s, out quest);
    }
}

/// <summary>Marks a character entering as standing in a jump zone; landing clears it.</summary>
public sealed class JumpTrigger : Component, ITriggerReceiver
{
    public void OnTriggerEnter(Collider other)
    {
        if (TriggerRules.CharacterOf(other) is { } c) c.m_bInJumpTrigger = true;
    }

    public void OnTriggerStay(Collider other) { }
    public void OnTriggerExit(Collider other) { }
}

/// <summary>Marks a character as standing in a waiting zone while it is inside.</summary>
public sealed class WaitTrigger : Component, ITriggerReceiver
{
    public void OnTriggerEnter(Collider other)
    {
        if (TriggerRules.CharacterOf(other) is { } c) c.m_bInWaitTrigger = true;
    }

    public void OnTriggerStay(Collider other) { }

    public void OnTriggerExit(Collider other)
    {
        if (TriggerRules.CharacterOf(other) is { } c) c.m_bInWaitTrigger = false;
    }
}

/// <summary>A pit: a character entering or leaving has its health set to 0; its own step lets it fall.</summary>
public sealed class KillTrigger : Component, ITriggerReceiver
{
    protected override void Start()
    {
        if (GetComponent<Collider>() is { } collider) collider.Enabled = true;
    }

    public void OnTriggerEnter(Collider other) => Kill(other);
    public void OnTriggerStay(Collider other) { }
    public void OnTriggerExit(Collider other) => Kill(other);

    private static void Kill(Collider other)
    {
        if (TriggerRules.CharacterOf(other) is { } c) c.m_pCurrentData.Health = 0f;
    }
}

/// <summary>Reveals a hidden object the first time something of its layers enters, then removes itself.</summary>
public sealed class ActiveGOTrigger : Component, ITriggerReceiver
{
    public int m_vLayerMask;
    public SceneObject? m_pGO;
    private bool m_bFired;

    protected override void Awake()
    {
        if (m_pGO != null || Transform.ChildCount == 0) return;
        m_pGO = Transform.GetChild(0).SceneObject;
        m_pGO.SetActive(false);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (m_bFired || !TriggerRules.LayerIn(m_vLayerMask, other.SceneObject.Layer)) return;
        m_bFired = true;
        m_pGO?.SetActive(true);
        Enabled = false;
        Destroy();
    }

    public void OnTriggerStay(Collider other) { }
    public void OnTriggerExit(Collider other) { }
}

/// <summary>Removes its own object when a collider with its tag enters.</summary>
public sealed class DestroyOnTrigger : Component, ITriggerReceiver
{
    public string m_Tag = "Player";

    public void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag == m_Tag && !SceneObject.IsDestroyed) SceneObject.Destroy();
    }

    public void OnTriggerStay(Collider other) { }
    public void OnTriggerExit(Collider other) { }
}

/// <summary>Offers its quest to the match's player on entering; a quest no one registered is not offered.</summary>
public sealed class QuestTrigger : Component, ITriggerReceiver
{
    public EQuestType m_eQuestType;
    /// <summary>Not read.</summary>
    public ECharacterType m_eCharacterType;

    public void OnTriggerEnter(Collider other)
    {
        var role = TriggerRules.RoleOf(other);
        var match = Match.Instance;
        if (role == null || match == null || !ReferenceEquals(role, match.m_pPlayer)) return;
        var quests = QuestManager.Instance;
        if (quests?.GetQuest(m_eQuestType) == null) return;
        quests.AddQuest(m_eQuestType, fromSave: false);
    }

    public void OnTriggerStay(Collider other) { }
    public void OnTriggerExit(Collider other) { }
}

/// <summary>
/// A portal to another scene, shown on the minimap with its name. Touching it does nothing by itself: the
/// transmit panel takes the player to <see cref="m_sSceneName"/>.
/// </summary>
public sealed class TransmitTrigger : Unit
{
    public string m_sSceneName = "";
    public List<TransmitPoint> m_pTransmitPointList = new();
    public UnitTextBlip? m_pTextBlip;

    protected override void Awake()
    {
        base.Awake();
        Match.Instance?.m_pAllTransmitTriggerList.Add(this);
        if (GetComponent<Collider>() is { } collider) collider.Enabled = true;
        m_vLocalPosCache = Transform.LocalPosition;
    }

    protected override void Start()
    {
        m_pTextBlip = MinimapUi.Instance?.CreateUnitTextBlip();
        m_pTextBlip?.Setup(this, LanguageManager.PortalText, Vector4.Zero);
    }

    protected override void OnDestroy()
    {
        Match.Instance?.m_pAllTransmitTriggerList.Remove(this);
        if (m_pTextBlip != null && !m_pTextBlip.IsDestroyed) m_pTextBlip.SceneObject.Destroy();
    }
}
