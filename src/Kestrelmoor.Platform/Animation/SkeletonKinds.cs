/*
 * Builds the bone layouts of two kinds of character, an upright two-legged one and a four-legged
 * one, as skeleton definitions sized by height and, for the animal, body length. Create rounds the
 * dimensions to a cache key and, under a lock, returns the stored definition or calls Build. Build
 * works in reference-size units scaled by s and goes in a fixed order: bones parent first, then
 * shape and ragdoll data through the local Part function, then hang points. Callers asking for the
 * same key share one definition object, so a change made to it shows up for all of them.
 */
using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>Bone and hang-point names of the humanoid skeleton, and its builder.</summary>
public static class HumanoidSkeleton
{
    /// <summary>Height in metres the humanoid's proportions and clip root offsets are authored for.</summary>
    public const float ReferenceHeight = 1.8f;

    /// <summary>
    /// These strings are the lookup keys of the definition, compared ordinally. Build assembles the
    /// arm and leg names from "Left" or "Right" plus a suffix, so a renamed constant must still
    /// equal the assembled text, or lookups through it find no bone.
    /// </summary>
    public const string Hips = "Hips";
    public const string Spine = "Spine";
    public const string Chest = "Chest";
    public const string Neck = "Neck";
    public const string Head = "Head";
    public const string LeftShoulder = "LeftShoulder";
    public const string LeftUpperArm = "LeftUpperArm";
    public const string LeftLowerArm = "LeftLowerArm";
    public const string LeftHand = "LeftHand";
    public const string RightShoulder = "RightShoulder";
    public const string RightUpperArm = "RightUpperArm";
    public const string RightLowerArm = "RightLowerArm";
    public const string RightHand = "RightHand";
    public const string LeftUpperLeg = "LeftUpperLeg";
    public const string LeftLowerLeg = "LeftLowerLeg";
    public const string LeftFoot = "LeftFoot";
    public const string RightUpperLeg = "RightUpperLeg";
    public const string RightLowerLeg = "RightLowerLeg";
    public const string RightFoot = "RightFoot";

    /// <summary>Hang points: item grips in the hands, the back holster, the hip holster, the head.</summary>
    public const string LeftHandPoint = "LeftHandPoint";
    public const string RightHandPoint = "RightHandPoint";
    public const string BackPoint = "BackPoint";
    public const string HipPoint = "HipPoint";
    public const string HeadPoint = "HeadPoint";

    /// <summary>
    /// Limb lists run from the top of the limb to its tip, the same order as the parent links.
    /// </summary>
    public static readonly string[] LeftArmBones = { LeftShoulder, LeftUpperArm, LeftLowerArm, LeftHand };
    public static readonly string[] RightArmBones = { RightShoulder, RightUpperArm, RightLowerArm, RightHand };
    /// <summary>
    /// The left leg takes indices 0 to 2 and the right leg 3 to 5, each from hip to foot.
    /// </summary>
    public static readonly string[] LegBones = { LeftUpperLeg, LeftLowerLeg, LeftFoot, RightUpperLeg, RightLowerLeg, RightFoot };

    /// <summary>
    /// Keyed by height in millimetres. The dictionary also serves as its own lock object, and
    /// entries stay for the life of the process.
    /// </summary>
    private static readonly Dictionary<int, SkeletonDefinition> s_cache = new();

    /// <summary>The humanoid skeleton for a character of the given height (shared per height).</summary>
    public static SkeletonDefinition Create(float height = ReferenceHeight)
    {
        // Heights that round to the same millimetre share an entry: 1.8 and 1.8004 both give 1800,
        // and the definition keeps the exact height of whichever was asked for first. Rounding
        // also stops a float just below a whole millimetre from falling to the next lower key.
        int key = (int)MathF.Round(height * 1000f);
        // The lock is held through Build, so two threads asking for a new height at once get the
        // same object instead of building one each.
        lock (s_cache)
        {
            if (s_cache.TryGetValue(key, out var d)) return d;
            d = Build(height);
            s_cache[key] = d;
            return d;
        }
    }

    private static SkeletonDefinition Build(float height)
    {
        // A height of 0.9 gives 0.5, which halves every offset and size below. Masses, angles and
        // axes are not scaled.
        float s = height / ReferenceHeight;
        var d = new SkeletonDefinition("Humanoid", s);
        Vector3 V(float x, float y, float z) => new Vector3(x, y, z) * s;

        // Order matters: AddBone throws if the parent is not there yet, and only the first bone
        // may have none. Offsets are relative to the parent, so at reference size the head joint
        // sits at 0.95 + 0.10 + 0.16 + 0.24 + 0.09 = 1.54.
        d.AddBone(Hips, null, V(0, 0.95f, 0));
        d.AddBone(Spine, Hips, V(0, 0.10f, 0));
        d.AddBone(Chest, Spine, V(0, 0.16f, 0));
        d.AddBone(Neck, Chest, V(0, 0.24f, 0));
        d.AddBone(Head, Neck, V(0, 0.09f, 0));
        // X points right, so side -1 is the left. Only X is mirrored: at reference size the upper
        // arms start at x = ±(0.07 + 0.11) = ±0.18.
        foreach (float side in new[] { -1f, 1f })
        {
            string p = side < 0 ? "Left" : "Right";
            d.AddBone(p + "Shoulder", Chest, V(0.07f * side, 0.19f, 0));
            d.AddBone(p + "UpperArm", p + "Shoulder", V(0.11f * side, 0, 0));
            d.AddBone(p + "LowerArm", p + "UpperArm", V(0, -0.28f, 0));
            d.AddBone(p + "Hand", p + "LowerArm", V(0, -0.25f, 0));
        }
        // At reference size the foot joint ends up at 0.95 - 0.05 - 0.42 - 0.40 = 0.08. The foot
        // box reaches 0.045 + 0.035 = 0.08 below it, which puts the sole at height 0.
        foreach (float side in new[] { -1f, 1f })
        {
            string p = side < 0 ? "Left" : "Right";
            d.AddBone(p + "UpperLeg", Hips, V(0.1f * side, -0.05f, 0));
            d.AddBone(p + "LowerLeg", p + "UpperLeg", V(0, -0.42f, 0));
            d.AddBone(p + "Foot", p + "LowerLeg", V(0, -0.40f, 0));
        }
        // Hips was added first and so has index 0; adding another bone ahead of it is not possible
        // without changing this.
        d.RootBone = 0;

        // Fills in the drawing and ragdoll data of a bone already added, taking sizes in reference
        // units. Every call overwrites shape, mass and limits, so omitted arguments set the
        // defaults given here.
        void Part(string bone, BoneShapeKind kind, Vector3 size, Vector3 centre, bool ragdoll = false, float mass = 0f,
            float swing = 45f, float twist = 20f, Vector3? axis = null, BodyPart part = BodyPart.Spine, Vector3? colSize = null, Vector3? colCentre = null)
        {
            // The bone must exist by now: Find returns null for an unknown name and the next line
            // would throw.
            var b = d.Find(bone)!;
            b.Shape = kind;
            b.ShapeSize = size * s;
            b.ShapeCenter = centre * s;
            b.Ragdoll = ragdoll;
            b.MassShare = mass;
            b.SwingLimit = swing;
            b.TwistLimit = twist;
            b.Part = part;
            if (axis != null) b.Axis = axis.Value;
            // Limb colliders are kept to the middle 80 % of the bone so joined bodies do not overlap.
            if (colSize != null) b.ColliderSize = colSize.Value * s;
            else if (kind == BoneShapeKind.Capsule && part == BodyPart.Limb) b.ColliderSize = new Vector3(size.X, size.Y * 0.8f, size.Z) * s;
            // Left null, the collider keeps the centre of the drawn part, so a shortened limb
            // capsule loses the same length at both ends: 0.28 becomes 0.224, or 0.028 off each
            // end.
            if (colCentre != null) b.ColliderCenter = colCentre.Value * s;
        }

        Part(Hips, BoneShapeKind.Box, new(0.30f, 0.16f, 0.18f), new(0, 0.02f, 0), true, 0.16f);
        Part(Spine, BoneShapeKind.Box, new(0.28f, 0.16f, 0.16f), new(0, 0.08f, 0));
        // The collider is narrower than the drawn box to clear the arms: it ends at x = 0.125,
        // while the upper arm capsule begins at 0.18 - 0.045 = 0.135.
        Part(Chest, BoneShapeKind.Box, new(0.36f, 0.26f, 0.20f), new(0, 0.12f, 0), true, 0.26f, 30f, 20f, colSize: new(0.25f, 0.24f, 0.2f));
        Part(Neck, BoneShapeKind.Capsule, new(0.08f, 0.09f, 0.08f), new(0, 0.045f, 0));
        Part(Head, BoneShapeKind.Sphere, new(0.21f, 0.23f, 0.22f), new(0, 0.11f, 0.01f), true, 0.08f, 40f, 40f, part: BodyPart.Head, colSize: new(0.2f, 0.2f, 0.2f), colCentre: new(0, 0.12f, 0.01f));
        foreach (string p in new[] { "Left", "Right" })
        {
            // Shoulders only offset the arms from the chest; they draw nothing and get no body.
            Part(p + "Shoulder", BoneShapeKind.None, Vector3.Zero, Vector3.Zero);
            // Arms and legs hang down in the rest pose, so their axis is -Y instead of the default
            // +Y. The capsule centre is half the bone length below the joint, so the drawn part
            // reaches the next joint.
            Part(p + "UpperArm", BoneShapeKind.Capsule, new(0.09f, 0.28f, 0.09f), new(0, -0.14f, 0), true, 0.03f, 80f, 30f, -Vector3.UnitY, part: BodyPart.Limb);
            Part(p + "LowerArm", BoneShapeKind.Capsule, new(0.08f, 0.25f, 0.08f), new(0, -0.125f, 0), true, 0.02f, 70f, 20f, -Vector3.UnitY, part: BodyPart.Limb);
            Part(p + "Hand", BoneShapeKind.Box, new(0.06f, 0.10f, 0.04f), new(0, -0.05f, 0));
            Part(p + "UpperLeg", BoneShapeKind.Capsule, new(0.14f, 0.42f, 0.14f), new(0, -0.21f, 0), true, 0.11f, 70f, 20f, -Vector3.UnitY, part: BodyPart.Limb);
            Part(p + "LowerLeg", BoneShapeKind.Capsule, new(0.11f, 0.40f, 0.11f), new(0, -0.20f, 0), true, 0.06f, 70f, 10f, -Vector3.UnitY, part: BodyPart.Limb);
            Part(p + "Foot", BoneShapeKind.Box, new(0.10f, 0.07f, 0.24f), new(0, -0.045f, 0.06f));
        }
        // The remaining mass (shoulders, hands, feet, neck) is shared by the bodies that carry them.

        d.AddHangPoint(LeftHandPoint, LeftHand, V(0, -0.08f, 0.02f));
        d.AddHangPoint(RightHandPoint, RightHand, V(0, -0.08f, 0.02f));
        // The chest box ends 0.10 behind the bone, so this point floats 0.03 behind the back.
        d.AddHangPoint(BackPoint, Chest, V(0, 0.12f, -0.13f));
        d.AddHangPoint(HipPoint, Hips, V(0.17f, 0, 0));
        d.AddHangPoint(HeadPoint, Head, V(0, 0.24f, 0));
        return d;
    }
}

/// <summary>Bone names of the four-legged skeleton (horse and animals), and its builder.</summary>
public static class QuadrupedSkeleton
{
    /// <summary>Height at the withers the proportions and clip root offsets are authored for.</summary>
    public const float ReferenceHeight = 1.6f;

    /// <summary>
    /// The leg names must equal the text Build assembles from end, side and suffix, as in "Front" +
    /// "Left" + "UpperLeg".
    /// </summary>
    public const string Pelvis = "Pelvis";
    public const string Spine = "Spine";
    public const string Chest = "Chest";
    public const string Neck = "Neck";
    public const string Head = "Head";
    public const string Tail = "Tail";
    public const string FrontLeftUpperLeg = "FrontLeftUpperLeg";
    public const string FrontLeftLowerLeg = "FrontLeftLowerLeg";
    public const string FrontLeftFoot = "FrontLeftFoot";
    public const string FrontRightUpperLeg = "FrontRightUpperLeg";
    public const string FrontRightLowerLeg = "FrontRightLowerLeg";
    public const string FrontRightFoot = "FrontRightFoot";
    public const string HindLeftUpperLeg = "HindLeftUpperLeg";
    public const string HindLeftLowerLeg = "HindLeftLowerLeg";
    public const string HindLeftFoot = "HindLeftFoot";
    public const string HindRightUpperLeg = "HindRightUpperLeg";
    public const string HindRightLowerLeg = "HindRightLowerLeg";
    public const string HindRightFoot = "HindRightFoot";

    /// <summary>Hang points: the saddle (rider seat) and the head.</summary>
    public const string SaddlePoint = "SaddlePoint";
    public const string HeadPoint = "HeadPoint";

    private static readonly Dictionary<long, SkeletonDefinition> s_cache = new();

    /// <summary>The four-legged skeleton for an animal of the given withers height and body length.</summary>
    public static SkeletonDefinition Create(float height = ReferenceHeight, float bodyLength = 1.3f)
    {
        // Height in millimetres fills the upper 32 bits and body length the lower 32, so 1.6 by
        // 1.3 becomes 1600 and 1300 side by side. The uint cast keeps the length from
        // sign-extending into the height half.
        long key = ((long)MathF.Round(height * 1000f) << 32) | (uint)MathF.Round(bodyLength * 1000f);
        lock (s_cache)
        {
            if (s_cache.TryGetValue(key, out var d)) return d;
            d = Build(height, bodyLength);
            s_cache[key] = d;
            return d;
        }
    }

    private static SkeletonDefinition Build(float height, float bodyLength)
    {
        float s = height / ReferenceHeight;
        // V multiplies by s again, so dividing here keeps the body length independent of height.
        // For height 0.8 and length 1.3, s is 0.5 and half is 1.3, which V turns back into 0.65.
        // Height must be above zero.
        float half = bodyLength * 0.5f / s; // in reference units
        var d = new SkeletonDefinition("Quadruped", s);
        Vector3 V(float x, float y, float z) => new Vector3(x, y, z) * s;

        // The pelvis lies half a body length behind the root object, which puts the spine joint at
        // z = 0 and the chest the same distance ahead.
        d.AddBone(Pelvis, null, V(0, 1.30f, -half));
        d.AddBone(Spine, Pelvis, V(0, 0.02f, half));
        d.AddBone(Chest, Spine, V(0, 0.03f, half));
        d.AddBone(Neck, Chest, V(0, 0.12f, 0.18f));
        d.AddBone(Head, Neck, V(0, 0.50f, 0.30f));
        d.AddBone(Tail, Pelvis, V(0, 0.05f, -0.22f));
        foreach (string end in new[] { "Front", "Hind" })
        {
            foreach (float side in new[] { -1f, 1f })
            {
                string p = end + (side < 0 ? "Left" : "Right");
                // Front legs hang from the chest and hind legs from the pelvis, so both pairs move
                // apart as the body gets longer.
                d.AddBone(p + "UpperLeg", end == "Front" ? Chest : Pelvis, V(0.2f * side, -0.18f, end == "Front" ? 0.05f : 0f));
                d.AddBone(p + "LowerLeg", p + "UpperLeg", V(0, -0.50f, 0));
                d.AddBone(p + "Foot", p + "LowerLeg", V(0, -0.47f, 0));
            }
        }
        d.RootBone = 0;

        // Unlike the humanoid's version, this one does not shorten limb capsules by itself; a limb
        // needing a shorter collider must pass colSize.
        void Part(string bone, BoneShapeKind kind, Vector3 size, Vector3 centre, bool ragdoll = false, float mass = 0f,
            float swing = 35f, float twist = 15f, Vector3? axis = null, BodyPart part = BodyPart.Spine, Vector3? colSize = null, Vector3? colCentre = null)
        {
            var b = d.Find(bone)!;
            b.Shape = kind;
            b.ShapeSize = size * s;
            b.ShapeCenter = centre * s;
            b.Ragdoll = ragdoll;
            b.MassShare = mass;
            b.SwingLimit = swing;
            b.TwistLimit = twist;
            b.Part = part;
            if (axis != null) b.Axis = axis.Value;
            if (colSize != null) b.ColliderSize = colSize.Value * s;
            if (colCentre != null) b.ColliderCenter = colCentre.Value * s;
        }

        Part(Pelvis, BoneShapeKind.Box, new(0.5f, 0.5f, 0.5f), new(0, -0.02f, 0.05f), true, 0.22f, 20f, 10f, Vector3.UnitZ);
        // Length and centre follow half, so the box always spans from the spine joint to the chest
        // joint. With half at 0.65 the box covers z 0 to 0.65 and the collider only 0.195 to
        // 0.455.
        Part(Spine, BoneShapeKind.Box, new(0.52f, 0.52f, half), new(0, -0.02f, half * 0.5f), true, 0.25f, 15f, 10f, Vector3.UnitZ,
            colSize: new(0.52f, 0.52f, half * 0.4f));
        Part(Chest, BoneShapeKind.Box, new(0.52f, 0.58f, 0.5f), new(0, 0f, 0.05f), true, 0.2f, 15f, 10f, Vector3.UnitZ);
        Part(Neck, BoneShapeKind.Box, new(0.22f, 0.62f, 0.28f), new(0, 0.25f, 0.15f), true, 0.06f, 35f, 15f, Vector3.UnitY,
            colSize: new(0.22f, 0.3f, 0.24f), colCentre: new(0, 0.3f, 0.15f));
        Part(Head, BoneShapeKind.Box, new(0.2f, 0.22f, 0.55f), new(0, 0.02f, 0.2f), true, 0.04f, 30f, 15f, Vector3.UnitZ, BodyPart.Head,
            colCentre: new(0, 0.02f, 0.25f));
        Part(Tail, BoneShapeKind.Capsule, new(0.07f, 0.5f, 0.07f), new(0, -0.2f, -0.08f));
        foreach (string end in new[] { "Front", "Hind" })
        {
            foreach (string side in new[] { "Left", "Right" })
            {
                string p = end + side;
                // The collider is moved down as well as shortened, covering 0.15 to 0.47 below the
                // joint. Its top is then 0.18 + 0.15 = 0.33 below the chest or pelvis bone, under
                // their boxes, which end at 0.29 and 0.27.
                Part(p + "UpperLeg", BoneShapeKind.Capsule, new(0.16f, 0.5f, 0.16f), new(0, -0.25f, 0), true, 0.04f, 50f, 10f, -Vector3.UnitY, BodyPart.Limb,
                    new(0.16f, 0.32f, 0.16f), new(0, -0.31f, 0));
                Part(p + "LowerLeg", BoneShapeKind.Capsule, new(0.1f, 0.47f, 0.1f), new(0, -0.235f, 0), true, 0.015f, 50f, 10f, -Vector3.UnitY, BodyPart.Limb,
                    new(0.1f, 0.376f, 0.1f));
                Part(p + "Foot", BoneShapeKind.Box, new(0.12f, 0.14f, 0.14f), new(0, -0.06f, 0.01f));
            }
        }
        // The spine joint is at mid-body, so the seat stays centred between pelvis and chest for
        // any body length.
        d.AddHangPoint(SaddlePoint, Spine, V(0, 0.3f, 0));
        d.AddHangPoint(HeadPoint, Head, V(0, 0.12f, 0.2f));
        return d;
    }
}
