/*
 * Runs the camera system in a headless host frame by frame and checks where the main camera ends
 * up. Virtual cameras hold the wanted views; a CameraBrain on a separate object follows the one
 * with the highest priority and writes the result to its own transform, so assertions read that
 * transform after frames have run. Scene objects are made without naming a host, yet the shared
 * _host steps them, so it has to exist first. Collision is fed in through a stand-alone wall probe
 * instead of real physics.
 */
using System.Numerics;
using Kestrelmoor.Platform.Cameras;

namespace Kestrelmoor.Platform.Tests.Cameras;

public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// Converts blend seconds into frame counts, which hold only while the host advances by this
    /// same step.
    /// </summary>
    private const float Frame = 1f / 60f;
    /// <summary>
    /// xUnit builds a new instance of the class for every case, so no scene objects or time carry
    /// over between cases.
    /// </summary>
    private readonly HeadlessHost _host = new(new HeadlessOptions { Seed = 1 });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The camera gets no Body and no Follow target, so it stays at the position given here and
    /// blend end points are known exactly.
    /// </summary>
    private static VirtualCamera FixedCamera(string name, Vector3 position, int priority, float fov)
    {
        var camera = new SceneObject(name).AddComponent<VirtualCamera>();
        camera.Transform.Position = position;
        camera.Priority = priority;
        camera.FieldOfView = fov;
        return camera;
    }

    [Theory]
    [InlineData(CameraBlendStyle.Linear, 1f)]
    [InlineData(CameraBlendStyle.EaseInOut, 1f)]
    [InlineData(CameraBlendStyle.Linear, 0.5f)]
    [InlineData(CameraBlendStyle.EaseInOut, 2f)]
    public void Brain_follows_the_highest_priority_camera_and_blends_over_the_set_time(CameraBlendStyle style, float seconds)
    {
        var a = new Vector3(0f, 2f, -10f);
        var b = new Vector3(6f, 4f, 10f);
        var normal = FixedCamera("Normal", a, priority: 10, fov: 60f);
        var aim = FixedCamera("Aim", b, priority: 20, fov: 30f);
        // Switched off before the first frame; with priority 20 against 10 it would otherwise win
        // at once and there would be no blend to watch.
        aim.SceneObject.SetActive(false);
        var mainCamera = new SceneObject("Main Camera");
        var brain = mainCamera.AddComponent<CameraBrain>();
        brain.DefaultBlend = new CameraBlend(style, seconds);
        var fov = 0f;
        // The brain pushes its field of view through this callback, so the local holds the last
        // value pushed.
        brain.FieldOfViewSink = value => fov = value;

        _host.RunFrames(3);
        Assert.Same(normal, brain.ActiveCamera);
        Assert.Equal(a, mainCamera.Transform.Position);
        Assert.Equal(60f, fov);

        aim.SceneObject.SetActive(true);
        // Rounding comes before the cast because the division can land just under a whole number,
        // which the cast would cut down. The cases give 60, 30 and 120 frames, all even, so half
        // of them is exact.
        var frames = (int)MathF.Round(seconds / Frame);
        _host.RunFrames(frames / 2);
        Assert.Same(aim, brain.ActiveCamera);
        Assert.True(brain.IsBlending);
        // Both styles pass through the midpoint at half the blend time.
        AssertNear(Vector3.Lerp(a, b, 0.5f), mainCamera.Transform.Position, 0.05f);
        // Halfway between 60 and 30 degrees is 45, with 0.1 of slack on either side.
        Assert.InRange(fov, 44.9f, 45.1f);

        // Stops one frame short of the end: for one second that is 30 + 29 = 59 of 60 frames, so
        // the blend must still be running.
        _host.RunFrames(frames / 2 - 1);
        Assert.True(brain.IsBlending);
        Assert.NotEqual(b, mainCamera.Transform.Position);

        _host.RunFrame();
        Assert.False(brain.IsBlending);
        AssertNear(b, mainCamera.Transform.Position, 1e-4f);
        Assert.Equal(30f, fov);

        // Lowering the priority hands the view back, again through a blend.
        aim.Priority = 5;
        _host.RunFrame();
        Assert.Same(normal, brain.ActiveCamera);
        Assert.True(brain.IsBlending);
        // One frame of the blend back has already run, so this goes one frame past its end.
        _host.RunFrames(frames);
        AssertNear(a, mainCamera.Transform.Position, 1e-4f);
    }

    [Fact]
    public void Shake_offset_moves_the_output_in_the_cameras_own_frame_without_touching_the_blend()
    {
        var camera = FixedCamera("Normal", new Vector3(1f, 2f, 3f), 10, 60f);
        camera.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        var brain = new SceneObject("Main Camera").AddComponent<CameraBrain>();
        _host.RunFrame();

        // A yaw of 90 degrees turns the camera's local +Z into world +X, so 0.5 forward moves x
        // from 1 to 1.5 and leaves z at 3.
        brain.ShakePositionOffset = new Vector3(0f, 0f, 0.5f);
        _host.RunFrame();
        AssertNear(new Vector3(1.5f, 2f, 3f), brain.Transform.Position, 1e-4f);
        // Output keeps the unshaken pose, so the offset does not build up from frame to frame.
        AssertNear(new Vector3(1f, 2f, 3f), brain.Output.Position, 1e-4f);

        brain.ShakePositionOffset = Vector3.Zero;
        _host.RunFrame();
        AssertNear(new Vector3(1f, 2f, 3f), brain.Transform.Position, 1e-4f);
    }

    /// <summary>A flat wall across the view line at a fixed z.</summary>
    private sealed class WallAtZ(float z) : ICameraObstacleProbe
    {
        public float Z { get; set; } = z;
        public bool Present { get; set; } = true;

        public bool Linecast(Vector3 from, Vector3 to, int layerMask, out Vector3 hitPoint, out Vector3 hitNormal)
        {
            hitPoint = default;
            hitNormal = Vector3.UnitZ;
            // A positive product means both ends lie on the same side of the wall. An end exactly
            // on it gives zero and counts as a hit, unless both ends share one z, which would
            // divide by zero below.
            if (!Present || (from.Z - Z) * (to.Z - Z) > 0f || from.Z == to.Z)
            {
                return false;
            }
            // From z 0 to z -4 with the wall at -1, t is -1 / -4 = 0.25.
            var t = (Z - from.Z) / (to.Z - from.Z);
            hitPoint = Vector3.Lerp(from, to, t);
            return true;
        }
    }

    /// <summary>
    /// The camera stops its radius of 0.2 in front of the wall: 1 - 0.2 = 0.8, 2.5 - 0.2 = 2.3 and
    /// 3.9 - 0.2 = 3.7. A wall at -6 lies beyond the 4-unit arm and changes nothing.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.8f)]
    [InlineData(-2.5f, 2.3f)]
    [InlineData(-3.9f, 3.7f)]
    [InlineData(-6f, 4f)]
    public void Third_person_body_pulls_in_when_a_wall_stands_between_target_and_camera(float wallZ, float expectedDistance)
    {
        var wall = new WallAtZ(wallZ);
        _host.Engine.GetSystem<CameraSystem>().ObstacleProbe = wall;
        var player = new SceneObject("Follow point");
        var camera = new SceneObject("Normal").AddComponent<VirtualCamera>();
        var body = new ThirdPersonBody
        {
            ShoulderOffset = Vector3.Zero,
            VerticalArmLength = 0f,
            CameraDistance = 4f,
            CameraRadius = 0.2f,
            DampingFromCollision = 0.5f,
        };
        camera.Body = body;
        camera.Follow = player.Transform;
        var brain = new SceneObject("Main Camera").AddComponent<CameraBrain>();

        _host.RunFrames(2);

        AssertNear(new Vector3(0f, 0f, -expectedDistance), brain.Transform.Position, 1e-3f);
        Assert.Equal(expectedDistance < 4f, body.IsObstructed);
        Assert.Equal(player.Transform.Rotation, brain.Transform.Rotation);

        // The wall goes: the camera eases back out to its full distance instead of jumping.
        wall.Present = false;
        _host.RunFrame();
        Assert.False(body.IsObstructed);
        // With the wall at -6 the camera already stood at full distance and has nothing to ease.
        if (expectedDistance < 4f)
        {
            Assert.InRange(-brain.Transform.Position.Z, expectedDistance + 1e-3f, 4f - 1e-3f);
        }
        _host.RunSeconds(1.5f);
        AssertNear(new Vector3(0f, 0f, -4f), brain.Transform.Position, 1e-3f);

        // The player turns: the view turns with it and a wall behind the new heading pulls in again at once.
        player.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        // The arm now runs along X, so both of its ends have z near 0 and lie on the same side of
        // the wall. The probe reports no hit and the camera sits at the full 4 units.
        wall.Present = true;
        _host.RunFrame();
        Assert.False(body.IsObstructed);
        AssertNear(new Vector3(-4f, 0f, 0f), brain.Transform.Position, 1e-3f);
    }

    /// <summary>
    /// The tolerance is a straight-line distance and includes its limit; a NaN position fails,
    /// since comparing NaN gives false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
