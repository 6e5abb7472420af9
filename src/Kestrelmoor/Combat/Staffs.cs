using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Combat;

/// <summary>
/// A mage's staff: swung like a melee weapon (same use cycle, twice the stamina), it never hits with its
/// body; at the damage point it shoots magic toward the point its owner looks at.
/// </summary>
public class StaffWeapon : MeleeWeapon
{
    public const float FireBallLifetime = 10f;
    public const float HealBallLifetime = 3.5f;

    public override bool VMOnChargePrepare()
    {
        var owner = m_pOwner;
        if (owner == null) return false;
        if (owner.m_pCurrentData.m_fStamina < 8f)
        {
            if (owner.IsLocalPlayer()) UIManager.Instance?.ShowPopMessage(LanguageManager.InsufficientStaminaText, 0.5f, false);
            return false;
        }
        return true;
    }

    public override void OnChargeStart()
    {
        var owner = m_pOwner;
        if (owner == null) return;
        ChooseAttackDirection(owner);
        SwingStart(owner);
        if (owner.m_fCameraSqrDistance < 16f) PlayAudio(m_pChargeStartAudioClipArray);
        if (m_pComplexParam != null) owner.m_pCurrentData.m_fStamina -= m_pComplexParam.m_fStamina;
    }

    /// <summary>Only the owner's attack motion: a staff has no sweep.</summary>
    protected override void LateUpdate() => UpdateForceMotion();

    public override void OnAim()
    {
        if (m_pOwner == null || !m_pOwner.IsLocalPlayer()) return;
        ItemHud.Of(Engine).ShowCrosshair(aim: false);
    }

    /// <summary>The damage point: sound and wear; the kinds then shoot, unless the wear broke the staff.</summary>
    public override void OnDamage()
    {
        var owner = m_pOwner;
        if (owner == null) return;
        if (owner.m_fCameraSqrDistance < 16f) PlayAudio(m_pSkillAAudioClipArray);
        ConsumeEndure();
    }

    /// <summary>The staff's position and the normalised direction to the owner's aim point, or false without an owner.</summary>
    protected bool Aim(out Role owner, out Vector3 origin, out Vector3 aim)
    {
        owner = m_pOwner!;
        origin = Transform.Position;
        aim = Vector3.Zero;
        if (owner == null) return false;
        aim = owner.m_vLookAtPos - origin;
        aim = aim.LengthSquared() > 1e-10f ? Vector3.Normalize(aim) : owner.Transform.Forward;
        return true;
    }

    protected static void Shoot<T>(UnitPool<T>? pool, float lifetime, Role owner, Vector3 origin, Vector3 direction) where T : Projectile
    {
        var p = pool?.Pop(lifetime);
        if (p == null) return;
        p.Shot(owner, origin, direction);
        if (p is FireBall) PlayTally.Of(owner).m_iFireBallsShot++;
    }

    /// <summary><paramref name="aim"/> turned by <paramref name="degrees"/> about the world's vertical axis.</summary>
    public static Vector3 Yaw(Vector3 aim, float degrees) => Vector3.Transform(aim, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathX.Deg2Rad));

    /// <summary>The yaw turns of the undead staff's volley for an attack direction: a ring of 18, or a fan of 5.</summary>
    public static float[] UndeadVolley(int direction) => direction switch
    {
        0 => Enumerable.Range(0, 18).Select(i => i * 20f).ToArray(),
        1 => new[] { 0f, -20f, -40f, 20f, 40f },
        _ => new[] { 0f, -10f, -20f, 10f, 20f },
    };
}

/// <summary>Shoots one heal ball.</summary>
public sealed class CureMageStaff : StaffWeapon
{
    public override void OnDamage()
    {
        base.OnDamage();
        if (!Aim(out var owner, out var origin, out var aim)) return;
        Shoot(Match.Instance?.m_pHealBallPool, HealBallLifetime, owner, origin, aim);
    }
}

/// <summary>Shoots one fire ball.</summary>
public sealed class SkeletonMageStaff : StaffWeapon
{
    public override void OnDamage()
    {
        base.OnDamage();
        if (!Aim(out var owner, out var origin, out var aim)) return;
        Shoot(Match.Instance?.m_pFireBallPool, FireBallLifetime, owner, origin, aim);
    }
}

/// <summary>Shoots a fan of five fire balls, or a ring of eighteen, by the swing's attack direction.</summary>
public sealed class UndeadStaff : StaffWeapon
{
    private static readonly float[][] s_volleys = { UndeadVolley(0), UndeadVolley(1), UndeadVolley(2) };

    public override void OnDamage()
    {
        base.OnDamage();
        if (!Aim(out var owner, out var origin, out var aim)) return;
        int direction = owner.m_iAttackDirectionAnimator;
        var turns = s_volleys[direction == 0 ? 0 : direction == 1 ? 1 : 2];
        var pool = Match.Instance?.m_pFireBallPool;
        foreach (float a in turns) Shoot(pool, FireBallLifetime, owner, origin, Yaw(aim, a));
    }
}
