using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Items;

/// <summary>
/// Loot lying in the world: a pooled item that holds a list of stacks. A role that leaves play drops its
/// backpack into one; characters take single stacks or everything; it vanishes when empty or after 120 s.
/// </summary>
public class TreasureBox : Item
{
    public const string TemplatePath = "Common/TreasureBox";

    /// <summary>The box's slots (15 to start with; more when a fill needs them).</summary>
    public readonly List<StackItem> m_pStackItemList = TreasureBoxSlots.Create();

    /// <summary>Fills the box with a leaving role's backpack at a point.</summary>
    public void Init(int id, List<StackItem> stacks, Vector3 position)
    {
        m_eCollectState = ECollectState.Active;
        TreasureBoxSlots.FillFromStacks(m_pStackItemList, stacks);
        Place(position);
    }

    /// <summary>Fills the box with random kinds, each at most once.</summary>
    public void Init(int id, int count, List<EItemType> candidates, Vector3 position)
    {
        m_eCollectState = ECollectState.Active;
        TreasureBoxSlots.FillRandom(m_pStackItemList, count, candidates, Engine.Random);
        Place(position);
    }

    private void Place(Vector3 position)
    {
        m_vLocalPosCache = position;
        Transform.Position = position;
        m_iLocalPosFrameCount = GameManager.m_iTimeframeCount;
    }

    /// <summary>Back to the pool when every slot is empty.</summary>
    public void CheckCollect()
    {
        if (TreasureBoxSlots.IsEmpty(m_pStackItemList)) Collect();
    }

    public override void OnNewGameObject()
    {
        base.OnNewGameObject();
        AddToList();
    }

    public override void OnPop()
    {
        base.OnPop();
        // Putting an item away switches its script off; a box handed out again needs its lifetime step back.
        EnabledScript = true;
        AddToList();
    }

    public override void OnPush()
    {
        base.OnPush();
        // A box taken again later starts empty.
        TreasureBoxSlots.Clear(m_pStackItemList);
    }

    private void AddToList()
    {
        var list = Match.Instance?.m_pAllNoOwnerItemList;
        if (list != null && !list.Contains(this)) list.Add(this);
    }

    /// <summary>Runs while in the world: the box returns when its lifetime has passed, whatever it holds.</summary>
    protected override void Update()
    {
        if (m_fCollectTime < GameManager.m_fTime) Collect();
    }
}

/// <summary>An item class of templates that carry no behaviour of their own.</summary>
public class Strongbox : Item { }

/// <summary>An item class of templates that carry no behaviour of their own.</summary>
public class AmmoBox : Item { }

/// <summary>A platform of the level that falls some time after a character touches it.</summary>
public class DropThing : Unit, IContactReceiver
{
    public CountdownTimer m_pReleaseClock = new(1f);
    public readonly CountdownTimer m_pDestroyClock = new(DropRules.PlatformDestroyTime);
    public Rigidbody? m_pRigidbody;

    protected override void Start()
    {
        m_pRigidbody = SceneObject.GetComponent<Rigidbody>();
        if (m_pRigidbody != null) m_pRigidbody.IsKinematic = true;
        m_pReleaseClock = new CountdownTimer(DropRules.ReleaseDelay(PlayerProfile.Instance.m_iLadderScore));
        if (!Match.m_pAllDropThingList.Contains(this)) Match.m_pAllDropThingList.Add(this);
    }

    public void OnContactEnter(in Contact contact)
    {
        var other = contact.Other;
        if (other == null || (StaticInfo.WholeBodyRagdollLayerMask & (1 << other.SceneObject.Layer)) == 0) return;
        m_pReleaseClock.Restart();
        Match.m_pAllDropThingList.Remove(this);
    }

    public void OnContactStay(in Contact contact) { }
    public void OnContactExit(in Contact contact) { }

    protected override void Update()
    {
        if (m_pReleaseClock.ExpiredOnce())
        {
            if (m_pRigidbody != null) m_pRigidbody.IsKinematic = false;
            m_pDestroyClock.Restart();
        }
        else if (m_pDestroyClock.ExpiredOnce())
        {
            SceneObject.Destroy();
        }
    }

    protected override void OnDestroy() => Match.m_pAllDropThingList.Remove(this);
}

/// <summary>A pickup that flies to the player within its radius and is collected on reaching it.</summary>
public class MagnetUnit : PoolUnitBase
{
    /// <summary>Attraction radius in metres (template); kept squared from creation on.</summary>
    public float m_fDistance = 5f;

    protected override void Awake()
    {
        base.Awake();
        m_fDistance *= m_fDistance;
    }

    public void Init(int id, Vector3 position)
    {
        m_eCollectState = ECollectState.Active;
        Transform.Position = position;
    }

    // A pickup placed in a level, not handed out by a pool, is in play from the start and stays until the
    // player reaches it.
    protected override void Start()
    {
        base.Start();
        if (m_pCollectHandler != null || m_bActiveGo) return;
        m_bActiveGo = true;
        m_fCollectTime = float.PositiveInfinity;
    }

    /// <summary>What reaching the player grants; nothing for the kinds of this game.</summary>
    public virtual void PlayerGet() { }

    protected override void Update()
    {
        base.Update();
        var player = Match.Instance?.FindCharacter(StaticInfo.PlayerId);
        if (player == null || !m_bActiveGo) return;
        var position = LocalPosCache;
        if (DropRules.MagnetStep(ref position, player.LocalPosCache, m_fDistance, GameManager.m_fDeltaTime))
        {
            PlayerGet();
            Collect();
            return;
        }
        Transform.LocalPosition = position;
    }
}

/// <summary>Gold that flies to the player; it grants nothing itself.</summary>
public class DropGold : MagnetUnit
{
    public override void PlayerGet() { }
}
