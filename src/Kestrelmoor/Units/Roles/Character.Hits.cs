using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Units.Roles;

// Hits by body part, hit reactions, ragdoll pushes and switching, balance, stun and death.
public partial class Character
{
    /// <summary>
    /// Applies one hit: the damage is the attack times the factor of the body part that the hit layer
    /// names (limb, head, else body) and the temporary armour factor, never below 0, and health never goes
    /// below 0. Remembers who hit, lets the attacker steal life, and counts a defeat only on the hit that
    /// takes the character from alive to dead. Returns true for a head hit.
    /// </summary>
    public virtual bool BeHit(Character? attacker, float attack, int hitLayer)
    {
        bool wasDead = IsDie();
        int bit = (uint)hitLayer <= 31u ? 1 << hitLayer : 0;
        bool head = false;
        float factor;
        if ((StaticInfo.LimbLayerMask & bit) != 0) factor = m_fLimbArmor;
        else if ((StaticInfo.HeadLayerMask & bit) != 0)
        {
            factor = m_fHeadArmor;
            head = true;
        }
        else factor = m_fBodyArmor;

        float damage = DamageOf(attack, factor, m_pTemporaryArmorClock.GetValue());
        float health = m_pCurrentData.m_fHealth - damage;
        m_pCurrentData.m_fHealth = health < 0f ? 0f : health;

        if (attacker != null)
        {
            float suck = attacker.m_pInitialData?.m_fSuckBlood ?? 0f;
            if (suck != 0f)
            {
                var buff = attacker.m_pHealBuffHolder.Pop(2f);
                buff?.CastDamage(attacker, 1f, 1, damage * suck, false);
            }
            if (attacker.m_eTeam != m_eTeam) m_pRivalHostility = attacker;
            else if (!ReferenceEquals(attacker, this)) m_pMateHostility = attacker;
        }

        m_pBeBlockClock.RestartWithLifetime(0.5f);
        PressAAnimator = 1;
        m_fBeAttackedTime = GameManager.m_fTime;

        if (!wasDead && IsDie() && attacker != null) CountDefeat(attacker, head);

        if (attacker != null && attacker.IsLocalPlayer())
            UIManager.Instance?.ShowFlowText(((int)damage).ToString(System.Globalization.CultureInfo.InvariantCulture), 0f, 50f, 0.5f);

        if (IsLocalPlayer()) CameraShake?.Invoke(damage);
        return head;
    }

    /// <summary>Damage of an attack on a body part: attack × part factor × temporary factor, never below 0.</summary>
    public static float DamageOf(float attack, float partFactor, float temporaryFactor)
    {
        float damage = partFactor * attack * temporaryFactor;
        return damage > 0f ? damage : 0f;
    }

    /// <summary>Shakes the camera by a hit's damage on the local player; installed by the camera manager.</summary>
    // Per-run values kept in the engine's game state, so each engine has its own.
    internal sealed class CharacterHitsRun
    {
        public static CharacterHitsRun Of => GameState.Current.Get<CharacterHitsRun>();
        public Action<float>? CameraShake;
    }

    public static Action<float>? CameraShake { get => CharacterHitsRun.Of.CameraShake; set => CharacterHitsRun.Of.CameraShake = value; }

    private void CountDefeat(Character attacker, bool head)
    {
        var record = MatchSettleData.Of(attacker);
        if (record == null) return;
        if (head) record.m_iHeadShotCount++;
        if (attacker.m_eTeam != m_eTeam) record.m_iRivalKillCount++;
        record.m_iKillCount++;
        record.m_pKillTypeDict[m_eCharacterType] = record.m_pKillTypeDict.GetValueOrDefault(m_eCharacterType) + 1;
        var match = Match.Instance;
        if (attacker.IsLocalPlayer() && match != null && match.m_ePlayerTeam != m_eTeam)
        {
            UIManager.Instance?.ShowPopMessage(TextFormatter.Format(LanguageManager.DefeatFormat, record.m_iKillCount), 2f, false);
            if (head) InGamePanel.Instance?.HeadHit();
        }
    }

    /// <summary>
    /// The visible reaction to a hit at <paramref name="point"/> travelling along <paramref name="direction"/>:
    /// blood, and for a living character a stiffness roll that plays the hit reaction or only stops it.
    /// A hidden character hit by the local player is shown at once, without a reaction in that call.
    /// </summary>
    public virtual void BeHitEffect(ICharacterItem? item, bool attackerIsLocalPlayer, Vector3 point, Vector3 direction, bool head)
    {
        if (!m_bIsVisable)
        {
            if (!attackerIsLocalPlayer) return;
            m_bIsVisable = true;
            ActiveModelLod = false;
            SetModelVisible(true);
            return;
        }
        var match = Match.Instance;
        if (match != null)
        {
            if (head)
            {
                var headBlood = match.m_pHeadBloodPool.Pop(1f);
                if (headBlood != null)
                {
                    headBlood.Transform.Position = point;
                    if (direction.LengthSquared() > 0f)
                        headBlood.Transform.Rotation = MathX.FromToRotation(Vector3.UnitZ, -Vector3.Normalize(direction));
                }
            }
            var blood = match.m_pBloodPool.Pop(1f);
            if (blood != null)
            {
                blood.Transform.Position = point;
                if (IsLocalPlayer() || attackerIsLocalPlayer || m_fCameraSqrDistance < 20f) blood.PlayAudio();
            }
        }

        if (!IsDie())
        {
            if (item != null)
            {
                float chance = (item.m_pInitialData?.m_fStiff ?? 0f)
                               * (item.m_pComplexParam?.m_fStiffRate ?? 1f)
                               * (m_pInitialData?.m_fStiffRate ?? 1f);
                if (GameUtility.RandomRange(0f, 1f) >= chance)
                {
                    StopMove();
                    return;
                }
            }
            HitForceAnimator = head ? 1 : 0;
            var flat = new Vector3(direction.X, 0f, direction.Z);
            if (flat.LengthSquared() > 0f)
            {
                var local = Vector3.Transform(Vector3.Normalize(flat), Quaternion.Inverse(LocalQuaternionCache));
                m_pAnimator?.SetFloat(StaticInfo.HitX, -local.X);
                m_pAnimator?.SetFloat(StaticInfo.HitZ, -local.Z);
            }
            SynchronizeTriggerToOthers(ECharacterState.BeHit, StaticInfo.RightArmLayer);
        }
        StopMove();
    }

    // ---- ragdoll ----

    /// <summary>Queues a push on one muscle, applied after <paramref name="delay"/>; pushes queued before then add up.</summary>
    public void RagdollMuscleAddForce(Transform bone, Vector3 force, Vector3 point, float delay)
    {
        m_eRagdollForceType = ERagdollForceType.Muscle;
        m_pRagdollForceBone = bone;
        m_vRagdollMuscleForce += force;
        m_vRagdollForcePoint = point;
        m_pRagdollForceClock.RestartWithLifetime(delay);
    }

    /// <summary>Queues a push of the whole body, applied after <paramref name="delay"/>.</summary>
    public void RagdollWholeBodyAddForce(Vector3 force, float delay, object? source)
    {
        m_eRagdollForceType = ERagdollForceType.WholeBody;
        m_vRagdollWholeBodyForce = force;
        m_pRagdollForceItem = source;
        m_pRagdollForceClock.RestartWithLifetime(delay);
    }

    private void ApplyRagdollForce()
    {
        var puppet = m_pPuppetMaster;
        if (puppet != null)
        {
            if (m_eRagdollForceType == ERagdollForceType.WholeBody)
            {
                if (m_pRootMuscle != null) puppet.Hit(m_pRootMuscle, 10f, m_vRagdollWholeBodyForce, Vector3.Zero);
            }
            else if (m_eRagdollForceType == ERagdollForceType.Muscle && m_pRagdollForceBone != null
                     && m_pMuscleCollisionBroadcasterDict.TryGetValue(m_pRagdollForceBone, out var muscle))
            {
                puppet.Hit(muscle, 1f, m_vRagdollMuscleForce, m_vRagdollForcePoint);
            }
        }
        m_eRagdollForceType = ERagdollForceType.None;
        m_vRagdollMuscleForce = Vector3.Zero;
    }

    /// <summary>Switches the ragdoll on (physics drives the body for 3 s) or off (animation drives it).</summary>
    public void UseRagdoll(bool use)
    {
        ActivePuppetMasterGO = use;
        var puppet = m_pPuppetMaster;
        if (use)
        {
            m_pRagdollClock.RestartWithLifetime(3f);
            if (puppet != null) puppet.Mode = EPuppetMode.Active;
        }
        else if (puppet != null && puppet.IsSwitchingMode)
        {
            m_pRagdollClock.RestartWithLifetime(2f);
        }
        else
        {
            m_bLoseBalance = false;
            if (puppet != null) puppet.Mode = EPuppetMode.Disabled;
        }
    }

    public void OnLoseBalance()
    {
        m_bLoseBalance = true;
        m_pRagdollClock.RestartWithLifetime(7f);
        if (m_pPuppetMaster != null) m_pPuppetMaster.PinWeight = 1f;
    }

    public void OnRegainBalance()
    {
        m_bLoseBalance = false;
        if (m_pPuppetMaster != null) m_pPuppetMaster.Mode = EPuppetMode.Disabled;
        if (m_bIsGrounded) m_pRagdollClock.RestartWithLifetime(1f);
        WarpAgentToPosition();
    }

    // ---- control ----

    /// <summary>Without control while the lose-control clock runs, and while fallen.</summary>
    public bool LoseControl() => m_pLoseControlClock.IsRunning() || m_bIsFallen;

    /// <summary>Cannot interact while the lose-control clock runs, or while a full-body attack plays.</summary>
    public bool LoseInteractive()
    {
        if (m_pLoseControlClock.IsRunning()) return true;
        return m_pAcitveItem != null && m_pAcitveItem.m_bFullBodyAnimation
               && CurrentState(StaticInfo.FullBodyLayer) != ECharacterState.Idle;
    }

    /// <summary>Stuns for <paramref name="duration"/>: shows the star over the head and takes control away; a later stun replaces the end of an earlier one.</summary>
    public virtual void Stun(float duration)
    {
        var star = m_pStunStarHolder.Pop(duration);
        star?.CastDamage(this);
        m_pLoseControlClock.RestartWithLifetime(duration);
        StopForInteractive();
    }

    // ---- death ----

    /// <summary>
    /// The death step. A body nobody sees and the player did not kill goes back to its pool at once;
    /// otherwise it ragdolls (when the player killed it or the frame rate allows) or plays its death, and is
    /// collected after the default destroy time.
    /// </summary>
    public override void SetToInactive()
    {
        var match = Match.Instance;
        bool killedByPlayer = m_pRivalHostility != null && m_pRivalHostility.IsLocalPlayer();
        RemoveFromGenerator();
        if (!killedByPlayer && !m_bIsVisable)
        {
            Collect();
            return;
        }
        InactiveImmediateThing();
        ResetScript(false);
        if (m_pAudioSource != null && m_pDeathAudioClip != null) m_pAudioSource.PlayOneShot(m_pDeathAudioClip);
        if (killedByPlayer || (match != null && match.m_fFPS > 25f))
        {
            ActivePuppetMasterGO = true;
            if (m_pPuppetMaster != null)
            {
                m_pPuppetMaster.Mode = EPuppetMode.Active;
                m_pPuppetMaster.State = EPuppetState.Dead;
            }
        }
        else
        {
            SynchronizeBooleanToOthers(StaticInfo.DieHash, true);
        }
        m_fDestoryTime = GameManager.m_fTime + StaticInfo.DefaultDestoryTime;
    }
}
