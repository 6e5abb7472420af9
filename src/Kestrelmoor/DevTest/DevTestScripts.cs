using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.DevTest;

/// <summary>
/// Logs what enters its trigger volume: its own name, "T", the other object's name, " " and the velocity of
/// the other collider's rigidbody; a static collider has none, which is said instead. A contact logs "C".
/// </summary>
public sealed class TestScript : Unit, ITriggerReceiver, IContactReceiver
{
    public Collider? m_pCollider;
    public Rigidbody? m_pRigidbody;

    /// <summary>The line logged for a collider entering the volume.</summary>
    public static string Describe(string self, Collider other)
    {
        var body = other.AttachedRigidbody;
        string velocity = body != null ? body.Velocity.ToString() : "(static collider: no rigidbody)";
        return self + "T" + other.SceneObject.Name + " " + velocity;
    }

    /// <summary>The lines this logger wrote, oldest first.</summary>
    public readonly List<string> m_pLines = new();

    private void Write(string line)
    {
        m_pLines.Add(line);
        Log.Info(line);
    }

    public void OnTriggerEnter(Collider other) => Write(Describe(SceneObject.Name, other));
    public void OnTriggerStay(Collider other) { }
    public void OnTriggerExit(Collider other) { }
    public void OnContactEnter(in Contact contact) => Write("C");
    public void OnContactStay(in Contact contact) { }
    public void OnContactExit(in Contact contact) { }
}

/// <summary>
/// Merges the parts of a composite model into one mesh. Our meshes carry vertex colours, not texture
/// coordinates, so the atlas is a 512 × 512 texture with one tile per distinct part colour, packed without
/// gaps; each part's tile is remembered, and the merged mesh keeps the part colours.
/// </summary>
public sealed class SkinnedMeshCombiner : DataSingleton<SkinnedMeshCombiner>
{
    public const string m_sMainTextureName = "_MainTex";
    public const int AtlasSize = 512;

    /// <summary>The atlas of the last combine and each part's tile in it (x, y, width, height in pixels).</summary>
    public Texture? m_pAtlas;
    public readonly List<(string Part, int X, int Y, int Width, int Height)> m_pTiles = new();

    /// <summary>The line the last combine logged.</summary>
    public string m_sLastMessage = string.Empty;

    /// <summary>
    /// Combines the renderers under <paramref name="skeleton"/> into one renderer on it. With
    /// <paramref name="combine"/> the parts become one mesh with an atlas; without it the parts' meshes are
    /// still appended to one mesh but no atlas is made.
    /// </summary>
    public MeshRenderer Combine(SceneObject skeleton, IReadOnlyList<MeshRenderer> renderers, bool combine)
    {
        var builder = new MeshBuilder();
        var inverseRoot = Matrix4x4.Invert(skeleton.Transform.LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
        var colours = new List<Color>();
        m_pTiles.Clear();
        foreach (var r in renderers)
        {
            if (r.Mesh == null) continue;
            builder.AddMesh(r.Mesh, r.Transform.LocalToWorld * inverseRoot, r.Color);
            if (!colours.Contains(r.Color)) colours.Add(r.Color);
        }
        if (combine)
        {
            int perRow = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(colours.Count)));
            int tile = AtlasSize / perRow;
            var atlas = new Texture(AtlasSize, AtlasSize);
            for (int i = 0; i < colours.Count; i++)
            {
                int x0 = i % perRow * tile, y0 = i / perRow * tile;
                for (int y = y0; y < y0 + tile; y++)
                    for (int x = x0; x < x0 + tile; x++) atlas.SetPixel(x, y, colours[i]);
            }
            foreach (var r in renderers)
            {
                int i = colours.IndexOf(r.Color);
                if (i >= 0) m_pTiles.Add((r.SceneObject.Name, i % perRow * tile, i / perRow * tile, tile, tile));
            }
            m_pAtlas = atlas;
        }
        var old = skeleton.GetComponent<MeshRenderer>();
        if (old != null) old.DestroyImmediate();
        var merged = skeleton.AddComponent<MeshRenderer>();
        merged.Mesh = builder.Build(skeleton.Name + "Combined");
        m_sLastMessage = "combine " + combine;
        Log.Info(m_sLastMessage);
        return merged;
    }
}

/// <summary>Before its first frame combines the model under <see cref="m_pSkeleton"/> and removes the part objects.</summary>
public sealed class TestCombineSkin : Component
{
    public SceneObject? m_pSkeleton;
    public MeshRenderer[] m_pSkinnedMeshRendererArray = Array.Empty<MeshRenderer>();

    protected override void Start()
    {
        if (m_pSkeleton == null) return;
        SkinnedMeshCombiner.Instance.Combine(m_pSkeleton, m_pSkinnedMeshRendererArray, true);
        foreach (var r in m_pSkinnedMeshRendererArray) r.SceneObject.DestroyImmediate();
    }
}

/// <summary>A weapon's recoil: each shot kicks the rotation and position, which settle back each physics step.</summary>
public sealed class New_Weapon_Recoil_Script : Component
{
    public Transform? RecoilPositionTranform;
    public Transform? RecoilRotationTranform;
    public float m_fPosDampTime = 9f;
    public float m_fRotDampTime = 9f;
    public float m_fRotRecoil = 8f;
    public float m_fPosRecoil = 8f;
    public Vector3 m_fRecoilRotation = new(-10f, 3f, 3f);
    public Vector3 m_fRecoilKickBack = new(0.01f, 0.01f, -0.1f);
    public Vector3 m_fRecoilRotationScope = new(-5f, 1.5f, 1.5f);
    public Vector3 m_pRecoilKickBackScope = new(0.005f, 0.005f, -0.05f);
    public Vector3 m_fRotCurrentRecoil;
    public Vector3 m_fPosCurrentRecoil;
    public Vector3 m_fRotCurrentRecoilCache;
    public bool aim;

    private static float Spread(float r) => GameUtility.RandomRange(-r, r);

    public void Fire()
    {
        var rot = aim ? m_fRecoilRotationScope : m_fRecoilRotation;
        var pos = aim ? m_pRecoilKickBackScope : m_fRecoilKickBack;
        m_fRotCurrentRecoil += new Vector3(rot.X, Spread(rot.Y), Spread(rot.Z));
        m_fPosCurrentRecoil += new Vector3(Spread(pos.X), Spread(pos.Y), pos.Z);
    }

    protected override void FixedUpdate()
    {
        float dt = Time.DeltaTime, fixedStep = Time.FixedDeltaTime;
        m_fRotCurrentRecoil = Vector3.Lerp(m_fRotCurrentRecoil, Vector3.Zero, Math.Clamp(m_fRotRecoil * dt, 0f, 1f));
        m_fPosCurrentRecoil = Vector3.Lerp(m_fPosCurrentRecoil, Vector3.Zero, Math.Clamp(m_fPosRecoil * dt, 0f, 1f));
        m_fRotCurrentRecoilCache = Vector3.Lerp(m_fRotCurrentRecoilCache, m_fRotCurrentRecoil, Math.Clamp(m_fRotDampTime * fixedStep, 0f, 1f));
        if (RecoilRotationTranform != null) RecoilRotationTranform.LocalRotation = MathX.Euler(m_fRotCurrentRecoilCache.X, m_fRotCurrentRecoilCache.Y, m_fRotCurrentRecoilCache.Z);
        if (RecoilPositionTranform != null)
            RecoilPositionTranform.LocalPosition = Vector3.Lerp(RecoilPositionTranform.LocalPosition, m_fPosCurrentRecoil, Math.Clamp(m_fPosDampTime * fixedStep, 0f, 1f));
    }
}

/// <summary>Fires its recoil rig while the primary mouse button is held, at most every 0.125 s.</summary>
public sealed class WepaonRecoilTest : Component
{
    public New_Weapon_Recoil_Script? m_pNew_Weapon_Recoil_Script;
    public CountdownTimer m_pTestClock = new(0.125f);

    /// <summary>Fires as if the button were held, for a scene run without a mouse.</summary>
    public bool m_bAutoFire;

    protected override void Update()
    {
        if (!m_pTestClock.IsExpired()) return;
        m_pTestClock.Restart();
        if (m_bAutoFire || Engine.Input.GetMouseButton(MouseButton.Left)) m_pNew_Weapon_Recoil_Script?.Fire();
    }
}

/// <summary>
/// Compares ray casts each frame: a batch of two rays (forward and up, unlimited, every layer but the
/// ray-ignoring one), 1000 single 3 m casts forward, and a batch of 1000 commands of the same ray. Our
/// engine has no batched ray commands, so a batch is a list of commands run in a loop over the physics
/// world's queries, its hits read back into a results array.
/// </summary>
public sealed class RaycasExample : Component
{
    public const int IgnoreRaycastMask = -5;
    public readonly RaycastHit[] m_pTwoHits = new RaycastHit[2];
    public readonly RaycastHit[] m_pManyHits = new RaycastHit[1000];
    public int m_iLastHitCount;

    public readonly record struct RayCommand(Vector3 Origin, Vector3 Direction, float Distance, int LayerMask);

    /// <summary>Runs the commands and writes one result each (a default hit when nothing was hit); returns the hits.</summary>
    public static int Schedule(ReadOnlySpan<RayCommand> commands, RaycastHit[] results)
    {
        int hits = 0;
        for (int i = 0; i < commands.Length; i++)
        {
            var c = commands[i];
            if (Physics.Raycast(c.Origin, c.Direction, out var hit, c.Distance, c.LayerMask)) { results[i] = hit; hits++; }
            else results[i] = default;
        }
        return hits;
    }

    protected override void Update()
    {
        var origin = Vector3.Zero;
        Span<RayCommand> two = stackalloc RayCommand[2];
        two[0] = new RayCommand(origin, Vector3.UnitZ, float.PositiveInfinity, IgnoreRaycastMask);
        two[1] = new RayCommand(origin, Vector3.UnitY, float.PositiveInfinity, IgnoreRaycastMask);
        Schedule(two, m_pTwoHits);
        foreach (var h in m_pTwoHits)
            if (h.Collider != null) Log.Info("ray hit " + h.Collider.SceneObject.Name);
        for (int i = 0; i < 1000; i++) Physics.Raycast(origin, Vector3.UnitZ, 3f);
        var many = new RayCommand[1000];
        Array.Fill(many, new RayCommand(origin, Vector3.UnitZ, 3f, IgnoreRaycastMask));
        m_iLastHitCount = Schedule(many, m_pManyHits);
    }
}

/// <summary>
/// Drifts its object one metre a second along each axis through a parallel job. Our engine's transforms
/// belong to the main thread, so the job runs over plain positions and the result is written back here.
/// </summary>
public sealed class TransformJobSystemDemo : Component
{
    private Vector3[] m_pPositions = Array.Empty<Vector3>();

    /// <summary>Jobs completed since the scene started.</summary>
    public int m_iCompletedJobs;

    protected override void OnEnable() => m_pPositions = new[] { Transform.LocalPosition };

    protected override void Update()
    {
        m_pPositions[0] = Transform.LocalPosition;
        var job = new TransformMoveJob { m_fStep = Time.DeltaTime };
        var positions = m_pPositions;
        Parallel.For(0, positions.Length, i => positions[i] = job.Execute(positions[i]));
        Transform.LocalPosition = positions[0];
        m_iCompletedJobs++;
        Log.Info("Transform Job Completed!");
    }

    protected override void OnDisable() => m_pPositions = Array.Empty<Vector3>();
}

/// <summary>One step of the drift: the position moved by (1, 1, 1) × the step.</summary>
public struct TransformMoveJob
{
    public float m_fStep;

    public readonly Vector3 Execute(Vector3 position) => position + Vector3.One * m_fStep;
}
