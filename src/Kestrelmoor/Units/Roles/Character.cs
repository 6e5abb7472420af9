using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.BehaviorTrees;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Units.Roles;

/// <summary>Kind of a pending ragdoll push.</summary>
public enum ERagdollForceType : byte
{
    None = 0,
    Muscle = 1,
    WholeBody = 2,
    Item = 3,
}

/// <summary>Squad order the player gives the team mates; the mates' behaviour reads it.</summary>
public enum ECommand : byte
{
    None = 0,
    Assault = 1,
    FollowMe = 2,
    Stand = 3,
    Gather = 4,
    StopAssault = 5,
    Cure = 6,
    End = 7,
}

/// <summary>
/// A fighter or an animal on the field. It is a pooled unit: the match keeps one pool per kind and hands
/// characters out and back. The scene object is a root that carries this component and a model child that
/// carries the skeleton, the animation state machine, the navigation agent and, in a match, the movement
/// body and capsule; every position query of a character reads the model.
/// <para>
/// This file holds identity, creation, the per-spawn initialisation, the per-frame step, stats, levels,
/// heal-over-time ticks and pool hand-out and return; the other parts hold movement and animation, and
/// hits, ragdoll, death and stun.
/// </para>
/// </summary>
public partial class Character : PoolUnitBase
{
    public ETeam m_eTeam;
    public bool m_bIsAi;
    /// <summary>An animal: no hands, head label or aim solver.</summary>
    public bool m_bAnimal;
    public ECharacterType m_eCharacterType;
    /// <summary>The table record of the kind (shared, read-only).</summary>
    public CharacterData? m_pInitialData;
    /// <summary>The character's own current values.</summary>
    public CharacterData m_pCurrentData = new();
    /// <summary>Shown with full detail (see the visibility test).</summary>
    public bool m_bIsVisable;
    /// <summary>Squared distance from the camera to the hip point; the largest float until first measured.</summary>
    public float m_fCameraSqrDistance = float.MaxValue;
    /// <summary>What the character drives or rides now.</summary>
    public IDrivable? m_pDrivable;
    public bool m_bIsOnSlope;
    public bool m_bIsGrounded;
    public bool m_bOnReGrounded;
    public bool m_bRun;
    /// <summary>The item in hand.</summary>
    public ICharacterItem? m_pAcitveItem;
    public ICharacterItem? m_pPreAcitveItem;
    public bool m_bRevive;
    public bool m_bCreateForPool;

    /// <summary>Worn equipment per slot.</summary>
    public object? m_pHeadEquip, m_pArmEquip, m_pChestEquip, m_pFootEquip, m_pBagEquip;

    // Bonuses from equipment and levels, added to the table values.
    public float m_fAdditionalSpeed;
    public float m_fAdditionalReloadTime;
    public float m_fAdditionalAttack;
    public float m_fAdditionalHealth;
    public float m_fAdditionalStamina;
    public float m_fAdditionalHeal;
    public float m_fAdditionalJumpForce;

    /// <summary>Damage factors by body part.</summary>
    public float m_fHeadArmor = StaticInfo.HeadArmor;
    public float m_fLimbArmor = StaticInfo.LimbArmor;
    public float m_fBodyArmor = StaticInfo.BodyArmor;

    public readonly TimedValue m_pTemporaryStaminaClock = new(0f, 0f);
    public readonly TimedValue m_pTemporaryArmorClock = new(0f, 1f);
    public readonly TimedValue m_pTemporaryAttackClock = new(0f, 1f);
    public readonly CountdownTimer m_pTemporarySpeedClock = new(0f);
    public float m_fTemporarySpeed;
    public readonly TimedValue m_pTemporaryAnimationSpeedClock = new(0f, 1f);
    public readonly TimedValue m_pTemporaryGunRecoilSpeedClock = new(0f, 1f);

    /// <summary>Attack records of the character's own skills; taken from the table at the first <see cref="Init"/>.</summary>
    public Dictionary<ESkillGroup, ComplexParam>? m_pCharacterParamDict;
    public readonly Dictionary<ESkillGroup, Magic> m_pCurrentMagicDict = new();
    /// <summary>The skill being cast.</summary>
    public Magic? m_pMagic;
    public float m_fInfoUIHeight;
    public bool m_bPressA, m_bPressB, m_bPressD, m_bPressE;
    /// <summary>The head label's scene object, or null.</summary>
    public SceneObject? m_pInfoUIGO;
    /// <summary>The minimap marker's scene object, or null.</summary>
    public SceneObject? m_pCharacterBlipGO;
    /// <summary>Arrows stuck in the body; given back to their pools when the character is handed out again.</summary>
    public readonly List<PoolUnitBase> m_pArrowList = new();
    public Vector2 m_vTempVector2;
    public Vector3 m_vTempVector3;
    public float m_fMovementZVelocity, m_fMovementXVelocity;

    public BuffHolder<HealBuff> m_pHealBuffHolder = null!;
    public BuffHolder<PoisonBuff> m_pPoisonBuffHolder = null!;
    public BuffHolder<AssaultBuff> m_pAssaultBuffHolder = null!;
    public BuffHolder<CelerityBuff> m_pCelerityBuffHolder = null!;
    public BuffHolder<StunStar> m_pStunStarHolder = null!;

    public ECommand m_eCommand;
    public bool m_bInJumpTrigger, m_bInWaitTrigger;
    /// <summary>Last destination given to the navigation agent; <see cref="StaticInfo.InvalidPos"/> when none.</summary>
    public Vector3 m_vNavDestination = StaticInfo.InvalidPos;
    public int m_iPreAttackDirection;
    public bool m_bIsLock;
    public Character? m_pLockCharacter;
    /// <summary>The last team mate and the last rival that hit this character.</summary>
    public Character? m_pMateHostility, m_pRivalHostility;
    /// <summary>The behaviour tree runner of computer-controlled characters, or null.</summary>
    public BehaviorTreeRunner? m_pBehaviourTree;
    public bool m_bIsBehaviorRunning;
    /// <summary>Counts the lives this pooled object was handed out for, so a remembered target can tell a new life from the old.</summary>
    public int m_iLifeSerial;
    public float m_fAILevel;
    public Vector3 m_vAIMoveDirection, m_vAIDestination, m_vAIFocusPos;
    public Unit? m_pAiDestUnit;
    public float m_fBeAttackedTime = StaticInfo.InvalidFloat;
    public Func<Vector3>? m_pCalculateMovePos, m_pCalculateFocusPos;
    public readonly List<Action> m_pCalculateActionList = new();
    /// <summary>Knocked down (set by the role's fall handling).</summary>
    public bool m_bIsFallen;

    /// <summary>Foot grounder, or null.</summary>
    public GrounderIK? m_pGrounderIK;
    /// <summary>The body solver that puts the off hand on its grip, or null.</summary>
    public LimbIK? m_pFullBodyBipedIK;
    /// <summary>Spine aim solver, or null.</summary>
    public AimIK? m_pAimIK;
    /// <summary>Head look-at solver, or null.</summary>
    public LookAtIK? m_pLookAtIK;
    /// <summary>Blend weight of the foot grounder.</summary>
    public float m_fGrounderWeight;
    /// <summary>The hit boxes of the body.</summary>
    public readonly List<HitZone> m_pHitZoneList = new();

    public readonly CountdownTimer m_pVisibleHoldClock = new(7f);
    public readonly CountdownTimer m_pJumpGateClock = new(2.3f);
    public readonly CountdownTimer m_pJumpCoolDownClock = new(0.5f);
    public readonly CountdownTimer m_pJClock = new(2f);
    public readonly CountdownTimer m_pLoseControlClock = new(0f);
    public readonly CountdownTimer m_pCrouchClock = new(0.5f);
    public readonly CountdownTimer m_pActiveCharacterControllerClock = new(0f);
    public readonly CountdownTimer m_pRagdollClock = new(3f);
    public readonly CountdownTimer m_pEnableFullBodyBipedIKClock = new(2f);
    public readonly CountdownTimer m_pBeBlockClock = new(0f);
    public readonly CountdownTimer m_pAttackEndClock = new(1f);
    public readonly CountdownTimer m_pRagdollForceClock = new(0f);
    public readonly CountdownTimer m_pHealOrInjuryClock = new(0f);
    public bool m_bStrafe, m_bAim, m_bIsClimb;
    public readonly CountdownTimer m_pClimbStartClock = new(2f);
    public readonly CountdownTimer m_pClimbToggleClock = new(2f);
    public float m_fSpeedFactor = 1f;
    public NavAgent? m_pNavMeshAgent;
    public bool m_bLoseBalance;
    public Rigidbody? m_pCharacterController;
    public CapsuleCollider? m_pCapsuleCollider;
    public Vector3 m_vVelocity;
    public bool m_bIsJump, m_bIsDive;
    public Vector3 m_vToWardDir;
    public bool m_bStartFocusIK;
    public float m_fMovementX, m_fMovementZ;
    /// <summary>Offset of the current skill group: 0, 8, 16, 24 for the families D to G, 33 for magic.</summary>
    public ESkillGroup m_eSkillGroup;
    public readonly Dictionary<Transform, Transform> m_pMuscleCollisionBroadcasterDict = new();
    /// <summary>The model child.</summary>
    public Transform? m_pModel;
    public IRagdollPuppet? m_pPuppetMaster;
    public Transform? m_pRootMuscle;
    public Transform? m_pHead;
    /// <summary>The full-detail model.</summary>
    public CharacterRenderer? m_pSkinnedMeshRenderer;
    public Transform? m_pHeadAim;
    public Vector3 m_vLookAtPos;
    public ICharacterAnimator? m_pAnimator;
    /// <summary>Low-detail model, or null.</summary>
    public SceneObject? m_pModelLod;
    public EChargeState m_eChargeState = EChargeState.End;
    /// <summary>The voice of the character, or null.</summary>
    public AudioSource? m_pAudioSource;
    /// <summary>Played by the voice when a body falls dead in view, or null.</summary>
    public AudioClip? m_pDeathAudioClip;
    public readonly CountdownTimer m_pInGetingupClock = new(8f);
    public readonly CountdownTimer m_pInUseSlotUClock = new(8f);
    public Quaternion m_qReviveRotation = Quaternion.Identity;

    // Fields of the controlled character that the animation receivers read (set by the role's handlers).
    /// <summary>Slot the next switch animation takes out, -9999 for none.</summary>
    public int m_iDesireSlotIndex = StaticInfo.InvalidId;
    /// <summary>The character this one treats or helps up, or null.</summary>
    public Character? m_pDesireInteractiveCharacter;

    public int m_iSetLayerWeightFullBodyAnimatorInit;
    public bool m_bInactiveImmediateDone;
    public int m_iHealOrInjuryCout;
    public float m_fHealOrInjury;
    public ERagdollForceType m_eRagdollForceType;
    public Transform? m_pRagdollForceBone;
    public Vector3 m_vRagdollMuscleForce, m_vRagdollForcePoint, m_vRagdollWholeBodyForce;
    public object? m_pRagdollForceItem;

    /// <summary>The state request table shared by all characters, built from the first character's controller.</summary>
    // Per-run values kept in the engine's game state, so each engine has its own.
    private sealed class CharacterRun
    {
        public static CharacterRun Of => GameState.Current.Get<CharacterRun>();

        public CharacterRun() => s_pStateTable.KnowStateNames();
        public readonly CharacterStateTable s_pStateTable = new();
        public readonly HashSet<object> s_pTableControllers = new(ReferenceEqualityComparer.Instance);
    }

    public static CharacterStateTable s_pStateTable => CharacterRun.Of.s_pStateTable;
    private static HashSet<object> s_pTableControllers => CharacterRun.Of.s_pTableControllers;

    // ---- creation and pool life cycle ----

    protected override void Awake()
    {
        m_pHealBuffHolder = new BuffHolder<HealBuff>(AssetPathTool.GetProjectilePath("HealBuff"), false);
        m_pCelerityBuffHolder = new BuffHolder<CelerityBuff>(AssetPathTool.GetProjectilePath("CelerityBuff"), false);
        m_pPoisonBuffHolder = new BuffHolder<PoisonBuff>(AssetPathTool.GetProjectilePath("PoisonBuff"), false);
        m_pStunStarHolder = new BuffHolder<StunStar>(AssetPathTool.GetProjectilePath("StunStar"), false);
        m_pAssaultBuffHolder = new BuffHolder<AssaultBuff>(AssetPathTool.GetProjectilePath("AssaultBuff"), false);
        base.Awake();
        if (Match.Instance == null) return;

        var model = m_pModel ?? Transform;
        m_pCharacterController = model.SceneObject.GetComponent<Rigidbody>() ?? model.SceneObject.AddComponent<Rigidbody>();
        m_bIsKinematicCharacterController = m_pCharacterController.IsKinematic;
        m_pCapsuleCollider = model.SceneObject.GetComponent<CapsuleCollider>() ?? model.SceneObject.AddComponent<CapsuleCollider>();
        m_pCapsuleCollider.SceneObject.Layer = GameLayers.WholeBody;
        m_bIsTriggerCapsuleCollider = m_pCapsuleCollider.IsTrigger;
        m_pCurrentData = new CharacterData();
        m_pTransform = model;

        m_bEnabledAimIK = m_pAimIK?.Enabled ?? false;
        m_bEnabledFullBodyBipedIK = m_pFullBodyBipedIK?.Enabled ?? false;
        m_bEnabledGrounderIK = m_pGrounderIK?.Enabled ?? false;
        m_bActiveModelLod = m_pModelLod?.ActiveSelf ?? false;
        m_bActivePuppetMasterGO = m_pPuppetMaster?.PuppetObject.ActiveSelf ?? false;
        m_qReviveRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, GameUtility.SharedRandom.Next(0, 360) * MathX.Deg2Rad);
        m_pCharacterParamDict = null;
        // A new character starts as a reused one does: driven by its navigation agent, with a trigger
        // capsule and a kinematic body, so it does not fall or get pushed before anything moves it.
        IsTriggerCapsuleCollider = true;
        IsKinematicCharacterController = true;
    }

    protected override void Start()
    {
        if (m_pNavMeshAgent == null) return;
        var data = m_pInitialData;
        m_pNavMeshAgent.AutoBraking = true;
        m_pNavMeshAgent.AutoRepath = false;
        m_pNavMeshAgent.UpdateRotation = false;
        UpdatePositionNavMeshAgent = false;
        if (data != null)
        {
            m_pNavMeshAgent.StoppingDistance = data.m_fRadius;
            m_pNavMeshAgent.Radius = data.m_fRadius;
        }
        if (m_pNavMeshAgent.BaseOffset == 0f) m_pNavMeshAgent.BaseOffset = -StaticInfo.NavMeshBaseOffset;

        if (m_pCharacterController != null)
        {
            m_pCharacterController.Constraints = BodyConstraints.FreezeRotation;
            m_pCharacterController.Mass = data != null && data.m_fMass != 0f ? data.m_fMass : 65f;
        }
        if (m_pCapsuleCollider != null && data != null) m_pCapsuleCollider.Radius = data.m_fRadius;

        // The table is shared; each controller adds its states and transitions once (a horse's controller
        // first must not leave the fighters' transitions out).
        if (m_pAnimator != null && s_pTableControllers.Add(m_pAnimator.Controller ?? m_pAnimator))
            s_pStateTable.Build(m_pAnimator.ParameterNames);

        ActivePuppetMasterGO = false;
        m_bIsVisable = false;
        if (SettingManager.m_iQualityLevel > 1 && m_pSkinnedMeshRenderer != null) m_pSkinnedMeshRenderer.CastShadows = true;
        m_vAIDestination = LocalPosCache;

        m_pMuscleCollisionBroadcasterDict.Clear();
        if (m_pPuppetMaster != null)
        {
            foreach (var bone in m_pPuppetMaster.MuscleBones) m_pMuscleCollisionBroadcasterDict[bone] = bone;
            m_pRootMuscle = m_pPuppetMaster.MuscleBones.Count > 0 ? m_pPuppetMaster.MuscleBones[0] : null;
        }
    }

    /// <summary>
    /// Prepares the character for one life on the field. <paramref name="flag"/> is passed on to the
    /// overrides; the role's override also restores its backpack and saved record.
    /// </summary>
    public virtual void Init(int id, ECharacterType type, ETeam team, Vector3 position, Quaternion rotation,
        bool revive, bool flag, List<StackItem>? backpack, CharacterPersist? saved)
    {
        m_eCharacterType = type;
        m_pInitialData = StaticInfo.Instance.GetCharacterData(type);
        m_pCharacterParamDict ??= m_pInitialData?.m_pComplexParamDict;
        // The kind's skills, ready at the start of every life.
        SkillSets.Of(Engine).GiveSkills(this);

        m_iId = id;
        m_iLifeSerial++;
        m_bRevive = revive;
        m_fBeAttackedTime = StaticInfo.InvalidFloat;
        // Under autoplay the player's role is driven by the fighters' tree like every other fighter.
        m_bIsAi = PlayerProfileId() != id || AutoplayDriver.DrivesPlayer;
        m_bStartFocusIK = false;

        var model = m_pModel ?? Transform;
        model.SetPositionAndRotation(position, rotation);
        m_iLocalPosFrameCount = StaticInfo.InvalidId;
        m_iLocalQuaternionFrameCount = StaticInfo.InvalidId;
        SceneObject.SetActive(true);
        m_vAIDestination = position;

        if (m_pNavMeshAgent == null)
        {
            m_pNavMeshAgent = model.SceneObject.GetComponent<NavAgent>() ?? model.SceneObject.AddComponent<NavAgent>();
            m_bUpdatePositionNavMeshAgent = true;
            m_pNavMeshAgent.UpdatePosition = true;
            m_bIsStoppedNavMeshAgent = false;
            m_bEnabledNavMeshAgent = true;
            m_pNavMeshAgent.Enabled = true;
        }
        else if (m_pNavMeshAgent.IsOnNavMesh)
        {
            m_pNavMeshAgent.Warp(position);
        }

        m_eTeam = team;
        foreach (var zone in m_pHitZoneList) zone.SceneObject.Layer = HitZone.LayerOf(zone.m_ePart, team);
        EnabledSkinnedMeshRenderer = true;

        if (m_pBehaviourTree != null)
        {
            if (!m_bIsAi) m_pBehaviourTree.Enabled = false;
            else
            {
                if (m_pBehaviourTree.ExternalTree == null)
                {
                    m_pBehaviourTree.SetExternalTree(TextFormatter.Format(Role.FighterTreePath, 0));
                    m_pBehaviourTree.StartWhenEnabled = true;
                    m_pBehaviourTree.PauseWhenDisabled = true;
                }
                m_pBehaviourTree.Enabled = true;
            }
        }

        EnabledGrounderIK = false;
        if (m_pPuppetMaster != null) m_pPuppetMaster.SolverIterationCount = IsLocalPlayer() ? 2 : 1;
        EnabledFullBodyBipedIK = false;
        if (m_pAimIK != null)
        {
            ResetAimIKIterations();
            m_pAimIK.Weight = 0f;
            m_pAimIK.ClampWeight = StaticInfo.AimIKClampWeight;
        }

        SetLockCharacter = null;
        m_pMateHostility = null;
        m_pRivalHostility = null;

        // A new life never starts lying down, climbing or hidden from the other teams.
        ClearLifeState();
        ResetCurrentData(saved);
        ShowMinimapMarker();
    }

    /// <summary>The player's team shows on the minimap: each of its characters gets a marker once and shows it each life.</summary>
    private void ShowMinimapMarker()
    {
        var minimap = MinimapUi.Instance;
        var match = Match.Instance;
        if (m_bAnimal || minimap == null || match == null || m_eTeam != match.m_ePlayerTeam) return;
        CharacterBlip? blip = m_pCharacterBlipGO?.GetComponent<CharacterBlip>();
        if (blip == null)
        {
            blip = minimap.CreateCharacterBlip();
            m_pCharacterBlipGO = blip.SceneObject;
        }
        blip.Setup(this);
        m_pCharacterBlipGO!.SetActive(true);
    }

    /// <summary>Aim solver iterations: 4 for the local player, 1 for others.</summary>
    public void ResetAimIKIterations()
    {
        if (m_pAimIK != null) m_pAimIK.Iterations = IsLocalPlayer() ? 4 : 1;
    }

    /// <summary>The player id of the profile: the local player's character has it.</summary>
    protected virtual int PlayerProfileId() => StaticInfo.PlayerId;

    /// <summary>Places the model, and the hit boxes on its bones, before the new character is enabled.</summary>
    public override void PlaceBeforeEnable(Vector3 position, Quaternion rotation)
    {
        if (m_pModel == null) return;
        m_pModel.SetPositionAndRotation(position, rotation);
        // The hit boxes follow their bones only after the first animated frame; until then they would all
        // stand at the template's origin.
        foreach (var zone in m_pHitZoneList)
            if (zone.m_pBone != null) zone.Transform.SetPositionAndRotation(zone.m_pBone.Position, zone.m_pBone.Rotation);
    }

    public override void OnPop()
    {
        SynchronizeBooleanToOthers(StaticInfo.DieHash, false);
        UseRagdoll(false);
        ResetScript(true);
        if (m_pPuppetMaster != null) m_pPuppetMaster.State = EPuppetState.Alive;
        m_eCollectState = ECollectState.Active;
        foreach (var arrow in m_pArrowList) arrow?.Collect();
        m_pArrowList.Clear();
        m_bInactiveImmediateDone = false;
        m_iSetLayerWeightFullBodyAnimator = m_iSetLayerWeightFullBodyAnimatorInit;
    }

    public override void OnPush()
    {
        base.OnPush();
        InactiveImmediateThing();
        m_bLoseBalance = false;
        m_vNavDestination = StaticInfo.InvalidPos;
        m_pHeadEquip = m_pArmEquip = m_pChestEquip = m_pFootEquip = m_pBagEquip = null;
        m_fAdditionalSpeed = 0f;
        m_fAdditionalReloadTime = 0f;
        m_fAdditionalAttack = 0f;
        m_fAdditionalHealth = 0f;
        m_fAdditionalStamina = 0f;
        m_fAdditionalJumpForce = 0f;
        // The healing bonus belongs to one life like every other bonus.
        m_fAdditionalHeal = 0f;
        m_pTemporaryStaminaClock.ForceExpire();
        m_pTemporaryArmorClock.ForceExpire();
        m_pTemporaryAttackClock.ForceExpire();
        m_pTemporaryAnimationSpeedClock.ForceExpire();
        m_pTemporaryGunRecoilSpeedClock.ForceExpire();
        m_pTemporarySpeedClock.ForceExpire();
        m_fTemporarySpeed = 0f;
        m_fHeadArmor = StaticInfo.HeadArmor;
        m_fLimbArmor = StaticInfo.LimbArmor;
        m_fBodyArmor = StaticInfo.BodyArmor;
        m_pHealOrInjuryClock.ForceExpire();
        m_iHealOrInjuryCout = 0;
        ClearLifeState();
    }

    /// <summary>Lying down, climbing and hiding from other teams end with a life.</summary>
    private void ClearLifeState()
    {
        if (m_bIsFallen) Match.Instance?.InvisibleRemoveFromOtherTeam(this);
        m_bIsFallen = false;
        m_bIsClimb = false;
        m_pLoseControlClock.ForceExpire();
        SynchronizeBooleanToOthers(StaticInfo.Fallen, false);
    }

    protected override void Update()
    {
        if (IsDie())
        {
            if (m_eCollectState == ECollectState.Active && Match.Instance != null)
            {
                m_eCollectState = ECollectState.Inactive;
                SetToInactive();
            }
            else if (m_eCollectState == ECollectState.Inactive && m_fDestoryTime < GameManager.m_fTime)
            {
                Collect();
            }
        }
        else
        {
            if (m_pTemporarySpeedClock.ExpiredOnce()) m_fTemporarySpeed = 0f;
            StaminaHandle();
            if (m_bIsAi) OnlyLocalAIExecute();
            else OnlyLocalPlayerExecute();
            AllExecute();
            if (Match.m_bIsVisableTick) VisibleCheck();
            GrounderIKHandle();
            FullBodyBipedIKHandle();
            GroundCheck();
            if (m_iHealOrInjuryCout > 0 && m_pHealOrInjuryClock.ExpiredOnce()) OnHealOrInjury();
            ClothHandle();
        }
        if (m_eRagdollForceType != ERagdollForceType.None && m_pRagdollForceClock.ExpiredOnce()) ApplyRagdollForce();
    }

    /// <summary>Runs once per life: hides the head label and, for the player's team, the minimap marker.</summary>
    public virtual void InactiveImmediateThing()
    {
        if (m_bInactiveImmediateDone) return;
        if (m_pInfoUIGO != null) ActiveInfoUIGO = false;
        m_bInactiveImmediateDone = true;
        var match = Match.Instance;
        if (match != null && m_eTeam == match.m_ePlayerTeam) m_pCharacterBlipGO?.SetActive(false);
    }

    /// <summary>Switches the auxiliary components on for a new life or off for death.</summary>
    public virtual void ResetScript(bool enable)
    {
        EnabledFullBodyBipedIK = enable;
        EnabledGrounderIK = false;
        EnabledNavMeshAgent = enable;
        if (enable && m_pAnimator != null) m_pAnimator.Enabled = true;
        IsTriggerCapsuleCollider = true;
        IsKinematicCharacterController = true;
        ActiveModelLod = false;
    }

    /// <summary>Resets the run-time values from the table record; the base ignores <paramref name="saved"/>, the role restores saved values on top.</summary>
    public virtual void ResetCurrentData(CharacterPersist? saved)
    {
        var data = m_pInitialData;
        if (data == null) return;
        if (m_pNavMeshAgent != null)
        {
            m_pNavMeshAgent.Height = data.m_fHeight;
            m_pNavMeshAgent.Acceleration = data.m_fAcceleration;
        }
        if (m_pCapsuleCollider != null)
        {
            m_pCapsuleCollider.Center = new Vector3(0f, data.m_fHeight * 0.5f, 0f);
            m_pCapsuleCollider.Height = data.m_fHeight;
        }
        m_pCurrentData.m_fSpeed = 0f;
        m_pCurrentData.m_fStamina = data.m_fStamina;
        m_pCurrentData.m_fAngleSpeed = data.m_fAngleSpeed;
        m_pCurrentData.m_fAcceleration = data.m_fAcceleration;
        m_pCurrentData.m_iThreat = data.m_iThreat;
        // A new life starts at full health; the role's override puts a saved health back afterwards.
        m_pCurrentData.m_fHealth = MaxHealth();
    }

    // ---- identity ----

    public bool IsLocalPlayer() => m_iId == StaticInfo.PlayerId;
    public bool IsMateAI() => m_iId < 0;
    public bool IsMateAIOrIsLocalPlayer() => m_iId < 1;
    public override bool IsDie() => m_pCurrentData.m_fHealth <= 0f;

    // ---- stats ----

    public virtual float MaxHealth()
    {
        float health = m_pInitialData?.m_fHealth ?? 0f;
        if (m_iId == StaticInfo.PlayerId) health *= StaticInfo.PlayerHPAdjustment;
        return health + m_fAdditionalHealth;
    }

    public virtual float MaxSpeed()
    {
        float speed = (m_pInitialData?.m_fSpeed ?? 0f) + m_fAdditionalSpeed + m_fTemporarySpeed;
        return MathF.Max(speed, 0.01f);
    }

    public virtual float MaxStamina()
        => (m_pInitialData?.m_fStamina ?? 0f) + m_fAdditionalStamina + m_pTemporaryStaminaClock.GetValue();

    public virtual float MaxJumpForce() => (m_pInitialData?.m_fJumpForce ?? 0f) + m_fAdditionalJumpForce;

    /// <summary>Lowers the current health to the maximum when above it.</summary>
    public void HealthClamp()
    {
        float max = MaxHealth();
        if (m_pCurrentData.m_fHealth > max) m_pCurrentData.m_fHealth = max;
    }

    /// <summary>
    /// Adds experience to the player or a partner; leaving the level's threshold behind gains one level,
    /// a health skill point and 10 maximum health, and drops any excess.
    /// </summary>
    public virtual void LevelUp(int experience)
    {
        if (m_iId > 0) return;
        var data = m_pCurrentData;
        if (data.m_iLevel > StaticInfo.MaxLevel - 1) return;
        data.m_iExp += experience;
        if (!StaticInfo.Instance.m_pLevelUpExpDict.TryGetValue(data.m_iLevel, out int threshold)) return;
        if (data.m_iExp <= threshold) return;

        data.m_iExp = 0;
        data.m_iLevel++;
        data.m_iHealthSP++;
        m_fAdditionalHealth += StaticInfo.HealthSPRate;

        if (IsLocalPlayer())
            UIManager.Instance?.ShowPopMessage(TextFormatter.Format(LanguageManager.UpgradedToLevelFormat, data.m_iLevel), 2f, false);

        var effect = Match.Instance?.m_pLevelUpPool.Pop(4f);
        effect?.CastDamage(this);
    }

    /// <summary>One heal-or-injury tick: the amount goes onto the health (capped at the maximum), and the clock restarts while ticks remain.</summary>
    public void OnHealOrInjury()
    {
        m_iHealOrInjuryCout--;
        m_pCurrentData.m_fHealth += m_fHealOrInjury;
        HealthClamp();
        if (m_iHealOrInjuryCout > 0) m_pHealOrInjuryClock.Restart();
    }

    // ---- targets ----

    /// <summary>Locks on a target, or with null releases the held one.</summary>
    public Character? SetLockCharacter
    {
        set
        {
            if (value != null)
            {
                m_pLockCharacter = value;
                m_bIsLock = true;
            }
            else if (m_pLockCharacter != null)
            {
                m_pLockCharacter = null;
                m_bIsLock = false;
            }
        }
    }

    // ---- hooks the role, the horse and animals fill in ----

    public virtual void AllExecute() { }
    public virtual void OnlyLocalPlayerExecute() { }
    public virtual void OnlyLocalAIExecute() { }
    public virtual void Move(Vector3 target) { }
    public virtual void StopMove() { }
    public virtual void StopForInteractive() { }
    public virtual void StopForAttack() { }
    public virtual void BeforeReciveTrigger(ECharacterState desired, int extra) { }
    public virtual void ReceiverAnimEvent(int eventId) { }
    public virtual void ElectionLeader() { }
    public virtual void FallenHandle() { }
}
