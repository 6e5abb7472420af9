using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor;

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
    public static int PlayerId = -1;
    /// <summary>Start value of the run-time unique-id counter.</summary>
    public const int MaxDefaultId = 20000;
    /// <summary>Hero of a new save.</summary>
    public const ECharacterType m_eDefaultCharacterType = ECharacterType.Captain;
    /// <summary>Build index of the lobby scene (fixed: the scene list registers it there).</summary>
    public const int LobbySceneId = GameScenes.LobbyIndex;
    /// <summary>Build index of the world scene that loads a level.</summary>
    public const int WorldSceneId = GameScenes.WorldIndex;
    /// <summary>Limit of the quest log checked when a quest is accepted.</summary>
    public static int MaxQuestCount = 3;
    /// <summary>Character level cap: a character at this level gains no experience.</summary>
    public const int MaxLevel = 59;

    // ---- stored-preference keys and product words ----

    public const string SaveDataGameName = "SaveDataKestrelmoor";
    public const string LadderScore = "LadderScore";
    public const string MatchCount = "MatchCount";
    public const string GuideIndex = "GuideIndex";
    public static string PlayedCount = "PlayedCount";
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

    // ---- layer masks and indices (set by Init) ----

    public static int GroundLayerMask;
    public static int GroundMask;
    public static int LadderLayerMask;
    public static int BulletBlockLayerMask;
    public static int GroundWholeBodyObstacleLadderLayerMask;
    public static int WholeBodyLayerMask;
    public static int WholeBodyRagdollLayerMask;
    public static int SeatVehicleLayerMask;
    public static int HeadLayerMask;
    public static int LimbLayerMask;
    public static int CharacterLayerMask;
    public static int ItemLayerMask;
    public static int CharacterItemVehicleObstaclePropLayerMask;
    public static int GroundCharacterItemVehicleObstaclePropBulletBlockLayerMask;
    public static int GroundCharacterHeadObstaclePropLayerMask;
    public static int VehicleLayerMask;
    public static int PropLayerMask;
    public static int VehicleWholeBodyLayerMask;
    /// <summary>Layer index of "Vehicle" (not a mask).</summary>
    public static int VehicleLayer;
    /// <summary>Layer index of "Item" (not a mask).</summary>
    public static int ItemLayer;

    // ---- animation identifiers ----

    /// <summary>Hide state of UI surfaces.</summary>
    public static string Disable = "Disable";
    /// <summary>Show state of UI surfaces.</summary>
    public static string Enable = "Enable";
    /// <summary>Float parameter that the role sets by name.</summary>
    public static string LoadSlot = "LoadSlot";

    // Parameter ids, set by Init from the names.
    public static int IdleToSkillD;
    public static int SkillDToSkillE;
    public static int SkillEToSkillF;
    public static int SkillFToSkillG;
    public static int DisableHash;
    public static int EnableHash;
    public static int GetUpProneHash;
    public static int GetUpSupineHash;
    public static int MovementX;
    public static int MovementZ;
    public static int MovementY;
    public static int HitX;
    public static int Climb;
    public static int HitZ;
    public static int HitForce;
    public static int PressA;
    public static int AttackDirection;
    public static int CrouchHash;
    public static int DieHash;
    public static int Grounded;
    public static int Jump;
    public static int JumpLeg;
    public static int AnyStateToBeHit;
    public static int EmotionIndex;
    public static int BeBlock;
    public static int Fallen;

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
    public static float GroundRaycastOffset = 0.18f;
    /// <summary>A character's navigation agent gets the base offset minus this value.</summary>
    public const float NavMeshBaseOffset = 0.07f;
    /// <summary>Climbing speed limit as a share of the maximum speed.</summary>
    public const float ClimbSpeedFactor = 0.3f;
    /// <summary>Factor on the head (camera focus) height while crouching.</summary>
    public const float CrouchFocusOffsetScale = 0.65f;
    /// <summary>Seconds the movement body stays physics-driven after a jump.</summary>
    public static float JumpActiveCharacterControllerTime = 3f;

    // ---- combat, stamina and levels ----

    public const float HeadArmor = 1.5f;
    public const float BodyArmor = 1.0f;
    public const float LimbArmor = 0.7f;
    public const float ArrowDamageFactor = 1.5f;
    /// <summary>A role whose health falls below this share of its maximum after a hit falls.</summary>
    public const float FallenPercentage = 0.5f;
    /// <summary>Largest angle in degrees between a facing and the direction to a target in view and blast cone tests.</summary>
    public static float FOV = 60f;
    public const float StaminaRoll = 2.0f;
    /// <summary>Stamina regained per second.</summary>
    public const float StaminaRecover = 4.0f;
    /// <summary>Extra maximum health per health skill point.</summary>
    public const float HealthSPRate = 10.0f;
    /// <summary>Extra maximum stamina per stamina skill point.</summary>
    public const float StaminaSPRate = 5.0f;
    /// <summary>Factor on the local player's maximum health (difficulty).</summary>
    public static float PlayerHPAdjustment = 1f;
    /// <summary>Factor on the rivals' maximum health, chosen with the difficulty in the level select.</summary>
    public static float RivalHPAdjustment = 1f;
    /// <summary>Seconds after which a dead or discarded unit is removed.</summary>
    public static float DefaultDestoryTime = 8f;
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
    public static float FarLODSqrDistance = 7000f;
    public const float CloseLODSqrDistance = 200.0f;
    public const float LookAtIKLODSqrDistance = 1600.0f;
    public const float GunAudioSqrDistance = 900.0f;
    public const float MeleeAudioSqrDistance = 120.0f;
    public const float FootStepAudioSqrDistance = 100.0f;
    public static float Tolerance = 0.3f;
    /// <summary>Square of <see cref="Tolerance"/>: arrival test of the behaviour-tree position condition.</summary>
    public static float SqrTolerance = Tolerance * Tolerance;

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
    /// Gives the running engine's physics the game's layer table, computes the layer masks and parameter
    /// ids, gives the item, vehicle and character tables new empty dictionaries, and fills the level table
    /// once (a second call keeps it).
    /// </summary>
    public void Init()
    {
        if (Engine.CurrentOrNull != null) GameLayers.ApplyTo(Physics.Layers);

        GroundLayerMask = GameLayers.GetMask(Ground);
        GroundMask = GameLayers.GetMask(Ground);
        LadderLayerMask = GameLayers.GetMask("Ladder");
        BulletBlockLayerMask = GameLayers.GetMask("BulletBlock");
        GroundWholeBodyObstacleLadderLayerMask = GameLayers.GetMask(WholeBody, Ground, Obstacle) | LadderLayerMask;
        WholeBodyLayerMask = GameLayers.GetMask(WholeBody);
        WholeBodyRagdollLayerMask = GameLayers.GetMask(WholeBody, Ragdoll);
        SeatVehicleLayerMask = GameLayers.GetMask(Seat, Vehicle);
        HeadLayerMask = GameLayers.GetMask(HeadTeamA, HeadTeamB);
        LimbLayerMask = GameLayers.GetMask(LimbTeamA, LimbTeamB);
        CharacterLayerMask = HeadLayerMask | LimbLayerMask | GameLayers.GetMask(SpineTeamA, SpineTeamB);
        ItemLayerMask = GameLayers.GetMask(Item);
        CharacterItemVehicleObstaclePropLayerMask = CharacterLayerMask | GameLayers.GetMask(Item, Vehicle, Obstacle, Prop);
        GroundCharacterItemVehicleObstaclePropBulletBlockLayerMask =
            CharacterItemVehicleObstaclePropLayerMask | GroundMask | BulletBlockLayerMask;
        GroundCharacterHeadObstaclePropLayerMask = CharacterLayerMask | GameLayers.GetMask(Ground, Obstacle, Prop);
        VehicleLayerMask = GameLayers.GetMask(Vehicle);
        PropLayerMask = GameLayers.GetMask(Prop);
        VehicleWholeBodyLayerMask = GameLayers.GetMask(Vehicle, WholeBody);
        VehicleLayer = GameLayers.IndexOf(Vehicle);
        ItemLayer = GameLayers.IndexOf(Item);

        IdleToSkillD = AnimatorParameterHash.Of("IdleToSkillD");
        SkillDToSkillE = AnimatorParameterHash.Of("SkillDToSkillE");
        SkillEToSkillF = AnimatorParameterHash.Of("SkillEToSkillF");
        SkillFToSkillG = AnimatorParameterHash.Of("SkillFToSkillG");
        DisableHash = AnimatorParameterHash.Of(Disable);
        EnableHash = AnimatorParameterHash.Of(Enable);
        GetUpProneHash = AnimatorParameterHash.Of("GetUpProne");
        GetUpSupineHash = AnimatorParameterHash.Of("GetUpSupine");
        MovementX = AnimatorParameterHash.Of("MovementX");
        MovementZ = AnimatorParameterHash.Of("MovementZ");
        MovementY = AnimatorParameterHash.Of("MovementY");
        HitX = AnimatorParameterHash.Of("HitX");
        Climb = AnimatorParameterHash.Of("Climb");
        HitZ = AnimatorParameterHash.Of("HitZ");
        HitForce = AnimatorParameterHash.Of("HitForce");
        PressA = AnimatorParameterHash.Of("PressA");
        AttackDirection = AnimatorParameterHash.Of("AttackDirection");
        CrouchHash = AnimatorParameterHash.Of("Crouch");
        DieHash = AnimatorParameterHash.Of("Die");
        Grounded = AnimatorParameterHash.Of("Grounded");
        Jump = AnimatorParameterHash.Of("Jump");
        JumpLeg = AnimatorParameterHash.Of("JumpLeg");
        AnyStateToBeHit = AnimatorParameterHash.Of("AnyStateToBeHit");
        EmotionIndex = AnimatorParameterHash.Of("EmotionIndex");
        BeBlock = AnimatorParameterHash.Of("BeBlock");
        Fallen = AnimatorParameterHash.Of("Fallen");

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
