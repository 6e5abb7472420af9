/*
 * Builds a headless match level for tests and captures log output. The MatchWorld constructor
 * starts the host, fills in game data and templates, then creates ground, match, scene data and
 * spawn points in one construction block and runs a frame, so a test receives a match already in
 * play. Round ends reach Ends through an event subscription that lasts until Dispose. LogCapture
 * replaces the shared log sink and switch for its lifetime and puts both back, so nested captures
 * must be disposed in reverse order.
 */
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Tests.Combat.Skills;
using Kestrelmoor.Tests.Data;

namespace Kestrelmoor.Tests.Matches;

/// <summary>
/// A headless level: ground, a match, its scene data and spawn points, with the real character templates.
/// The match's start of play runs on the first frame.
/// </summary>
internal sealed class MatchWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Match Match;
    public readonly SceneData Scene;
    public readonly List<FirstPoint> Points = new();
    public readonly List<(Match Match, ETeam Winner, int Frame)> Ends = new();

    public MatchWorld(int count, Vector3[] points, float roundTime = 32000f, ECharacterType hero = ECharacterType.Captain, int seed = 3,
        Action<SceneData>? build = null, bool withSkills = false)
    {
        Host = new HeadlessHost(new HeadlessOptions { Seed = seed });
        if (!withSkills) SkillSetsFixture.CastNothing(Host.Engine);
        AnimatorParameterHash.Provider = Animator.StringToHash;
        GameDataFixture.Build();
        GameManager.CreatePersistent();
        var persist = PersistManager.Instance ?? PersistManager.CreatePersistent();
        // The getter runs once before the assignment, so any work it does on first access is
        // finished before the hero is written.
        _ = persist.SelectedHero;
        persist.SelectedHero = hero;
        CharacterTemplates.RegisterCharacters(Host.Engine);
        CharacterTemplates.RegisterBuffs(Host.Engine);
        CharacterTemplates.RegisterHitEffects(Host.Engine);
        ItemTemplates.Register(Host.Engine);
        // The projectiles the match's pools are warmed up with at the start of play.
        CombatTemplates.Register(Host.Engine);
        CameraView.Set(new Vector3(0f, 30f, -40f), Vector3.Normalize(new Vector3(0f, -0.5f, 1f)));
        var engine = Host.Engine;
        engine.BeginConstruction();
        var ground = new SceneObject("Ground") { Layer = GameLayers.Ground };
        // The box is 1 high and centred at -0.5, which puts its top face at y = 0, the height Ring
        // uses.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        Match = new SceneObject("Match").AddComponent<Kestrelmoor.Matches.Match>();
        Scene = new SceneObject("SceneData").AddComponent<SceneData>();
        Scene.m_iMatchDefaultAICount = count;
        Scene.m_fRoundEndTime = roundTime;
        foreach (var p in points)
        {
            var go = new SceneObject("FirstPoint");
            go.Transform.Position = p;
            Points.Add(go.AddComponent<FirstPoint>());
        }
        // Runs after the count and round time are written, so a test can override them, and before
        // the first frame reads them.
        build?.Invoke(Scene);
        engine.EndConstruction();
        // Subscribed before the first frame, so a round that ends during it is recorded too.
        MatchEvents.Of(Host.Engine).RoundEnded += OnRoundEnded;
        Host.RunFrames(1);
    }

    private void OnRoundEnded(Match match, ETeam winner) => Ends.Add((match, winner, GameManager.m_iTimeframeCount));

    public List<Character> All() => Match.m_pAllCharacterDict.Values.SelectMany(l => l).ToList();

    /// <summary>
    /// The first point lies on +X and the rest follow in equal steps: 4 points at radius 10 give
    /// about (10,0,0), (0,0,10), (-10,0,0), (0,0,-10). Zero points give an empty array.
    /// </summary>
    public static Vector3[] Ring(int n, float radius)
        => Enumerable.Range(0, n).Select(i => new Vector3(radius * MathF.Cos(i * MathF.Tau / n), 0f, radius * MathF.Sin(i * MathF.Tau / n))).ToArray();

    public void Dispose()
    {
        MatchEvents.Of(Host.Engine).RoundEnded -= OnRoundEnded;
        Host.Dispose();
    }
}

/// <summary>Collects the log lines written while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Action<LogLevel, string> _previous;
    public readonly List<string> Lines = new();

    private readonly bool _wasEnabled;

    public LogCapture()
    {
        // The loading scene switches info and warnings off for the rest of the process; a capture needs them.
        _wasEnabled = Log.Enabled;
        Log.Enabled = true;
        _previous = Log.Sink;
        // Passes each message on to the earlier sink, so normal output continues while Lines
        // fills.
        Log.Sink = (level, message) =>
        {
            Lines.Add(message);
            _previous(level, message);
        };
    }

    public void Dispose()
    {
        Log.Sink = _previous;
        Log.Enabled = _wasEnabled;
    }
}
