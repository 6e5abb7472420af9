using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor;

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
/// A hit box on one bone of a character: a query-only collider on the head, spine or limb layer of the
/// character's side that follows its bone after the animation. Weapons find the character and the bone
/// that was hit through it.
/// </summary>
public sealed class HitZone : Component
{
    public Character? m_pCharacter;
    public Transform? m_pBone;
    public EHitZonePart m_ePart;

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

    protected override void LateUpdate()
    {
        if (m_pBone == null) return;
        Transform.SetPositionAndRotation(m_pBone.Position, m_pBone.Rotation);
    }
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
