using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Combat;

/// <summary>
/// The hand-to-hand weapon. A swing pays stamina, chooses its attack direction (which animation plays and
/// which attack record applies), and while its owner is in the damage phase it sweeps an oriented box along
/// the path its start point travelled since the previous frame; the first thing met is resolved: characters
/// take damage by body part and may fall into their ragdoll, a shield blocks and throws the attacker back,
/// vehicles and props take damage once per swing.
/// </summary>
public class MeleeWeapon : Item
{
    public int m_iAttackCount;
    public Vector3 m_vPreCastPos;
    public Vector3 m_vCastDelta;
    public bool m_bSwingAudioPending;
    public int m_iPenetrateCount;
    /// <summary>The current swing began with a living rival in reach; it has struck a rival.</summary>
    public bool m_bSwingInReach, m_bSwingLanded;

    /// <summary>Vehicles and props struck by the current swing: each takes damage and wear once per swing.</summary>
    public readonly HashSet<Component> m_pStruckObjectSet = new();

    /// <summary>Characters, shields, vehicles and props resolved by the sweeps since start (for tests and measurements).</summary>
    public int m_iResolvedHitCount;

    // Per-run values kept in the engine's game state, so each engine has its own.
    internal sealed class MeleeWeaponRun
    {
        public static MeleeWeaponRun Of => GameState.Current.Get<MeleeWeaponRun>();
        public readonly CombatHit[] s_hits = new CombatHit[12];
    }

    protected static CombatHit[] s_hits => MeleeWeaponRun.Of.s_hits;

    public override bool IsMeleeWeapon => true;

    /// <summary>The weapon's own box start and size, as the template set them.</summary>
    public void SaveDefaultCast()
    {
        m_pDefaultCastStart = m_pCastStart;
        m_vDefaultPhysicalSize = m_vPhysicalSize;
    }

    public override void OnChargePrepare()
    {
        if (VMOnChargePrepare()) base.OnChargePrepare();
    }

    /// <summary>The stamina gate: at least four frames' worth of stamina.</summary>
    public virtual bool VMOnChargePrepare()
    {
        var owner = m_pOwner;
        if (owner == null) return false;
        if (owner.m_pCurrentData.m_fStamina < 4f * GameManager.m_fDeltaTime)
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
        ChooseDirection(owner);
        SwingStart(owner);
    }

    /// <summary>The kind's choice of the attack direction, before the swing starts.</summary>
    protected virtual void ChooseDirection(Role owner) => ChooseAttackDirection(owner);

    /// <summary>The common swing start: the use phase, the stamina cost, the count, the hit set, the box.</summary>
    protected void SwingStart(Role owner)
    {
        base.OnChargeStart();
        var p = m_pComplexParam;
        if (p != null) owner.m_pCurrentData.m_fStamina -= p.m_fStamina;
        m_iAttackCount++;
        m_bSwingInReach = PlayTally.Of(this).SwingBegun(owner);
        m_bSwingLanded = false;
        m_pPenetrateUnitHashSet.Clear();
        m_pStruckObjectSet.Clear();
        m_bSkipFrame = true;
        owner.PressAAnimator = 1;
        m_bSwingAudioPending = true;
        if (m_pDefaultCastStart == null) SaveDefaultCast();
        if (p != null)
        {
            ComplexParamCastSize();
        }
        else
        {
            m_pCastStart = m_pDefaultCastStart;
            m_vPhysicalSize = m_vDefaultPhysicalSize;
        }
    }

    public override void OnChargeEnd()
    {
        base.OnChargeEnd();
        var owner = m_pOwner;
        if (owner == null || !m_bSwingAudioPending || owner.m_fCameraSqrDistance >= StaticInfo.MeleeAudioSqrDistance) return;
        m_bSwingAudioPending = false;
        PlayAudio(m_pSkillAAudioClipArray);
    }

    public override void OnAim()
    {
        if (m_pOwner == null || !m_pOwner.IsLocalPlayer()) return;
        ItemHud.Of(Engine).HideCrosshairs();
    }

    public override void BePickUp(Role owner, StackItem stack, bool justCreated)
    {
        base.BePickUp(owner, stack, justCreated);
        SetAudioSpatialBlend(owner);
    }

    public override void DetachFromOwner()
    {
        var owner = m_pOwner;
        if (owner != null && ReferenceEquals(owner.m_pAcitveItem, this) && !owner.IsDie())
        {
            // The aim pose lets go at once rather than fading out on a hand that holds nothing.
            owner.m_bStartFocusIK = false;
            if (owner.m_pAimIK != null) owner.m_pAimIK.Weight = 0f;
            base.DetachFromOwner();
            m_eCurrentAimType = m_eAimType;
            m_pPreOwner?.SwitchItem();
            return;
        }
        base.DetachFromOwner();
        m_eCurrentAimType = m_eAimType;
    }

    /// <summary>Hook after a character was hit.</summary>
    public virtual void HitAdditionalAffect(Character target) { }

    /// <summary>The horse a character rides, or null (its drivable is an animal character).</summary>
    public static Character? HorseOf(IDrivable? drivable)
    {
        if (drivable == null) return null;
        if (drivable is Character c) return c.m_bAnimal ? c : null;
        var horse = drivable.DrivableTransform.Root.SceneObject.GetComponent<Character>();
        return horse != null && horse.m_bAnimal ? horse : null;
    }

    /// <summary>Mounted: by the horse's sideways movement (or at random); on foot: the weapon's direction cycle.</summary>
    public void ChooseAttackDirection(Role owner)
    {
        int direction;
        if (owner.m_pDrivable != null)
        {
            var horse = HorseOf(owner.m_pDrivable);
            if (horse != null) direction = (int)owner.m_eSkillGroup > 31 ? 0 : horse.m_fMovementX > 0f ? 4 : 5;
            else direction = GameUtility.SharedRandom.Next(2) == 0 ? 4 : 5;
        }
        else
        {
            int key;
            if ((int)owner.m_eSkillGroup <= 7)
            {
                int n = m_pInitialData?.m_iDirectionCount ?? 0;
                key = n == 0 ? m_iAttackCount : m_iAttackCount % n;
            }
            else
            {
                key = owner.m_iPreAttackDirection;
            }
            if (m_pComplexParamDict != null && m_pComplexParamDict.ContainsKey((ESkillGroup)key)) owner.m_iPreAttackDirection = key;
            direction = owner.m_iPreAttackDirection;
        }
        owner.AttackDirectionAnimator = direction;
    }

    /// <summary>After all per-frame steps: the owner's attack motion, then the sweep.</summary>
    protected override void LateUpdate()
    {
        UpdateForceMotion();
        if (!CanSweep(out var owner)) return;
        var start = m_pCastStart ?? Transform;
        if (m_bSkipFrame)
        {
            m_bSkipFrame = false;
            m_vPreCastPos = start.Position;
            // The first frame of the damage phase has no travel yet; a body the blade already touches is
            // struck now (a short damage phase may have no second frame).
            Sweep(owner, m_vPreCastPos, Vector3.Zero, start.Rotation, StaticInfo.CharacterLayerMask);
            return;
        }
        var p = start.Position;
        var d = m_vPreCastPos - p;
        m_vPreCastPos = p;
        m_vCastDelta = d;
        Sweep(owner, p, d, start.Rotation);
    }

    /// <summary>The owner is in the damage phase, not ragdolled and not recoiling from a block.</summary>
    protected bool CanSweep(out Role owner)
    {
        owner = m_pOwner!;
        return owner != null && owner.m_eChargeState == EChargeState.Damage && !owner.m_bActivePuppetMasterGO
               && owner.m_pBeBlockClock.IsExpired();
    }

    /// <summary>
    /// Sweeps the box from one frame's movement ahead of <paramref name="p"/> back over twice that movement,
    /// and resolves the first thing met that is not the owner's own (body or held item).
    /// </summary>
    protected void Sweep(Role owner, Vector3 p, Vector3 d, Quaternion rotation, int mask = 0)
    {
        if (mask == 0) mask = StaticInfo.CharacterItemVehicleObstaclePropLayerMask;
        float length = d.Length();
        var direction = length > 1e-6f ? d / length : Transform.Forward;
        int n = HitQuery.BoxCast(p - d, m_vPhysicalSize, rotation, direction, 2f * length, mask, s_hits, owner);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var hit = s_hits[i];
                if (hit.Collider != null && hit.Collider.SceneObject.GetComponentInParent<Item>() is { } item && ReferenceEquals(item.m_pOwner, owner)) continue;
                OnCastHit(hit, d);
                return;
            }
        }
        finally
        {
            // The shared scratch keeps no character past the sweep (it would outlive its scene).
            Array.Clear(s_hits, 0, n);
        }
    }

    /// <summary>Resolves one hit of the sweep by the layer of what was met.</summary>
    public void OnCastHit(in CombatHit hit, Vector3 castDelta)
    {
        var owner = m_pOwner;
        if (owner == null) return;
        if (hit.LayerIn(StaticInfo.CharacterLayerMask))
        {
            var target = hit.Character;
            if (target == null || target.m_iId == owner.m_iId || target.IsDie() || target.m_eTeam == owner.m_eTeam) return;
            float attack = MaxAttack();
            if (!Penetrate(owner, target.m_iId)) return;
            var p = m_pComplexParam;
            if (p != null) attack *= p.m_fAttackRate;
            owner.m_pAttackEndClock.Restart();
            m_iResolvedHitCount++;
            if (!m_bSwingLanded)
            {
                m_bSwingLanded = true;
                PlayTally.Of(this).BlowLanded(m_bSwingInReach);
            }
            bool local = owner.IsLocalPlayer();
            bool head = target.BeHit(owner, attack, hit.Layer);
            if (local || target.m_bIsVisable)
            {
                if (p != null && !target.IsDie())
                {
                    float chance = (m_pInitialData?.m_fKnockdown ?? 0f) * p.m_fKnockdownRate * (target.m_pInitialData?.m_fKnockdownRate ?? 1f);
                    if (GameUtility.SharedRandom.NextSingle() < chance) KnockDown(target, hit, attack, castDelta, local);
                }
                target.BeHitEffect(this, local, hit.Point, target.LocalPosCache - owner.LocalPosCache, head);
            }
            HitAdditionalAffect(target);
            if (target.IsDie() && target.m_bIsVisable && hit.Transform is { } bone)
                target.RagdollMuscleAddForce(bone, DeathPush(hit.Layer, attack, castDelta), hit.Point, 0.05f);
            ConsumeEndure();
            return;
        }
        if (hit.LayerIn(StaticInfo.ItemLayerMask))
        {
            var item = hit.Collider?.SceneObject.GetComponentInParent<Item>();
            if (item == null || ReferenceEquals(item.m_pOwner, owner) || item is not Shield shield) return;
            owner.m_pAttackEndClock.Restart();
            if (!Penetrate(owner, shield.m_iId)) return;
            m_iResolvedHitCount++;
            PlayBeBlock();
            shield.Block(MaxAttack());
            ConsumeEndure();
            return;
        }
        if (hit.LayerIn(StaticInfo.VehicleLayerMask))
        {
            var vehicle = hit.OnRoot<Vehicle>();
            if (vehicle == null || !m_pStruckObjectSet.Add(vehicle)) return;
            m_iResolvedHitCount++;
            vehicle.BeHit(MaxAttack() / 5f);
            ConsumeEndure();
            return;
        }
        if (hit.LayerIn(StaticInfo.PropLayerMask))
        {
            var prop = hit.Own<DestructibleUnit>();
            if (prop == null || !m_pStruckObjectSet.Add(prop)) return;
            m_iResolvedHitCount++;
            prop.BeHit(MaxAttack());
            ConsumeEndure();
        }
    }

    /// <summary>
    /// The penetration rule: with no penetration the first hit ends the swing; otherwise a target already hit
    /// is skipped (false), and the hit that takes the set beyond the penetration count ends the swing.
    /// </summary>
    protected bool Penetrate(Role owner, int id)
    {
        if (m_iPenetrateCount == 0)
        {
            owner.m_eChargeState = EChargeState.End;
            return true;
        }
        if (!m_pPenetrateUnitHashSet.Add(id)) return false;
        if (m_pPenetrateUnitHashSet.Count > m_iPenetrateCount) owner.m_eChargeState = EChargeState.End;
        return true;
    }

    private void KnockDown(Character target, in CombatHit hit, float attack, Vector3 castDelta, bool local)
    {
        target.UseRagdoll(true);
        target.m_pLoseControlClock.RestartWithLifetime(1f);
        if (target.m_pPuppetMaster != null) target.m_pPuppetMaster.PinWeight = 0f;
        if (hit.Transform is { } bone) target.RagdollMuscleAddForce(bone, KnockDownPush(hit.Layer, attack, castDelta), hit.Point, 0.05f);
        if (target is Role rider && rider.m_pDrivable != null)
        {
            if (local) rider.m_pJClock.Restart();
            rider.m_pDrivable.DriverExit(rider);
        }
    }

    /// <summary>The push of a knock-down: along the swing horizontally and always upward, twice as strong for a downward blade.</summary>
    public static Vector3 KnockDownPush(int layer, float attack, Vector3 castDelta)
    {
        float f = GameUtility.GetRagdollHitForce(layer, attack) * 10f;
        var n = castDelta.LengthSquared() > 1e-12f ? Vector3.Normalize(castDelta) : Vector3.Zero;
        float g = f * n.Y;
        float y = g > 0f ? 2f * g : -g;
        return new Vector3(-f * n.X, y, -f * n.Z);
    }

    /// <summary>The push of a killing blow: along the swing.</summary>
    public static Vector3 DeathPush(int layer, float attack, Vector3 castDelta)
    {
        float f = GameUtility.GetRagdollHitForce(layer, attack);
        var n = castDelta.LengthSquared() > 1e-12f ? Vector3.Normalize(castDelta) : Vector3.Zero;
        return -f * n;
    }

    /// <summary>The attacker's recoil after a block: the arm bounces back and the weapon rests for 1.5 s.</summary>
    public void PlayBeBlock()
    {
        var owner = m_pOwner;
        if (owner == null) return;
        if (owner.m_bIsVisable) owner.SynchronizeTriggerToOthers(ECharacterState.BeBlock, StaticInfo.RightArmLayer, -1);
        owner.m_bStartFocusIK = false;
        owner.m_pBeBlockClock.RestartWithLifetime(1.5f);
    }
}

/// <summary>Swords: sideways by movement, the katana's three-swing combo moving forward, 6 standing; mounted 4 or 5.</summary>
public class Sword : MeleeWeapon
{
    /// <summary>The katana kinds: the plain katana and the heroes' katana family.</summary>
    public bool IsKatana => m_pInitialData?.m_eAssetItemType is EItemType.Katana or EItemType.ChivalrousKatana;

    protected override void ChooseDirection(Role owner)
    {
        if (owner.m_pDrivable != null)
        {
            var horse = HorseOf(owner.m_pDrivable);
            owner.AttackDirectionAnimator = horse != null ? horse.m_fMovementX > 0f ? 4 : 5 : GameUtility.SharedRandom.Next(2) == 0 ? 4 : 5;
            return;
        }
        owner.AttackDirectionAnimator = DirectionOnFoot(owner.m_fMovementX, owner.m_fMovementZ, IsKatana, m_iAttackCount);
        m_eCurrentAimType = EAimType.None;
    }

    public static int DirectionOnFoot(float x, float z, bool katana, int count)
    {
        if (MathF.Abs(x) > MathF.Abs(z)) return x > 0f ? 0 : 1;
        if (katana && z > 0f) return count % 3 == 0 ? 3 : 2;
        return 6;
    }
}

/// <summary>Cudgels: 4 or 5 by the dominant movement axis (5 standing still).</summary>
public class Cudgel : MeleeWeapon
{
    protected override void ChooseDirection(Role owner)
    {
        owner.AttackDirectionAnimator = Direction(owner.m_fMovementX, owner.m_fMovementZ);
        m_eCurrentAimType = EAimType.None;
    }

    public static int Direction(float x, float z)
    {
        float v = MathF.Abs(x) > MathF.Abs(z) ? x : z;
        return v > 0f ? 4 : 5;
    }
}

/// <summary>Spears thrust (4); the halberd sweeps (6) every third swing.</summary>
public class Spear : MeleeWeapon
{
    public bool IsHalberd => m_pInitialData?.m_eAssetItemType == EItemType.Halberd;

    protected override void ChooseDirection(Role owner)
    {
        int direction = Direction(IsHalberd, m_iAttackCount);
        owner.AttackDirectionAnimator = direction;
        if (IsHalberd) m_eCurrentAimType = direction == 6 ? EAimType.None : m_eAimType;
    }

    public static int Direction(bool halberd, int count) => halberd && count % 3 == 0 ? 6 : 4;
}

/// <summary>Slashing weapons: 0 moving right, else 1.</summary>
public class SlashWeapon : MeleeWeapon
{
    protected override void ChooseDirection(Role owner) => owner.AttackDirectionAnimator = owner.m_fMovementX > 0f ? 0 : 1;
}

/// <summary>Weapons whose direction follows their attack records' cycle.</summary>
public class ComplexMeleeWeapon : MeleeWeapon
{
}

/// <summary>Bare hands and claws: never wear out, no item step, put away with their owner.</summary>
public class HandWeapon : MeleeWeapon
{
    public override void ConsumeEndure() { }

    protected override void Update() { }

    public override void SetToInactive()
    {
        CollectBeThrow(-1);
    }
}

/// <summary>The zombie's hands: a grunt, a random direction 3 to 6, the left hand for 5.</summary>
public class ZombieHand : HandWeapon
{
    protected override void ChooseDirection(Role owner)
    {
        if (owner.m_bIsVisable && owner.m_fCameraSqrDistance < StaticInfo.MeleeAudioSqrDistance) PlayAudio(m_pSkillAAudioClipArray);
        owner.AttackDirectionAnimator = 3 + GameUtility.SharedRandom.Next(4);
    }

    public override void OnChargeStart()
    {
        var owner = m_pOwner;
        if (owner == null) return;
        ChooseDirection(owner);
        SwingStart(owner);
        // The left-hand start is applied after the attack record has set its box, so that it holds.
        if (owner.m_iAttackDirectionAnimator == 5) m_pCastStart = owner.m_pLeftHand ?? m_pDefaultCastStart;
    }
}

/// <summary>A monster's hand whose direction follows its attack records' cycle.</summary>
public class SimpleMonsterHand : HandWeapon
{
}

/// <summary>A monster's hands that strike from up to three starts at once (head and both hands).</summary>
public class ComplexMonsterHand : HandWeapon
{
    public readonly List<Vector3> m_pPrePosList = new() { Vector3.Zero, Vector3.Zero, Vector3.Zero };
    public readonly List<Vector3> m_pCastDeltaList = new() { Vector3.Zero, Vector3.Zero, Vector3.Zero };

    public override void OnChargeStart()
    {
        var owner = m_pOwner;
        if (owner == null) return;
        m_pCastStartList.Clear();
        ChooseDirection(owner);
        SwingStart(owner);
        if (m_pCastStartList.Count == 0 && m_pCastStart != null) m_pCastStartList.Add(m_pCastStart);
    }

    protected override void LateUpdate()
    {
        UpdateForceMotion();
        if (!CanSweep(out var owner)) return;
        bool skip = m_bSkipFrame;
        for (int i = 0; i < m_pCastStartList.Count && i < 3 && owner.m_eChargeState == EChargeState.Damage; i++)
        {
            var start = m_pCastStartList[i];
            if (skip)
            {
                m_bSkipFrame = false;
                m_pPrePosList[i] = start.Position;
                Sweep(owner, start.Position, Vector3.Zero, start.Rotation, StaticInfo.CharacterLayerMask);
                continue;
            }
            var p = start.Position;
            var d = m_pPrePosList[i] - p;
            m_pCastDeltaList[i] = d;
            m_pPrePosList[i] = p;
            Sweep(owner, p, d, start.Rotation);
        }
    }
}

/// <summary>A plain axe prop of a scene; it has no behaviour.</summary>
public sealed class Axe : Component
{
}
