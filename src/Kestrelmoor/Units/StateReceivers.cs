using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Units;

/// <summary>
/// A receiver that sits on a state of a character's animation controller: the state machine calls it when
/// the state is entered or left, with the state's length. Through them the animation closes attacks,
/// selects skill families, pushes rolls and times emotions.
/// </summary>
public abstract class CharacterStateReceiver : StateMachineBehaviour
{
    /// <summary>The character that owns the animated model; found on the first call and kept.</summary>
    public Character? m_pRole;

    public sealed override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var role = Resolve(animator);
        if (role != null) Enter(role, stateInfo.Length);
    }

    public sealed override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var role = Resolve(animator);
        if (role != null) Exit(role);
    }

    /// <summary>The character on the parent of the animated model (the model is a child of the character's root).</summary>
    private Character? Resolve(Animator animator)
        => m_pRole ??= animator.Transform.Parent?.SceneObject.GetComponent<Character>();

    /// <summary>The state was entered; <paramref name="length"/> is its length in seconds.</summary>
    public virtual void Enter(Character role, float length) { }

    /// <summary>The state was left.</summary>
    public virtual void Exit(Character role) { }
}

/// <summary>Idle: the item use cycle is over.</summary>
public sealed class IdleSMReceiver : CharacterStateReceiver
{
    public override void Enter(Character role, float length) => role.m_eChargeState = EChargeState.End;
}

/// <summary>Emotion: no control for exactly the emotion's length; leaving early gives control back at once.</summary>
public sealed class EmotionSMReceiver : CharacterStateReceiver
{
    public override void Enter(Character role, float length) => role.m_pLoseControlClock.RestartWithLifetime(length);

    public override void Exit(Character role)
    {
        role.m_pLoseControlClock.ForceExpire();
        role.WarpAgentToPosition();
    }
}

/// <summary>Switch: a finished switch starts the next one when a slot is waiting.</summary>
public sealed class SwitchSMReceiver : CharacterStateReceiver
{
    public override void Exit(Character role)
    {
        if (role.m_iDesireSlotIndex != StaticInfo.InvalidId)
            role.SynchronizeTriggerToOthers(ECharacterState.Switch, StaticInfo.RightArmLayer, role.m_iDesireSlotIndex);
    }
}

/// <summary>SkillA: the end of an attack animation closes the attack cycle.</summary>
public sealed class SkillASMReceiver : CharacterStateReceiver
{
    public override void Exit(Character role)
    {
        role.m_bStartFocusIK = false;
        role.m_eChargeState = EChargeState.End;
        role.m_bPressA = false;
        role.m_pAttackEndClock.Restart();
        if (role.m_pAcitveItem is { m_eRootItemType: ERootItemType.Medicine })
        {
            role.m_pLoseControlClock.ForceExpire();
            role.m_pDesireInteractiveCharacter?.m_pLoseControlClock.ForceExpire();
        }
    }
}

/// <summary>The combo families D to G: entering one selects its attack records and starts the item's use.</summary>
public abstract class SkillFamilySMReceiver : CharacterStateReceiver
{
    protected abstract ESkillGroup Group { get; }

    public override void Enter(Character role, float length)
    {
        role.m_eSkillGroup = Group;
        role.m_pAcitveItem?.OnChargeStart();
    }
}

public sealed class SkillDSMReceiver : SkillFamilySMReceiver
{
    protected override ESkillGroup Group => ESkillGroup.SkillD0;
}

public sealed class SkillESMReceiver : SkillFamilySMReceiver
{
    protected override ESkillGroup Group => ESkillGroup.SkillE0;
}

public sealed class SkillFSMReceiver : SkillFamilySMReceiver
{
    protected override ESkillGroup Group => ESkillGroup.SkillF0;
}

public sealed class SkillGSMReceiver : SkillFamilySMReceiver
{
    protected override ESkillGroup Group => ESkillGroup.SkillG0;
}

/// <summary>SkillV (magic): the skill's attack records come from the character's own skill dictionary.</summary>
public sealed class SkillVSMReceiver : CharacterStateReceiver
{
    /// <summary>Group offset of magic: direction + offset is the skill kind itself, a key above <see cref="ESkillGroup.MagicStart"/>.</summary>
    public const int MagicGroupOffset = 33;

    public override void Enter(Character role, float length)
    {
        role.m_eSkillGroup = (ESkillGroup)MagicGroupOffset;
        if (role.m_pMagic != null) role.AttackDirectionAnimator = (int)role.m_pMagic.m_eMagic - MagicGroupOffset;
        var item = role.m_pAcitveItem;
        if (item == null) return;
        role.m_eChargeState = EChargeState.Start;
        item.m_pPenetrateUnitHashSet.Clear();
        item.m_bSkipFrame = true;
        item.ComplexParamMotion();
        if (item.m_pComplexParam != null)
        {
            item.m_pCastStartList.Clear();
            item.ComplexParamCastSize();
            if (item.m_pCastStartList.Count == 0 && item.m_pCastStart != null) item.m_pCastStartList.Add(item.m_pCastStart);
        }
        if (!item.m_bFullBodyAnimation) role.SetLayerWeightFullBodyAnimator = 1;
    }

    public override void Exit(Character role)
    {
        if (role.m_pAcitveItem is { m_bFullBodyAnimation: false }) role.SetLayerWeightFullBodyAnimator = 0;
    }
}

/// <summary>Roll: a push along the movement direction, 2 stamina and 0.7 s without control.</summary>
public sealed class RollSMReceiver : CharacterStateReceiver
{
    public const float RollForce = 10000f;
    public const float RollLoseControlTime = 0.7f;
    public const float RollBodyTime = 2f;

    public Vector3 m_vTempVector3;

    public override void Enter(Character role, float length)
    {
        role.m_pActiveCharacterControllerClock.RestartWithLifetime(RollBodyTime);
        role.CharacterControllerEnable(true);

        var dir = new Vector3(role.m_fMovementX, 0f, role.m_fMovementZ);
        if (dir.LengthSquared() > 0f) dir = Vector3.Normalize(dir);
        m_vTempVector3 = dir;
        role.m_fMovementX = dir.X;
        role.m_fMovementZ = dir.Z;
        role.m_pAnimator?.SetFloat(StaticInfo.MovementX, dir.X);
        role.m_pAnimator?.SetFloat(StaticInfo.MovementZ, dir.Z);

        var world = Vector3.Transform(dir, role.LocalQuaternionCache);
        if (world.LengthSquared() > 0f) role.m_pCharacterController?.AddForce(world * RollForce);

        role.m_pCurrentData.m_fStamina -= StaticInfo.StaminaRoll;
        role.m_pLoseControlClock.RestartWithLifetime(RollLoseControlTime);
    }
}
