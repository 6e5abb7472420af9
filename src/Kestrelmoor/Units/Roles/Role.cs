using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.BehaviorTrees;

namespace Kestrelmoor.Units.Roles;

/// <summary>
/// The character that acts: the local player's hero, the player's partners and every computer-controlled
/// fighter. A role is driven only through its virtual buttons (see <see cref="OnButton"/>): the HUD sends
/// the player's touches and keys to them and behaviour-tree tasks press the very same handlers, so player
/// and computer control meet here. This file holds creation, the per-spawn set-up and the per-frame steps;
/// the other parts hold the button handlers and the movement, facing, aim and lock-on.
/// </summary>
public partial class Role : Character
{
    // ---- caches of nearby things for the AI queries (dropped every 6th frame) ----
    public Character? m_pNearestMateCharacter, m_pNearestRivalCharacter;
    /// <summary>Nearest character whose health rate is low.</summary>
    public Unit? m_pHealthRateCharacter;
    /// <summary>Scratch list of characters in range, reused by lock-on and the AI tasks.</summary>
    public readonly List<Character> m_pRangeCharacterList;
    /// <summary>Nearest dangerous unit (a grenade).</summary>
    public Unit? m_pNearestDamageUnit;
    /// <summary>Characters that look at this role, or that it looks at.</summary>
    public Character? m_pOtherMateLookAtCharacter, m_pOtherRivalLookAtCharacter, m_pLookAtMateCharacter, m_pLookAtRivalCharacter;

    /// <summary>The emote that button M plays.</summary>
    public int m_iEmotionIndex;

    /// <summary>Attachment points configured on the character template.</summary>
    public Transform? m_pRightHand, m_pLeftHand, m_pBackPack0, m_pRightLegSlot0, m_pRightLegSlot1, m_pLeftLegSlot0, m_pHiddenSlot;

    /// <summary>Random phase added to the frame number for the AI ticks and the destination refresh.</summary>
    public int m_iAITickOffset;
    /// <summary>Frames between two behaviour-tree ticks.</summary>
    public int m_iAITick = RoleRules.SlowestAITick;
    /// <summary>Seconds without a navigation path.</summary>
    public float m_fPathStuckTime;
    /// <summary>Forward direction at the start of the current movement step.</summary>
    public Vector3 m_vMoveStartForward;
    /// <summary>Last value written to the animator float JumpLeg.</summary>
    public float m_fJumpLegAnimator;

    public Role()
    {
        m_pRangeCharacterList = new List<Character>();
    }

    // ---- creation ----

    protected override void Awake()
    {
        base.Awake();
        // The focus point sits at the head; the head label floats 0.9 m above it.
        var body = m_pTransform ?? Transform;
        if (m_pHead != null) m_fFocusOffset = m_pHead.Position.Y - body.Position.Y;
        m_fInfoUIHeight = m_fFocusOffset + 0.9f;
        if (!m_bAnimal) CreateInfoUI();
        CreateBehaviourTreeRunner();
    }

    // Whether this run has said that the head label template is missing.
    internal sealed class InfoUIWarning
    {
        public bool m_bSaid;
    }

    /// <summary>The head label's component, or null without a label.</summary>
    public InfoUI? m_pInfoUI;

    /// <summary>Resource path of the head label's template.</summary>
    public const string InfoUIPath = "UI/InfoUI";

    /// <summary>
    /// With the match HUD present, the role gets its own head label under the HUD's root of head labels,
    /// hidden until the label step places it.
    /// </summary>
    private void CreateInfoUI()
    {
        var root = InGamePanel.Instance?.m_pCharacterHeadUIRoot ?? RoleControls.Instance?.m_pCharacterHeadUIRoot;
        if (root == null || m_pInfoUIGO != null) return;
        var template = Engine.Templates.Contains(InfoUIPath) ? ResourceCache.LoadResource<Template>(InfoUIPath) : null;
        if (template == null)
        {
            // Said once per engine: every role of a match would repeat it.
            var warning = GameState.Of(Engine).Get<InfoUIWarning>();
            if (!warning.m_bSaid)
            {
                warning.m_bSaid = true;
                Log.Warning($"No head label template at \"{InfoUIPath}\"; roles show no labels.");
            }
            return;
        }
        var label = template.Instantiate(root.Transform);
        m_pInfoUIGO = label;
        m_pInfoUI = label.GetComponent<InfoUI>();
        if (m_pInfoUI != null)
        {
            m_pInfoUI.Init(this);
            m_pInfoUI.SetRandomName();
        }
        m_bActiveInfoUIGO = label.ActiveSelf;
        ActiveInfoUIGO = false;
    }

    protected override void Start()
    {
        base.Start();
        m_fAILevel = RoleRules.AILevel(LadderDifficulty(), GameUtility.SharedRandom.NextSingle());
        m_iAITick = RoleRules.AITick(m_fAILevel);
        m_iAITickOffset = RoleRules.AITickOffset(m_iAITick, GameUtility.SharedRandom);

        // The off hand leaves the grip until an item puts it there.
        if (m_pFullBodyBipedIK is IKSolver offHand) offHand.Weight = 0f;

        var puppet = m_pPuppetMaster;
        if (puppet != null)
        {
            // Attached once, however often the role is started.
            puppet.LoseBalance -= OnLoseBalance;
            puppet.LoseBalance += OnLoseBalance;
            puppet.RegainBalance -= OnRegainBalance;
            puppet.RegainBalance += OnRegainBalance;
        }
    }

    /// <summary>The ladder difficulty of the player's profile, which raises the AI level of every role.</summary>
    protected virtual float LadderDifficulty() => PlayerProfile.Instance.GetLadderDifficulty();

    /// <summary>Sets the role up for one life. The pool hands the same object out again, so everything a life needs is set here.</summary>
    public override void Init(int id, ECharacterType type, ETeam team, Vector3 position, Quaternion rotation, bool revive, bool flag,
        List<StackItem>? backpack, CharacterPersist? saved)
    {
        base.Init(id, type, team, position, rotation, revive, flag, backpack, saved);
        m_pPersistRecord = saved;
        m_fPathStuckTime = 0f;
        m_vAIMoveDirection = Vector3.Zero;
        m_pLockCharacter = null;
        m_bIsLock = false;

        var match = Match.Instance;
        if (match != null && JoinsTeamList) match.AddCharacter(this);
        if (match != null)
        {
            SetUpBackPack(backpack ?? saved?.m_pBackPackDataList);
            // Worn pieces raise the maximum health as they are put on: a life without a saved health starts
            // at the maximum the backpack gives, a saved one is kept within it.
            if (saved == null || !(saved.m_fHealth > 0f)) m_pCurrentData.m_fHealth = MaxHealth();
            else HealthClamp();
            SetMatchSettleData();
        }

        if (IsLocalPlayer())
        {
            PlayerProfile.Instance.m_eLastCharacterType = type;
            // The HUD binds its buttons to the local player when the engine's match events name it (once);
            // without a match the role names itself there.
            if (match != null) match.SetSelectedRole(this);
            else MatchEvents.Of(Engine).RaiseSelectedRoleSet(this);
            // The local player's view follows it.
            CameraManager.Instance?.FollowCharacter(this);
            m_fCameraSqrDistance = 0f;
            SwitchCMV(true);
        }
        ElectionLeader();
        m_eCommand = ECommand.FollowMe;
    }

    /// <summary>Whether the role is listed with its team in the match (mounts are not).</summary>
    protected virtual bool JoinsTeamList => true;

    // ---- per frame ----

    /// <summary>The AI step of a computer-controlled role: its callbacks, its movement and its think tick.</summary>
    public override void OnlyLocalAIExecute()
    {
        if (GameManager.m_bTimeframeCountRemainder19 && m_pCalculateFocusPos != null) m_vAIFocusPos = m_pCalculateFocusPos();
        if (GameManager.m_bTimeframeCountRemainder10 && m_pCalculateMovePos != null) m_vAIDestination = m_pCalculateMovePos();

        if (m_bIsClimb) Climb(m_vAIDestination);
        else if (m_pDrivable != null) m_pDrivable.Move(m_vAIDestination);
        else Move(m_vAIDestination);

        if (RoleRules.ShouldTickTree(m_bIsFallen, m_iAITickOffset, GameManager.m_iTimeframeCount, m_iAITick, m_bIsBehaviorRunning))
            TickBehaviorTree();
    }

    /// <summary>Frames on which the behaviour tree has ticked so far (for the think-rate checks).</summary>
    public int m_iBehaviorTickCount;

    /// <summary>One tick of the role's behaviour tree through the match's behaviour manager.</summary>
    protected virtual void TickBehaviorTree()
    {
        m_iBehaviorTickCount++;
        var tree = m_pBehaviourTree;
        var match = Match.Instance;
        if (tree == null || match == null) return;
        var manager = match.m_pBehaviorManager ?? match.SceneObject.GetComponent<BehaviorManager>() ?? match.SceneObject.AddComponent<BehaviorManager>();
        manager.Tick(tree);
    }

    /// <summary>The per-frame step of every role, after the stamina and the AI or local-player step.</summary>
    public override void AllExecute()
    {
        FallenHandle();
        InfoUIHandle();
        LookAtPosHandle();
        // Every role senses what it looks at: a computer role walking up to a free seat (a horse's saddle, a
        // vehicle) while looking at it gets in, as the player's does.
        if (IsLocalPlayer()) InteractiveSense();
        else InteractiveHandle(true);
        ItemStep();
        AimIKHandle();
        if (m_bIsVisable) JumpAnimatorHandle();
        if (IsLocalPlayer()) LockHandle();
        if (GameManager.m_bTimeframeCountRemainder6) ClearAICaches();
        if (m_pRagdollClock.ExpiredOnce()) UseRagdoll(false);
    }

    /// <summary>
    /// Where the role looks: along its forward direction while climbing, toward its focus point (eased by
    /// 3 per second) when computer-controlled, and for the local player where the view's centre meets the
    /// world (100 m along the view when nothing is hit or the hit is nearer than 5 m).
    /// </summary>
    protected void LookAtPosHandle()
    {
        if (m_bIsClimb)
        {
            m_vLookAtPos = LocalPosCache + new Vector3(0f, m_fFocusOffset, 0f) + ForwardCache;
        }
        else if (m_bIsAi)
        {
            m_vLookAtPos += (m_vAIFocusPos - m_vLookAtPos) * MathX.Clamp01(3f * GameManager.m_fDeltaTime);
        }
        else
        {
            var origin = CameraView.PosCache;
            var forward = CameraView.ForwardCache;
            if (Physics.Raycast(origin, forward, out var hit, float.PositiveInfinity, StaticInfo.GroundCharacterHeadObstaclePropLayerMask, TriggerRule.Ignore)
                && hit.Distance >= 5f)
                m_vLookAtPos = hit.Point;
            else
                m_vLookAtPos = origin + forward * 100f;
        }
    }

    /// <summary>
    /// The head label of a role that is not the local player: shown over the head of a visible team mate,
    /// or of any role whose label shows a state icon, when that point lies in front of the camera; hidden
    /// otherwise.
    /// </summary>
    protected void InfoUIHandle()
    {
        var label = m_pInfoUIGO;
        if (label == null) return;
        var match = Match.Instance;
        var rect = label.GetComponent<RectTransform>();
        var camera = CameraManager.Instance?.m_pMainCamera;
        bool wanted = !IsLocalPlayer() && m_bIsVisable && match != null
                      && (m_eTeam == match.m_ePlayerTeam || m_bShowInfoUIState);
        if (!wanted || rect == null || camera == null)
        {
            ActiveInfoUIGO = false;
            return;
        }
        var viewport = camera.WorldToViewportPoint(LocalPosCache + new Vector3(0f, m_fInfoUIHeight, 0f));
        if (viewport.Z <= 0f)
        {
            ActiveInfoUIGO = false;
            return;
        }
        var canvas = CameraManager.Instance?.m_vCanvasSizeDelta ?? new Vector2(1280f, 720f);
        rect.AnchoredPosition = new Vector2((viewport.X - 0.5f) * canvas.X, (viewport.Y - 0.5f) * canvas.Y);
        ActiveInfoUIGO = true;
    }

    /// <summary>The head label shows a state icon (alert or lock-on); such labels show for every team.</summary>
    public bool m_bShowInfoUIState;

    /// <summary>Drops the AI caches; the queries that fill them search again.</summary>
    protected virtual void ClearAICaches()
    {
        m_pNearestDamageUnit = null;
        m_pNearestMateCharacter = null;
        m_pNearestRivalCharacter = null;
        m_pHealthRateCharacter = null;
        m_pOtherMateLookAtCharacter = null;
        m_pOtherRivalLookAtCharacter = null;
        m_pLookAtMateCharacter = null;
        m_pLookAtRivalCharacter = null;
        // Without this the pick-up step would keep the first free item it ever found, taken or not.
        m_pNearestItem = null;
        m_pAICaches?.ClearFrameCaches();
    }

    /// <summary>The role's healing bonus, read by the medicines.</summary>
    public virtual float MaxHeal() => m_fAdditionalHeal;

    /// <summary>The item in hand as the role uses it, or null.</summary>
    public IRoleItem? ActiveRoleItem => m_pAcitveItem as IRoleItem;
}
