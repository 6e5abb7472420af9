using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Combat;

/// <summary>
/// The pooled blast: in the one call that casts it, every living character and vehicle in its sphere takes
/// its damage (characters with falloff from the centre and a push strongest halfway out, vehicles whole);
/// killed characters that are seen are thrown as ragdolls. It then shows its particles and a sound when the
/// viewer can see it, and otherwise goes back to its pool at once.
/// </summary>
public class Explosion : PoolUnitBase
{
    public OptimizeGroup? m_pOptimizeGroup;
    public AudioClip[] m_pExplosionSounds = Array.Empty<AudioClip>();
    public AudioSource? m_pAudioSource;
    public Character? m_pOwner;
    public int m_iLastSoundIndex = -1;
    public readonly Collider[] m_pOverlapBuffer = new Collider[10];
    public Vector3 m_vCenter;

    /// <summary>Push per metre of offset from the centre, at full falloff.</summary>
    public const float ForcePerMetre = 15000f;

    // Characters and vehicles already struck by this blast: each counts once however many shapes it has.
    private readonly List<Component> m_pStruck = new(10);

    /// <summary>The blast's damage and pushes; the caller has taken it from its pool and placed it.</summary>
    public void CastDamage(Character? owner, Vector3 center, float damage, float radius)
    {
        m_pOwner = owner;
        m_vCenter = center;
        m_pStruck.Clear();
        if (radius > 0f)
        {
            // A character's movement capsule is a trigger while its agent carries it, so triggers count here.
            int count = Physics.OverlapSphereNonAlloc(center, radius, m_pOverlapBuffer, StaticInfo.VehicleWholeBodyLayerMask, TriggerRule.Collide);
            for (int i = 0; i < count; i++)
            {
                var shape = m_pOverlapBuffer[i];
                if (shape == null) continue;
                int bit = 1 << shape.SceneObject.Layer;
                if ((StaticInfo.WholeBodyLayerMask & bit) != 0) StrikeCharacter(shape, damage, radius);
                else if ((StaticInfo.VehicleLayerMask & bit) != 0) StrikeVehicle(shape, damage);
            }
        }
        ShowBlast();
    }

    private void StrikeCharacter(Collider shape, float damage, float radius)
    {
        var target = shape.Transform.Root.SceneObject.GetComponent<Character>();
        if (target == null || target.IsDie() || m_pStruck.Contains(target)) return;
        m_pStruck.Add(target);
        var offset = target.LocalPosCache - m_vCenter;
        float falloff = Falloff(offset.Length(), radius);
        // A shape that reaches in while the character stands at the rim or beyond takes nothing at all.
        if (falloff <= 0f) return;
        var force = offset * (ForcePerMetre * falloff);
        bool head = target.BeHit(m_pOwner, falloff * damage, BodyLayer(target));
        ApplyBlastForce(target, force);
        bool local = m_pOwner != null && m_pOwner.IsLocalPlayer();
        if (local || target.m_bIsVisable) target.BeHitEffect(null, local, target.LocalPosCache, force, head);
        if (target.IsDie() && target.m_bIsVisable)
        {
            target.UseRagdoll(true);
            target.RagdollWholeBodyAddForce(force, 0.04f, target.m_pAcitveItem);
        }
    }

    private void StrikeVehicle(Collider shape, float damage)
    {
        var vehicle = shape.Transform.Root.SceneObject.GetComponent<Vehicle>();
        if (vehicle == null || m_pStruck.Contains(vehicle)) return;
        m_pStruck.Add(vehicle);
        var driver = vehicle.m_pOwner;
        bool mate = driver != null && m_pOwner != null && driver.m_eTeam == m_pOwner.m_eTeam;
        vehicle.BeHit(mate ? 0.3f * damage : damage);
    }

    /// <summary>clamp01(1 - distance / radius).</summary>
    public static float Falloff(float distance, float radius) => radius <= 0f ? 0f : MathX.Clamp01(1f - distance / radius);

    /// <summary>The blast's push at an offset from the centre: offset × 15000 × falloff (zero at the centre and the rim).</summary>
    public static Vector3 BlastForce(Vector3 offset, float radius) => offset * (ForcePerMetre * Falloff(offset.Length(), radius));

    /// <summary>A body layer of the target's side: a blast is always a body hit.</summary>
    private static int BodyLayer(Character target) => HitZone.LayerOf(EHitZonePart.Spine, target.m_eTeam);

    /// <summary>Shows the blast, or sends it back to its pool when the viewer cannot see it.</summary>
    public virtual void ShowBlast()
    {
        var toBlast = m_vCenter - CameraView.PosCache;
        float sqr = 0f;
        if (m_pOwner == null || !m_pOwner.IsLocalPlayer())
        {
            sqr = toBlast.LengthSquared();
            if (sqr >= 200f && Projectile.AngleDegrees(toBlast, CameraView.ForwardCache) >= StaticInfo.FOV)
            {
                Collect();
                return;
            }
        }
        m_pOptimizeGroup?.PlayByDistance(sqr);
        PlaySound();
    }

    /// <summary>Hook: what the blast does to the living characters it hit, besides damage.</summary>
    public virtual void ApplyBlastForce(Character target, Vector3 force) { }

    /// <summary>A blast sound and the particles at a middling distance, for a template's own event.</summary>
    public void ShowEventEffect()
    {
        PlaySound();
        m_pOptimizeGroup?.PlayByDistance(5f);
    }

    private void PlaySound()
    {
        if (m_pExplosionSounds.Length == 0 || m_pAudioSource == null) return;
        int index = GameUtility.SharedRandom.Next(m_pExplosionSounds.Length);
        if (index != m_iLastSoundIndex)
        {
            m_iLastSoundIndex = index;
            m_pAudioSource.Clip = m_pExplosionSounds[index];
        }
        m_pAudioSource.Play();
    }
}
