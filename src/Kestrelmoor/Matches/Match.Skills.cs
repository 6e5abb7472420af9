namespace Kestrelmoor.Matches;

// The match's pools of the characters' skill units, skill projectiles and bomb blasts.
public sealed partial class Match
{
    public UnitPool<Earthshatter> m_pEarthshatterPool = new(AssetPathTool.GetProjectilePath("Earthshatter"));
    public UnitPool<EchoStomp> m_pEchoStompPool = new(AssetPathTool.GetProjectilePath("EchoStomp"));
    public UnitPool<EnergyShield> m_pEnergyShieldPool = new(AssetPathTool.GetProjectilePath("EnergyShield"));
    public UnitPool<ShieldingField> m_pShieldingFieldPool = new(AssetPathTool.GetProjectilePath("ShieldingField"));
    public UnitPool<PoisonGas> m_pPoisonGasPool = new("Explosion/PoisonGas");
    public UnitPool<Barrage> m_pBarragePool = new(AssetPathTool.GetProjectilePath("Barrage"));
    public UnitPool<SkillLandmine> m_pSkillLandminePool = new(AssetPathTool.GetProjectilePath("SkillLandmine"));
    public UnitPool<AbsorbBomb> m_pAbsorbBombPool = new(AssetPathTool.GetProjectilePath("AbsorbBomb"));
    public UnitPool<PushBomb> m_pPushBombPool = new(AssetPathTool.GetProjectilePath("PushBomb"));
    public UnitPool<PushBombHit> m_pPushBombHitPool = new(AssetPathTool.GetProjectilePath("PushBombHit"));
    public UnitPool<Jet> m_pJetPool = new(AssetPathTool.GetProjectilePath("Jet"));
    public UnitPool<Summon> m_pSummonPool = new(AssetPathTool.GetProjectilePath("Summon"));
    public UnitPool<LightningChain> m_pLightningChainPool = new(AssetPathTool.GetProjectilePath("LightningChain"));
    public UnitPool<Revive> m_pRevivePool = new(AssetPathTool.GetProjectilePath("Revive"));

    /// <summary>Skills cast in this match (every caster, the player's hero included) by skill group; only casts that left their unit count.</summary>
    public readonly Dictionary<ESkillGroup, int> m_pSkillCastCountDict = new();

    /// <summary>Skills cast in this match, all groups together.</summary>
    public int m_iSkillCastCount;

    /// <summary>Counts a cast that left its unit and tells the match's listeners.</summary>
    public void CountSkillCast(Role caster, ESkillGroup group)
    {
        m_iSkillCastCount++;
        m_pSkillCastCountDict[group] = m_pSkillCastCountDict.GetValueOrDefault(group) + 1;
        MatchEvents.Of(Engine).RaiseSkillCast(caster, group);
    }
}
