using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Matches.Furniture;

/// <summary>Doors held shut until their quest reveals this object; then they can be pushed open.</summary>
public sealed class DoorsLock : QuestActiveGo
{
    public Rigidbody[] m_pRigidbodyArray = Array.Empty<Rigidbody>();

    protected override void Awake()
    {
        foreach (var body in m_pRigidbodyArray)
            if (body != null) body.IsKinematic = true;
        base.Awake();
    }

    protected override void Start()
    {
        foreach (var body in m_pRigidbodyArray)
            if (body != null) body.IsKinematic = false;
    }
}

/// <summary>
/// A doorway with one or two swinging doors that drives the occlusion portal on its object: the portal is open
/// while a door is turned more than about 12.8 degrees off its closed direction. An open door is braked a little
/// each frame; a door that comes back is snapped shut once, as the portal closes.
/// </summary>
public sealed class DoorsPortal : Component
{
    /// <summary>Below this dot product of the door's forward with its closed forward the door counts as open.</summary>
    public const float OpenDot = 0.975f;

    public OcclusionPortal? m_pOcclusionPortal;
    public bool m_bDoorOpen;
    public Transform? m_pDoorMain;
    public Transform? m_pDoorOther;
    public Vector3 m_vDoorMainClosedForward, m_vDoorOtherClosedForward;
    public Rigidbody? m_pDoorMainRigidbody, m_pDoorOtherRigidbody;
    public bool m_bSingleDoor;
    public bool m_bPortalOpen;
    private Quaternion m_qDoorMainClosed = Quaternion.Identity, m_qDoorOtherClosed = Quaternion.Identity;

    protected override void Start()
    {
        m_pOcclusionPortal = GetComponent<OcclusionPortal>();
        m_bSingleDoor = m_pDoorOther == null;
        m_bPortalOpen = m_pOcclusionPortal?.Open ?? false;
        if (m_pDoorMain != null)
        {
            m_pDoorMain.SetParent(null, true);
            m_vDoorMainClosedForward = m_pDoorMain.Forward;
            m_qDoorMainClosed = m_pDoorMain.Rotation;
            m_pDoorMainRigidbody = m_pDoorMain.SceneObject.GetComponent<Rigidbody>();
        }
        if (m_pDoorOther != null)
        {
            m_pDoorOther.SetParent(null, true);
            m_vDoorOtherClosedForward = m_pDoorOther.Forward;
            m_qDoorOtherClosed = m_pDoorOther.Rotation;
            m_pDoorOtherRigidbody = m_pDoorOther.SceneObject.GetComponent<Rigidbody>();
        }
    }

    /// <summary>How near (metres, horizontally) a character must come to a door leaf to push it.</summary>
    public const float PushReach = 1.1f;
    /// <summary>The push a character gives a leaf it walks into, newtons.</summary>
    public const float PushForce = 900f;

    protected override void Update()
    {
        if (m_pDoorMain == null || m_pDoorMain.SceneObject.IsDestroyed) return;
        PushByCharacters(m_pDoorMain, m_pDoorMainRigidbody);
        if (m_pDoorOther != null && !m_pDoorOther.SceneObject.IsDestroyed) PushByCharacters(m_pDoorOther, m_pDoorOtherRigidbody);
        m_bDoorOpen = Step(m_pDoorMain, m_vDoorMainClosedForward, m_qDoorMainClosed, m_pDoorMainRigidbody);
        if (!m_bSingleDoor && m_pDoorOther != null && !m_pDoorOther.SceneObject.IsDestroyed
            && Step(m_pDoorOther, m_vDoorOtherClosedForward, m_qDoorOtherClosed, m_pDoorOtherRigidbody))
            m_bDoorOpen = true;
        OpenOcclusionPortal(m_bDoorOpen);
    }

    /// <summary>
    /// Characters move by sweeping their capsules, not as bodies the physics engine pushes with, so a character
    /// standing against a leaf pushes it here: away from the side it stands on, at the point nearest to it.
    /// </summary>
    private static void PushByCharacters(Transform door, Rigidbody? body)
    {
        var match = Match.Instance;
        if (body == null || body.IsKinematic || match == null) return;
        var centre = door.Position;
        var normal = door.Forward;
        var along = door.Right;
        float half = door.SceneObject.GetComponent<BoxCollider>()?.Size.X * 0.5f ?? 0.5f;
        foreach (var list in match.m_pAllCharacterDict.Values)
        {
            foreach (var c in list)
            {
                if (c.IsDestroyed || c.IsDie()) continue;
                var d = c.LocalPosCache - centre;
                d.Y = 0f;
                if (d.LengthSquared() > (half + PushReach) * (half + PushReach)) continue;
                float side = Vector3.Dot(d, normal);
                if (MathF.Abs(side) > PushReach * 0.6f) continue;
                float t = Math.Clamp(Vector3.Dot(d, along), -half, half);
                var at = centre + along * t;
                body.AddForceAtPosition(-MathF.Sign(side == 0f ? 1f : side) * normal * PushForce, at);
            }
        }
    }

    /// <summary>One door's frame: open and braked, or closed (and snapped shut while the portal is still open).</summary>
    private bool Step(Transform door, Vector3 closedForward, Quaternion closed, Rigidbody? body)
    {
        if (Vector3.Dot(door.Forward, closedForward) < OpenDot)
        {
            if (body != null) body.AddForce(-body.Velocity * GameManager.m_fDeltaTime);
            return true;
        }
        if (m_bPortalOpen)
        {
            if (body != null)
            {
                body.MoveRotation(closed);
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
            else door.Rotation = closed;
        }
        return false;
    }

    /// <summary>Opens or closes the portal when the doorway's state changed.</summary>
    public void OpenOcclusionPortal(bool open)
    {
        if (open == m_bPortalOpen) return;
        m_bPortalOpen = open;
        if (m_pOcclusionPortal != null) m_pOcclusionPortal.Open = open;
    }

    /// <summary>
    /// Builds a doorway of a width and height at a place facing <paramref name="yaw"/>: its portal (closed) and
    /// one door, or two, hinged at the posts on physical hinges so they swing when pushed.
    /// </summary>
    public static DoorsPortal Create(Vector3 foot, float yaw, float width, float height, bool doubleDoor, Color colour)
    {
        var go = new SceneObject("Doorway");
        go.Transform.Position = foot + new Vector3(0f, height * 0.5f, 0f);
        go.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        var portal = go.AddComponent<OcclusionPortal>();
        portal.Size = new Vector2(width, height);
        portal.Open = false;
        var doors = go.AddComponent<DoorsPortal>();
        float leaf = doubleDoor ? width * 0.5f : width;
        doors.m_pDoorMain = Leaf(go.Transform, "DoorMain", -width * 0.5f, leaf, height, colour, +1f);
        if (doubleDoor) doors.m_pDoorOther = Leaf(go.Transform, "DoorOther", width * 0.5f, leaf, height, colour * 0.92f, -1f);
        return doors;
    }

    private static Transform Leaf(Transform parent, string name, float hingeX, float leaf, float height, Color colour, float side)
    {
        var door = new SceneObject(name) { Layer = GameLayers.Obstacle };
        door.Transform.SetParent(parent, false);
        // The leaf's centre sits half its width from the hinge post.
        door.Transform.LocalPosition = new Vector3(hingeX + side * leaf * 0.5f, 0f, 0f);
        var look = new SceneObject("Leaf");
        look.Transform.SetParent(door.Transform, false);
        look.Transform.LocalScale = new Vector3(leaf - 0.04f, height - 0.04f, 0.12f);
        var r = look.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box;
        r.Color = colour;
        var handle = new SceneObject("Handle");
        handle.Transform.SetParent(door.Transform, false);
        handle.Transform.LocalPosition = new Vector3(side * (leaf * 0.5f - 0.15f), -0.05f * height, 0f);
        handle.Transform.LocalScale = new Vector3(0.06f, 0.06f, 0.3f);
        var hr = handle.AddComponent<MeshRenderer>();
        hr.Mesh = Primitives.Box;
        hr.Color = new Color(0.75f, 0.62f, 0.25f);
        door.AddComponent<BoxCollider>().Size = new Vector3(leaf - 0.04f, height - 0.04f, 0.12f);
        var body = door.AddComponent<Rigidbody>();
        body.Mass = 25f;
        body.AngularDrag = 2f;
        body.UseGravity = false;
        var hinge = door.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(-side * leaf * 0.5f, 0f, 0f);
        hinge.Axis = Vector3.UnitY;
        hinge.UseLimits = true;
        hinge.MinAngle = -100f;
        hinge.MaxAngle = 100f;
        return door.Transform;
    }
}

/// <summary>
/// A switch for a group of portals: the portals below it are moved up to its parent at creation (so they stay
/// when this object is switched off); enabling it opens those at <see cref="m_pOpenIndexArray"/>, disabling closes them.
/// </summary>
public sealed class BoxPortal : Component
{
    public OcclusionPortal[] m_pOcclusionPortalArray = Array.Empty<OcclusionPortal>();
    public int[] m_pOpenIndexArray = Array.Empty<int>();

    protected override void Awake()
    {
        var found = new List<OcclusionPortal>();
        SceneObject.GetComponentsInChildren(found, true);
        m_pOcclusionPortalArray = found.ToArray();
        foreach (var p in m_pOcclusionPortalArray)
            if (p.SceneObject != SceneObject) p.Transform.SetParent(Transform.Parent, true);
    }

    protected override void OnEnable() => Set(true);
    protected override void OnDisable() => Set(false);

    private void Set(bool open)
    {
        foreach (int i in m_pOpenIndexArray)
            if (i >= 0 && i < m_pOcclusionPortalArray.Length) m_pOcclusionPortalArray[i].Open = open;
    }
}
