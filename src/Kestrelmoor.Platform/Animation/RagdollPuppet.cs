using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>Whether physics drives the puppet's body (active) or the animation alone does (disabled).</summary>
public enum PuppetMode : byte
{
    Active,
    Disabled,
}

public enum PuppetState : byte
{
    /// <summary>Muscles pinned to the animated pose by the pin weight and muscle strength.</summary>
    Alive,
    /// <summary>Balance lost: the body lies limp until it comes to rest, then gets up.</summary>
    Unpinned,
    /// <summary>Limp for good: no pins, no muscle strength.</summary>
    Dead,
}

/// <summary>One physics body of the puppet, following one major bone.</summary>
public sealed class Muscle
{
    internal Muscle(RagdollPuppet puppet, int bone, Transform target, Rigidbody body, Collider collider, BodyPart part)
    {
        Puppet = puppet;
        Bone = bone;
        Target = target;
        Rigidbody = body;
        Collider = collider;
        Part = part;
    }

    public RagdollPuppet Puppet { get; }

    /// <summary>Skeleton index of the bone the muscle follows.</summary>
    public int Bone { get; }

    /// <summary>The animated bone the muscle is pinned to.</summary>
    public Transform Target { get; }

    public Rigidbody Rigidbody { get; }
    public Collider Collider { get; }
    public BodyPart Part { get; }
    public Muscle? Parent { get; internal set; }
    public BallSocketConstraint? Joint { get; internal set; }

    /// <summary>This muscle's own pin (0..1), lowered by hits and recovering over time.</summary>
    public float PinWeight { get; set; } = 1f;

    /// <summary>This muscle's own strength (0..1).</summary>
    public float MuscleWeight { get; set; } = 1f;

    /// <summary>Where the animation (after IK) has the bone this frame, before the ragdoll pose is shown.</summary>
    public Vector3 TargetPosition { get; internal set; }

    public Quaternion TargetRotation { get; internal set; } = Quaternion.Identity;

    internal Vector3 PreviousTarget;

    /// <summary>A hit on this muscle: lowers its pin by <paramref name="unpin"/> and pushes the body.</summary>
    public void Hit(float unpin, Vector3 force, Vector3 position) => Puppet.Hit(this, unpin, force, position);

    public override string ToString() => Target.SceneObject.Name;
}

/// <summary>
/// A character's ragdoll: one dynamic body per major bone (hips, chest, head, upper and lower arms and
/// legs) joined by ball-and-socket joints with swing and twist limits taken from the skeleton.
///
/// Disabled, the bodies follow the animation kinematically (they still take hits and ray casts) and the
/// pose shown is the animation's. Active and alive, the bodies are pinned to the animated pose (pin
/// weight for position, muscle weight for rotation) and the pose shown is the bodies'; a hit lowers
/// the pin of the muscle hit (and a little of its neighbours) and pushes it. When the hips are pushed
/// further than <see cref="LoseBalanceDistance"/> from their target, balance is lost: the body goes
/// limp, the character's root follows the hips, and once the body has rested for <see cref="GetUpDelay"/>
/// the get-up state (face up or face down, by the hips' facing) is played and the pose blends from the
/// ragdoll back to the animation; then balance is regained. Dead, the body is limp for good.
///
/// The puppet lives on its own object at the top of the scene; activating and deactivating that
/// object switches the bodies on and off.
/// </summary>
public sealed class RagdollPuppet : Component, IPostAnimationStep
{
    private readonly List<Muscle> _muscles = new();
    private Muscle?[] _byBone = Array.Empty<Muscle?>();
    private Skeleton _skeleton = null!;
    private Animator? _animator;
    private bool _jointsBuilt;
    private PuppetMode _mode = PuppetMode.Disabled;
    private PuppetState _state = PuppetState.Alive;
    private bool _dynamic;
    private float _restTime;
    private float _blend = 1f;            // 1 = animation shown, below 1 = blending from the snapshot
    private float _blendSpeed = 1f;
    private bool _gettingUp;
    private Quaternion[] _snapRot = Array.Empty<Quaternion>();
    private Vector3 _snapHips;
    private bool _hasTargets;

    /// <summary>The character's root, moved under the hips while the body is down.</summary>
    public Transform? Root { get; set; }

    /// <summary>Ground finder for the root while the body is down; null keeps the root's height.</summary>
    public IGroundCaster? Ground { get; set; }

    /// <summary>Master pin weight (0..1) on every muscle's own pin.</summary>
    public float PinWeight { get; set; } = 1f;

    /// <summary>Master muscle strength (0..1) on every muscle's own weight.</summary>
    public float MuscleWeight { get; set; } = 1f;

    /// <summary>Muscle strength kept while balance is lost (some tone, not a dead fall).</summary>
    public float UnpinnedMuscleWeight { get; set; } = 0.1f;

    /// <summary>A body pushed further than this from its animated place (metres at the reference size) loses balance.</summary>
    public float LoseBalanceDistance { get; set; } = 0.6f;

    /// <summary>Per second, how fast a hit muscle's pin comes back while balanced.</summary>
    public float PinRegainSpeed { get; set; } = 0.5f;

    /// <summary>Share of an unpin passed on across each joint to the next muscles.</summary>
    public float UnpinFalloff { get; set; } = 0.5f;

    /// <summary>Hips slower than this (m/s) count as resting.</summary>
    public float RestSpeed { get; set; } = 0.25f;

    /// <summary>Seconds of rest before getting up.</summary>
    public float GetUpDelay { get; set; } = 0.8f;

    /// <summary>Seconds of the blend from the ragdoll pose back to the animation (get-up and switching off).</summary>
    public float BlendTime { get; set; } = 0.6f;

    public int GetUpLayer { get; set; }
    public int GetUpProneStateHash { get; set; } = Animator.StringToHash("GetUpProne");
    public int GetUpSupineStateHash { get; set; } = Animator.StringToHash("GetUpSupine");

    /// <summary>Whether an unbalanced body gets up by itself once it rests.</summary>
    public bool GetUpAutomatically { get; set; } = true;

    public IReadOnlyList<Muscle> Muscles => _muscles;
    public Skeleton Skeleton => _skeleton;
    public Muscle RootMuscle => _muscles[0];

    public event Action? LoseBalance;
    public event Action? RegainBalance;

    /// <summary>Raised when a get-up starts; true when it is the face-down one.</summary>
    public event Action<bool>? GetUpStarted;

    public PuppetMode Mode
    {
        get => _mode;
        set
        {
            if (_mode == value) return;
            var old = _mode;
            _mode = value;
            if (old == PuppetMode.Active && value == PuppetMode.Disabled) StartBlendToAnimation();
            if (value == PuppetMode.Active) { _blend = 1f; _gettingUp = false; }
        }
    }

    public PuppetState State
    {
        get => _state;
        set
        {
            if (_state == value) return;
            if (value == PuppetState.Unpinned) { Unbalance(); return; }
            _state = value;
            _gettingUp = false;
            _restTime = 0f;
            if (value == PuppetState.Alive) foreach (var m in _muscles) m.PinWeight = 1f;
        }
    }

    /// <summary>A blend between the ragdoll and the animation runs (after switching off, or while getting up).</summary>
    public bool IsSwitchingMode => _blend < 1f;

    public bool IsGettingUp => _gettingUp;

    public int PostAnimationOrder => 100;

    /// <summary>
    /// Builds the puppet of a character: an object at the top of the scene with one body per ragdoll
    /// bone of the skeleton. Layers per hit zone; the total mass is shared by the bones' mass shares.
    /// </summary>
    public static RagdollPuppet Create(Skeleton skeleton, Animator? animator, float totalMass, int spineLayer, int headLayer, int limbLayer, string? name = null)
    {
        var engine = skeleton.Engine;
        engine.BeginConstruction();
        try
        {
            var root = SceneObject.CreateInactive(name ?? skeleton.SceneObject.Name + " Puppet");
            var puppet = root.AddComponent<RagdollPuppet>();
            puppet._skeleton = skeleton;
            puppet._animator = animator;
            puppet.Root = animator?.Transform ?? skeleton.Transform;
            var def = skeleton.Definition;
            puppet._byBone = new Muscle?[def.BoneCount];
            puppet._snapRot = new Quaternion[def.BoneCount];
            float shares = def.Bones.Where(b => b.Ragdoll).Sum(b => b.MassShare);
            foreach (var b in def.Bones)
            {
                if (!b.Ragdoll) continue;
                var bone = skeleton[b.Index];
                var o = new SceneObject(b.Name);
                o.Transform.SetParent(root.Transform, false);
                o.Transform.SetPositionAndRotation(bone.Position, bone.Rotation);
                o.Layer = b.Part switch { BodyPart.Head => headLayer, BodyPart.Limb => limbLayer, _ => spineLayer };
                var size = b.ColliderSize ?? b.ShapeSize;
                var centre = b.ColliderCenter ?? b.ShapeCenter;
                Collider col;
                switch (b.Shape)
                {
                    case BoneShapeKind.Capsule:
                        var cap = o.AddComponent<CapsuleCollider>();
                        cap.Radius = MathF.Max(size.X, size.Z) * 0.5f;
                        cap.Height = size.Y;
                        cap.Direction = 1;
                        col = cap;
                        break;
                    case BoneShapeKind.Sphere:
                        var sph = o.AddComponent<SphereCollider>();
                        sph.Radius = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.5f;
                        col = sph;
                        break;
                    default:
                        var box = o.AddComponent<BoxCollider>();
                        box.Size = size;
                        col = box;
                        break;
                }
                col.Center = centre;
                var rb = o.AddComponent<Rigidbody>();
                rb.Mass = MathF.Max(0.5f, totalMass * (shares > 0f ? b.MassShare / shares : 1f / def.BoneCount));
                rb.IsKinematic = true;
                rb.Drag = 0.05f;
                rb.AngularDrag = 0.5f;
                var m = new Muscle(puppet, b.Index, bone, rb, col, b.Part);
                puppet._muscles.Add(m);
                puppet._byBone[b.Index] = m;
            }
            if (puppet._muscles.Count == 0) throw new ArgumentException($"Skeleton '{def.Name}' has no ragdoll bones.");
            foreach (var m in puppet._muscles)
            {
                for (int p = def[m.Bone].Parent; p >= 0; p = def[p].Parent)
                {
                    if (puppet._byBone[p] is { } pm) { m.Parent = pm; break; }
                }
            }
            root.SetActive(true);
            return puppet;
        }
        finally
        {
            engine.EndConstruction();
        }
    }

    /// <summary>The muscle that follows <paramref name="t"/>: a bone of the skeleton or a muscle's own object.</summary>
    public Muscle? FindMuscle(Transform? t)
    {
        if (t == null) return null;
        foreach (var m in _muscles)
            if (m.Target == t || m.Rigidbody.Transform == t) return m;
        // A bone without a body: the nearest muscle above it.
        int i = _skeleton.IndexOf(t);
        var def = _skeleton.Definition;
        for (; i >= 0; i = def[i].Parent)
            if (_byBone[i] is { } m) return m;
        return null;
    }

    protected override void OnEnable()
    {
        _jointsBuilt = false;
        _dynamic = false;
        _hasTargets = false;
        Engine.GetSystem<AnimationSystem>().AddPostStep(this);
    }

    protected override void OnDisable()
    {
        Engine.TryGetSystem<AnimationSystem>()?.RemovePostStep(this);
        RemoveJoints();
    }

    protected override void OnDestroy() => RemoveJoints();

    private void RemoveJoints()
    {
        foreach (var m in _muscles)
        {
            m.Joint?.Remove();
            m.Joint = null;
        }
        _jointsBuilt = false;
    }

    /// <summary>Joins the bodies: each joint is made with the two bodies in the rest pose, so limits count from it.</summary>
    private void BuildJoints()
    {
        var def = _skeleton.Definition;
        var model = _skeleton.Transform;
        foreach (var m in _muscles)
        {
            if (m.Rigidbody.Body == null) return;
        }
        foreach (var m in _muscles)
        {
            var (p, r) = RestPose(model, def, m.Bone);
            m.Rigidbody.Body!.SetPose(p, r);
        }
        foreach (var m in _muscles)
        {
            if (m.Parent == null) continue;
            var (p, r) = RestPose(model, def, m.Bone);
            var axis = Vector3.Transform(def[m.Bone].Axis, r);
            var joint = new BallSocketConstraint(m.Rigidbody.Body!, m.Parent.Rigidbody.Body!, p, axis)
            {
                SwingLimit = def[m.Bone].SwingLimit,
                TwistMin = -def[m.Bone].TwistLimit,
                TwistMax = def[m.Bone].TwistLimit,
            };
            m.Joint = joint;
        }
        // Back to where the animation has the bones.
        foreach (var m in _muscles)
        {
            m.Rigidbody.Body!.SetPose(m.Target.Position, m.Target.Rotation);
            m.Rigidbody.Body.Velocity = Vector3.Zero;
            m.Rigidbody.Body.AngularVelocity = Vector3.Zero;
            m.Rigidbody.Transform.SetPositionAndRotation(m.Target.Position, m.Target.Rotation);
            m.Rigidbody.SyncedVersion = m.Rigidbody.Transform.Version;
        }
        _jointsBuilt = true;
    }

    private static (Vector3, Quaternion) RestPose(Transform model, SkeletonDefinition def, int bone)
    {
        var rot = Quaternion.Identity;
        for (int b = bone; b >= 0; b = def[b].Parent) rot = def[b].LocalRotation * rot;
        var pos = Vector3.Zero;
        // Accumulate positions from the top bone down.
        Span<int> chain = stackalloc int[64];
        int n = 0;
        for (int b = bone; b >= 0 && n < chain.Length; b = def[b].Parent) chain[n++] = b;
        var r = Quaternion.Identity;
        for (int k = n - 1; k >= 0; k--)
        {
            pos += Vector3.Transform(def[chain[k]].LocalPosition, r);
            r *= def[chain[k]].LocalRotation;
        }
        return (model.TransformPoint(pos), model.Rotation * rot);
    }

    // ---- hits and modes ----

    /// <summary>A hit on the muscle of <paramref name="bone"/> (see <see cref="Muscle.Hit"/>).</summary>
    public void Hit(Transform bone, float unpin, Vector3 force, Vector3 position)
    {
        var m = FindMuscle(bone);
        if (m != null) Hit(m, unpin, force, position);
    }

    /// <summary>
    /// Lowers the muscle's pin by <paramref name="unpin"/> (its neighbours by the falloff share) and
    /// pushes its body with <paramref name="force"/> for one physics step at <paramref name="position"/>
    /// (a zero position pushes at the body's centre). Hits count only while physics drives the body.
    /// </summary>
    internal void Hit(Muscle m, float unpin, Vector3 force, Vector3 position)
    {
        if (!float.IsFinite(unpin) || !float.IsFinite(force.X + force.Y + force.Z)) return;
        if (_state == PuppetState.Alive && unpin > 0f) Unpin(m, unpin);
        if (_mode != PuppetMode.Active || m.Rigidbody.Body == null) return;
        EnsureDynamic();
        if (position == Vector3.Zero) m.Rigidbody.AddForce(force);
        else m.Rigidbody.AddForceAtPosition(force, position);
    }

    // The unpin spreads through the joints, shrinking by the falloff share at each joint it crosses.
    private void Unpin(Muscle hit, float unpin)
    {
        Span<int> depth = _muscles.Count <= 64 ? stackalloc int[_muscles.Count] : new int[_muscles.Count];
        depth.Fill(-1);
        int start = _muscles.IndexOf(hit);
        depth[start] = 0;
        for (int d = 0, changed = 1; changed > 0; d++)
        {
            changed = 0;
            for (int i = 0; i < _muscles.Count; i++)
            {
                if (depth[i] != d) continue;
                for (int j = 0; j < _muscles.Count; j++)
                {
                    if (depth[j] >= 0) continue;
                    if (_muscles[j].Parent == _muscles[i] || _muscles[i].Parent == _muscles[j]) { depth[j] = d + 1; changed++; }
                }
            }
        }
        for (int i = 0; i < _muscles.Count; i++)
        {
            if (depth[i] < 0) continue;
            float amount = unpin * MathF.Pow(UnpinFalloff, depth[i]);
            _muscles[i].PinWeight = MathX.Clamp01(_muscles[i].PinWeight - amount);
        }
    }

    /// <summary>Makes the body limp for good (death).</summary>
    public void Kill()
    {
        State = PuppetState.Dead;
        Mode = PuppetMode.Active;
    }

    /// <summary>Back to alive, pinned, animation shown.</summary>
    public void Revive()
    {
        State = PuppetState.Alive;
        _blend = 1f;
    }

    private void StartBlendToAnimation()
    {
        TakeSnapshot();
        _blend = 0f;
        _blendSpeed = 1f / MathF.Max(BlendTime, 1e-3f);
    }

    private void TakeSnapshot()
    {
        var bones = _skeleton.BoneArray;
        for (int i = 0; i < bones.Length; i++) _snapRot[i] = bones[i].Rotation;
        _snapHips = _skeleton.RootBone.Position;
    }

    private void EnsureDynamic()
    {
        if (_dynamic) return;
        _dynamic = true;
        float dt = MathF.Max(Time.DeltaTime, 1e-4f);
        foreach (var m in _muscles)
        {
            m.Rigidbody.IsKinematic = false;
            if (m.Rigidbody.Body == null) continue;
            m.Rigidbody.Body.Velocity = _hasTargets ? (m.TargetPosition - m.PreviousTarget) / dt : Vector3.Zero;
            m.Rigidbody.WakeUp();
        }
    }

    private void EnsureKinematic()
    {
        if (!_dynamic) return;
        _dynamic = false;
        foreach (var m in _muscles) m.Rigidbody.IsKinematic = true;
    }

    // ---- physics step: pins and muscles ----

    protected override void FixedUpdate()
    {
        if (!_jointsBuilt || !_hasTargets || !_dynamic) return;
        float dt = Time.FixedDeltaTime;
        bool alive = _state == PuppetState.Alive && !_gettingUp;
        float muscleMaster = _state switch
        {
            PuppetState.Dead => 0f,
            PuppetState.Unpinned => UnpinnedMuscleWeight,
            _ => MuscleWeight,
        };
        foreach (var m in _muscles)
        {
            var body = m.Rigidbody.Body;
            if (body == null) continue;
            if (alive)
            {
                m.PinWeight = MathF.Min(1f, m.PinWeight + PinRegainSpeed * dt);
                float pin = MathX.Clamp01(PinWeight * m.PinWeight);
                if (pin > 0f)
                {
                    // Velocity that closes the gap to the target in one step, mixed in by the pin.
                    var want = (m.TargetPosition - body.Position) / dt;
                    body.Velocity = Vector3.Lerp(body.Velocity, want, pin * pin);
                }
            }
            // A muscle whose pin was knocked out is also weaker until the pin comes back.
            float tone = alive ? UnpinnedMuscleWeight + (1f - UnpinnedMuscleWeight) * m.PinWeight : 1f;
            float strength = MathX.Clamp01(muscleMaster * m.MuscleWeight * tone);
            if (strength > 0f)
            {
                var delta = m.TargetRotation * Quaternion.Inverse(body.Rotation);
                if (delta.W < 0f) delta = AnimationClip.Negate(delta);
                float angle = 2f * MathF.Acos(MathX.Clamp(delta.W, -1f, 1f));
                var axis = new Vector3(delta.X, delta.Y, delta.Z);
                var wantW = axis.LengthSquared() > 1e-10f ? Vector3.Normalize(axis) * (angle / dt) : Vector3.Zero;
                body.AngularVelocity = Vector3.Lerp(body.AngularVelocity, wantW, strength * strength);
            }
        }
        if (alive && _mode == PuppetMode.Active)
        {
            // Pinning failed: some body was pushed too far from where the animation has it.
            float limit = LoseBalanceDistance * _skeleton.Definition.Scale;
            foreach (var m in _muscles)
            {
                if (m.Rigidbody.Body != null && Vector3.DistanceSquared(m.Rigidbody.Body.Position, m.TargetPosition) > limit * limit)
                {
                    Unbalance();
                    break;
                }
            }
        }
    }

    private void Unbalance()
    {
        _gettingUp = false;
        _state = PuppetState.Unpinned;
        _restTime = 0f;
        foreach (var m in _muscles) m.PinWeight = 0f;
        try { LoseBalance?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, $"Lose-balance handler of '{Name}'"); }
    }

    // ---- after animation and IK: targets, display, root ----

    public void PostAnimate(float dt)
    {
        if (!IsActiveAndEnabled || _skeleton == null || _skeleton.IsDestroyed) return;
        if (_animator != null && _animator.CheapMode && _mode == PuppetMode.Disabled) return;
        if (!_jointsBuilt) BuildJoints();
        if (!_jointsBuilt) return;

        // The animated pose (after IK) is what the muscles aim for.
        foreach (var m in _muscles)
        {
            m.PreviousTarget = _hasTargets ? m.TargetPosition : m.Target.Position;
            m.TargetPosition = m.Target.Position;
            m.TargetRotation = m.Target.Rotation;
        }
        _hasTargets = true;

        bool physicsShown = _mode == PuppetMode.Active && !_gettingUp;
        if (physicsShown)
        {
            EnsureDynamic();
            if (_state != PuppetState.Alive) FollowHipsWithRoot(dt);
            ShowBodies();
            if (_state == PuppetState.Unpinned && GetUpAutomatically) WatchRest(dt);
            return;
        }

        // Animation drives: bodies follow it kinematically; a blend from the ragdoll may still run.
        EnsureKinematic();
        foreach (var m in _muscles) m.Rigidbody.Transform.SetPositionAndRotation(m.TargetPosition, m.TargetRotation);
        if (_blend < 1f)
        {
            _blend = MathF.Min(1f, _blend + dt * _blendSpeed);
            ShowBlend(Smooth(_blend));
            if (_blend >= 1f && _gettingUp) FinishGetUp();
        }
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private void ShowBodies()
    {
        var bones = _skeleton.BoneArray;
        for (int i = 0; i < bones.Length; i++)
        {
            var m = _byBone[i];
            if (m?.Rigidbody.Body == null) continue;
            bones[i].SetPositionAndRotation(m.Rigidbody.Body.Position, m.Rigidbody.Body.Rotation);
        }
    }

    // Bones shown between the frozen ragdoll pose (t = 0) and the animation (t = 1), in world rotations.
    private void ShowBlend(float t)
    {
        var bones = _skeleton.BoneArray;
        var hips = _skeleton.RootBone;
        var animatedHips = hips.Position;
        Span<Quaternion> animated = bones.Length <= 128 ? stackalloc Quaternion[bones.Length] : new Quaternion[bones.Length];
        for (int i = 0; i < bones.Length; i++) animated[i] = bones[i].Rotation;
        hips.Position = Vector3.Lerp(_snapHips, animatedHips, t);
        for (int i = 0; i < bones.Length; i++) bones[i].Rotation = Quaternion.Slerp(_snapRot[i], animated[i], t);
    }

    private void FollowHipsWithRoot(float dt)
    {
        var root = Root;
        var hipsBody = _muscles[0].Rigidbody.Body;
        if (root == null || hipsBody == null) return;
        var hp = hipsBody.Position;
        float y = root.Position.Y;
        if (Ground != null && Ground.CastDown(hp + Vector3.UnitY * 0.5f, 3f, out var g, out _)) y = g.Y;
        root.Position = new Vector3(hp.X, y, hp.Z);
        var heading = LyingHeading(out _);
        if (heading != Vector3.Zero) root.Rotation = MathX.LookRotation(heading, Vector3.UnitY);
    }

    /// <summary>Horizontal direction the character will face when it gets up, and whether it lies face down.</summary>
    private Vector3 LyingHeading(out bool prone)
    {
        var rot = _muscles[0].Rigidbody.Body?.Rotation ?? Quaternion.Identity;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        prone = forward.Y < 0f;
        // Face down the head points the way the character will face; face up the feet do.
        var h = MathX.Flat(prone ? up : -up);
        if (h.LengthSquared() < 1e-6f) h = MathX.Flat(prone ? -forward : forward);
        return h.LengthSquared() < 1e-6f ? Vector3.Zero : Vector3.Normalize(h);
    }

    private void WatchRest(float dt)
    {
        var body = _muscles[0].Rigidbody.Body;
        if (body == null) return;
        _restTime = body.Velocity.Length() < RestSpeed ? _restTime + dt : 0f;
        if (_restTime >= GetUpDelay) GetUp();
    }

    /// <summary>Starts getting up from where the body lies (face up or face down by the hips).</summary>
    public void GetUp()
    {
        if (_state != PuppetState.Unpinned) return;
        LyingHeading(out bool prone);
        FollowHipsWithRoot(0f);
        TakeSnapshot();
        _gettingUp = true;
        _blend = 0f;
        _blendSpeed = 1f / MathF.Max(BlendTime, 1e-3f);
        _animator?.Play(prone ? GetUpProneStateHash : GetUpSupineStateHash, GetUpLayer, 0f);
        try { GetUpStarted?.Invoke(prone); }
        catch (Exception ex) { Log.Exception(ex, $"Get-up handler of '{Name}'"); }
    }

    private void FinishGetUp()
    {
        _gettingUp = false;
        _state = PuppetState.Alive;
        foreach (var m in _muscles) m.PinWeight = 1f;
        try { RegainBalance?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, $"Regain-balance handler of '{Name}'"); }
    }
}
