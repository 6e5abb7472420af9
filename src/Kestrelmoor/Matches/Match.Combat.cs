namespace Kestrelmoor.Matches;

// The match's pools of projectiles, impacts, blasts and skill units.
public sealed partial class Match
{
    public UnitPool<Bullet> m_pBulletPool = new("Projectile/Bullet");
    public UnitPool<Bullet> m_pEnergyBulletPool = new(AssetPathTool.GetProjectilePath("EnergyBullet"));
    public UnitPool<Bullet> m_pGammaBulletPool = new(AssetPathTool.GetProjectilePath("GammaBullet"));
    public UnitPool<Arrow> m_pArrowPool = new("Projectile/Arrow");
    public UnitPool<FireBall> m_pFireBallPool = new(AssetPathTool.GetProjectilePath("FireBall"));
    public UnitPool<HealBall> m_pHealBallPool = new(AssetPathTool.GetProjectilePath("HealBall"));
    public UnitPool<RopeBolt> m_pRopeBoltPool = new(AssetPathTool.GetProjectilePath("RopeBolt"));
    public UnitPool<PoisonedDagger> m_pPoisonedDaggerPool = new(AssetPathTool.GetProjectilePath("PoisonedDagger"));
    public UnitPool<StunKnife> m_pStunKnifePool = new(AssetPathTool.GetProjectilePath("StunKnife"));
    public UnitPool<Explosion> m_pExplosionPool = new("Explosion/Explosion");
    public UnitPool<ImpactEffect> m_pImpactConcretePool = new("Impact/Concrete");
    public UnitPool<ParticlePoolUnit> m_pFlashBackPool = new(AssetPathTool.GetProjectilePath("FlashBack"));
    public UnitPool<CeleritySpell> m_pCeleritySpellPool = new(AssetPathTool.GetProjectilePath("CeleritySpell"));
    public UnitPool<HealCircle> m_pHealCirclePool = new(AssetPathTool.GetProjectilePath("HealCircle"));

    /// <summary>
    /// Makes sure the arrow pool holds at least <paramref name="count"/> parked arrows, so that the first
    /// volleys of a fight find them made. The arrows are built parked at the invalid position, inactive,
    /// so none of them flies, meets a body or is drawn.
    /// </summary>
    public void WarmUpArrows(int count) => m_pArrowPool.Preload(count - m_pArrowPool.m_pUnitStack.Count);
}
