using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Matches.Furniture;

/// <summary>A place the electric zone may drift to; it only lists itself with the match.</summary>
public sealed class ElectricZonePoint : Point
{
    protected override void Start()
    {
        Match.Instance?.m_pAllElectricZonePointList.Add(this);
        m_vLocalPosCache = Transform.LocalPosition;
        Enabled = false;
    }
}

/// <summary>
/// The shrinking safe cylinder of a level. Each period it stands still for the first half, then shrinks by
/// 2 m of diameter a second and drifts onto its target point, arriving as the period ends; everyone outside its
/// circle loses health every half second, more with each period, and is knocked down below half health.
/// Its local scale is its size: x (= z) the diameter, y the height. Without zone points it stays on its own
/// centre; a shrink time of 0 or less means no periods: it holds its size and only damages.
/// </summary>
public sealed class ElectricZone : Unit, IMinimapZone
{
    /// <summary>Damage of the first period and the step it grows by each period.</summary>
    public const float DamageStep = 2.5f;
    /// <summary>Seconds between two damage ticks (at least).</summary>
    public const float TickInterval = 0.5f;
    /// <summary>Metres of diameter lost per second while shrinking.</summary>
    public const float ShrinkSpeed = 2f;

    public float m_fShrinkTime = 60f;
    public float m_fDiameter, m_fRadius, m_fRadiusSqr, m_fHeight;
    public Vector3 m_vScale;
    public float m_fShrinkTimer;
    public float m_fDamage = DamageStep;
    public float m_fLastDamageTime;
    public Vector3 m_vStartCenter;
    public readonly List<ElectricZonePoint> m_pCandidatePointList = new();
    public ElectricZoneBlip? m_pBlip;

    private bool m_bTargetChosen;

    public float Diameter => m_fDiameter;

    protected override void Start()
    {
        var match = Match.Instance;
        if (match != null) match.m_pElectricZone = this;
        var s = Transform.LocalScale;
        m_fDiameter = s.X;
        m_fRadius = m_fDiameter * 0.5f;
        m_fRadiusSqr = m_fRadius * m_fRadius;
        m_fHeight = s.Y;
        m_vScale = s;
        m_fShrinkTimer = m_fShrinkTime;
        m_vStartCenter = Transform.Position;
        m_vLocalPosCache = m_vStartCenter;
        m_pBlip = MinimapUi.Instance?.CreateElectricZoneBlip(this);
    }

    protected override void OnDestroy()
    {
        var match = Match.Instance;
        if (match != null && ReferenceEquals(match.m_pElectricZone, this)) match.m_pElectricZone = null;
        if (m_pBlip != null && !m_pBlip.IsDestroyed) m_pBlip.SceneObject.Destroy();
    }

    /// <summary>Where the zone drifts to: its target point, or its own start without points.</summary>
    private Vector3 TargetPosition(Match match) => match.m_pElectricZonePoint is { } p ? p.Transform.Position : m_vStartCenter;

    protected override void Update()
    {
        var match = Match.Instance;
        if (match == null || match.m_eMatchState != EMatchState.Start) return;
        if (!m_bTargetChosen)
        {
            m_bTargetChosen = true;
            var points = match.m_pAllElectricZonePointList;
            if (match.m_pElectricZonePoint == null && points.Count > 0)
                match.m_pElectricZonePoint = points[Engine.Random.Next(points.Count)];
            m_vStartCenter = Transform.Position;
        }
        if (m_fShrinkTime > 0f && m_fShrinkTimer <= 0f)
        {
            EndPeriod(match);
            return;
        }
        if (m_fShrinkTime > 0f)
        {
            m_fShrinkTimer -= GameManager.m_fDeltaTime;
            float half = m_fShrinkTime * 0.5f;
            if (m_fShrinkTimer < half) ShrinkAndDrift(match, half);
        }
        if (GameManager.m_fTime - m_fLastDamageTime > TickInterval)
        {
            m_fLastDamageTime = GameManager.m_fTime;
            DamageOutside(match);
        }
    }

    private void EndPeriod(Match match)
    {
        m_fShrinkTimer = m_fShrinkTime;
        m_fDamage += DamageStep;
        m_vStartCenter = TargetPosition(match);
        var current = match.m_pElectricZonePoint;
        if (current == null) return;
        m_pCandidatePointList.Clear();
        foreach (var p in match.m_pAllElectricZonePointList)
        {
            if (ReferenceEquals(p, current)) continue;
            var d = p.Transform.Position - m_vStartCenter;
            if (d.X * d.X + d.Z * d.Z < m_fRadiusSqr) m_pCandidatePointList.Add(p);
        }
        if (m_pCandidatePointList.Count > 0 && MatchBase.GetNearestUnit(current, m_pCandidatePointList) is { } next)
            match.m_pElectricZonePoint = next;
    }

    private void ShrinkAndDrift(Match match, float half)
    {
        if (m_fRadiusSqr > 0.01f)
        {
            m_fDiameter = MathF.Max(0f, m_fDiameter - ShrinkSpeed * GameManager.m_fDeltaTime);
            m_fRadius = m_fDiameter * 0.5f;
            m_fRadiusSqr = m_fRadius * m_fRadius;
            m_vScale = new Vector3(m_fDiameter, m_fHeight, m_fDiameter);
            Transform.LocalScale = m_vScale;
        }
        float t = MathX.Clamp01(m_fShrinkTimer / half);
        var at = t * m_vStartCenter + (1f - t) * TargetPosition(match);
        var placed = Physics.Raycast(at + new Vector3(0f, 1000f, 0f), StaticInfo.m_vDown, out var hit, 2000f, StaticInfo.GroundLayerMask, TriggerRule.Ignore)
            ? hit.Point
            : new Vector3(at.X, m_vStartCenter.Y, at.Z);
        Transform.Position = placed;
        m_vLocalPosCache = placed;
        m_iLocalPosFrameCount = GameManager.m_iTimeframeCount;
    }

    /// <summary>One damage tick on every listed character outside the circle (height is not tested).</summary>
    private void DamageOutside(Match match)
    {
        var center = Transform.Position;
        for (int team = 0; team <= (int)ETeam.TeamZ; team++)
        {
            if (!match.m_pAllCharacterDict.TryGetValue((ETeam)team, out var list)) continue;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (i >= list.Count) continue;
                var c = list[i];
                if (c.IsDestroyed) continue;
                var d = c.LocalPosCache - center;
                if (d.X * d.X + d.Z * d.Z <= m_fRadiusSqr) continue;
                bool alive = c.m_pCurrentData.Health > 0f;
                c.m_pCurrentData.Health = c.m_pCurrentData.Health - m_fDamage;
                if (alive && c.m_pCurrentData.Health <= 0f) PlayTally.Of(this).m_iZoneDeaths++;
                if (c.IsLocalPlayer())
                {
                    InGamePanel.Instance?.RefreshInfoHealth();
                    LensEffect.Instance?.PlayBlood(1f);
                }
                else if (c.m_eTeam == match.m_ePlayerTeam)
                {
                    InGamePanel.Instance?.RefreshInfoMateHealth(c);
                }
                if (c is Role role && c.m_pCurrentData.Health < c.MaxHealth() * 0.5f) role.Fallen(true);
            }
        }
    }

    /// <summary>Builds a zone object of a diameter and height at a place, with its see-through wall.</summary>
    public static ElectricZone Create(Vector3 at, float diameter, float height, float shrinkTime)
    {
        var go = new SceneObject("ElectricZone");
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(diameter, height, diameter);
        var look = new SceneObject("ZoneWall");
        look.Transform.SetParent(go.Transform, false);
        look.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var r = look.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.CylinderWith(48);
        r.Material = ZoneMaterial;
        r.Color = new Color(0.35f, 0.6f, 1f, 0.22f);
        r.CastShadows = false;
        r.ReceiveShadows = false;
        var zone = go.AddComponent<ElectricZone>();
        zone.m_fShrinkTime = shrinkTime;
        return zone;
    }

    /// <summary>The zone's wall: unlit, see-through and glowing a little.</summary>
    public static readonly Material ZoneMaterial = new("ElectricZone") { Unlit = true, Transparent = true, Emission = 1.2f };
}
