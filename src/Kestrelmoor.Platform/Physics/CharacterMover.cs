/*
 * Ties a scene object's transform to a CapsuleMover that exists only from Attach to Detach;
 * without one, moves do nothing and return None. Each move first hands the limits and any outside
 * transform change to the mover, then sweeps, then writes the resulting foot point back.
 * SyncedVersion, the transform version last handled, tells outside changes from the component's
 * own writes.
 */
using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>
/// A character capsule moved by the game: <see cref="Move"/> sweeps it against the level and slides along walls; the
/// transform (its foot point) follows. Other bodies and queries meet it as a collider.
/// </summary>
public sealed class CharacterMover : Collider
{
    private float _radius = 0.4f, _height = 1.8f;

    public CapsuleMover? Mover { get; private set; }

    /// <summary>
    /// While detached the value is only stored, and Attach builds the capsule from it; while
    /// attached it resizes the live capsule.
    /// </summary>
    public float Radius { get => _radius; set { _radius = value; Mover?.Resize(_radius, _height); } }
    public float Height { get => _height; set { _height = value; Mover?.Resize(_radius, _height); } }
    public float SlopeLimit { get; set; } = 45f;
    public float SkinWidth { get; set; } = 0.02f;

    public bool IsGrounded => Mover?.IsGrounded ?? false;
    public Vector3 Velocity => Mover?.Velocity ?? Vector3.Zero;

    public MoveCollision Move(Vector3 motion)
    {
        if (Mover == null)
            return MoveCollision.None;
        Sync();
        var flags = Mover.Move(motion, Time.DeltaTime);
        Transform.Position = Mover.Position;
        // Without this the next Sync would take the write above for an outside move.
        SyncedVersion = Transform.Version;
        return flags;
    }

    /// <summary>Walks with a velocity over this frame under gravity.</summary>
    public MoveCollision SimpleMove(Vector3 velocity)
    {
        if (Mover == null)
            return MoveCollision.None;
        Sync();
        var flags = Mover.SimpleMove(velocity, Time.DeltaTime);
        Transform.Position = Mover.Position;
        SyncedVersion = Transform.Version;
        return flags;
    }

    private void Sync()
    {
        Mover!.SlopeLimit = SlopeLimit;
        Mover.SkinWidth = SkinWidth;
        // An outside change places the capsule there directly, without a sweep.
        if (Transform.Version != SyncedVersion)
            Mover.Position = Transform.Position;
    }

    /// <summary>
    /// Ignores the scale, so radius and height stay world lengths.
    /// </summary>
    protected internal override ColliderGeometry BuildGeometry(Vector3 scale) => new CapsuleGeometry(_radius, _height);

    internal override void Attach()
    {
        if (Mover != null || !IsActiveAndEnabled)
            return;
        var world = System.World;
        Mover = new CapsuleMover(world, Transform.Position, _radius, _height, SceneObject.Layer);
        Mover.Body.Owner = this;
        Handle = Mover.Collider;
        Handle.Owner = this;
        Handle.IsTrigger = IsTrigger;
        SyncedVersion = Transform.Version;
        SceneObject.LayerChanged += OnLayer;
    }

    internal override void Detach()
    {
        if (Mover == null)
            return;
        SceneObject.LayerChanged -= OnLayer;
        Mover.Body.Remove();
        Mover = null;
        Handle = null;
    }

    private void OnLayer(SceneObject o)
    {
        // The next move takes its collision mask from this layer unless the mover's CollisionMask
        // is set.
        if (Handle != null)
            Handle.Layer = o.Layer;
    }
}
