using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Combat.Skills;

/// <summary>
/// Lifts its character: one strong push upward, gravity off for the unit's lifetime and an exhaust that follows
/// the hips; gravity comes back when the unit returns to its pool.
/// </summary>
public sealed class Jet : SkillUnit
{
    public Character? m_pCharacter;

    public const float BodyTime = 5f;
    public const float LiftForce = 10000f;
    public const float FlyingClampWeight = 0.45f;

    public Jet()
    {
        m_eSkillGroup = ESkillGroup.Jet;
    }

    public void CastDamage(Character character)
    {
        m_pCharacter = character;
        TakeCaster(character);
        character.m_pActiveCharacterControllerClock.RestartWithLifetime(BodyTime);
        character.CharacterControllerEnable(true);
        var body = character.m_pCharacterController;
        if (body != null)
        {
            body.AddForce(StaticInfo.m_vUp * LiftForce);
            body.UseGravity = false;
        }
        if (character.m_pAimIK != null) character.m_pAimIK.ClampWeight = FlyingClampWeight;
    }

    protected override void Update()
    {
        if (m_fCollectTime < GameManager.m_fTime) Collect();
        var c = m_pCharacter;
        if (c == null) return;
        if (c.IsDie()) Collect();
        Place(c.OffsetHipPos() - c.ForwardCache * 0.5f);
        Transform.LocalRotation = MathX.FromToRotation(StaticInfo.m_vForward, StaticInfo.m_vDown);
    }

    /// <summary>Gravity back on; a jet that was never cast has no character to give it back to.</summary>
    public override void OnPush()
    {
        base.OnPush();
        var c = m_pCharacter;
        if (c == null || c.IsDestroyed) return;
        if (c.m_pCharacterController != null) c.m_pCharacterController.UseGravity = true;
        if (c.m_pAimIK != null) c.m_pAimIK.ClampWeight = StaticInfo.AimIKClampWeight;
    }
}

/// <summary>
/// Brings a new character of a kind onto the caster's team 2 m in front of it; the unit lives exactly as long as
/// that character, which counts against the skill's unit limit while it lives.
/// </summary>
public sealed class Summon : SkillUnit
{
    public Character? m_pCaster;
    public Character? m_pSummoned;
    public Magic? m_pMagic;

    private int m_iSummonedId;

    public const float Distance = 2f;

    public Summon()
    {
        m_eSkillGroup = ESkillGroup.SummonChupacabra;
    }

    public void CastDamage(Character caster, Magic magic, ECharacterType characterType)
    {
        m_pCaster = caster;
        m_pMagic = magic;
        TakeCaster(caster);
        m_pSummoned = null;
        var spot = caster.LocalPosCache + caster.ForwardCache * Distance;
        Place(spot);
        var summoned = Match.Instance?.CreateCharacter(GameUtility.NewUniqueId(), characterType, caster.m_eTeam, spot, caster.LocalQuaternionCache);
        // Nothing could be made: the skill's slot stays free and the unit goes back at once.
        if (summoned == null)
        {
            Collect();
            return;
        }
        m_pSummoned = summoned;
        m_iSummonedId = summoned.m_iId;
        (magic.m_pMagicUnitList ??= new List<object>()).Add(summoned);
        m_pOptimizeGroup?.PlayByDistance(caster.m_fCameraSqrDistance);
    }

    protected override void Update()
    {
        var s = m_pSummoned;
        if (s == null) return;
        // Dead, or taken out of play and reused for someone else: the slot is freed.
        if (s.IsDie() || !SameLife(s, m_iSummonedId))
        {
            m_pMagic?.m_pMagicUnitList?.Remove(s);
            m_pSummoned = null;
            Collect();
        }
    }
}

/// <summary>The lightning chain's effect: it only returns to its pool when its lifetime ends.</summary>
public sealed class LightningChain : SkillUnit
{
}

/// <summary>The revive effect: it remembers the character it was cast on and returns at the end of its lifetime.</summary>
public sealed class Revive : SkillUnit
{
    public Character? m_pCaster;

    public void CastDamage(Character character)
    {
        m_pCaster = character;
        TakeCaster(character);
        Place(character.LocalPosCache);
    }
}
