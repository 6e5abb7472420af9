using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Demos;

/// <summary>
/// The arena as a flag match, walked through its pieces by a director: the player mounts a horse at the
/// paddock and rides off, climbs the lookout's ladder to its platform, stands at the locked west gate while
/// the gatekeeper's gate talk unbars it and the wave of orcs comes in, then goes to the two team flags. The
/// mode is set back to a battle when the scene ends, and nothing of it reaches the save record.
/// </summary>
public static class LevelFixtureScene
{
    public const string Name = "LevelFixture";
    public const int BuildIndex = 117;

    /// <summary>Frames (from the first frame of play) at which each step starts.</summary>
    public const int HorseFrame = 30, LadderFrame = 330, GateFrame = 780, FlagFrame = 1200, EndFrame = 1500;

    public static void Register(Engine engine) => engine.Scenes.Register(BuildIndex, Name, Build);

    private static void Build(Scene scene)
    {
        if (GameManager.Instance is { } gm) gm.m_eMatchConditionFinish = EMatchConditionFinish.Flag;
        LevelScene.Build(scene, nameof(ESceneName.ColossalGladiatorArena_60));
        new SceneObject("LevelTour").AddComponent<LevelTour>();
    }
}

/// <summary>Runs the level fixture's steps on fixed frames.</summary>
public sealed class LevelTour : Component
{
    public enum EStep { Wait, Horse, Ladder, Gate, Flag, Done }

    public EStep m_eStep = EStep.Wait;
    public int m_iStartFrame = -1;
    public Horse? m_pHorse;
    /// <summary>The player is over the lookout's floor after the climb (it stops pressing on).</summary>
    public bool m_bOnTop;

    private int Since => GameManager.m_iTimeframeCount - m_iStartFrame;

    protected override void OnDestroy()
    {
        if (GameManager.Instance is { } gm) gm.m_eMatchConditionFinish = EMatchConditionFinish.None;
    }

    // After the player's own step, so the director's stick is the one that moves it.
    protected override void LateUpdate()
    {
        var match = Match.Instance;
        if (match?.m_pPlayer is not { } player || match.m_eMatchState != EMatchState.Start) return;
        if (m_iStartFrame < 0) m_iStartFrame = GameManager.m_iTimeframeCount;
        int t = Since;
        // The player is not to fall to a stray blow while the tour runs.
        player.m_pCurrentData.m_fHealth = player.m_pInitialData?.m_fHealth ?? player.m_pCurrentData.m_fHealth;
        switch (m_eStep)
        {
            case EStep.Wait when t >= LevelFixtureScene.HorseFrame:
                MountHorse(player);
                m_eStep = EStep.Horse;
                break;
            case EStep.Horse:
                if (player.m_pDrivable != null) player.OnLocomotion(new Vector2(0.3f, 1f));
                if (t < LevelFixtureScene.LadderFrame) break;
                player.OnLocomotion(Vector2.Zero);
                if (player.m_pDrivable != null) player.OnTouchDownJ();
                StartClimb(player);
                m_eStep = EStep.Ladder;
                break;
            case EStep.Ladder:
                // Up the ladder and on over the edge (the hop at the top carries only as far as the stick does),
                // then the player stays on the platform.
                var (lookout, _) = LevelContent.LookoutOf(ESceneName.ColossalGladiatorArena_60);
                var flat = new Vector2(player.LocalPosCache.X - lookout.X, player.LocalPosCache.Z - lookout.Y);
                bool overFloor = !player.m_bIsClimb && player.LocalPosCache.Y > 2f
                    && MathF.Max(MathF.Abs(flat.X), MathF.Abs(flat.Y)) < LevelContent.LookoutHalfWidth - 0.8f;
                if (overFloor) m_bOnTop = true;
                player.OnLocomotion(m_bOnTop ? Vector2.Zero : new Vector2(0f, 1f));
                if (t < LevelFixtureScene.GateFrame) break;
                player.OnLocomotion(Vector2.Zero);
                AtTheGate(player);
                m_eStep = EStep.Gate;
                break;
            case EStep.Gate:
                if (t < LevelFixtureScene.FlagFrame) break;
                var rival = match.m_pAllFlagList.FirstOrDefault(f => f.m_eTeam != match.m_ePlayerTeam);
                if (rival != null) Place(player, rival.m_vLocalPosCache + new Vector3(4f, 0f, -6f), rival.m_vLocalPosCache);
                m_eStep = EStep.Flag;
                break;
            case EStep.Flag when t >= LevelFixtureScene.EndFrame:
                m_eStep = EStep.Done;
                break;
        }
    }

    /// <summary>Puts the player at a place facing a point, with the view behind it.</summary>
    private static void Place(Role player, Vector3 at, Vector3 facing)
    {
        var body = player.m_pModel ?? player.Transform;
        var ground = NavMeshGround(at);
        body.Position = ground;
        var to = facing - ground;
        to.Y = 0f;
        if (to.LengthSquared() > 1e-4f) player.ForwardCache = Vector3.Normalize(to);
        player.m_iLocalPosFrameCount = StaticInfo.InvalidId;
        player.WarpAgentToPosition();
        if (CameraManager.Instance is { } cam)
        {
            cam.TurnYawToward(to, 1f);
            cam.m_fY = 12f;
        }
    }

    private static Vector3 NavMeshGround(Vector3 p)
        => Kestrelmoor.Platform.Navigation.NavMesh.SamplePosition(p, out var hit, 6f, Kestrelmoor.Platform.Navigation.NavAreas.AllAreas) ? hit.Position : p;

    private void MountHorse(Role player)
    {
        if (!VehicleRegistry.m_pAllHorseDict.TryGetValue(ETeam.None, out var horses) || horses.Count == 0) return;
        var horse = m_pHorse = horses[0];
        Place(player, horse.LocalPosCache + Vector3.Transform(new Vector3(-1.3f, 0f, 0f), horse.LocalQuaternionCache), horse.LocalPosCache);
        if (horse.IsUsable()) horse.DriverEnter(player);
    }

    private static void StartClimb(Role player)
    {
        var (at, yaw) = LevelContent.LookoutOf(ESceneName.ColossalGladiatorArena_60);
        var rotation = MathX.Euler(0f, yaw, 0f);
        var centre = new Vector3(at.X, 0f, at.Y);
        var foot = centre + Vector3.Transform(new Vector3(0f, 0f, -LevelContent.LookoutHalfWidth - 0.9f), rotation);
        Place(player, foot, centre);
        var eye = player.LocalPosCache + new Vector3(0f, player.m_fFocusOffset, 0f);
        var rungs = centre + Vector3.Transform(new Vector3(0f, eye.Y, -LevelContent.LookoutHalfWidth - 0.12f), rotation);
        rungs.Y = eye.Y;
        CameraView.Set(eye, Vector3.Normalize(rungs - eye));
        player.m_vLookAtPos = rungs;
        player.LadderHandle();
    }

    private static void AtTheGate(Role player)
    {
        float a = 315f * MathX.Deg2Rad;
        var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
        Place(player, dir * 36f, dir * 47f);
        // The gatekeeper's gate talk, read straight through: its last node unbars the gate and starts the wave.
        var dialogue = DialogueManager.Instance;
        var graph = dialogue?.GetGraph(((int)LevelContent.GateQuest).ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (dialogue == null || graph == null) return;
        dialogue.ShowTalkCore(graph, -1);
        for (int i = 0; i < 4; i++) UIManager.Instance?.GetActiveUIBase<TalkPanel>(EUIType.TalkPanel)?.OnTalkClose();
    }
}
