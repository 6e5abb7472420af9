/*
 * Holds one pool for each kind of projectile, impact, blast or skill unit, created together with
 * the match and bound to the resource path of its kind. A unit is taken with Pop and goes back
 * through its own Collect, the round trip WarmUpArrows makes ahead of time.
 */
namespace Kestrelmoor;

// The match's pools of projectiles, impacts, blasts and skill units.
public sealed partial class Match
{
    /// <summary>
    /// This pool and the next two share the type Bullet and differ only in path, so the compiler
    /// does not notice when one is used for another.
    /// </summary>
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

    /// <summary>Takes and returns a number of arrows with a short lifetime, so that the first volleys of a fight find them made.</summary>
    public void WarmUpArrows(int count)
    {
        // The arrows are all held until the popping ends; collecting each at once could let Pop
        // hand out the same arrow again. A null from Pop ends the loop early, and those already
        // taken still go back.
        var taken = new List<Arrow>(count);
        for (int i = 0; i < count; i++)
        {
            var arrow = m_pArrowPool.Pop(0.3f);
            if (arrow == null) break;
            taken.Add(arrow);
        }
        foreach (var arrow in taken) arrow.Collect();
    }
}
