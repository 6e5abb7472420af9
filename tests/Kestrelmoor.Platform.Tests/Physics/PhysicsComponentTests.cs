/*
 * Checks physics components on scene objects: trigger events, switching a body from kinematic to
 * dynamic, a limited hinge, and wheel colliders that turn a tank. Each test starts a HeadlessHost
 * first, builds its objects with AddComponent, then alternates changes to transforms, forces or
 * torques with RunFrames and reads the results back. The trigger tests attach TriggerLog to one or
 * both objects of a pair and compare the recorded strings, mostly through AssertOnceEachInOrder.
 * Many frame counts and step sizes are chosen together so that a mover starts clear of its target,
 * overlaps it for several frames and ends clear again.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Platform.Tests.Physics;

public sealed class PhysicsComponentTests
{
    /// <summary>
    /// Writes each callback as "phase:name" in arrival order, so tests can check counts and order
    /// by string. The name is that of the object holding the other collider, not of the rigidbody
    /// above it, which is why a child collider shows up as "Shape" or "Body".
    /// </summary>
    private sealed class TriggerLog : Component, ITriggerReceiver
    {
        public readonly List<string> Events = new();

        public void OnTriggerEnter(Collider other) => Events.Add("enter:" + other.SceneObject.Name);
        public void OnTriggerStay(Collider other) => Events.Add("stay:" + other.SceneObject.Name);
        public void OnTriggerExit(Collider other) => Events.Add("exit:" + other.SceneObject.Name);
    }

    /// <summary>
    /// The box is 1 m high and centred at -0.5, which puts its top face at y = 0; the resting
    /// heights in the tests count from there.
    /// </summary>
    private static SceneObject Ground()
    {
        var g = new SceneObject("Ground");
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        return g;
    }

    /// <summary>
    /// The volume covers -1 to 1 in X and Z and 0 to 2 in Y. It has no rigidbody, so in these tests
    /// the body of the pair is always on the visitor's side.
    /// </summary>
    private static (SceneObject Zone, TriggerLog ZoneLog) Zone()
    {
        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(0, 1, 0);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        return (zone, zone.AddComponent<TriggerLog>());
    }

    /// <summary>
    /// Kinematic, so tests drive it by writing its transform and it does not fall while it waits.
    /// </summary>
    private static SceneObject Mover(Vector3 at)
    {
        var o = new SceneObject("Visitor");
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = 0.25f;
        o.AddComponent<Rigidbody>().IsKinematic = true;
        return o;
    }

    /// <summary>
    /// Demands exactly one enter, exactly one exit and at least one stay, with every stay strictly
    /// between them. With enter at index 0 and exit at 4, stays may only sit at 1 to 3. Entries for
    /// other names are ignored, though they still take up indices.
    /// </summary>
    private static void AssertOnceEachInOrder(List<string> events, string name)
    {
        int enter = events.IndexOf("enter:" + name);
        int exit = events.IndexOf("exit:" + name);
        Assert.Equal(1, events.Count(e => e == "enter:" + name));
        Assert.Equal(1, events.Count(e => e == "exit:" + name));
        Assert.True(enter >= 0 && exit > enter);
        var stays = events.Select((e, i) => (e, i)).Where(x => x.e == "stay:" + name).Select(x => x.i).ToList();
        // Needed because the check on all stays below would pass on an empty list.
        Assert.NotEmpty(stays);
        Assert.All(stays, i => Assert.InRange(i, enter + 1, exit - 1));
    }

    [Fact]
    public void TriggerEnterStayExitArriveOnceEachInOrderOnBothObjects()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        var (_, zoneLog) = Zone();
        var visitor = Mover(new Vector3(-5, 1, 0));
        var visitorLog = visitor.AddComponent<TriggerLog>();
        host.RunFrames(2);

        // Walk through the volume along X.
        for (int i = 0; i < 100; i++)
        {
            // A hundred steps carry the sphere from x = -5 to 5. With radius 0.25 it touches the
            // volume from about -1.25 to 1.25, some 25 frames, which leaves plenty of room for
            // stays.
            visitor.Transform.Position += new Vector3(0.1f, 0, 0);
            host.RunFrames(1);
        }

        AssertOnceEachInOrder(zoneLog.Events, "Visitor");
        AssertOnceEachInOrder(visitorLog.Events, "Zone");
    }

    [Fact]
    public void A_trigger_carried_by_a_moving_character_reports_enter_stay_and_exit_once_each()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        Ground();
        // A post standing still, and a character whose whole-body trigger capsule moves with it past the post.
        var post = new SceneObject("Post");
        post.Transform.Position = new Vector3(0, 1, 0);
        post.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 2, 0.5f);
        var postLog = post.AddComponent<TriggerLog>();
        var character = new SceneObject("Character");
        // The 0.3 m offset in Z makes the capsule pass off-centre but still overlap: its radius is
        // 0.4 m and the post reaches 0.25 m. The contact lasts from about x = -0.65 to 0.65 of a
        // walk from -6 to 6.
        character.Transform.Position = new Vector3(-6, 0, 0.3f);
        // The rigidbody sits on the parent and the trigger capsule on the child, so the trigger
        // moves only because its parent does.
        character.AddComponent<Rigidbody>().IsKinematic = true;
        var body = new SceneObject("Body");
        body.Transform.SetParent(character.Transform, false);
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        capsule.IsTrigger = true;
        var bodyLog = body.AddComponent<TriggerLog>();
        host.RunFrames(2);

        for (int i = 0; i < 120; i++)
        {
            character.Transform.Position += new Vector3(0.1f, 0, 0);
            host.RunFrames(1);
        }

        AssertOnceEachInOrder(postLog.Events, "Body");
        AssertOnceEachInOrder(bodyLog.Events, "Post");
    }

    [Fact]
    public void Receivers_added_to_or_destroyed_on_either_object_of_a_resting_pair_get_exactly_the_later_events()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        var (zone, zoneLog) = Zone();
        // The visitor's receivers sit on its rigidbody's object, one level above its collider.
        var visitor = new SceneObject("Visitor");
        // Placed at the zone's centre, so the pair overlaps from the first step and keeps resting
        // there until the visitor is moved away.
        visitor.Transform.Position = new Vector3(0, 1, 0);
        visitor.AddComponent<Rigidbody>().IsKinematic = true;
        var shape = new SceneObject("Shape");
        shape.Transform.SetParent(visitor.Transform, false);
        shape.AddComponent<SphereCollider>().Radius = 0.25f;
        host.RunFrames(4);
        Assert.Equal("enter:Shape", zoneLog.Events[0]);
        Assert.All(zoneLog.Events.Skip(1), e => Assert.Equal("stay:Shape", e));

        // Added while the pair stays: the newcomer hears the following stays and nothing earlier.
        var late = zone.AddComponent<TriggerLog>();
        // Sits on the rigidbody's object, which has no collider of its own; it must still hear
        // about the child's collider, and names the zone as the other side.
        var onBody = visitor.AddComponent<TriggerLog>();
        host.RunFrames(3);
        Assert.NotEmpty(late.Events);
        Assert.All(late.Events, e => Assert.Equal("stay:Shape", e));
        Assert.NotEmpty(onBody.Events);
        Assert.All(onBody.Events, e => Assert.Equal("stay:Zone", e));

        // Destroyed (at the end of the frame it was asked in): it hears nothing more, while the others go on.
        late.Destroy();
        host.RunFrames(1);
        // Counted only after the frame in which the destruction takes effect, so a last event from
        // that frame does not fail the test.
        int zoneCount = zoneLog.Events.Count, lateCount = late.Events.Count;
        host.RunFrames(3);
        Assert.Equal(lateCount, late.Events.Count);
        Assert.True(zoneLog.Events.Count > zoneCount);

        // The visitor leaves: one exit on each remaining receiver.
        visitor.Transform.Position = new Vector3(10, 1, 0);
        host.RunFrames(3);
        // Looking at the last entry also proves that no stay followed the exit during the three
        // frames.
        Assert.Equal("exit:Shape", zoneLog.Events[^1]);
        Assert.Equal("exit:Zone", onBody.Events[^1]);
        Assert.Equal(1, onBody.Events.Count(e => e == "exit:Zone"));
    }

    [Fact]
    public void DeactivatingTheOtherObjectSendsExit()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        var (_, zoneLog) = Zone();
        var visitor = Mover(new Vector3(0, 1, 0));
        host.RunFrames(5);
        Assert.Contains("enter:Visitor", zoneLog.Events);
        Assert.DoesNotContain("exit:Visitor", zoneLog.Events);

        // The visitor does not move, so the exit has to come from the deactivation and not from
        // the shapes parting.
        visitor.SetActive(false);
        host.RunFrames(3);

        Assert.Equal("exit:Visitor", zoneLog.Events[^1]);
        Assert.Equal(1, zoneLog.Events.Count(e => e == "exit:Visitor"));
    }

    [Fact]
    public void KinematicToDynamicSwitchKeepsTheBodyWhereItWas()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        Ground();
        var o = new SceneObject("Body");
        o.Transform.Position = new Vector3(0, 1, 0);
        o.AddComponent<BoxCollider>();
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        host.RunFrames(3);

        // Driven as kinematic (like a navigation-driven character), then handed to physics.
        for (int i = 0; i < 30; i++)
        {
            // Thirty writes bring the body to about x = 3, z = 1.5 while it hovers at y = 1, so
            // after the switch it has half a metre to fall.
            o.Transform.Position += new Vector3(0.1f, 0, 0.05f);
            host.RunFrames(1);
        }
        var before = o.Transform.Position;
        rb.IsKinematic = false;
        host.RunFrames(1);

        // Agreement to two decimals right after the switch would show a jump back to an older
        // pose, or a further 0.1 m step carried over from the drive.
        Assert.Equal(before.X, o.Transform.Position.X, 2);
        Assert.Equal(before.Z, o.Transform.Position.Z, 2);
        host.RunFrames(120);
        // Looser after 120 frames, since the landing may shift the box slightly. The height below
        // is that of a 1 m box resting on y = 0, with its centre near 0.5.
        Assert.Equal(before.X, o.Transform.Position.X, 1);
        Assert.Equal(before.Z, o.Transform.Position.Z, 1);
        Assert.InRange(o.Transform.Position.Y, 0.45f, 0.56f);
    }

    [Fact]
    public void HingedDoorSwingsAndStopsAtItsLimit()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        var door = new SceneObject("Door");
        door.Transform.Position = new Vector3(0.5f, 1, 0);
        door.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 0.1f);
        var rb = door.AddComponent<Rigidbody>();
        rb.Mass = 10f;
        // Without gravity only the shove and the hinge act on the door, and no ground is needed.
        rb.UseGravity = false;
        var hinge = door.AddComponent<HingeJoint>();
        // The anchor is in the door's own space: half a width left of the centre at x = 0.5 puts
        // the hinge line at world x = 0.
        hinge.Anchor = new Vector3(-0.5f, 0, 0);
        hinge.Axis = Vector3.UnitY;
        hinge.UseLimits = true;
        hinge.MinAngle = -60f;
        hinge.MaxAngle = 60f;
        host.RunFrames(2);

        // A shove on the free edge, then let it swing.
        rb.AddForceAtPosition(new Vector3(0, 0, 10f), door.Transform.TransformPoint(new Vector3(0.5f, 0, 0)), ForceMode.Impulse);
        float peak = 0f;
        for (int i = 0; i < 180; i++)
        {
            host.RunFrames(1);
            // The largest absolute angle is kept because the door may swing back from the stop
            // before the run ends, and the sign of the swing is not what is tested.
            peak = MathF.Max(peak, MathF.Abs(hinge.Angle));
        }

        // The lower bound proves that the door really reached the region of its limit; the upper
        // one allows a brief overshoot of 4 degrees.
        Assert.InRange(peak, 50f, 64f);
        Assert.InRange(MathF.Abs(hinge.Angle), 0f, 61f);
        // The hinge edge stays put while the door turns.
        var hingeEdge = door.Transform.TransformPoint(new Vector3(-0.5f, 0, 0));
        Assert.True(Vector3.Distance(hingeEdge, new Vector3(0, 1, 0)) < 0.05f);
    }

    [Fact]
    public void TankTurnsOnTheSpotUnderOppositeWheelTorques()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        Ground();
        var tank = new SceneObject("Tank");
        tank.Transform.Position = new Vector3(0, 1.0f, 0);
        tank.AddComponent<BoxCollider>().Size = new Vector3(3, 0.6f, 4);
        var rb = tank.AddComponent<Rigidbody>();
        rb.Mass = 2000f;
        var left = new List<WheelCollider>();
        var right = new List<WheelCollider>();
        // Three wheels on each side, sorted into left and right by the sign of their X offset.
        foreach (float side in new[] { -1.4f, 1.4f })
        {
            foreach (float z in new[] { -1.5f, 0f, 1.5f })
            {
                var w = new SceneObject("Wheel");
                w.Transform.SetParent(tank.Transform, false);
                w.Transform.LocalPosition = new Vector3(side, -0.4f, z);
                var wc = w.AddComponent<WheelCollider>();
                wc.Radius = 0.4f;
                wc.SuspensionDistance = 0.3f;
                (side < 0 ? left : right).Add(wc);
            }
        }
        // Lets the tank settle on its suspension before the start position and heading are taken,
        // so the drop is not counted as drift.
        host.RunFrames(60);
        var start = tank.Transform.Position;
        float startHeading = Heading(tank);

        foreach (var w in left)
        {
            // Equal and opposite torques on the two sides cancel as a push along the tank but add
            // up as a turn about its vertical axis.
            w.MotorTorque = 4000f;
            // The with expression makes a changed copy, so it has to be assigned back to reach the
            // wheel.
            w.ForwardFriction = w.ForwardFriction with { Stiffness = 3f };
        }
        foreach (var w in right)
        {
            w.MotorTorque = -4000f;
            w.ForwardFriction = w.ForwardFriction with { Stiffness = 3f };
        }
        float turned = 0f, last = startHeading;
        for (int i = 0; i < 60; i++)
        {
            host.RunFrames(1);
            float h = Heading(tank);
            float d = h - last;
            // Takes the short way round where the heading wraps: from 179 to -179 the raw
            // difference is -358, which becomes 2. This holds as long as the tank turns less than
            // 180 degrees per frame.
            if (d > 180f) d -= 360f;
            if (d < -180f) d += 360f;
            turned += d;
            last = h;
        }
        // Only the amount of turning is tested, not its direction.
        turned = MathF.Abs(turned);
        Assert.True(turned > 20f, $"turned {turned} degrees");
        var drift = tank.Transform.Position - start;
        // Height is left out, so movement on the suspension does not count as drift.
        drift.Y = 0;
        Assert.True(drift.Length() < 0.6f, $"drifted {drift.Length()} m");
        Assert.True(left.All(w => w.IsGrounded) && right.All(w => w.IsGrounded));
    }

    /// <summary>
    /// Angle of the object's forward Z axis in the ground plane, in degrees from -180 to 180: 0
    /// when facing +Z, 90 when facing +X. Callers that add up turns must handle the wrap
    /// themselves.
    /// </summary>
    private static float Heading(SceneObject o)
    {
        var f = Vector3.Transform(Vector3.UnitZ, o.Transform.Rotation);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }
}
