using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Units;

/// <summary>The full-detail model of a character: every mesh of its figure, shown or hidden together.</summary>
public sealed class CharacterRenderer : Component
{
    public readonly List<MeshRenderer> m_pRenderers = new();
    private bool _visible = true;

    public bool Visible
    {
        get => _visible;
        set
        {
            _visible = value;
            foreach (var r in m_pRenderers) r.Visible = value;
        }
    }

    /// <summary>Whether the figure casts shadows (the quality settings switch it).</summary>
    public bool CastShadows
    {
        set
        {
            foreach (var r in m_pRenderers) r.CastShadows = value;
        }
    }

    /// <summary>Collects the mesh renderers under <paramref name="root"/> that are not already listed.</summary>
    public void Collect(Transform root)
    {
        var found = new List<MeshRenderer>();
        root.SceneObject.GetComponentsInChildren(found, true);
        foreach (var r in found)
            if (!m_pRenderers.Contains(r)) m_pRenderers.Add(r);
    }
}

/// <summary>
/// A hit volume on one bone of a character: a capsule (a core segment in the bone's space and a radius)
/// on the head, spine or limb layer of the character's side. Hit volumes are plain data read where a
/// swing or a projectile passes (<see cref="HitQuery"/>): they are no physics colliders, so they cost the
/// physics step nothing and need no per-frame following of their bone. Weapons find the character, the
/// bone and the body part that were hit through it.
/// </summary>
public sealed class HitZone : Component
{
    public Character? m_pCharacter;
    public Transform? m_pBone;
    public EHitZonePart m_ePart;

    /// <summary>One end of the capsule's core segment, in the bone's space.</summary>
    public Vector3 m_vLocalA;

    /// <summary>The other end of the core segment, in the bone's space (equal to the first for a ball).</summary>
    public Vector3 m_vLocalB;

    /// <summary>Radius around the core segment.</summary>
    public float m_fRadius;

    /// <summary>The hit-box layer of a body part for a side: team A has its own set, every other team the B set.</summary>
    public static int LayerOf(EHitZonePart part, ETeam team)
    {
        bool a = team == ETeam.TeamA;
        return part switch
        {
            EHitZonePart.Head => a ? GameLayers.HeadTeamA : GameLayers.HeadTeamB,
            EHitZonePart.Limb => a ? GameLayers.LimbTeamA : GameLayers.LimbTeamB,
            _ => a ? GameLayers.SpineTeamA : GameLayers.SpineTeamB,
        };
    }

    /// <summary>The capsule of a bone shape: a box becomes the capsule along its longest side that its other two sides fit into.</summary>
    public void SetShape(BoneShapeKind shape, Vector3 size, Vector3 center)
    {
        var half = size * 0.5f;
        switch (shape)
        {
            case BoneShapeKind.Sphere:
                m_fRadius = MathF.Max(half.X, MathF.Max(half.Y, half.Z));
                m_vLocalA = m_vLocalB = center;
                return;
            case BoneShapeKind.Capsule:
            {
                m_fRadius = MathF.Max(half.X, half.Z);
                float core = MathF.Max(0f, half.Y - m_fRadius);
                m_vLocalA = center - new Vector3(0f, core, 0f);
                m_vLocalB = center + new Vector3(0f, core, 0f);
                return;
            }
            default:
            {
                int axis = half.X >= half.Y && half.X >= half.Z ? 0 : half.Y >= half.Z ? 1 : 2;
                float along = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
                m_fRadius = axis == 0 ? MathF.Max(half.Y, half.Z) : axis == 1 ? MathF.Max(half.X, half.Z) : MathF.Max(half.X, half.Y);
                float core = MathF.Max(0f, along - m_fRadius);
                var dir = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
                m_vLocalA = center - dir * core;
                m_vLocalB = center + dir * core;
                return;
            }
        }
    }

    /// <summary>The middle of the volume in the world, where the bone stands now.</summary>
    public Vector3 WorldCenter => m_pBone == null ? Transform.Position : m_pBone.TransformPoint((m_vLocalA + m_vLocalB) * 0.5f);
}

/// <summary>
/// Lists the characters whose hit volumes can be hit: a character's hit volumes count while their holder
/// object is active (the character is in play), and drop out when it is parked in its pool.
/// </summary>
public sealed class HitBody : Component
{
    // One list per engine (in its game state), so that bodies of another engine never count.
    internal sealed class ActiveBodies
    {
        public readonly List<HitBody> m_pList = new();
    }

    public Character? m_pCharacter;

    /// <summary>The bone the body's reach is measured from (the pelvis); the character's own place without one.</summary>
    public Transform? m_pRootBone;

    /// <summary>Distance from the root bone that every hit volume of the body lies within, whatever its pose.</summary>
    public float m_fReach = 1.2f;

    /// <summary>The bodies in play now in the running engine.</summary>
    public static IReadOnlyList<HitBody> Active
        => GameState.Current.Get<ActiveBodies>().m_pList;

    protected override void OnEnable()
    {
        var list = GameState.Of(Engine).Get<ActiveBodies>().m_pList;
        if (!list.Contains(this)) list.Add(this);
    }

    protected override void OnDisable()
    {
        Engine.TryGetSystem<GameState>()?.Find<ActiveBodies>()?.m_pList.Remove(this);
    }

    protected override void OnDestroy() => OnDisable();
}

/// <summary>Which part of the body a hit box covers.</summary>
public enum EHitZonePart : byte
{
    Spine = 0,
    Head = 1,
    Limb = 2,
}

/// <summary>Finds the ground under a point by a ray against the ground layers (for the foot grounder and the get-up).</summary>
public sealed class GroundRayCaster : IGroundCaster
{
    public static readonly GroundRayCaster Instance = new();

    public bool CastDown(Vector3 origin, float distance, out Vector3 point, out Vector3 normal)
    {
        if (Physics.Raycast(origin, StaticInfo.m_vDown, out var hit, distance, StaticInfo.GroundLayerMask | GameLayers.GetMask(StaticInfo.Obstacle), TriggerRule.Ignore))
        {
            point = hit.Point;
            normal = hit.Normal;
            return true;
        }
        point = origin - new Vector3(0f, distance, 0f);
        normal = Vector3.UnitY;
        return false;
    }
}
