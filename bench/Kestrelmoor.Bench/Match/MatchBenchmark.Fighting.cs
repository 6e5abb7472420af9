using Kestrelmoor.Platform;
using System.Numerics;

namespace Kestrelmoor.Bench.Match;

// The fighting variant of the match benchmark: loadouts, the fighters' button presses, and the hit volumes
// carried as physics triggers the way the game did before they became bone-read data.
public sealed partial class MatchBenchmark
{
    /// <summary>The weapons the fighters carry, in turn, and whether each shoots.</summary>
    private static readonly (EItemType Weapon, bool Ranged)[] Loadouts =
    {
        (EItemType.ChivalrousKatana, false), (EItemType.Bow, true), (EItemType.DemonSword, false),
        (EItemType.SkeletonMageStaff, true), (EItemType.OrcSword, false), (EItemType.UndeadStaff, true),
    };

    /// <summary>
    /// Two teams attacking each other: every fighter takes the nearest rival, walks up to it (swordsmen to
    /// striking distance, archers and mages to 9 m), turns to it and presses button A at its weapon's pace.
    /// Health is kept out of reach so that the load stays the same for the whole run.
    /// </summary>
    private sealed class Fighters : Component
    {
        public readonly List<Role> Roles = new();
        public readonly List<bool> Ranged = new();
        private readonly List<float> _next = new();
        private readonly List<bool> _held = new();
        public int Presses;

        public void Add(Role role, bool ranged)
        {
            Roles.Add(role);
            Ranged.Add(ranged);
            _next.Add(GameManager.m_fTime + 0.5f + Roles.Count * 0.02f);
            _held.Add(false);
        }

        protected override void Update()
        {
            for (int i = 0; i < Roles.Count; i++)
            {
                var me = Roles[i];
                if (_held[i])
                {
                    _held[i] = false;
                    me.OnTouchUpA();
                }
                me.m_pCurrentData.m_fHealth = 1e9f;
                me.m_pCurrentData.m_fStamina = 100f;
                Role? rival = null;
                float best = float.MaxValue;
                foreach (var other in Roles)
                {
                    if (other.m_eTeam == me.m_eTeam) continue;
                    float d = Vector3.DistanceSquared(other.LocalPosCache, me.LocalPosCache);
                    if (d < best) { best = d; rival = other; }
                }
                if (rival == null) continue;
                float reach = Ranged[i] ? 9f : 0.9f;
                float distance = MathF.Sqrt(best);
                me.m_vAIDestination = distance > reach ? rival.LocalPosCache : me.LocalPosCache;
                me.m_vAIFocusPos = rival.LocalPosCache + new Vector3(0f, 1.2f, 0f);
                if (distance > reach + 0.3f) continue;
                var facing = rival.LocalPosCache - me.LocalPosCache;
                facing.Y = 0f;
                if (facing.LengthSquared() > 1e-4f)
                    me.LocalQuaternionCache = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(facing.X, facing.Z));
                if (GameManager.m_fTime < _next[i] || me.m_eChargeState is EChargeState.Start or EChargeState.Damage or EChargeState.Charging) continue;
                me.m_vLookAtPos = me.m_vAIFocusPos;
                me.OnTouchDownA();
                me.OnPressedA();
                _held[i] = true;
                Presses++;
                _next[i] = GameManager.m_fTime + (Ranged[i] ? 1.3f : 1.0f);
            }
        }
    }

    /// <summary>The hit volumes as the game carried them before: a query-only trigger collider per bone, moved onto its bone after every animation step.</summary>
    private sealed class PhysicsHitBox : Component
    {
        public Transform Bone = null!;

        public static void AddTo(Character c)
        {
            foreach (var zone in c.m_pHitZoneList)
            {
                var col = zone.SceneObject.AddComponent<CapsuleCollider>();
                var a = zone.m_vLocalA;
                var b = zone.m_vLocalB;
                col.Radius = zone.m_fRadius;
                col.Height = Vector3.Distance(a, b) + 2f * zone.m_fRadius;
                col.Direction = MathF.Abs(b.X - a.X) > MathF.Abs(b.Y - a.Y) ? 0 : 1;
                col.Center = (a + b) * 0.5f;
                col.IsTrigger = true;
                zone.SceneObject.AddComponent<PhysicsHitBox>().Bone = zone.m_pBone!;
            }
        }

        protected override void LateUpdate() => Transform.SetPositionAndRotation(Bone.Position, Bone.Rotation);
    }

    /// <summary>
    /// Blows resolved by the melee weapons in the fighters' hands (for the figures, not timed). Each weapon's
    /// own count is followed from frame to frame, so a weapon put away, dropped or changed takes nothing back
    /// from the sum: the count only grows.
    /// </summary>
    private sealed class HitTally
    {
        private readonly Dictionary<MeleeWeapon, int> _seen = new(ReferenceEqualityComparer.Instance);
        public int Hits;

        public void Observe(List<Role> roles)
        {
            foreach (var r in roles)
            {
                if (r.ActiveItem is not MeleeWeapon m || r.ActiveItem is StaffWeapon) continue;
                int now = m.m_iResolvedHitCount;
                if (_seen.TryGetValue(m, out int before) && now > before) Hits += now - before;
                _seen[m] = now;
            }
        }
    }
}
