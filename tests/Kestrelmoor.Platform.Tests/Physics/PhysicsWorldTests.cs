/*
 * Tests PhysicsWorld directly, without scene objects or a host: ray and overlap queries, layer
 * masks, resting, sleeping and explosion forces. The test framework makes a new instance of the
 * class for each case, so the world, its layer names and its listener are fresh every time and
 * Dispose releases the world afterwards. Ground and StaticBox build the surroundings. Query tests
 * ask the world without stepping it, while the tests of motion advance it through Run in fixed
 * steps.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Platform.Tests.Physics;

public sealed class PhysicsWorldTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly PhysicsWorld _world = new();
    private readonly RecordingListener _events = new();

    /// <summary>
    /// Names layers 8 to 15 "L8" to "L15", so tests can build masks by name; a box put on layer 9
    /// is addressed as "L9".
    /// </summary>
    public PhysicsWorldTests()
    {
        _world.Listener = _events;
        for (int i = 8; i < 16; i++)
            _world.Layers.SetName(i, "L" + i);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Its top face lies at y = 0, so a resting unit box has its centre near 0.5.
    /// </summary>
    private PhysicsBody Ground(float size = 100f)
    {
        var g = _world.CreateBody(BodyKind.Static, new Vector3(0, -0.5f, 0));
        g.AddCollider(new BoxGeometry(new Vector3(size, 1, size)));
        return g;
    }

    private PhysicsCollider StaticBox(Vector3 at, Vector3 size, int layer = 0, bool trigger = false)
    {
        var b = _world.CreateBody(BodyKind.Static, at);
        var c = b.AddCollider(new BoxGeometry(size), layer: layer);
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Time advances only here, so 240 steps are exactly 4 simulated seconds, however long the test
    /// takes.
    /// </summary>
    private void Run(int steps)
    {
        for (int i = 0; i < steps; i++)
            _world.Step(Dt);
    }

    [Theory]
    [InlineData(TriggerRule.Ignore, false)]
    [InlineData(TriggerRule.Collide, true)]
    public void RayPassesOrHitsTriggerVolumeAsTold(TriggerRule rule, bool hitsTrigger)
    {
        var trigger = StaticBox(new Vector3(0, 0, 5), new Vector3(2, 2, 1), trigger: true);
        var wall = StaticBox(new Vector3(0, 0, 10), new Vector3(2, 2, 1));

        Assert.True(_world.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, PhysicsLayers.AllLayers, rule));

        Assert.Same(hitsTrigger ? trigger : wall, hit.Collider);
        // Both boxes are 1 m thick, so their near faces lie half a metre before their centres at 5
        // and 10. The normal points back at the ray, towards -Z.
        Assert.Equal(hitsTrigger ? 4.5f : 9.5f, hit.Distance, 2);
        Assert.Equal(-1f, hit.Normal.Z, 2);
    }

    // A standing capsule (radius 0.5, height 2, centre at y = 1) hit from the side, from above, on its cap from an
    // angle, and missed just past its side; the origin inside the capsule reports nothing.
    [Theory]
    [InlineData(-5f, 1f, 0f, 1f, 0f, 0f, true, 4.5f, -1f, 0f)]
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, true, 3f, 0f, 1f)]
    [InlineData(0.3f, 5f, 0f, 0f, -1f, 0f, true, 3.1f, 0.6f, 0.8f)]
    [InlineData(-5f, 1f, 0.55f, 1f, 0f, 0f, false, 0f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f, false, 0f, 0f, 0f)]
    public void RayMeetsCapsuleExactly(float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float distance, float nx, float ny)
    {
        var b = _world.CreateBody(BodyKind.Static);
        // The rounded top has its centre at y = 1.5 and radius 0.5. A ray falling at x = 0.3 meets
        // it at 1.5 + 0.4 = 1.9, which is 3.1 below the start at 5, with normal (0.3, 0.4) / 0.5 =
        // (0.6, 0.8).
        var c = b.AddCollider(new CapsuleGeometry(0.5f, 2f), new Vector3(0, 1, 0));

        bool hit = _world.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var h, 20f);

        Assert.Equal(hits, hit);
        // The rows that miss carry zeros only as filler, so distance and normal are not compared
        // for them.
        if (!hits)
            return;
        Assert.Same(c, h.Collider);
        Assert.Equal(distance, h.Distance, 2);
        Assert.Equal(nx, h.Normal.X, 2);
        Assert.Equal(ny, h.Normal.Y, 2);
    }

    [Fact]
    public void MaskLeavesOutExcludedLayer()
    {
        StaticBox(new Vector3(0, 0, 5), new Vector3(2, 2, 1), layer: 9);
        var far = StaticBox(new Vector3(0, 0, 10), new Vector3(2, 2, 1), layer: 10);

        // The nearer box on layer 9 lies in the ray's way, so getting the far one proves that the
        // mask filters before the nearest hit is chosen.
        Assert.True(_world.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, _world.Layers.GetMask("L10")));
        Assert.Same(far, hit.Collider);
        Assert.False(_world.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, _world.Layers.GetMask("L11")));
    }

    [Fact]
    public void AllHitsComeSortedByDistanceOnePerCollider()
    {
        // Added far to near, so the tree's order is not the answer.
        var zs = new[] { 12f, 3f, 9f, 6f };
        var colliders = zs.Select(z => StaticBox(new Vector3(0, 0, z), new Vector3(2, 2, 0.5f))).ToArray();
        var buffer = new PhysicsHit[8];

        int n = _world.RaycastAll(Vector3.Zero, Vector3.UnitZ, buffer, 100f);

        Assert.Equal(4, n);
        // Each box is 0.5 m thick, so its hit lies 0.25 m before its centre; adding that back
        // gives the Z it was placed at.
        Assert.Equal(new[] { 3f, 6f, 9f, 12f }, buffer.Take(n).Select(h => MathF.Round(h.Distance + 0.25f, 2)));
        // A projectile that skips the first two finds the third behind them.
        Assert.Same(colliders[2], buffer[2].Collider);
        // A short buffer keeps the nearest.
        var two = new PhysicsHit[2];
        Assert.Equal(2, _world.RaycastAll(Vector3.Zero, Vector3.UnitZ, two, 100f));
        // Colliders 1 and 3 were placed at z = 3 and 6, the two nearest, although the one at 12
        // was added first.
        Assert.Same(colliders[1], two[0].Collider);
        Assert.Same(colliders[3], two[1].Collider);
    }

    [Fact]
    public void SphereOverlapFillsAtMostTheBuffer()
    {
        // Spreads 14 boxes on a circle of 2 m, one radian apart. All lie within the 3 m sphere, so
        // only the buffer's length of 10 limits the count.
        for (int i = 0; i < 14; i++)
            StaticBox(new Vector3(MathF.Cos(i) * 2f, 0, MathF.Sin(i) * 2f), new Vector3(0.5f));
        var buffer = new PhysicsCollider[10];

        Assert.Equal(10, _world.OverlapSphere(Vector3.Zero, 3f, buffer));
        // Rules out the buffer being filled by reporting one collider more than once.
        Assert.Equal(10, buffer.Distinct().Count());
        Assert.Equal(0, _world.OverlapSphere(new Vector3(50, 0, 0), 3f, buffer));
    }

    [Fact]
    public void DroppedBoxComesToRestOnGround()
    {
        Ground();
        var box = _world.CreateBody(BodyKind.Dynamic, new Vector3(0, 3, 0), Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f));
        box.AddCollider(new BoxGeometry(Vector3.One));

        Run(240);

        Assert.InRange(box.Position.Y, 0.45f, 0.56f);
        Assert.True(box.Velocity.Length() < 0.05f);
        // The box's own Y axis must end up vertical. The absolute value accepts either face down,
        // but a box left on its side or on an edge fails.
        Assert.InRange(MathF.Abs(Vector3.Transform(Vector3.UnitY, box.Rotation).Y), 0.99f, 1.01f);
    }

    // A controller writing the velocity a sleeping body already has must not keep waking it; a new velocity wakes it.
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(1f, 0f, true)]
    [InlineData(0f, 1f, true)]
    public void SleepingBodyWakesOnlyForANewVelocity(float speed, float spin, bool wakes)
    {
        Ground();
        var box = _world.CreateBody(BodyKind.Dynamic, new Vector3(0, 0.5f, 0));
        box.AddCollider(new BoxGeometry(Vector3.One));
        box.Sleep();
        // Sleep may not show at once, so up to ten steps are allowed, and the check after the loop
        // fails if it never does.
        for (int i = 0; i < 10 && !box.IsSleeping; i++)
            Run(1);
        Assert.True(box.IsSleeping);
        // The velocities are read back rather than taken as zero, so the (0, 0) case writes
        // exactly the values the body already has.
        var v = box.Velocity;
        var w = box.AngularVelocity;

        box.Velocity = v + new Vector3(speed, 0f, 0f);
        box.AngularVelocity = w + new Vector3(0f, spin, 0f);

        // Checked before the step, so the written values must be readable at once.
        Assert.Equal(v.X + speed, box.Velocity.X, 4);
        Assert.Equal(w.Y + spin, box.AngularVelocity.Y, 4);
        Run(1);
        Assert.Equal(!wakes, box.IsSleeping);
    }

    [Fact]
    public void ExplosionPushesAwayWithFalloff()
    {
        // Without gravity, any velocity comes from the explosion alone.
        _world.Gravity = Vector3.Zero;
        PhysicsBody Ball(float x)
        {
            var b = _world.CreateBody(BodyKind.Dynamic, new Vector3(x, 0, 0));
            b.AddCollider(new SphereGeometry(0.5f));
            return b;
        }
        var near = Ball(2f);
        var far = Ball(-5f);
        var outside = Ball(12f);

        foreach (var b in new[] { near, far, outside })
            b.AddExplosionForce(500f, Vector3.Zero, 10f, 0f, ForceMode.Impulse);
        Run(1);

        Assert.True(near.Velocity.X > 0f);
        Assert.True(far.Velocity.X < 0f);
        // The balls stand 2 m and 5 m from the centre of a 10 m blast. A linear falloff would give
        // 0.8 against 0.5, a ratio of 1.6, just above the demanded 1.5.
        Assert.True(near.Velocity.Length() > far.Velocity.Length() * 1.5f);
        // At 12 m even the ball's near side, at 11.5, is beyond the radius, so the velocity must
        // be exactly zero and not merely small.
        Assert.Equal(Vector3.Zero, outside.Velocity);
    }

    /// <summary>
    /// Keeps callbacks in arrival order, one list per kind, with the phase stored beside each
    /// trigger pair and contact so that order can be checked after stepping.
    /// </summary>
    internal sealed class RecordingListener : IPhysicsEventListener
    {
        public readonly List<(ContactPhase Phase, PhysicsCollider Trigger, PhysicsCollider Other)> Triggers = new();
        public readonly List<(ContactPhase Phase, ContactReport Report)> Contacts = new();
        public readonly List<PhysicsJoint> Broken = new();

        public void OnTrigger(ContactPhase phase, PhysicsCollider trigger, PhysicsCollider other) => Triggers.Add((phase, trigger, other));

        public void OnContact(ContactPhase phase, in ContactReport contact) => Contacts.Add((phase, contact));

        public void OnJointBroken(PhysicsJoint joint) => Broken.Add(joint);
    }
}
