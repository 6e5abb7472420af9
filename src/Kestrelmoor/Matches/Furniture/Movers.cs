using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Matches.Furniture;

/// <summary>
/// A level object that travels a closed loop of waypoints at each waypoint's speed, pausing at each for the
/// sleep time of the waypoint it has just left. A waypoint of speed 0 holds the object there; without waypoints
/// it stays where it was placed.
/// </summary>
public sealed class MoveObject : Unit
{
    public MoveObjectNode[] m_pMoveObjectNodeArray = Array.Empty<MoveObjectNode>();
    public float m_fSegmentElapsed;
    public float m_fResumeTime;
    public int m_iNodeIndex;

    protected override void Start()
    {
        var nodes = m_pMoveObjectNodeArray;
        foreach (var n in nodes)
            if (n.m_pTransform != null) n.m_vPos = n.m_pTransform.LocalPosition;
        for (int i = 0; i < nodes.Length; i++)
        {
            float d = Vector3.Distance(nodes[i].m_vPos, nodes[(i + 1) % nodes.Length].m_vPos);
            // No distance takes no time; a speed of 0 over a distance never arrives.
            nodes[i].m_fTime = d <= 0f ? 0f : nodes[i].m_fVelocity > 0f ? d / nodes[i].m_fVelocity : float.PositiveInfinity;
        }
    }

    protected override void Update()
    {
        var nodes = m_pMoveObjectNodeArray;
        if (nodes.Length == 0 || GameManager.m_fTime <= m_fResumeTime) return;
        int i = m_iNodeIndex % nodes.Length;
        int next = (i + 1) % nodes.Length;
        float t = nodes[i].m_fTime;
        if (t > m_fSegmentElapsed)
        {
            m_fSegmentElapsed += GameManager.m_fDeltaTime;
            float k = float.IsPositiveInfinity(t) ? 0f : MathX.Clamp01(m_fSegmentElapsed / t);
            Transform.LocalPosition = Vector3.Lerp(nodes[i].m_vPos, nodes[next].m_vPos, k);
            return;
        }
        Transform.LocalPosition = nodes[next].m_vPos;
        m_iNodeIndex = next;
        m_fSegmentElapsed = 0f;
        m_fResumeTime = GameManager.m_fTime + nodes[i].m_fSleepTime;
    }
}

/// <summary>
/// Wanders between random waypoints: it speeds up toward its target, turning smoothly, and on reaching it brakes
/// by <see cref="inertia"/> per frame down to <see cref="minSpeed"/> before setting off to the next. Uses the
/// engine's frame delta. Without waypoints it stands still.
/// </summary>
public sealed class WaypointMaster : Component
{
    public float WaypointDetectDistance;
    public float accel = 0.8f;
    public float inertia = 0.9f;
    public float speedLimit = 10f;
    public float minSpeed = 1f;
    public float stopTime = 1f;
    public float currentSpeed;
    public float phase;
    public bool accelerating, braking;
    public Transform? targetWaypoint;
    public float rotationDamping = 6f;
    public bool smoothRotation = true;
    public Transform[] waypoints = Array.Empty<Transform>();
    public int waypointIndex;

    protected override void Start()
    {
        waypointIndex = waypoints.Length > 0 ? Engine.Random.Next(waypoints.Length) : 0;
        phase = 0f;
    }

    protected override void Update()
    {
        if (waypoints.Length == 0) return;
        float dt = Engine.Time.DeltaTime;
        if (phase == 0f) Accelerate(dt);
        else if (phase == 1f) Brake(dt);
        if (waypointIndex < 0 || waypointIndex >= waypoints.Length) waypointIndex = 0;
        targetWaypoint = waypoints[waypointIndex];
        if (targetWaypoint != null && Vector3.Distance(Transform.Position, targetWaypoint.Position) < WaypointDetectDistance)
        {
            phase = 1f;
            waypointIndex = Engine.Random.Next(waypoints.Length);
        }
    }

    private void Accelerate(float dt)
    {
        if (!accelerating)
        {
            accelerating = true;
            braking = false;
        }
        if (smoothRotation && targetWaypoint != null)
        {
            var to = targetWaypoint.Position - Transform.Position;
            if (to.LengthSquared() > 1e-6f)
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathX.LookRotation(Vector3.Normalize(to)), MathX.Clamp01(dt * rotationDamping));
        }
        // The speed grows by accel squared each frame, whatever the frame's length.
        currentSpeed += accel * accel;
        Transform.Position += Transform.Forward * (dt * currentSpeed);
        if (currentSpeed > speedLimit) currentSpeed = speedLimit;
    }

    // One braking step per frame, done in place: slowing by inertia each frame until the least speed.
    private void Brake(float dt)
    {
        if (!braking)
        {
            accelerating = false;
            braking = true;
        }
        currentSpeed *= inertia;
        Transform.Position += Transform.Forward * (dt * currentSpeed);
        if (currentSpeed <= minSpeed)
        {
            currentSpeed = minSpeed;
            phase = 0f;
        }
    }
}

/// <summary>A conveyor surface: while a whole-body collider with a rigidbody touches it, it pushes that body.</summary>
public sealed class ConveyorThing : Unit, IContactReceiver
{
    public Vector3 m_vForce;
    public bool m_bLocalSpaceForce;
    public Quaternion m_vLocalRotation = Quaternion.Identity;

    protected override void Start() => m_vLocalRotation = Transform.LocalRotation;

    public void OnContactEnter(in Contact contact) { }

    public void OnContactStay(in Contact contact)
    {
        var body = contact.OtherRigidbody;
        if (body == null || (StaticInfo.WholeBodyLayerMask & (1 << contact.OtherObject.Layer)) == 0) return;
        body.AddForce(m_bLocalSpaceForce ? Vector3.Transform(m_vForce, m_vLocalRotation) : m_vForce);
    }

    public void OnContactExit(in Contact contact) { }
}

/// <summary>Swings along a direction about its start: amplitude × sin(2π t / period) on the engine clock.</summary>
public sealed class Oscillator : Component
{
    public float m_Amplitude = 1f;
    public float m_Period = 1f;
    public Vector3 m_Direction = Vector3.UnitY;
    public Vector3 m_StartPosition;

    protected override void Start() => m_StartPosition = Transform.Position;

    protected override void Update()
    {
        // A period of 0 (or less) has no swing: the object stays at its start.
        if (!(m_Period > 0f)) return;
        Transform.Position = m_StartPosition + m_Direction * (m_Amplitude * MathF.Sin(Engine.Time.Time * MathF.Tau / m_Period));
    }
}

/// <summary>Turns about its own axes at a speed in degrees a second (game clock); opposite flags cancel.</summary>
public sealed class Rotator : Component
{
    public float speed;
    public bool ForwardX, ForwardY, ForwardZ, ReverseX, ReverseY, ReverseZ;

    protected override void Update()
    {
        float d = speed * GameManager.m_fDeltaTime;
        if (ForwardX) Transform.Rotate(Vector3.UnitX, d);
        if (ForwardY) Transform.Rotate(Vector3.UnitY, d);
        if (ForwardZ) Transform.Rotate(Vector3.UnitZ, d);
        if (ReverseX) Transform.Rotate(Vector3.UnitX, -d);
        if (ReverseY) Transform.Rotate(Vector3.UnitY, -d);
        if (ReverseZ) Transform.Rotate(Vector3.UnitZ, -d);
    }
}

/// <summary>Starts at a random heading and turns about its vertical axis at a speed in degrees a second.</summary>
public class Rotateobject : Component
{
    public float speed;

    protected override void Start() => Transform.Rotate(Vector3.UnitY, GameUtility.RandomRange(0f, 360f));

    protected override void Update() => Transform.Rotate(Vector3.UnitY, speed * GameManager.m_fDeltaTime);
}

/// <summary>The centre of a swarm: turns like <see cref="Rotateobject"/>.</summary>
public sealed class SwarmCenter : Rotateobject
{
}

/// <summary>Tints its mesh for this object only (the shared material is not changed).</summary>
public sealed class SetPropertyBlockColor : Component
{
    public Color m_vColor = Color.White;
    public MeshRenderer? m_pMeshRenderer;

    protected override void Start()
    {
        m_pMeshRenderer = GetComponent<MeshRenderer>();
        if (m_pMeshRenderer != null) m_pMeshRenderer.Color = m_vColor;
    }
}

/// <summary>Adds a mesh collider of its object's mesh, then removes itself.</summary>
public sealed class AddMeshCollider : Component
{
    public bool m_bConvex;

    protected override void Awake()
    {
        var mesh = GetComponent<MeshRenderer>()?.Mesh;
        var collider = SceneObject.AddComponent<MeshCollider>();
        // Triangle soup: every three positions are one triangle.
        if (mesh != null) collider.SetMesh(mesh.Positions.ToArray(), Enumerable.Range(0, mesh.TriangleCount * 3));
        collider.Convex = m_bConvex;
        Destroy();
    }
}

/// <summary>Switches its object's mesh off whenever it is enabled.</summary>
public sealed class DisableMesh : Component
{
    protected override void OnEnable()
    {
        if (GetComponent<MeshRenderer>() is { } r) r.Enabled = false;
    }
}

/// <summary>A generated unit that gives its generator slot back when its object is destroyed.</summary>
public sealed class DestroyRemoveFromGeneratorUnit : Unit
{
    protected override void OnDestroy() => RemoveFromGenerator();
}
