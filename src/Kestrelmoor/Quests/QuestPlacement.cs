using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Quests;

/// <summary>
/// Puts a level's quest content into play: its residents (the characters who offer and take quests) with
/// their talk triggers stand in a small camp in a quiet corner of the level, away from the spawn points and
/// the paths the fights follow, beside a camp fire that is a save point, and the places the quests send
/// the player to are marked with beacons and registered as the quests' completion points. Residents belong
/// to no team and the fighters do not see them; they stand still until a talk gives them a behaviour tree.
/// </summary>
public sealed class QuestPlacement : Component
{
    /// <summary>Radius of a resident's talk trigger, metres.</summary>
    public const float TalkRadius = 2.2f;

    public ESceneName m_eSceneName;
    public bool m_bPlaced;
    public readonly List<Character> m_pResidentList = new();

    /// <summary>The placement of the level now loaded, or null.</summary>
    public static QuestPlacement? Current
        => Engine.CurrentOrNull?.TryGetSystem<GameState>()?.Find<QuestPlacement>() is { IsDestroyed: false } p ? p : null;

    /// <summary>One resident: its kind and its place in the camp (metres right and ahead of the player's start).</summary>
    public readonly record struct Resident(ECharacterType Kind, float Right, float Ahead, bool Defended = false);

    /// <summary>
    /// One quest place: the quest, its place (right and ahead of the camp, or the level's own coordinates when
    /// <paramref name="Fixed"/>), the beacon's colour.
    /// </summary>
    public readonly record struct Place(EQuestType Quest, float Right, float Ahead, Color Colour, bool Fixed = false);

    /// <summary>Adds the quest content of a level; one call from the level's layout.</summary>
    public static QuestPlacement Add(ESceneName scene)
    {
        var go = new SceneObject("QuestPlacement");
        var p = go.AddComponent<QuestPlacement>();
        p.m_eSceneName = scene;
        return p;
    }

    private static readonly Color Gold = new(0.95f, 0.75f, 0.25f);
    private static readonly Color Teal = new(0.3f, 0.8f, 0.75f);

    public static Resident[] ResidentsOf(ESceneName scene) => scene switch
    {
        ESceneName.ColossalGladiatorArena_60 => new[] { new Resident(ECharacterType.Dwarf, 1.5f, 5f), new Resident(ECharacterType.Ursag, -2f, 8f, Defended: true) },
        ESceneName.WinterEnvironment_61 => new[] { new Resident(ECharacterType.Assassin, 1.5f, 5f, Defended: true) },
        ESceneName.AsianFarEast_62 => new[] { new Resident(ECharacterType.Barbarian, 1.5f, 5f) },
        ESceneName.ConiferousForest_63 => new[] { new Resident(ECharacterType.VampireKnight, 1.5f, 5f) },
        _ => Array.Empty<Resident>(),
    };

    public static Place[] PlacesOf(ESceneName scene) => scene switch
    {
        ESceneName.ColossalGladiatorArena_60 => new[] { new Place(QuestCatalogue.ClimbTheDais, 0f, 0f, Gold, Fixed: true) },
        ESceneName.WinterEnvironment_61 => new[] { new Place(QuestCatalogue.SeeTheTrapperHome, -8f, 28f, Gold) },
        ESceneName.AsianFarEast_62 => new[]
        {
            new Place(QuestCatalogue.VisitAShrine, 12f, 14f, Teal), new Place(QuestCatalogue.VisitAShrine, -12f, 14f, Teal),
            new Place(QuestCatalogue.VisitAShrine, 0f, -12f, Teal), new Place(QuestCatalogue.RingTheBell, 0f, 30f, Gold),
        },
        ESceneName.ConiferousForest_63 => new[] { new Place(QuestCatalogue.BringTheBand, 6f, 24f, Gold) },
        _ => Array.Empty<Place>(),
    };

    /// <summary>Medkits the winter trapper left on the snow (right, ahead of the start).</summary>
    public static readonly Vector2[] WinterMedkits = { new(-4f, 9f), new(5f, 11f), new(-1f, 13f) };

    protected override void Awake()
    {
        // A level started on its own (no start-up sequence) still gets its save record, quests and talks.
        if (PersistManager.Instance == null) PersistManager.CreatePersistent().Init();
        var quests = QuestManager.Instance ?? QuestManager.CreatePersistent();
        quests.Init();
        if (DialogueManager.Instance == null) DialogueManager.CreatePersistent();
        QuestCatalogue.ApplyTalkLists();
        GameState.Of(Engine).Set(this);
    }

    protected override void OnDestroy()
    {
        Engine.TryGetSystem<GameState>()?.Clear(this);
    }

    /// <summary>Once the match has its player (after the fighters spawned), the camp is set up beside it.</summary>
    protected override void Update()
    {
        if (m_bPlaced) return;
        var match = Match.Instance;
        if (match?.m_pPlayer is not { } player || !match.m_bPlayStarted || match.m_eMatchState != EMatchState.Start) return;
        m_bPlaced = true;
        if (QuestManager.Instance is { } quests) quests.m_pQuestWorld ??= match;
        var (camp, toward) = LevelContent.CampOf(m_eSceneName);
        if (camp != Vector2.Zero)
        {
            // The level's quiet corner, facing into the level.
            PlaceAround(match, Snap(new Vector3(camp.X, 0f, camp.Y)), new Vector3(toward.X, 0f, toward.Y));
            return;
        }
        // A level without a camp of its own: between the player's start and the middle of the level.
        var inward = -player.LocalPosCache;
        inward.Y = 0f;
        PlaceAround(match, player.LocalPosCache, inward.LengthSquared() > 1f ? inward : player.Transform.Forward);
    }

    /// <summary>The camp's save point (a camp fire); null before the camp is set up.</summary>
    public SavePoint? m_pSavePoint;

    /// <summary>Diameter of the camp fire's save circle, metres.</summary>
    public const float SaveCircle = 6f;

    /// <summary>Sets up the residents, beacons and completion points around a start and heading.</summary>
    public void PlaceAround(Match match, Vector3 start, Vector3 forward)
    {
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        Vector3 At(float r, float a) => Snap(start + right * r + forward * a);
        foreach (var resident in ResidentsOf(m_eSceneName))
        {
            var at = At(resident.Right, resident.Ahead);
            var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(start.X - at.X, start.Z - at.Z));
            var c = match.CreateCharacter(GameUtility.NewUniqueId(), resident.Kind, ETeam.None, at, facing);
            if (c == null) continue;
            if (c.m_pBehaviourTree != null) c.m_pBehaviourTree.Enabled = false;
            match.AddResident(c);
            if (resident.Defended) match.m_pAllDefendUnitList.Add(c);
            m_pResidentList.Add(c);
            AddTrigger(resident.Kind, at);
        }
        // The camp fire behind the residents: standing by it saves the game.
        var fire = At(-1.5f, 2f);
        m_pSavePoint = CampFire(fire);
        if (m_eSceneName == ESceneName.ConiferousForest_63)
            m_pResidentWagon = LevelContent.Wagon(At(-4.5f, 4f), MathF.Atan2(forward.X, forward.Z) * MathX.Rad2Deg);
        foreach (var place in PlacesOf(m_eSceneName))
        {
            var at = place.Fixed ? Snap(new Vector3(place.Right, 0f, place.Ahead)) : At(place.Right, place.Ahead);
            AddCompletionPoint(match, place.Quest, at);
            Beacon(at, place.Colour);
        }
        if (m_eSceneName == ESceneName.WinterEnvironment_61)
        {
            foreach (var m in WinterMedkits)
            {
                var item = match.PopItem(EItemType.Medkit);
                if (item == null) continue;
                item.Init(GameUtility.NewUniqueId(), EItemType.Medkit, null, null);
                item.Transform.SetPositionAndRotation(At(m.X, m.Y) + new Vector3(0f, 0.1f, 0f), MathX.Euler(90f, 30f, 0f));
            }
        }
    }

    /// <summary>The forest camp's supply wagon, which the clearing's quest defends.</summary>
    public DefendUnit? m_pResidentWagon;

    /// <summary>A camp fire: logs, a flame and a save point round it.</summary>
    private static SavePoint CampFire(Vector3 at)
    {
        var go = new SceneObject("CampFire");
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(SaveCircle, 1f, SaveCircle);
        var point = go.AddComponent<SavePoint>();
        foreach (var yaw in new[] { 0f, 60f, 120f })
        {
            var log = new SceneObject("CampFireLog");
            log.Transform.Position = at + new Vector3(0f, 0.12f, 0f);
            log.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
            log.Transform.LocalScale = new Vector3(0.9f, 0.16f, 0.16f);
            var r = log.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Box;
            r.Color = new Color(0.35f, 0.22f, 0.12f);
        }
        var flame = new SceneObject("CampFireFlame");
        flame.Transform.Position = at + new Vector3(0f, 0.45f, 0f);
        flame.Transform.LocalScale = new Vector3(0.45f, 0.7f, 0.45f);
        var f = flame.AddComponent<MeshRenderer>();
        f.Mesh = Primitives.Cone;
        f.Color = new Color(1f, 0.55f, 0.15f);
        f.CastShadows = false;
        return point;
    }

    private static Vector3 Snap(Vector3 p)
        => NavMesh.SamplePosition(p, out var hit, 6f, NavAreas.AllAreas) ? hit.Position : p;

    /// <summary>A talk trigger round a resident's place.</summary>
    public static TalkTrigger AddTrigger(ECharacterType kind, Vector3 at)
    {
        var go = new SceneObject("TalkTrigger" + kind) { Layer = GameLayers.Default };
        go.Transform.Position = at + new Vector3(0f, 1f, 0f);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = TalkRadius;
        sphere.IsTrigger = true;
        var t = go.AddComponent<TalkTrigger>();
        t.m_sCharacterType = kind.ToString();
        t.m_sTalk = kind + "Talk";
        return t;
    }

    /// <summary>A completion point of a quest at a place (listed in the match at once).</summary>
    public static void AddCompletionPoint(Match match, EQuestType quest, Vector3 at)
    {
        var go = new SceneObject(((int)quest).ToString(System.Globalization.CultureInfo.InvariantCulture));
        go.Transform.Position = at;
        var point = go.AddComponent<QuestCompletePoint>();
        if (!match.m_pAllQuestCompletePosDict.TryGetValue(quest, out var list))
        {
            list = new List<Unit>();
            match.m_pAllQuestCompletePosDict[quest] = list;
        }
        if (!list.Contains(point)) list.Add(point);
    }

    /// <summary>A beacon: a thin glowing column over a disc, seen from afar.</summary>
    private static void Beacon(Vector3 at, Color colour)
    {
        var disc = new SceneObject("QuestBeacon");
        disc.Transform.Position = at + new Vector3(0f, 0.03f, 0f);
        disc.Transform.LocalScale = new Vector3(2.4f, 1f, 2.4f);
        var r = disc.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Disc;
        r.Color = colour;
        r.CastShadows = false;
        var column = new SceneObject("QuestBeaconColumn");
        column.Transform.Position = at + new Vector3(0f, 2.5f, 0f);
        column.Transform.LocalScale = new Vector3(0.25f, 5f, 0.25f);
        var c = column.AddComponent<MeshRenderer>();
        c.Mesh = Primitives.Cylinder;
        c.Color = colour;
        c.CastShadows = false;
    }
}
