using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Core.Data;

/// <summary>
/// The game's fixed numbers, names and keys, and the owner of the static tables (items, characters,
/// vehicles, experience per level). Class-level values are read by name from everywhere; the instance
/// owns the tables, which <see cref="Init"/> prepares and the item, vehicle and character tables fill.
/// </summary>
public sealed partial class StaticInfo : DataSingleton<StaticInfo>
{
    // ---- the tables ----

    /// <summary>Experience needed to leave a level, keyed by level 0..59.</summary>
    public Dictionary<int, int> m_pLevelUpExpDict;
    public Dictionary<ECharacterType, CharacterData> m_pCharacterInitialData = null!;
    public Dictionary<EItemType, ItemData> m_pItemInitialData = null!;
    public Dictionary<EVehicleType, VehicleData> m_pVehicleInitialData = null!;

    public StaticInfo()
    {
        m_pLevelUpExpDict = new Dictionary<int, int>();
    }

    // ---- identity, scenes and invalid markers ----

    /// <summary>Parking position of pooled and hidden units, and the marker for no position.</summary>
    public static readonly Vector3 InvalidPos = new(-999f, -999f, -999f);
    public const int InvalidId = -9999;
    public const float InvalidFloat = -9999.0f;
    /// <summary>Unit id of the local player's character; -1 until a match is readied.</summary>
    // Per-run values kept in the engine's game state, so each engine has its own.
    private sealed class StaticInfoRun
    {
        public static StaticInfoRun Of => GameState.Current.Get<StaticInfoRun>();
        public int PlayerId = -1;
        public float PlayerHPAdjustment = 1f;
        public float RivalHPAdjustment = 1f;
        public float FarLODSqrDistance = 7000f;
    }

    public static int PlayerId { get => StaticInfoRun.Of.PlayerId; set => StaticInfoRun.Of.PlayerId = value; }
    /// <summary>Start value of the run-time unique-id counter.</summary>
    public const int MaxDefaultId = 20000;
    /// <summary>Hero of a new save.</summary>
    public const ECharacterType m_eDefaultCharacterType = ECharacterType.Captain;
    /// <summary>Build index of the lobby scene (fixed: the scene list registers it there).</summary>
    public const int LobbySceneId = GameScenes.LobbyIndex;
    /// <summary>Build index of the world scene that loads a level.</summary>
    public const int WorldSceneId = GameScenes.WorldIndex;
    /// <summary>Limit of the quest log checked when a quest is accepted.</summary>
    public static readonly int MaxQuestCount = 3;
    /// <summary>Character level cap: a character at this level gains no experience.</summary>
    public const int MaxLevel = 59;

    // ---- stored-preference keys and product words ----

    public const string SaveDataGameName = "SaveDataKestrelmoor";
    public const string LadderScore = "LadderScore";
    public const string MatchCount = "MatchCount";
    public const string GuideIndex = "GuideIndex";
    public static readonly string PlayedCount = "PlayedCount";
    /// <summary>Folder of the game's own resources and part of behaviour-tree paths.</summary>
    public const string GameName = "Kestrelmoor";
    /// <summary>The product's display name, in two words (the privacy policy names the game with it).</summary>
    public const string GameNameEN = "Kestrel Moor";

    // ---- physics layer names ----

    public const string SpineTeamA = "SpineTeamA";
    public const string SpineTeamB = "SpineTeamB";
    public const string HeadTeamA = "HeadTeamA";
    public const string HeadTeamB = "HeadTeamB";
    public const string LimbTeamA = "LimbTeamA";
    public const string LimbTeamB = "LimbTeamB";
    public const string Ground = "Ground";
    public const string Obstacle = "Obstacle";
    public const string WholeBody = "WholeBody";
    public const string Vehicle = "Vehicle";
    public const string Seat = "Seat";
    public const string Ragdoll = "Ragdoll";
    public const string Prop = "Prop";
    public const string Item = "Item";

    // ---- layer masks and indices (fixed by the layer table) ----

    public static readonly int GroundLayerMask = GameLayers.GetMask(Ground);
    public static readonly int GroundMask = GameLayers.GetMask(Ground);
    public static readonly int LadderLayerMask = GameLayers.GetMask("Ladder");
    public static readonly int BulletBlockLayerMask = GameLayers.GetMask("BulletBlock");
    public static readonly int GroundWholeBodyObstacleLadderLayerMask = GameLayers.GetMask(WholeBody, Ground, Obstacle) | LadderLayerMask;
    public static readonly int WholeBodyLayerMask = GameLayers.GetMask(WholeBody);
    public static readonly int WholeBodyRagdollLayerMask = GameLayers.GetMask(WholeBody, Ragdoll);
    public static readonly int SeatVehicleLayerMask = GameLayers.GetMask(Seat, Vehicle);
    public static readonly int HeadLayerMask = GameLayers.GetMask(HeadTeamA, HeadTeamB);
    public static readonly int LimbLayerMask = GameLayers.GetMask(LimbTeamA, LimbTeamB);
    public static readonly int CharacterLayerMask = HeadLayerMask | LimbLayerMask | GameLayers.GetMask(SpineTeamA, SpineTeamB);
    public static readonly int ItemLayerMask = GameLayers.GetMask(Item);
    public static readonly int CharacterItemVehicleObstaclePropLayerMask = CharacterLayerMask | GameLayers.GetMask(Item, Vehicle, Obstacle, Prop);
    public static readonly int GroundCharacterItemVehicleObstaclePropBulletBlockLayerMask =
        CharacterItemVehicleObstaclePropLayerMask | GroundMask | BulletBlockLayerMask;
    public static readonly int GroundCharacterHeadObstaclePropLayerMask = CharacterLayerMask | GameLayers.GetMask(Ground, Obstacle, Prop);
    public static readonly int VehicleLayerMask = GameLayers.GetMask(Vehicle);
    public static readonly int PropLayerMask = GameLayers.GetMask(Prop);
    public static readonly int VehicleWholeBodyLayerMask = GameLayers.GetMask(Vehicle, WholeBody);
    /// <summary>Layer index of "Vehicle" (not a mask).</summary>
    public static readonly int VehicleLayer = GameLayers.IndexOf(Vehicle);
    /// <summary>Layer index of "Item" (not a mask).</summary>
    public static readonly int ItemLayer = GameLayers.IndexOf(Item);

    // ---- animation identifiers ----

    /// <summary>Hide state of UI surfaces.</summary>
    public static readonly string Disable = "Disable";
    /// <summary>Show state of UI surfaces.</summary>
    public static readonly string Enable = "Enable";
    /// <summary>Float parameter that the role sets by name.</summary>
    public static readonly string LoadSlot = "LoadSlot";

    // Parameter ids of the names.
    public static readonly int IdleToSkillD = Animator.StringToHash("IdleToSkillD");
    public static readonly int SkillDToSkillE = Animator.StringToHash("SkillDToSkillE");
    public static readonly int SkillEToSkillF = Animator.StringToHash("SkillEToSkillF");
    public static readonly int SkillFToSkillG = Animator.StringToHash("SkillFToSkillG");
    public static readonly int DisableHash = Animator.StringToHash(Disable);
    public static readonly int EnableHash = Animator.StringToHash(Enable);
    public static readonly int GetUpProneHash = Animator.StringToHash("GetUpProne");
    public static readonly int GetUpSupineHash = Animator.StringToHash("GetUpSupine");
    public static readonly int MovementX = Animator.StringToHash("MovementX");
    public static readonly int MovementZ = Animator.StringToHash("MovementZ");
    public static readonly int MovementY = Animator.StringToHash("MovementY");
    public static readonly int HitX = Animator.StringToHash("HitX");
    public static readonly int Climb = Animator.StringToHash("Climb");
    public static readonly int HitZ = Animator.StringToHash("HitZ");
    public static readonly int HitForce = Animator.StringToHash("HitForce");
    public static readonly int PressA = Animator.StringToHash("PressA");
    public static readonly int AttackDirection = Animator.StringToHash("AttackDirection");
    public static readonly int CrouchHash = Animator.StringToHash("Crouch");
    public static readonly int DieHash = Animator.StringToHash("Die");
    public static readonly int Grounded = Animator.StringToHash("Grounded");
    public static readonly int Jump = Animator.StringToHash("Jump");
    public static readonly int JumpLeg = Animator.StringToHash("JumpLeg");
    public static readonly int AnyStateToBeHit = Animator.StringToHash("AnyStateToBeHit");
    public static readonly int EmotionIndex = Animator.StringToHash("EmotionIndex");
    public static readonly int BeBlock = Animator.StringToHash("BeBlock");
    public static readonly int Fallen = Animator.StringToHash("Fallen");

    // ---- animation event ids sent by clips (12 is not assigned) ----

    public const int StartFocusIKEvent = 1;
    public const int SkillAEvent = 2;
    public const int SkillBEvent = 3;
    public const int SkillStartAEvent = 4;
    public const int SkillStartBEvent = 5;
    public const int SkillEndAEvent = 6;
    public const int SkillEndBEvent = 7;
    public const int BeBlockEvent = 8;
    public const int ReachEvent = 9;
    public const int ThrowEvent = 10;
    public const int PickUpEvent = 11;
    public const int HelpGetUpStartEvent = 13;
    public const int HelpGetUpEndEvent = 14;
    public const int MedicineEvent = 15;
    public const int SkillResetAEvent = 16;
    public const int MagicStartEvent = 17;

    // ---- animation layers and navigation link areas ----

    public const int BaseLayer = 0;
    public const int LeftArmLayer = 1;
    public const int RightArmLayer = 2;
    public const int FullBodyLayer = 3;
    public const int LadderNavLayer = 28;
    public const int JumpUpNavLayer = 29;
    public const int DropDownNavLayer = 30;
    public const int JumpAcrossNavLayer = 31;

    // ---- movement and physics ----

    /// <summary>Vertical acceleration per second a mount adds to its own vertical speed in the air.</summary>
    public const float Gravity = -9.81f;
    /// <summary>Vertical speed a mount holds while standing on ground.</summary>
    public const float StickGroundForce = -10.0f;
    /// <summary>Height above the feet where a character's downward ground ray starts.</summary>
    public static readonly float GroundRaycastOffset = 0.18f;
    /// <summary>A character's navigation agent gets the base offset minus this value.</summary>
    public const float NavMeshBaseOffset = 0.07f;
    /// <summary>Climbing speed limit as a share of the maximum speed.</summary>
    public const float ClimbSpeedFactor = 0.3f;
    /// <summary>Factor on the head (camera focus) height while crouching.</summary>
    public const float CrouchFocusOffsetScale = 0.65f;
    /// <summary>Seconds the movement body stays physics-driven after a jump.</summary>
    public static readonly float JumpActiveCharacterControllerTime = 3f;

    // ---- combat, stamina and levels ----

    public const float HeadArmor = 1.5f;
    public const float BodyArmor = 1.0f;
    public const float LimbArmor = 0.7f;
    public const float ArrowDamageFactor = 1.5f;
    /// <summary>A role whose health falls below this share of its maximum after a hit falls.</summary>
    public const float FallenPercentage = 0.5f;
    /// <summary>Largest angle in degrees between a facing and the direction to a target in view and blast cone tests.</summary>
    public static readonly float FOV = 60f;
    public const float StaminaRoll = 2.0f;
    /// <summary>Stamina regained per second.</summary>
    public const float StaminaRecover = 4.0f;
    /// <summary>Extra maximum health per health skill point.</summary>
    public const float HealthSPRate = 10.0f;
    /// <summary>Extra maximum stamina per stamina skill point.</summary>
    public const float StaminaSPRate = 5.0f;
    /// <summary>Factor on the local player's maximum health (difficulty).</summary>
    public static float PlayerHPAdjustment { get => StaticInfoRun.Of.PlayerHPAdjustment; set => StaticInfoRun.Of.PlayerHPAdjustment = value; }
    /// <summary>Factor on the rivals' maximum health, chosen with the difficulty in the level select.</summary>
    public static float RivalHPAdjustment { get => StaticInfoRun.Of.RivalHPAdjustment; set => StaticInfoRun.Of.RivalHPAdjustment = value; }
    /// <summary>Seconds after which a dead or discarded unit is removed.</summary>
    public static readonly float DefaultDestoryTime = 8f;
    /// <summary>A sold stack returns count × price × this, truncated to an integer.</summary>
    public const float LossOnSaleRate = 0.3f;

    // ---- grade suffixes ----

    public const string _Green = "_Green";
    public const string _Blue = "_Blue";
    public const string _Purple = "_Purple";
    public const string _Red = "_Red";
    public const string _Yellow = "_Yellow";

    // ---- distances and level of detail (squared metres from the camera) ----

    public const float FarLODSqrDistanceNormal = 7000.0f;
    public const float FarLODSqrDistanceAim = float.MaxValue;
    /// <summary>Current far limit; the role's camera switch sets it to one of the two above.</summary>
    public static float FarLODSqrDistance { get => StaticInfoRun.Of.FarLODSqrDistance; set => StaticInfoRun.Of.FarLODSqrDistance = value; }
    public const float CloseLODSqrDistance = 200.0f;
    public const float LookAtIKLODSqrDistance = 1600.0f;
    public const float GunAudioSqrDistance = 900.0f;
    public const float MeleeAudioSqrDistance = 120.0f;
    public const float FootStepAudioSqrDistance = 100.0f;
    public static readonly float Tolerance = 0.3f;
    /// <summary>Square of <see cref="Tolerance"/>: arrival test of the behaviour-tree position condition.</summary>
    public static readonly float SqrTolerance = Tolerance * Tolerance;

    // ---- inverse kinematics ----

    public const float AimIKClampWeight = 0.65f;
    public const float AimIKDriverHorseClampWeight = 0.45f;

    // ---- shared directions (read-only) ----

    public static readonly Vector3 m_vDown = new(0f, -1f, 0f);
    public static readonly Vector3 m_vUp = new(0f, 1f, 0f);
    public static readonly Vector3 m_vRight = new(1f, 0f, 0f);
    public static readonly Vector3 m_vLeft = new(-1f, 0f, 0f);
    public static readonly Vector3 m_vForward = new(0f, 0f, 1f);
    public static readonly Vector3 m_vZero = new(0f, 0f, 0f);
    public static readonly Vector3 m_vOne = new(1f, 1f, 1f);

    // ---- shared colours (red, green, blue, alpha in 0..1) ----

    /// <summary>Text colour of an on-screen button of the HUD.</summary>
    public static readonly Vector4 Purple = new(128f / 255f, 0f, 128f / 255f, 1f);
    public static readonly Vector4 m_vHealthBarRed = new(203f / 255f, 204f / 255f, 204f / 255f, 1f);
    public static readonly Vector4 m_vDarkHealthBarRed = new(108f / 255f, 104f / 255f, 104f / 255f, 1f);
    /// <summary>Material colour property that vehicles and tinted props set.</summary>
    public const string Color = "_BaseColor";

    /// <summary>
    /// Gives the running engine's physics the game's layer table, gives the item, vehicle and character tables new empty dictionaries, and fills the level table
    /// once (a second call keeps it).
    /// </summary>
    public void Init()
    {
        if (Engine.CurrentOrNull != null) GameLayers.ApplyTo(Physics.Layers);

        m_pItemInitialData = new Dictionary<EItemType, ItemData>();
        m_pVehicleInitialData = new Dictionary<EVehicleType, VehicleData>();
        m_pCharacterInitialData = new Dictionary<ECharacterType, CharacterData>();

        if (m_pLevelUpExpDict.Count == 0)
            for (int level = 0; level <= MaxLevel; level++)
                m_pLevelUpExpDict.Add(level, 800 + 200 * level);
    }

    // ---- guarded lookups ----

    /// <summary>The item record of a kind, or null for a kind without one (materials, firearms, hands ...).</summary>
    public ItemData? GetItemData(EItemType type)
        => m_pItemInitialData != null && m_pItemInitialData.TryGetValue(type, out var d) ? d : null;

    /// <summary>Whether the item table holds a record for the kind.</summary>
    public bool HasItemData(EItemType type) => m_pItemInitialData != null && m_pItemInitialData.ContainsKey(type);

    /// <summary>The character record of a kind, or null when the table has none.</summary>
    public CharacterData? GetCharacterData(ECharacterType type)
        => m_pCharacterInitialData != null && m_pCharacterInitialData.TryGetValue(type, out var d) ? d : null;

    /// <summary>The vehicle record of a kind, or null when the table has none.</summary>
    public VehicleData? GetVehicleData(EVehicleType type)
        => m_pVehicleInitialData != null && m_pVehicleInitialData.TryGetValue(type, out var d) ? d : null;
}
