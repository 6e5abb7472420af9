using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>Which sides of a moved capsule touched something during a move.</summary>
[Flags]
public enum MoveCollision
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// A character capsule moved by the game, not by forces: each move sweeps the capsule and slides along what it meets,
/// so it walks along walls and over ground and stops at obstacles. It carries a kinematic body so that other bodies and
/// queries meet it, and pushes dynamic bodies in its way.
/// </summary>
public sealed class CapsuleMover
{
    private const int MaxSlides = 4;
    private Vector3 _position;

    /// <param name="position">The foot point (bottom of the capsule).</param>
    public CapsuleMover(PhysicsWorld world, Vector3 position, float radius = 0.5f, float height = 2f, int layer = 0)
    {
        World = world;
        _position = position;
        Body = world.CreateBody(BodyKind.Kinematic, position);
        Collider = Body.AddCollider(new CapsuleGeometry(radius, height), new Vector3(0f, MathF.Max(height, 2f * radius) * 0.5f, 0f), null, layer);
    }

    public PhysicsWorld World { get; }

    public PhysicsBody Body { get; }

    public PhysicsCollider Collider { get; }

    public float Radius => ((CapsuleGeometry)Collider.Geometry).Radius;

    public float Height => ((CapsuleGeometry)Collider.Geometry).Height;

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    /// <summary>Steepest ground, degrees, that counts as floor.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Layers the capsule collides with; null uses the layer matrix of its own layer.</summary>
    public int? CollisionMask { get; set; }

    /// <summary>The foot point.</summary>
    public Vector3 Position
    {
        get => _position;
        set
        {
            _position = value;
            Body.Position = value;
        }
    }

    public bool IsGrounded { get; private set; }

    /// <summary>Velocity of the last move (distance over the step length).</summary>
    public Vector3 Velocity { get; private set; }

    public MoveCollision LastCollision { get; private set; }

    /// <summary>Vertical speed kept by <see cref="SimpleMove"/> between calls (gravity builds it up while airborne).</summary>
    public float FallSpeed { get; private set; }

    public void Resize(float radius, float height)
    {
        Collider.Geometry = new CapsuleGeometry(radius, height);
        Collider.LocalPosition = new Vector3(0f, MathF.Max(height, 2f * radius) * 0.5f, 0f);
    }

    /// <summary>Moves by <paramref name="motion"/>, sliding along what it meets; returns the sides that touched.</summary>
    public MoveCollision Move(Vector3 motion, float dt = 0f)
    {
        var start = _position;
        var flags = MoveCollision.None;
        int mask = CollisionMask ?? World.Layers.CollisionMask(Collider.Layer);
        float cosSlope = MathF.Cos(SlopeLimit * (MathF.PI / 180f));
        var remaining = motion;
        var pos = _position;
        for (int i = 0; i < MaxSlides && JitterMath.IsFinite(remaining) && remaining.LengthSquared() > 1e-10f; i++)
        {
            float dist = remaining.Length();
            var dir = remaining / dist;
            if (!World.CapsuleCast(Center(pos), Radius, Height, Quaternion.Identity, dir, out var hit, dist + SkinWidth, mask, TriggerRule.Ignore, Body))
            {
                pos += remaining;
                break;
            }
            float travel = MathF.Max(0f, hit.Distance - SkinWidth);
            pos += dir * travel;
            var n = hit.Normal;
            if (n.Y >= cosSlope)
                flags |= MoveCollision.Below;
            else if (n.Y <= -0.5f)
                flags |= MoveCollision.Above;
            else
                flags |= MoveCollision.Sides;
            remaining = dir * (dist - travel);
            remaining -= n * Vector3.Dot(remaining, n);
        }
        _position = pos;
        IsGrounded = (flags & MoveCollision.Below) != 0 || GroundBelow(mask, cosSlope);
        LastCollision = flags;
        if (dt > 0f)
            Velocity = (pos - start) / dt;
        Body.MovePosition(pos);
        return flags;
    }

    /// <summary>Walks with a horizontal velocity for <paramref name="dt"/> seconds under the world's gravity.</summary>
    public MoveCollision SimpleMove(Vector3 velocity, float dt)
    {
        FallSpeed = IsGrounded ? MathF.Min(0f, World.Gravity.Y * dt) : FallSpeed + World.Gravity.Y * dt;
        var v = new Vector3(velocity.X, FallSpeed, velocity.Z);
        var flags = Move(v * dt, dt);
        if (IsGrounded && FallSpeed < 0f)
            FallSpeed = 0f;
        return flags;
    }

    private Vector3 Center(Vector3 foot) => foot + new Vector3(0f, Height * 0.5f, 0f);

    private bool GroundBelow(int mask, float cosSlope)
    {
        float probe = SkinWidth * 2f + 0.02f;
        return World.CapsuleCast(Center(_position), Radius, Height, Quaternion.Identity, -Vector3.UnitY, out var hit, probe, mask, TriggerRule.Ignore, Body)
            && hit.Normal.Y >= cosSlope;
    }
}
