using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>How a body takes part in the simulation.</summary>
public enum BodyKind
{
    /// <summary>Moved by forces, contacts and joints.</summary>
    Dynamic,
    /// <summary>Moved by the game; pushes dynamic bodies, is not pushed back.</summary>
    Kinematic,
    /// <summary>Never moves on its own (level geometry).</summary>
    Static,
}

/// <summary>How a force given to a body acts.</summary>
public enum ForceMode
{
    /// <summary>A continuous force (newtons) acting over one physics step; mass matters.</summary>
    Force,
    /// <summary>A continuous acceleration (m/s²) acting over one physics step; mass is ignored.</summary>
    Acceleration,
    /// <summary>An instant impulse (newton-seconds); mass matters.</summary>
    Impulse,
    /// <summary>An instant change of velocity; mass is ignored.</summary>
    VelocityChange,
}

/// <summary>Axes a body may not move along or turn about (world axes).</summary>
[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether a query reports trigger volumes.</summary>
public enum TriggerRule
{
    /// <summary>Use the world's setting (<see cref="PhysicsWorld.QueriesHitTriggers"/>).</summary>
    UseGlobal,
    /// <summary>Trigger volumes are passed through.</summary>
    Ignore,
    /// <summary>Trigger volumes are hit like solid colliders.</summary>
    Collide,
}

/// <summary>Surface friction and bounce of a collider.</summary>
public sealed class PhysicsMaterial
{
    public PhysicsMaterial(string name = "Material", float friction = 0.6f, float bounciness = 0f)
    {
        Name = name;
        Friction = friction;
        Bounciness = bounciness;
    }

    public string Name { get; set; }

    /// <summary>Friction coefficient (0 = ice). Negative values read as 0.</summary>
    public float Friction { get; set; }

    /// <summary>Restitution 0..1 (0 = no bounce).</summary>
    public float Bounciness { get; set; }
}

/// <summary>One result of a cast: where and what was hit.</summary>
public struct PhysicsHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public PhysicsCollider Collider;

    public readonly PhysicsBody Body => Collider.Body;
}

/// <summary>Stage of a trigger or contact pair.</summary>
public enum ContactPhase
{
    Enter,
    Stay,
    Exit,
}

/// <summary>A contact between two solid colliders, as reported after a physics step.</summary>
public readonly struct ContactReport
{
    public ContactReport(PhysicsCollider a, PhysicsCollider b, Vector3 point, Vector3 normal, Vector3 relativeVelocity, Vector3 impulse)
    {
        ColliderA = a;
        ColliderB = b;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
    }

    public PhysicsCollider ColliderA { get; }
    public PhysicsCollider ColliderB { get; }

    /// <summary>A contact point in world space (the last known one for an exit).</summary>
    public Vector3 Point { get; }

    /// <summary>Contact normal pointing from B towards A.</summary>
    public Vector3 Normal { get; }

    /// <summary>Velocity of A relative to B at the contact point.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>Total impulse the step's contact gave to A.</summary>
    public Vector3 Impulse { get; }
}

/// <summary>Receives the world's trigger and contact events after each physics step, in a stable order.</summary>
public interface IPhysicsEventListener
{
    /// <summary>A trigger pair changed: <paramref name="trigger"/> is a trigger volume, <paramref name="other"/> any collider
    /// (when both are triggers, each pair is reported once).</summary>
    void OnTrigger(ContactPhase phase, PhysicsCollider trigger, PhysicsCollider other);

    /// <summary>A contact between two solid colliders changed or lasted.</summary>
    void OnContact(ContactPhase phase, in ContactReport contact);

    /// <summary>A joint broke because its load exceeded its break force.</summary>
    void OnJointBroken(PhysicsJoint joint);
}
