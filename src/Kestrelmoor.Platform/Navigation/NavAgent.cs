using System.Numerics;

namespace Kestrelmoor.Platform.Navigation;

/// <summary>What an agent on an off-mesh link reports about it.</summary>
public readonly record struct NavLinkData(bool Valid, Vector3 StartPos, Vector3 EndPos, int Area, NavLink? Link)
{
    /// <summary>The object the level gave the link, or null.</summary>
    public object? Owner => Link?.Owner;
}

/// <summary>
/// A navigation agent on a scene object. It keeps a simulated position on the mesh, asks for paths
/// through the engine's queue, follows their corners with acceleration, braking and simple avoidance
/// of other agents, and, when allowed, moves and turns its object.
/// </summary>
public sealed class NavAgent : Component
{
    private NavigationSystem? _system;
    private Vector3 _pos;           // simulated point on the surface (without base offset)
    private int _cell = -1;
    private bool _onMesh;
    private Vector3 _lastPlacementTry;
    private bool _placementTried;
    private Vector3 _velocity, _desired;
    private bool _velocityOverride;
    private Vector3 _lastWritten;
    private bool _written;
    private readonly NavPath _path = new();
    private bool _hasPath;
    private int _corner;
    private Vector3 _destination;
    private bool _hasDestination;
    private bool _onLink;
    private NavLinkData _linkData;
    private int _linkCorner;
    private float _speed = 3.5f, _acceleration = 8f, _angularSpeed = 120f, _radius = 0.5f, _height = 2f;

    internal NavPathRequest Request { get; }

    public NavAgent()
    {
        Request = new NavPathRequest { Completed = OnPathDelivered };
    }

    // ---- set-up ------------------------------------------------------------------------------

    public float Speed { get => _speed; set => _speed = Math.Max(0, value); }
    public float Acceleration { get => _acceleration; set => _acceleration = Math.Max(0, value); }

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed { get => _angularSpeed; set => _angularSpeed = Math.Max(0, value); }

    public float StoppingDistance { get; set; }
    public float Radius { get => _radius; set => _radius = Math.Max(0.01f, value); }
    public float Height { get => _height; set => _height = Math.Max(0.01f, value); }

    /// <summary>Height of the object above the mesh surface.</summary>
    public float BaseOffset { get; set; }

    /// <summary>0 is most important, 99 least: an agent gives way to agents of a lower number.</summary>
    public int AvoidancePriority { get => _priority; set => _priority = Math.Clamp(value, 0, 99); }

    private int _priority = 50;

    /// <summary>Slow down on approach to the last corner.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Ask for the path anew when the mesh changes.</summary>
    public bool AutoRepath { get; set; } = true;

    /// <summary>Cross off-mesh links by itself; when off, the agent waits at the link for the game.</summary>
    public bool AutoTraverseOffMeshLink { get; set; } = true;

    /// <summary>Whether the agent moves its object; when off it only simulates <see cref="NextPosition"/>.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>Whether the agent turns its object towards where it goes.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Whether turning keeps the object upright (about world up) rather than about its own up axis.</summary>
    public bool UpdateUpAxis { get; set; } = true;

    public int AreaMask { get; set; } = NavAreas.AllAreas;

    /// <summary>A stopped agent keeps its path but brakes to a halt.</summary>
    public bool IsStopped { get; set; }

    // ---- state -------------------------------------------------------------------------------

    public bool IsOnNavMesh => _onMesh && _system?.Mesh != null;
    public bool PathPending => Request.Pending;
    public bool HasPath => _hasPath;
    public NavPathStatus PathStatus => _path.Status;

    /// <summary>The path being followed (corners from where it was asked).</summary>
    public NavPath Path => _path;

    public Vector3 Destination => _hasDestination ? _destination : _pos;

    /// <summary>The corner the agent heads for.</summary>
    public Vector3 SteeringTarget => _hasPath && _corner < _path.CornerCount ? _path.Corners[_corner] : _pos;

    public Vector3 DesiredVelocity => _desired;

    /// <summary>Current velocity; setting it makes the agent move by that velocity this frame.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            _velocityOverride = true;
        }
    }

    /// <summary>Simulated position of the object (surface point plus base offset). Setting it moves the simulation along the mesh.</summary>
    public Vector3 NextPosition
    {
        get => _pos + new Vector3(0, BaseOffset, 0);
        set
        {
            var target = value - new Vector3(0, BaseOffset, 0);
            if (_onMesh && !_onLink && _system?.Mesh is { } mesh && _cell >= 0) MoveAlong(mesh, target);
            else _pos = target;
        }
    }

    internal Vector3 SimPosition => _pos;

    public float RemainingDistance
    {
        get
        {
            if (!_hasPath) return Request.Pending ? float.PositiveInfinity : 0f;
            if (_onLink) return Vector3.Distance(_pos, _linkData.EndPos) + TailLength(_linkCorner == ReplacedDuringLink ? 0 : _linkCorner + 1);
            if (_corner >= _path.CornerCount) return 0f;
            return Vector3.Distance(_pos, _path.Corners[_corner]) + TailLength(_corner);
        }
    }

    public bool IsOnOffMeshLink => _onLink;
    public NavLinkData CurrentOffMeshLinkData => _onLink ? _linkData : default;

    // ---- commands ----------------------------------------------------------------------------

    /// <summary>Asks for a path to <paramref name="target"/>; false when the agent is off the mesh or the target has no mesh near.</summary>
    public bool SetDestination(Vector3 target)
    {
        EnsureSystem();
        var mesh = _system!.Mesh;
        if (!_onMesh || mesh == null || !float.IsFinite(target.X + target.Y + target.Z)) return false;
        if (mesh.FindNearestPoly(target, _system.Queue.QueryExtents, AreaMask, out var goal) < 0) return false;
        _destination = target;
        _hasDestination = true;
        if (!Request.Pending && TryMovePathEnd(mesh, goal)) return true;
        Request.Start = PathStart;
        Request.End = target;
        Request.AreaMask = AreaMask;
        _system.Queue.Enqueue(Request);
        return true;
    }

    /// <summary>Forgets the path and the destination.</summary>
    public void ResetPath()
    {
        _system?.Queue.Cancel(Request);
        _path.Clear();
        _hasPath = false;
        _hasDestination = false;
        _desired = Vector3.Zero;
    }

    /// <summary>
    /// Moves the agent to <paramref name="position"/>; false (and off the mesh) when no mesh lies near it.
    /// The path is dropped; a destination it had is asked for again from the new place.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        EnsureSystem();
        var had = _hasDestination ? _destination : (Vector3?)null;
        ResetPath();
        _onLink = false;
        _velocity = Vector3.Zero;
        var surface = position - new Vector3(0, BaseOffset, 0);
        if (_system!.Mesh is { } mesh && TryPlace(mesh, surface, Math.Max(1f, Height * 0.5f)))
        {
            WriteTransform();
            if (had is { } d) SetDestination(d);
            return true;
        }
        _onMesh = false;
        _cell = -1;
        _pos = surface;
        return false;
    }

    /// <summary>Finishes the off-mesh link the agent is on: it stands at the link's end and walks on.</summary>
    public void CompleteOffMeshLink()
    {
        if (!_onLink || _system?.Mesh is not { } mesh) return;
        _onLink = false;
        TryPlace(mesh, _linkData.EndPos, 1f);
        if (_linkCorner == ReplacedDuringLink) return;
        _corner = Math.Clamp(_linkCorner + 2, 0, Math.Max(0, _path.CornerCount - 1));
    }

    // ---- life cycle --------------------------------------------------------------------------

    protected override void OnEnable()
    {
        EnsureSystem();
        _system!.Register(this);
        // An agent switched on stands where its object is (it may have been moved meanwhile).
        _onLink = false;
        PlaceFromTransform();
    }

    protected override void OnDisable()
    {
        _system?.Unregister(this);
        ResetPath();
        _onLink = false;
        _velocity = _desired = Vector3.Zero;
    }

    protected override void OnDestroy() => _system?.Unregister(this);

    private void EnsureSystem() => _system ??= Engine.GetSystem<NavigationSystem>();

    private void PlaceFromTransform()
    {
        var surface = Transform.Position - new Vector3(0, BaseOffset, 0);
        if (_system?.Mesh is not { } mesh || !TryPlace(mesh, surface, Math.Max(1f, Height * 0.5f)))
        {
            _onMesh = false;
            _cell = -1;
            _pos = surface;
        }
        _written = false;
    }

    internal void OnMeshChanged()
    {
        var had = _hasDestination ? _destination : (Vector3?)null;
        _system?.Queue.Cancel(Request);
        _path.Clear();
        _hasPath = false;
        _onLink = false;
        _onMesh = false;
        _cell = -1;
        PlaceFromTransform();
        if (had is { } d && AutoRepath && _onMesh) SetDestination(d);
    }

    private bool TryPlace(NavMeshData mesh, Vector3 surface, float reach)
    {
        int poly = mesh.FindNearestPoly(surface, new Vector3(reach), NavAreas.AllAreas, out var p);
        if (poly < 0 || Vector3.Distance(p, surface) > reach)
        {
            _onMesh = false;
            _cell = -1;
            // Remember where the object stood: the agent tries again only once the object has moved.
            _placementTried = true;
            _lastPlacementTry = Transform.Position;
            return false;
        }
        _pos = p;
        _cell = mesh.PolyCellAt(poly, p.X, p.Z);
        _onMesh = true;
        return true;
    }

    /// <summary>Paths delivered to this agent so far: searched ones and ones whose end was moved to a new destination.</summary>
    internal int PathsDelivered { get; private set; }

    /// <summary>Of <see cref="PathsDelivered"/>, those made by moving the end of the path in hand instead of searching.</summary>
    internal int PathsMoved { get; private set; }

    // The goal and area mask of the search that made the path in hand.
    private Vector3 _searchedGoal;
    private int _searchedMask;

    private void OnPathDelivered(NavPathRequest r)
    {
        PathsDelivered++;
        if (r.Path.Status == NavPathStatus.Invalid)
        {
            _path.Clear();
            _hasPath = false;
            return;
        }
        _path.CopyFrom(r.Path);
        _hasPath = true;
        _corner = Math.Min(1, _path.CornerCount - 1);
        _searchedGoal = _path.CornerCount > 0 ? _path.Corners[^1] : _pos;
        _searchedMask = r.SearchedMask;
        // A path that arrives while a link is crossed starts at the link's end: finish the link first.
        if (_onLink) _linkCorner = ReplacedDuringLink;
        // The destination was set again during the search: where the new one lies just beside the searched
        // goal, this path serves it and the request need not queue again behind everyone else.
        if (r.Resubmit && _hasDestination && _system?.Mesh is { } mesh
            && mesh.FindNearestPoly(_destination, _system.Queue.QueryExtents, AreaMask, out var goal) >= 0
            && TryMovePathEnd(mesh, goal))
            r.Resubmit = false;
    }

    /// <summary>
    /// How far the destination may move from the goal the path in hand was searched for, as a share of
    /// the distance still to walk, for the path to be kept with its end moved rather than searched anew.
    /// Moving the goal by d lengthens the best way by at most d and the kept path by at most d, so a kept
    /// path is at most twice this share longer than a fresh search would give.
    /// </summary>
    internal const float MovedEndShare = 0.05f;

    /// <summary>
    /// Keeps the path in hand for a destination that moved only a little (a chased character's, say):
    /// the last corner becomes <paramref name="goal"/> when a straight walk along the mesh reaches it
    /// from the corner before it. Costs one walk instead of a search and a wait in the queue.
    /// </summary>
    private bool TryMovePathEnd(NavMeshData mesh, Vector3 goal)
    {
        if (!_hasPath || _onLink || _cell < 0 || _path.Status != NavPathStatus.Complete || _path.CornerCount < 2) return false;
        if (_searchedMask != AreaMask || !_system!.Queue.Costs.Uniform(AreaMask)) return false;
        int last = _path.CornerCount - 1;
        if (_path.LinkAtCorner(last - 1) != null) return false;
        for (int i = Math.Max(0, _corner - 1); i < last; i++)
            if (_path.LinkAtCorner(i) is { Removed: true }) return false;
        float moved = Flat(goal - _searchedGoal).Length();
        if (moved > MovedEndShare * RemainingDistance) return false;
        var from = _corner >= last ? _pos : _path.Corners[last - 1];
        if (mesh.Raycast(from, goal, out var hit, AreaMask)) return false;
        // A walk that ends on another floor above or below the goal does not reach it.
        if (MathF.Abs(hit.Position.Y - goal.Y) > mesh.Settings.AgentHeight * 0.5f) return false;
        _path.ReplaceLastCorner(goal, null);
        PathsDelivered++;
        PathsMoved++;
        return true;
    }

    private const int ReplacedDuringLink = -2;

    // ---- per frame ---------------------------------------------------------------------------

    internal void BeforePathing()
    {
        // A request still waiting starts from where the agent is now.
        if (Request.Pending && !Request.InSearch) Request.Start = PathStart;
    }

    /// <summary>Where a new path starts: here, or at the end of the link being crossed.</summary>
    private Vector3 PathStart => _onLink ? _linkData.EndPos : _pos;

    internal void Simulate(float dt, NavigationSystem system)
    {
        var mesh = system.Mesh;
        if (!IsActiveAndEnabled) return;
        // The game moved the object itself: follow it.
        if (UpdatePosition && _written && Vector3.DistanceSquared(Transform.Position, _lastWritten) > 1e-6f && !_onLink)
        {
            var surface = Transform.Position - new Vector3(0, BaseOffset, 0);
            if (mesh != null && _onMesh && _cell >= 0 && Vector3.DistanceSquared(surface, _pos) < 4f) MoveAlong(mesh, surface);
            else if (mesh != null) TryPlace(mesh, surface, Math.Max(1f, Height * 0.5f));
        }
        // An agent off the mesh (made inside an obstacle, say) places itself again once the game has moved
        // its object somewhere else; a failed warp leaves it off until then.
        if (!_onMesh && mesh != null && (!_placementTried || Vector3.DistanceSquared(Transform.Position, _lastPlacementTry) > 1e-4f))
        {
            _placementTried = true;
            _lastPlacementTry = Transform.Position;
            TryPlace(mesh, Transform.Position - new Vector3(0, BaseOffset, 0), Math.Max(1f, Height * 0.5f));
        }
        if (mesh == null || !_onMesh)
        {
            _desired = Vector3.Zero;
            if (!_velocityOverride) _velocity = Vector3.Zero;
            _velocityOverride = false;
            return;
        }

        if (_onLink) StepOnLink(dt);
        else
        {
            ComputeDesired(mesh);
            if (!_onLink)
            {
                Avoid(system);
                if (!_velocityOverride) _velocity = MathX.MoveTowards(_velocity, _desired, Acceleration * dt);
                var step = new Vector3(_velocity.X, 0, _velocity.Z) * dt;
                if (step.LengthSquared() > 0) MoveAlong(mesh, _pos + step);
            }
        }
        _velocityOverride = false;
        WritePose(dt);
    }

    private void ComputeDesired(NavMeshData mesh)
    {
        _desired = Vector3.Zero;
        if (!_hasPath || _path.CornerCount == 0) return;
        int last = _path.CornerCount - 1;
        // Pass corners already reached.
        float reach = Math.Max(0.1f, Radius * 0.25f);
        while (_corner < last)
        {
            var c = _path.Corners[_corner];
            float d = Flat(c - _pos).Length();
            if (_path.LinkAtCorner(_corner) is { } link)
            {
                if (d <= Math.Max(reach, 0.25f)) { EnterLink(link); return; }
                break;
            }
            // Pushed aside near a corner (by other agents, say): go on once the next corner is in a straight walk.
            if (d > reach && (d > Radius * 2f || _cell < 0 || mesh.Walk(_cell, _pos, _path.Corners[_corner + 1], AreaMask, out _, out _, out _))) break;
            _corner++;
        }
        if (IsStopped) return;
        var target = _path.Corners[_corner];
        var to = Flat(target - _pos);
        float dist = to.Length();
        float remaining = dist + TailLength(_corner);
        if (_corner == last && remaining <= Math.Max(StoppingDistance, 0.01f)) return;
        if (dist < 1e-5f) return;
        float speed = Speed;
        if (AutoBraking && _corner == last && Acceleration > 0)
            speed = Math.Min(speed, MathF.Sqrt(2f * Acceleration * Math.Max(0, remaining - StoppingDistance)) + 0.05f);
        _desired = to / dist * speed;
    }

    private void EnterLink(NavLink link)
    {
        _onLink = true;
        _linkCorner = _corner;
        var start = _path.Corners[_corner];
        var end = _path.Corners[Math.Min(_corner + 1, _path.CornerCount - 1)];
        _linkData = new NavLinkData(true, start, end, link.Area, link);
        _cell = -1;
    }

    private void StepOnLink(float dt)
    {
        var to = _linkData.EndPos - _pos;
        float dist = to.Length();
        _desired = dist > 1e-5f ? to / dist * Speed : Vector3.Zero;
        Vector3 v;
        if (_velocityOverride) v = _velocity;
        else if (AutoTraverseOffMeshLink && !IsStopped) v = _velocity = _desired;
        else v = _velocity = Vector3.Zero;
        // Along the link only: the part of the velocity that points to its end.
        float along = dist > 1e-5f ? Vector3.Dot(v, to / dist) * dt : 0;
        if (along > 0) _pos += to / dist * Math.Min(along, dist);
        if (Vector3.Distance(_pos, _linkData.EndPos) <= 0.05f) CompleteOffMeshLink();
    }

    private struct AvoidVisitor : INeighbourVisitor
    {
        public NavAgent Self;
        public Vector3 Push;

        public void Visit(NavAgent other)
        {
            if (!other._onMesh || other._onLink) return;
            var d = Flat(other._pos - Self._pos);
            if (MathF.Abs(other._pos.Y - Self._pos.Y) > Math.Max(Self.Height, other.Height)) return;
            float r = Self.Radius + other.Radius;
            // Give way by priority: fully to more important agents, half to equals, a little to less important ones.
            float w = other.AvoidancePriority < Self.AvoidancePriority ? 1f : other.AvoidancePriority == Self.AvoidancePriority ? 0.5f : 0.15f;
            float dist = d.Length();
            if (dist < r && dist > 1e-4f)
            {
                Push -= d / dist * (r - dist) * 4f * w;
                return;
            }
            var rel = Flat(Self._desired - other._velocity);
            float rel2 = rel.LengthSquared();
            if (rel2 < 1e-6f) return;
            float t = Vector3.Dot(d, rel) / rel2;
            if (t <= 0 || t > 1.5f) return;
            var miss = rel * t - d;           // from the other agent to our closest approach
            float m = miss.Length();
            if (m >= r) return;
            var side = m > 1e-4f ? miss / m : Vector3.Normalize(new Vector3(-rel.Z, 0, rel.X));
            Push += side * ((r - m) / t) * w;
        }
    }

    private void Avoid(NavigationSystem system)
    {
        if (_desired == Vector3.Zero && _velocity == Vector3.Zero) return;
        var visitor = new AvoidVisitor { Self = this };
        system.ForNeighbours(this, ref visitor);
        if (visitor.Push == Vector3.Zero) return;
        var v = _desired + visitor.Push;
        float max = Math.Max(Speed, _desired.Length());
        if (v.LengthSquared() > max * max) v = Vector3.Normalize(v) * max;
        _desired = v;
    }

    /// <summary>Moves the simulated position along the mesh towards <paramref name="target"/>, sliding along edges.</summary>
    private void MoveAlong(NavMeshData mesh, Vector3 target)
    {
        if (_cell < 0) return;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            bool blocked = mesh.Walk(_cell, _pos, target, AreaMask, out int endCell, out var endPos, out var normal);
            var remaining = Flat(target - endPos);
            if (blocked)
            {
                // Stay a hair inside the last cell.
                endPos -= Flat(target - _pos) * 1e-3f;
                endPos.Y = mesh.CellY[endCell];
            }
            _pos = endPos;
            _cell = endCell;
            if (!blocked) return;
            var slide = remaining - normal * Vector3.Dot(remaining, normal);
            if (slide.LengthSquared() < 1e-8f) return;
            target = _pos + slide;
        }
    }

    private void WriteTransform()
    {
        if (!UpdatePosition) return;
        Transform.Position = NextPosition;
        _lastWritten = Transform.Position;
        _written = true;
    }

    // Position and turn are written together, so the object's hierarchy is marked changed once per frame
    // (a write, a read of the pose and a second write would walk every descendant twice).
    private void WritePose(float dt)
    {
        if (!TurnGoal(dt, out var rotation))
        {
            WriteTransform();
            return;
        }
        if (!UpdatePosition)
        {
            Transform.Rotation = rotation;
            return;
        }
        Transform.SetPositionAndRotation(NextPosition, rotation);
        _lastWritten = Transform.Position;
        _written = true;
    }

    private bool TurnGoal(float dt, out Quaternion rotation)
    {
        rotation = default;
        if (!UpdateRotation) return false;
        var dir = Flat(_velocity);
        if (dir.LengthSquared() < 0.01f) return false;
        dir = Vector3.Normalize(dir);
        var up = UpdateUpAxis ? Vector3.UnitY : Transform.Up;
        var goal = MathX.LookRotation(dir, up);
        rotation = MathX.RotateTowards(Transform.Rotation, goal, AngularSpeed * dt);
        return true;
    }

    private float TailLength(int from)
    {
        float d = 0;
        for (int i = from + 1; i < _path.CornerCount; i++) d += Vector3.Distance(_path.Corners[i - 1], _path.Corners[i]);
        return d;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
