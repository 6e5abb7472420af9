using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>Kind of primitive that draws a bone and, for ragdoll bones, shapes its collider.</summary>
public enum BoneShapeKind : byte
{
    None,
    Capsule,
    Box,
    Sphere,
}

/// <summary>Which hit zone a ragdoll body counts as (its physics layer comes from this).</summary>
public enum BodyPart : byte
{
    Spine,
    Head,
    Limb,
}

/// <summary>
/// One bone of a skeleton definition. Bind rotations are identity: every bone's axes line up with
/// the character's (X right, Y up, Z forward) in the rest pose, so clip rotations read the same on
/// every bone. A positive X rotation pitches a bone's forward axis down and swings a hanging limb back.
/// </summary>
public sealed class BoneDefinition
{
    public BoneDefinition(string name, int parent, Vector3 localPosition)
    {
        Name = name;
        Parent = parent;
        LocalPosition = localPosition;
    }

    public string Name { get; }
    public int Parent { get; }
    public int Index { get; internal set; }

    /// <summary>Rest offset from the parent bone (metres, in the parent's axes).</summary>
    public Vector3 LocalPosition { get; internal set; }

    public Quaternion LocalRotation { get; internal set; } = Quaternion.Identity;

    /// <summary>Primitive part drawn for this bone: kind, full size and centre in the bone's axes.</summary>
    public BoneShapeKind Shape { get; set; }
    public Vector3 ShapeSize { get; set; }
    public Vector3 ShapeCenter { get; set; }

    /// <summary>Ragdoll collider size and centre in the bone's axes; null uses the drawn part. Kept clear of
    /// the neighbouring bodies so joined bodies do not push each other apart.</summary>
    public Vector3? ColliderSize { get; set; }
    public Vector3? ColliderCenter { get; set; }

    public BodyPart Part { get; set; }

    /// <summary>Whether the ragdoll gives this bone a physics body.</summary>
    public bool Ragdoll { get; set; }

    /// <summary>Share of the character's mass carried by this bone's body.</summary>
    public float MassShare { get; set; }

    /// <summary>Largest swing of the bone away from its rest direction relative to its parent body, degrees.</summary>
    public float SwingLimit { get; set; } = 45f;

    /// <summary>Largest twist about the bone's own length, degrees.</summary>
    public float TwistLimit { get; set; } = 20f;

    /// <summary>Axis the bone extends along (towards its first child), in its own axes; for twist and joints.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitY;
}

/// <summary>A named attachment point on a bone (hands, back, hips, head).</summary>
public sealed class HangPointDefinition
{
    public HangPointDefinition(string name, int bone, Vector3 localPosition, Quaternion localRotation)
    {
        Name = name;
        Bone = bone;
        LocalPosition = localPosition;
        LocalRotation = localRotation;
    }

    public string Name { get; }
    public int Bone { get; }
    public Vector3 LocalPosition { get; }
    public Quaternion LocalRotation { get; }
}

/// <summary>
/// The bone layout of one kind of character at one size: bones in parent-first order, their rest
/// pose, drawing parts, ragdoll data and hang points. Clips bind to bones by name.
/// </summary>
public sealed class SkeletonDefinition
{
    private readonly List<BoneDefinition> _bones = new();
    private readonly List<HangPointDefinition> _hangPoints = new();
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);

    public SkeletonDefinition(string name, float scale = 1f)
    {
        Name = name;
        Scale = scale;
    }

    public string Name { get; }

    /// <summary>Size factor against the reference size the clips' root offsets are authored for.</summary>
    public float Scale { get; }

    /// <summary>Index of the bone that carries root offsets of clips (the hips or pelvis).</summary>
    public int RootBone { get; set; }

    public IReadOnlyList<BoneDefinition> Bones => _bones;
    public IReadOnlyList<HangPointDefinition> HangPoints => _hangPoints;
    public int BoneCount => _bones.Count;

    public BoneDefinition this[int index] => _bones[index];

    public int IndexOf(string boneName) => _byName.TryGetValue(boneName, out int i) ? i : -1;

    public BoneDefinition? Find(string boneName) => _byName.TryGetValue(boneName, out int i) ? _bones[i] : null;

    /// <summary>Adds a bone under <paramref name="parent"/> (null for the top bone); returns its index.</summary>
    public int AddBone(string name, string? parent, Vector3 localPosition)
    {
        if (_byName.ContainsKey(name)) throw new ArgumentException($"Bone '{name}' is already in skeleton '{Name}'.");
        int p = -1;
        if (parent != null)
        {
            p = IndexOf(parent);
            if (p < 0) throw new ArgumentException($"Parent bone '{parent}' of '{name}' is not in skeleton '{Name}'.");
        }
        else if (_bones.Count > 0)
        {
            throw new ArgumentException($"Skeleton '{Name}' already has a top bone; '{name}' needs a parent.");
        }
        var b = new BoneDefinition(name, p, localPosition) { Index = _bones.Count };
        _bones.Add(b);
        _byName[name] = b.Index;
        return b.Index;
    }

    public void AddHangPoint(string name, string bone, Vector3 localPosition, Quaternion? localRotation = null)
    {
        int i = IndexOf(bone);
        if (i < 0) throw new ArgumentException($"Hang point '{name}' names unknown bone '{bone}'.");
        _hangPoints.Add(new HangPointDefinition(name, i, localPosition, localRotation ?? Quaternion.Identity));
    }

    /// <summary>Rest-pose position of a bone relative to the skeleton's root object.</summary>
    public Vector3 RestModelPosition(int bone)
    {
        var p = Vector3.Zero;
        for (int b = bone; b >= 0; b = _bones[b].Parent) p += _bones[b].LocalPosition;
        return p;
    }

    /// <summary>
    /// Makes one scene object per bone (named as the bone) under <paramref name="model"/>, plus the hang
    /// points, and adds the <see cref="Skeleton"/> component to the model. <paramref name="dressBone"/>
    /// may add a visible part to each bone object.
    /// </summary>
    public Skeleton Instantiate(SceneObject model, Action<SceneObject, BoneDefinition>? dressBone = null)
    {
        var bones = new Transform[_bones.Count];
        for (int i = 0; i < _bones.Count; i++)
        {
            var def = _bones[i];
            var o = new SceneObject(def.Name);
            var parent = def.Parent < 0 ? model.Transform : bones[def.Parent];
            o.Transform.SetParent(parent, false);
            o.Transform.SetLocalPositionAndRotation(def.LocalPosition, def.LocalRotation);
            o.Layer = model.Layer;
            bones[i] = o.Transform;
            dressBone?.Invoke(o, def);
        }
        var hangs = new Transform[_hangPoints.Count];
        for (int i = 0; i < _hangPoints.Count; i++)
        {
            var h = _hangPoints[i];
            var o = new SceneObject(h.Name);
            o.Transform.SetParent(bones[h.Bone], false);
            o.Transform.SetLocalPositionAndRotation(h.LocalPosition, h.LocalRotation);
            o.Layer = model.Layer;
            hangs[i] = o.Transform;
        }
        var sk = model.AddComponent<Skeleton>();
        sk.Bind(this, bones, hangs);
        return sk;
    }
}

/// <summary>The bones of one character as transforms on scene objects.</summary>
public sealed class Skeleton : Component
{
    private Transform[] _bones = Array.Empty<Transform>();
    private Transform[] _hangPoints = Array.Empty<Transform>();

    public SkeletonDefinition Definition { get; private set; } = null!;
    public IReadOnlyList<Transform> Bones => _bones;
    public int BoneCount => _bones.Length;
    public Transform RootBone => _bones[Definition.RootBone];

    internal Transform[] BoneArray => _bones;

    internal void Bind(SkeletonDefinition definition, Transform[] bones, Transform[] hangPoints)
    {
        Definition = definition;
        _bones = bones;
        _hangPoints = hangPoints;
    }

    public Transform this[int index] => _bones[index];

    public Transform? GetBone(string name)
    {
        int i = Definition.IndexOf(name);
        return i < 0 ? null : _bones[i];
    }

    public int IndexOf(Transform bone) => Array.IndexOf(_bones, bone);

    public Transform? GetHangPoint(string name)
    {
        var defs = Definition.HangPoints;
        for (int i = 0; i < defs.Count; i++)
            if (defs[i].Name == name) return _hangPoints[i];
        return null;
    }

    /// <summary>Puts every bone back in its rest pose.</summary>
    public void ResetToRestPose()
    {
        var defs = Definition.Bones;
        for (int i = 0; i < _bones.Length; i++) _bones[i].SetLocalPositionAndRotation(defs[i].LocalPosition, defs[i].LocalRotation);
    }
}
