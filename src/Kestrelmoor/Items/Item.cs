using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Items;

/// <summary>
/// One usable thing of a match: it lies in the world without an owner, hangs on its owner's body in a
/// slot, or is held in the hand and used. It is linked both ways with its backpack stack, runs the use
/// cycle that button A drives (prepare, start, charge, damage point, end), moves its owner as the current
/// attack record describes, wears and breaks, and plays its sounds. Weapons, equipment, medicines and
/// containers derive from it. Items live in pools per kind and are never created or destroyed in play.
/// </summary>
public partial class Item : PoolUnitBase, IStackItemObject, IRoleItem
{
    public Role? m_pPreOwner;
    public Role? m_pOwner;
    /// <summary>Inventory icon (template).</summary>
    public Sprite? m_pIconSprite;
    /// <summary>The table record of the kind (shared; never written here).</summary>
    public ItemData? m_pInitialData;
    /// <summary>The item's own live record: health, magazine, reload countdown and projectile speed change.</summary>
    public ItemData m_pCurrentData = new();
    /// <summary>Local position and rotation (Euler degrees) in the hand (template).</summary>
    public Vector3 m_vPosOffset;
    public Vector3 m_vRotOffset;
    /// <summary>Offset used when a generator places the item (template).</summary>
    public Vector3 m_vGeneratorPosOffset;
    public EItemType m_eItemType;
    /// <summary>Held in the left hand (template).</summary>
    public bool m_bLeft;
    public EAimType m_eAimType;
    public EAimType m_eCurrentAimType;
    public Transform? m_pAim;
    public Collider? m_pCollider;
    public Rigidbody? m_pRigidbody;
    public Transform? m_pLeftIkPos;
    public Transform? m_pRightIkPos;
    public SceneObject? m_pModel;
    /// <summary>Animations the owner uses while holding the item (template).</summary>
    public RuntimeAnimatorController? m_pAnimatorOverrideController;
    /// <summary>Minimum interval between two uses.</summary>
    public CountdownTimer? m_pFrequencyClock;
    public AudioClip[]? m_pReloadAudioClipArray;
    public AudioClip[]? m_pSkillAAudioClipArray;
    public AudioClip[]? m_pChargeStartAudioClipArray;
    /// <summary>Used at once when picked up instead of being put into the hand (template).</summary>
    public bool m_bUseImmediate;
    /// <summary>The use plays on the full-body layer as the chain of skills D to G (template).</summary>
    public bool m_bFullBodyAnimation;
    /// <summary>The owner strafes while holding it (template).</summary>
    public bool m_bStrafe;
    public List<AudioSource> m_pAudioSourceList = new();
    public Quaternion m_qRotOffset = Quaternion.Identity;
    public ERootItemType m_eRootItemType;
    public ETrunkItemType m_eTrunkItemType;
    /// <summary>The stack this object belongs to; two-way link with <see cref="StackItem.m_pItem"/>.</summary>
    public StackItem? m_pStackItem;
    /// <summary>The owner's aim focus comes back with this item after a pick-up.</summary>
    public bool m_bFocusIK;
    public Dictionary<ESkillGroup, ComplexParam>? m_pComplexParamDict;
    public ComplexParam? m_pComplexParam;
    public int m_iForceParamIndex = -1;
    public bool m_bNoRigidbody;
    public Transform? m_pCastStart;
    public Vector3 m_vPhysicalSize = new(0.05f, 0.05f, 0.05f);
    public Vector3 m_vDefaultPhysicalSize;
    public List<Transform> m_pCastStartList = new();
    public Transform? m_pDefaultCastStart;
    public HashSet<int> m_pPenetrateUnitHashSet = new();
    public bool m_bSkipFrame;
    public bool m_bEnabledCollider;
    public bool m_bEnabled;
    public AudioClip? m_pLastAudioClip;
    public bool m_bActiveModel;
    public bool m_bIsKinematicRigidbody;
    public EForceType m_eCurrentForceType;
    public CountdownTimer m_pForceDelayClock = new(0f);
    public CountdownTimer m_pForceDurationClock = new(0f);

    /// <summary>Units a world item carries (its pick-up count when placed, the dropped stack's count when dropped); a pick-up that finds room for only some leaves the rest here.</summary>
    public int m_iWorldCount;

    /// <summary>Whether a role may pick the item up now (an armed throwable may not).</summary>
    public virtual bool CanBePickedUp => true;

    /// <summary>The reload countdown that means no reload runs.</summary>
    public const float NoReload = -3.4e38f;

    // ---- the interfaces the characters read ----

    StackItem? IStackItemObject.m_pStackItem { get => m_pStackItem; set => m_pStackItem = value; }
    ItemData? ICharacterItem.m_pInitialData => m_pInitialData;
    Dictionary<ESkillGroup, ComplexParam>? ICharacterItem.m_pComplexParamDict => m_pComplexParamDict;
    ComplexParam? ICharacterItem.m_pComplexParam { get => m_pComplexParam; set => m_pComplexParam = value; }
    bool ICharacterItem.m_bFullBodyAnimation => m_bFullBodyAnimation;
    ERootItemType ICharacterItem.m_eRootItemType => m_eRootItemType;
    HashSet<int> ICharacterItem.m_pPenetrateUnitHashSet => m_pPenetrateUnitHashSet;
    bool ICharacterItem.m_bSkipFrame { get => m_bSkipFrame; set => m_bSkipFrame = value; }
    List<Transform> ICharacterItem.m_pCastStartList => m_pCastStartList;
    Transform? ICharacterItem.m_pCastStart => m_pCastStart;
    public float CurrentReloadTime => m_pCurrentData.m_fReloadTime;
    public virtual bool IsMeleeWeapon => false;
    public virtual bool IsHandGun => false;

    // ---- creation and set-up ----

    protected override void Awake()
    {
        m_bActiveModel = m_pModel?.ActiveSelf ?? false;
        base.Awake();
        m_eCurrentAimType = m_eAimType;
        m_bEnabledCollider = m_pCollider?.Enabled ?? false;
        if (m_pRigidbody != null) m_bIsKinematicRigidbody = m_pRigidbody.IsKinematic;
        else m_bNoRigidbody = true;
        m_qRotOffset = MathX.Euler(m_vRotOffset.X, m_vRotOffset.Y, m_vRotOffset.Z);
        m_pComplexParamDict = null;
        m_bEnabled = Enabled;
    }

    /// <summary>
    /// Makes the object the item of a kind: the table record, its attack records and families, the id;
    /// with an owner it is picked up into <paramref name="stack"/> at once, without one it lies in the
    /// world. Callers take the object from the match's pool of the kind first.
    /// </summary>
    public virtual void Init(int id, EItemType itemType, Role? owner, StackItem? stack)
    {
        m_eItemType = itemType;
        m_pInitialData = StaticInfo.Instance.GetItemData(itemType);
        m_pComplexParamDict ??= m_pInitialData?.m_pComplexParamDict;
        m_eRootItemType = m_pInitialData?.m_eRootItemType ?? ERootItemType.None;
        m_eTrunkItemType = m_pInitialData?.m_eTrunkItemType ?? ETrunkItemType.None;
        m_iId = id;
        if (owner != null && stack != null) BePickUp(owner, stack, true);
        else PlaceInWorld();
        ResetCurrentData();
    }

    /// <summary>Back to the table values: health and projectile speed; an empty magazine, no reload, the use interval ready.</summary>
    public virtual void ResetCurrentData()
    {
        var d = m_pInitialData;
        m_pCurrentData.m_fHealth = d?.m_fHealth ?? 0f;
        m_pCurrentData.m_iMagAmmo = 0;
        m_pFrequencyClock ??= new CountdownTimer(d?.m_fFrequency ?? 0f);
        m_pFrequencyClock.ForceExpire();
        m_pCurrentData.m_fReloadTime = NoReload;
        m_pCurrentData.m_fBoltFlySpeed = d?.m_fBoltFlySpeed ?? 0f;
    }

    // ---- world, slots and hands ----

    /// <summary>Lies in the world without an owner: active, still, touchable, in the list of ownerless items.</summary>
    public virtual void PlaceInWorld()
    {
        m_eCollectState = ECollectState.Active;
        m_iWorldCount = Math.Max(1, m_pInitialData?.m_iPickUpCount ?? 1);
        IsKinematicRigidbody = true;
        EnabledCollider = true;
        AddToWorldList();
        m_vLocalPosCache = Transform.LocalPosition;
    }

    /// <summary>Becomes the object of <paramref name="stack"/> on <paramref name="owner"/> and goes onto the body.</summary>
    public virtual void BePickUp(Role owner, StackItem stack, bool justCreated)
    {
        stack.m_pItem = this;
        m_pOwner = owner;
        m_pStackItem = stack;
        UseImmediateAndBePickUp(justCreated);
        InSlot();
        IsKinematicRigidbody = true;
    }

    /// <summary>Leaves the world: active again, out of the ownerless list (unless just made) and out of its generator.</summary>
    public void UseImmediateAndBePickUp(bool justCreated)
    {
        m_eCollectState = ECollectState.Active;
        if (!justCreated) RemoveFromWorldList();
        RemoveFromGenerator();
    }

    /// <summary>Back onto the owner's body: a holster by family, or the hidden holder beyond the quick slots.</summary>
    public void InSlot()
    {
        var owner = m_pOwner;
        EnabledCollider = false;
        if (owner == null) return;
        owner.m_bStrafe = false;
        owner.SetLockCharacter = null;
        var slot = HangSlot();
        var point = PointOf(owner, slot);
        Transform.SetParent(point, false);
        if (point != null && ItemPlacement.ResetsPose(slot))
        {
            Transform.LocalPosition = Vector3.Zero;
            Transform.LocalRotation = Quaternion.Identity;
        }
    }

    /// <summary>Where the item hangs while not in the hand.</summary>
    public Transform? SlotPoint(Role owner) => PointOf(owner, HangSlot());

    private EHangSlot HangSlot()
        => ItemPlacement.SlotOf(m_eRootItemType, m_pInitialData?.m_eAssetItemType ?? EItemType.None, m_pStackItem?.m_iIndex ?? 0);

    private static Transform? PointOf(Role owner, EHangSlot slot)
        => slot switch
        {
            EHangSlot.BackPack0 => owner.m_pBackPack0,
            EHangSlot.RightLegSlot0 => owner.m_pRightLegSlot0,
            EHangSlot.RightLegSlot1 => owner.m_pRightLegSlot1,
            _ => owner.m_pHiddenSlot,
        };

    /// <summary>In the hand: the owner strafes as the item asks, and the local player's HUD shows the item's controls.</summary>
    public void OutSlot()
    {
        var owner = m_pOwner;
        if (owner == null) return;
        owner.m_bStrafe = m_bStrafe;
        if (owner.IsLocalPlayer()) ItemHud.Of(Engine).ShowFor(m_eRootItemType);
    }

    /// <summary>Into the hand (parented to the left or right hand at the hand offsets) or back into its slot; the per-frame steps run only in the hand.</summary>
    public virtual void OnSwitch(bool active)
    {
        var owner = m_pOwner;
        if (active && owner != null)
        {
            Transform.SetParent(m_bLeft ? owner.m_pLeftHand : owner.m_pRightHand, false);
            Transform.LocalPosition = m_vPosOffset;
            Transform.LocalRotation = m_qRotOffset;
            OutSlot();
        }
        else
        {
            InSlot();
        }
        EnabledScript = active;
    }

    /// <summary>Leaves the owner: the stack forgets it, the hand lets it go, the owner becomes the previous owner.</summary>
    public virtual void DetachFromOwner()
    {
        if (m_pStackItem != null && ReferenceEquals(m_pStackItem.m_pItem, this)) m_pStackItem.m_pItem = null;
        var owner = m_pOwner;
        if (owner != null && ReferenceEquals(owner.m_pAcitveItem, this))
        {
            owner.m_pPreAcitveItem = this;
            owner.m_pAcitveItem = null;
        }
        m_pPreOwner = owner;
        m_pOwner = null;
        Transform.SetParent(null, true);
    }

    /// <summary>Takes units off the stack (-1: all), empties it in place below 1 unit, then leaves the owner.</summary>
    public void RemoveFromStack(int count)
    {
        var stack = m_pStackItem;
        stack?.RemoveUnits(count);
        DetachFromOwner();
        m_pStackItem = null;
    }

    /// <summary>Leaves the owner and goes back to the pool while the stack keeps its contents.</summary>
    public void CollectInBackPack()
    {
        DetachFromOwner();
        m_pStackItem = null;
        Collect();
    }

    /// <summary>Uses units up: off the stack, then back to the pool.</summary>
    public void CollectBeThrow(int count)
    {
        RemoveFromStack(count);
        Collect();
    }

    /// <summary>Drops into the world with a push; removed by itself after the default destroy time unless picked up.</summary>
    public virtual void InViewBeThrow(Vector3 force, int count)
    {
        m_fDestoryTime = GameManager.m_fTime + StaticInfo.DefaultDestoryTime;
        int held = m_pStackItem?.m_iCount ?? 1;
        m_iWorldCount = Math.Max(1, count == -1 ? held : Math.Min(count, held));
        RemoveFromStack(count);
        AddToWorldList();
        EnabledCollider = true;
        IsKinematicRigidbody = false;
        if (!m_bNoRigidbody) m_pRigidbody!.AddForce(force, ForceMode.Force);
        m_vLocalPosCache = Transform.Position;
    }

    /// <summary>The owner is put away: a visible owner drops the whole stack where it stands, another loses it.</summary>
    public override void SetToInactive()
    {
        var owner = m_pOwner;
        if (owner == null) return;
        if (owner.m_bIsVisable) InViewBeThrow(Vector3.Zero, -1);
        else
        {
            RemoveFromStack(-1);
            Collect();
        }
    }

    // ---- values ----

    /// <summary>The table attack; in a hand plus the owner's bonus, times the owner's temporary attack factor.</summary>
    public virtual float MaxAttack()
    {
        float attack = m_pInitialData?.m_fAttack ?? 0f;
        var owner = m_pOwner;
        if (owner == null) return attack;
        return (attack + owner.m_fAdditionalAttack) * owner.m_pTemporaryAttackClock.GetValue();
    }

    /// <summary>
    /// One use wears the stack. At 0 the item breaks: the local player reads "Your {0} broke!", leaves the
    /// aim view and its lock; the stack empties and the object goes back to its pool. At 30 % the local player
    /// is warned; the local player's slot button is redrawn.
    /// </summary>
    public virtual void ConsumeEndure()
    {
        var stack = m_pStackItem;
        var owner = m_pOwner;
        if (stack == null) return;
        var result = stack.Wear();
        bool local = owner != null && owner.IsLocalPlayer();
        if (result == EWearResult.Broke)
        {
            if (local)
            {
                UIManager.Instance?.ShowPopMessage(StackItem.WearMessage(result, m_pInitialData?.m_sName)!, 2f, false);
                if (owner!.m_bAim) owner.SwitchCMV(false);
                owner.SetLockCharacter = null;
            }
            RemoveFromStack(-1);
            Collect();
            if (local) ItemHud.Of(Engine).RefreshSlot(stack);
            return;
        }
        if (!local) return;
        if (result == EWearResult.BadlyDamaged)
            UIManager.Instance?.ShowPopMessage(StackItem.WearMessage(result, m_pInitialData?.m_sName)!, 2f, false);
        ItemHud.Of(Engine).RefreshSlot(stack);
    }

    /// <summary>Shows or hides the model (generators call it by visibility).</summary>
    public virtual void Optimize(bool active) => ActiveModelGO = active;

    // ---- sound ----

    /// <summary>
    /// Plays a random clip of <paramref name="clips"/>: on the single source (its clip replaced only when it
    /// changes), or on the first source that is not playing (the last when all are).
    /// </summary>
    public void PlayAudio(AudioClip[]? clips)
    {
        if (clips == null || clips.Length == 0 || m_pAudioSourceList.Count == 0) return;
        var clip = clips[Engine.Random.Next(clips.Length)];
        if (m_pAudioSourceList.Count == 1)
        {
            var only = m_pAudioSourceList[0];
            if (!ReferenceEquals(clip, m_pLastAudioClip))
            {
                only.Clip = clip;
                m_pLastAudioClip = clip;
            }
            only.Play();
            return;
        }
        var source = m_pAudioSourceList[ItemPlacement.SourceFor(m_pAudioSourceList, static s => s.IsPlaying)];
        source.Clip = clip;
        source.Play();
    }

    /// <summary>Plain stereo for the local player's items, mostly spatial for others.</summary>
    public void SetAudioSpatialBlend(Role owner)
    {
        float blend = owner.IsLocalPlayer() ? 0f : 0.7f;
        foreach (var s in m_pAudioSourceList) s.SpatialBlend = blend;
    }

    // ---- cached switches ----

    public bool EnabledCollider
    {
        get => m_bEnabledCollider;
        set
        {
            if (m_bEnabledCollider == value) return;
            m_bEnabledCollider = value;
            if (m_pCollider != null) m_pCollider.Enabled = value;
        }
    }

    public bool IsKinematicRigidbody
    {
        get => m_bIsKinematicRigidbody;
        set
        {
            if (m_bNoRigidbody || m_bIsKinematicRigidbody == value) return;
            m_bIsKinematicRigidbody = value;
            m_pRigidbody!.IsKinematic = value;
        }
    }

    public bool ActiveModelGO
    {
        get => m_bActiveModel;
        set
        {
            if (m_bActiveModel == value) return;
            m_bActiveModel = value;
            m_pModel?.SetActive(value);
        }
    }

    /// <summary>Switches the item's own per-frame steps.</summary>
    public bool EnabledScript
    {
        get => m_bEnabled;
        set
        {
            if (m_bEnabled == value) return;
            m_bEnabled = value;
            Enabled = value;
        }
    }

    // ---- pool ----

    public override void OnPush()
    {
        base.OnPush();
        RemoveFromWorldList();
        EnabledScript = false;
    }

    public override void OnPop()
    {
        base.OnPop();
        Optimize(true);
    }

    /// <summary>An item put away whose destroy time has passed returns to its pool (the pool's lifetime is not used).</summary>
    protected override void Update()
    {
        if (m_eCollectState == ECollectState.Inactive && m_fDestoryTime < GameManager.m_fTime) Collect();
    }

    // ---- the ownerless list ----

    private void AddToWorldList()
    {
        var list = Match.Instance?.m_pAllNoOwnerItemList;
        if (list != null && !list.Contains(this)) list.Add(this);
    }

    private void RemoveFromWorldList() => Match.Instance?.m_pAllNoOwnerItemList.Remove(this);
}
