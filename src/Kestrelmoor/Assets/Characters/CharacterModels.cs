/*
 * Assembles fighters and the horse out of primitive meshes hung on a jointed skeleton, then wires
 * up the components that animate, voice, hit and topple them. BuildFighter and BuildFigure dress a
 * humanoid from the same look and table height, while BuildHorse has its own colours and fixed
 * sizes; the meshes of these near figures go through AddPart. The two full builders follow one
 * order: skeleton and parts, renderer and animator, far figure, character component, and last the
 * voice, hit zones and puppet, which need that component and the finished skeleton. The class
 * holds no state, so whatever the steps share is passed as arguments or stored on the character.
 */
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Navigation;

namespace Kestrelmoor.Assets.Characters;

/// <summary>
/// Builds the character templates: a root with the <see cref="Character"/> and a model child with the
/// jointed figure in the kind's look, the animation state machine, the navigation agent, the IK rig, the
/// clip-event relay and a low-detail figure; beside the model the hit boxes of the body, and a ragdoll
/// puppet on the ragdoll layer.
/// </summary>
public static class CharacterModels
{
    /// <summary>Height of the eye above the feet as a share of the body height (the focus point of aim and look-at).</summary>
    public const float FocusShare = 0.9f;

    /// <summary>
    /// Puts a complete fighter under the given root and returns its Role. The model child comes
    /// first because the Role's fields point at things made there: the head, the animator, the IK
    /// solvers, the far figure and the weapons of the look. The root itself gets only the Role, the
    /// model and the hit zones.
    /// </summary>
    public static Character BuildFighter(SceneObject root, ECharacterType type)
    {
        // A kind without a look throws here, before anything is attached, so a failed call leaves
        // the root as it was.
        var look = CharacterLooks.Of(type);
        float height = TableHeight(type, HumanoidSkeleton.ReferenceHeight);
        var model = new SceneObject("Model");
        model.Transform.SetParent(root.Transform, false);

        // The one height drives the skeleton, the far figure and the focus point, so they stay in
        // proportion. def.Scale carries it on to gear, weapons and belt, whose sizes are written
        // for scale 1.
        var def = HumanoidSkeleton.Create(height);
        var skeleton = def.Instantiate(model, (bone, b) => DressFighterBone(bone, b, look));
        var head = skeleton.GetBone(HumanoidSkeleton.Head)!;
        AddHeadGear(head, look, def.Scale);
        var lookWeapons = new List<LookWeapon>();
        // The grip returned here becomes the target of the off-hand IK further down, so the hand
        // weapon is built even for the shape None: AddWeapon then makes an empty holder that still
        // has a grip.
        var grip = AddWeapon(skeleton.GetHangPoint(HumanoidSkeleton.RightHandPoint)!, look.Weapon, look.WeaponColor, look.Accent, def.Scale, "Weapon",
            ELookWeaponPlace.Hand, lookWeapons);
        // AddWeapon would make a tagged, empty object for None too, so this check keeps kinds
        // without a second weapon from listing a hip weapon that has no parts. The Barbarian's
        // mace passes it. The grip point it returns is not needed, as the off hand only reaches
        // for the weapon in the fist.
        if (look.SideWeapon != EWeaponShape.None)
            AddWeapon(skeleton.GetHangPoint(HumanoidSkeleton.HipPoint)!, look.SideWeapon, look.WeaponColor, look.Accent, def.Scale, "SideWeapon",
                ELookWeaponPlace.Hip, lookWeapons);
        AddBelt(skeleton.GetBone(HumanoidSkeleton.Hips)!, look, def.Scale);

        // Collect is called once the clothes, gear, weapons and belt hang under the model, and
        // before the Lod child exists. A new part of the near figure belongs above this call, and
        // the far boxes must stay below it.
        var figure = model.AddComponent<CharacterRenderer>();
        figure.Collect(model.Transform);

        // This animator is used twice more below: wrapped in the CharacterAnimator for the role,
        // and handed to the ragdoll puppet.
        var animator = model.AddComponent<Animator>();
        animator.Controller = CharacterAnimations.Fighter();
        model.AddComponent<NavAgent>();

        // The IK solvers start without effect: grounder, aim and off hand are disabled, and aim
        // and look-at have weight 0. The look-at stays enabled, so raising its weight is enough to
        // bring it in, whereas the aim needs both its weight and its enabled flag.
        var grounder = model.AddComponent<GrounderIK>().BindHumanoid(skeleton);
        grounder.Caster = GroundRayCaster.Instance;
        grounder.Enabled = false;
        // The turn is shared by two trunk bones whose weights add up to 1 (0.4 on the spine, 0.6
        // on the chest), with the head as the transform to be aimed.
        var aim = model.AddComponent<AimIK>()
            .AddBone(skeleton.GetBone(HumanoidSkeleton.Spine)!, 0.4f)
            .AddBone(skeleton.GetBone(HumanoidSkeleton.Chest)!, 0.6f);
        aim.AimTransform = head;
        aim.Weight = 0f;
        aim.Enabled = false;
        var lookAt = model.AddComponent<LookAtIK>();
        lookAt.Head = head;
        lookAt.Body.Add(skeleton.GetBone(HumanoidSkeleton.Chest)!);
        lookAt.Weight = 0f;
        var offHand = model.AddComponent<LimbIK>().Bind(skeleton, HumanoidSkeleton.LeftUpperArm, HumanoidSkeleton.LeftLowerArm, HumanoidSkeleton.LeftHand);
        // The target is a child of the hand weapon, so it travels with the right hand and the left
        // hand can follow it.
        offHand.Target = grip;
        offHand.Enabled = false;
        // The relay is linked in two steps: the look-at is known now, but the character only after
        // the Role has been added below.
        var relay = model.AddComponent<EventReceiver>();
        relay.m_pLookAt = lookAt;

        // The far figure starts hidden, and the role keeps a reference to it for the switch
        // between near and far. It hangs under the model, so it moves along while inactive.
        var lod = FarFigure(type.ToString(), look, height).BuildInto(new SceneObject("Lod"));
        lod.Transform.SetParent(model.Transform, false);
        lod.SetActive(false);

        var c = root.AddComponent<Role>(); // fighters are roles: the player or a tree drives them through the buttons
        c.m_pModel = model.Transform;
        c.m_pAnimator = new CharacterAnimator(animator);
        c.m_pSkinnedMeshRenderer = figure;
        c.m_pModelLod = lod;
        c.m_pHead = head;
        c.m_pHeadAim = skeleton.GetHangPoint(HumanoidSkeleton.HeadPoint);
        c.m_pGrounderIK = grounder;
        c.m_pAimIK = aim;
        c.m_pLookAtIK = lookAt;
        c.m_pFullBodyBipedIK = offHand;
        // Gives the role the tagged weapons in build order, hand first and then hip, so that it
        // can hide and show them by place.
        c.m_pLookWeaponList.AddRange(lookWeapons);
        // The focus point grows with the body while the info display keeps a fixed 0.9 above it: a
        // fighter of height 2 gets 1.8 and 2.7.
        c.m_fFocusOffset = height * FocusShare;
        c.m_fInfoUIHeight = c.m_fFocusOffset + 0.9f;
        relay.m_pCharacter = c;
        AddVoice(model, c);

        // The hit zones and the puppet come last: both read the finished skeleton, and both store
        // their results on the character.
        AddHitZones(root, c, skeleton);
        AddPuppet(c, skeleton, animator, type);
        return c;
    }

    /// <summary>
    /// The dressed figure of a fighter kind without any of its behaviour (no role, animator, physics or
    /// sounds): its skeleton with clothes, head gear, weapons and belt under <paramref name="parent"/>, for
    /// pictures of the kind. Returns the figure's height.
    /// </summary>
    public static float BuildFigure(SceneObject parent, ECharacterType type)
    {
        // These steps match the dressing part of BuildFighter. A change to how a fighter is
        // dressed has to be made in both places, or the portraits stop looking like the figures in
        // play.
        var look = CharacterLooks.Of(type);
        float height = TableHeight(type, HumanoidSkeleton.ReferenceHeight);
        var def = HumanoidSkeleton.Create(height);
        var skeleton = def.Instantiate(parent, (bone, b) => DressFighterBone(bone, b, look));
        AddHeadGear(skeleton.GetBone(HumanoidSkeleton.Head)!, look, def.Scale);
        // AddWeapon needs a list to write its tags to. No role will manage the weapons here, so
        // the list is dropped and they stay shown.
        var unused = new List<LookWeapon>();
        AddWeapon(skeleton.GetHangPoint(HumanoidSkeleton.RightHandPoint)!, look.Weapon, look.WeaponColor, look.Accent, def.Scale, "Weapon",
            ELookWeaponPlace.Hand, unused);
        if (look.SideWeapon != EWeaponShape.None)
            AddWeapon(skeleton.GetHangPoint(HumanoidSkeleton.HipPoint)!, look.SideWeapon, look.WeaponColor, look.Accent, def.Scale, "SideWeapon",
                ELookWeaponPlace.Hip, unused);
        AddBelt(skeleton.GetBone(HumanoidSkeleton.Hips)!, look, def.Scale);
        // The portrait camera is placed from this value, aiming at 0.78 of it, so it must be the
        // height the skeleton was built with.
        return height;
    }

    /// <summary>
    /// Puts a complete horse under the given root and returns its Horse component. It takes the
    /// same route as a fighter but has no look, IK solvers or weapons; instead it gets a saddle to
    /// ride on and two trigger areas, the seat and the front damage area.
    /// </summary>
    public static Character BuildHorse(SceneObject root)
    {
        var model = new SceneObject("Model");
        model.Transform.SetParent(root.Transform, false);
        var coat = new Color(0.50f, 0.32f, 0.18f);
        var mane = new Color(0.16f, 0.11f, 0.08f);
        var def = QuadrupedSkeleton.Create(1.7f, 1.4f);
        var skeleton = def.Instantiate(model, (bone, b) =>
        {
            if (b.Shape == BoneShapeKind.None) return;
            // Bones whose name ends in Foot take the dark mane colour, other shaped bones the
            // coat. The width factor is 1, as a horse has no look to broaden it.
            bool lower = b.Name.EndsWith("Foot", StringComparison.Ordinal);
            AddBoneMesh(bone, b, lower ? mane : coat, 1f);
        });
        // The barrel of the body closes the gaps between hips, back and chest.
        foreach (var (from, to) in new[] { (QuadrupedSkeleton.Pelvis, QuadrupedSkeleton.Spine), (QuadrupedSkeleton.Spine, QuadrupedSkeleton.Chest) })
        {
            // LocalPosition is measured from a bone's own parent, so this works for pairs in which
            // the second bone is a direct child of the first. The box sits halfway along the span
            // and is 0.2 longer than it, which carries it 0.1 past both joints: a Z span of 0.5
            // gives a length of 0.7.
            var a = skeleton.GetBone(from)!;
            var b = skeleton.GetBone(to)!;
            var span = b.LocalPosition;
            AddPart(a, "Barrel", Primitives.Box, coat, span * 0.5f, new Vector3(0.5f, 0.5f, MathF.Abs(span.Z) + 0.2f));
        }
        var neck = skeleton.GetBone(QuadrupedSkeleton.Neck)!;
        AddPart(neck, "Mane", Primitives.Box, mane, new Vector3(0, 0.3f, 0.0f), new Vector3(0.08f, 0.6f, 0.1f));
        var headBone = skeleton.GetBone(QuadrupedSkeleton.Head)!;
        AddPart(headBone, "EarL", Primitives.Cone, coat, new Vector3(-0.06f, 0.14f, 0.02f), new Vector3(0.05f, 0.1f, 0.05f));
        AddPart(headBone, "EarR", Primitives.Cone, coat, new Vector3(0.06f, 0.14f, 0.02f), new Vector3(0.05f, 0.1f, 0.05f));
        AddPart(headBone, "Muzzle", Primitives.Box, mane, new Vector3(0, -0.02f, 0.45f), new Vector3(0.16f, 0.14f, 0.12f));
        // One hang point carries the saddle and blanket meshes and also serves as the ride
        // position, so the rider stays with the saddle while the back moves.
        var saddle = skeleton.GetHangPoint(QuadrupedSkeleton.SaddlePoint)!;
        AddPart(saddle, "Saddle", Primitives.Box, new Color(0.55f, 0.12f, 0.10f), new Vector3(0, -0.02f, 0), new Vector3(0.56f, 0.08f, 0.5f));
        AddPart(saddle, "Blanket", Primitives.Box, new Color(0.90f, 0.80f, 0.40f), new Vector3(0, -0.08f, 0), new Vector3(0.6f, 0.04f, 0.62f));

        var figure = model.AddComponent<CharacterRenderer>();
        figure.Collect(model.Transform);
        var animator = model.AddComponent<Animator>();
        animator.Controller = CharacterAnimations.Horse();
        model.AddComponent<NavAgent>();
        var relay = model.AddComponent<EventReceiver>();

        // The far horse has fixed sizes like the near one. It is made after Collect and starts
        // hidden, just as the fighter's far figure does.
        var far = new CompositeModel("HorseFar")
            .Part("Body", Primitives.Box, coat, new Vector3(0, 1.05f, 0), scale: new Vector3(0.5f, 0.55f, 1.4f))
            .Part("Neck", Primitives.Box, coat, new Vector3(0, 1.45f, 0.75f), new Vector3(-40, 0, 0), new Vector3(0.22f, 0.7f, 0.3f))
            .Part("Legs", Primitives.Box, mane, new Vector3(0, 0.42f, 0), scale: new Vector3(0.45f, 0.84f, 1.1f));
        var lod = far.BuildInto(new SceneObject("Lod"));
        lod.Transform.SetParent(model.Transform, false);
        lod.SetActive(false);

        var c = root.AddComponent<Horse>();
        c.m_pRidePos = saddle;
        // Lowers the rider by 0.55 from the saddle point.
        c.m_vRidePosOffset = new Vector3(0f, -0.55f, 0f);
        // The saddle is a seat: a role looking at it within reach mounts. The front area rams while running.
        var seat = new SceneObject("Seat") { Layer = GameLayers.Seat };
        // The seat hangs on the model and not on the saddle bone, so the animation does not shake
        // it. Its centre at 1.3 and height of 2.6 make it span 0 to 2.6, which tops the body's
        // 2.4, and its half width of 1.15 reaches 0.15 past the radius of 1.
        seat.Transform.SetParent(model.Transform, false);
        seat.Transform.LocalPosition = new Vector3(0f, 1.3f, 0f);
        var seatBox = seat.AddComponent<BoxCollider>();
        // The horse's movement body is a capsule of radius 1 and height 2.4 round the whole animal, so the
        // saddle's box reaches out past it on every side and above it: the interaction ray meets the saddle first.
        seatBox.Size = new Vector3(2.3f, 2.6f, 2.3f);
        // As a trigger the box can be found without pushing anyone away, which matters because it
        // is larger than the horse's own body.
        seatBox.IsTrigger = true;
        seat.AddComponent<Seat>().m_pHorse = c;
        var front = new SceneObject("FrontDamageArea") { Layer = GameLayers.Vehicle };
        front.Transform.SetParent(model.Transform, false);
        // With the size below, the area covers heights 0.5 to 1.7 and reaches from 0.8 to 1.4
        // ahead of the model's origin.
        front.Transform.LocalPosition = new Vector3(0f, 1.1f, 1.1f);
        var frontBox = front.AddComponent<BoxCollider>();
        frontBox.Size = new Vector3(1.0f, 1.2f, 0.6f);
        frontBox.IsTrigger = true;
        front.AddComponent<VehicleDamageArea>().m_pHorse = c;
        // The area starts switched off, so a standing horse hurts nobody; the horse holds the
        // object in order to switch it on.
        front.SetActive(false);
        c.m_pFrontVehicleDamageArea = front;
        c.m_pModel = model.Transform;
        c.m_pAnimator = new CharacterAnimator(animator);
        c.m_pSkinnedMeshRenderer = figure;
        c.m_pModelLod = lod;
        c.m_pHead = headBone;
        c.m_pHeadAim = skeleton.GetHangPoint(QuadrupedSkeleton.HeadPoint);
        // A fixed value, since the horse's skeleton is not sized from the character table. The
        // info display ends up at 2.5.
        c.m_fFocusOffset = 1.6f;
        c.m_fInfoUIHeight = c.m_fFocusOffset + 0.9f;
        relay.m_pCharacter = c;
        AddVoice(model, c);
        AddHitZones(root, c, skeleton);
        AddPuppet(c, skeleton, animator, ECharacterType.Horse);
        return c;
    }

    /// <summary>
    /// Gives the model a positional voice heard up to 40 away and sets the death cry. A Role also
    /// gets a second source for its steps, while a horse leaves with the voice alone. The character
    /// must exist already, as its fields are filled here.
    /// </summary>
    private static void AddVoice(SceneObject model, Character c)
    {
        var voice = model.AddComponent<AudioSource>();
        voice.SpatialBlend = 1f;
        voice.MaxDistance = 40f;
        c.m_pAudioSource = voice;
        c.m_pDeathAudioClip = CharacterTemplates.DeathClip.Value;
        if (c is Role role)
        {
            // Footsteps have their own source at the feet, so a step never cuts a cry short.
            var feet = model.AddComponent<AudioSource>();
            // Steps are also fully positional but carry only 15, against 40 for the voice, and
            // play at half volume.
            feet.SpatialBlend = 1f;
            feet.MaxDistance = 15f;
            feet.Volume = 0.5f;
            role.m_pFootstepAudioSource = feet;
            role.m_pFootStepAudioClipArray = CharacterTemplates.FootstepClips.Value;
        }
    }

    /// <summary>
    /// Takes the height from the character table when there is an entry with a height above zero,
    /// otherwise the fallback. A missing entry or a height of 0 therefore still gives a figure of
    /// usable size.
    /// </summary>
    private static float TableHeight(ECharacterType type, float fallback)
    {
        var data = StaticInfo.Instance.GetCharacterData(type);
        return data != null && data.m_fHeight > 0f ? data.m_fHeight : fallback;
    }

    // ---- figure ----

    private static void DressFighterBone(SceneObject bone, BoneDefinition b, CharacterLook look)
    {
        // Called for the bones while the skeleton is being instantiated. A bone without a shape is
        // a bare joint and gets no mesh.
        if (b.Shape == BoneShapeKind.None) return;
        string n = b.Name;
        Color colour;
        float width = look.Width;
        // The order of these tests matters, because a name ending in LowerArm also ends in Arm and
        // must be caught first. Bare arms stay bare: if limbs and skin have the same colour, as
        // with the Barbarian, the forearm keeps it, otherwise it moves 30% towards the body colour
        // (the Captain's red goes from 0.88 to 0.658). Head and neck ignore the look's width,
        // because head gear is scaled by height alone and would no longer fit a broadened head.
        if (n == HumanoidSkeleton.Head || n == HumanoidSkeleton.Neck) { colour = look.Skin; width = 1f; }
        else if (n.EndsWith("Hand", StringComparison.Ordinal)) colour = look.Skin;
        else if (n.EndsWith("Foot", StringComparison.Ordinal)) colour = look.Boots;
        else if (n.EndsWith("LowerArm", StringComparison.Ordinal)) colour = look.Limbs == look.Skin ? look.Skin : Color.Lerp(look.Limbs, look.Body, 0.3f);
        else if (n.EndsWith("Arm", StringComparison.Ordinal) || n.Contains("Leg", StringComparison.Ordinal)) colour = look.Limbs;
        else colour = look.Body;
        AddBoneMesh(bone, b, colour, width);

        // Eyes on the head's front; shoulder pads in the accent colour.
        if (n == HumanoidSkeleton.Head)
        {
            // The eye positions are written for a head shape 0.23 high, so they are scaled by the
            // actual one: a head of 0.253 gives 1.1.
            float s = b.ShapeSize.Y / 0.23f;
            AddPart(bone.Transform, "EyeL", Primitives.Box, new Color(0.08f, 0.08f, 0.1f), new Vector3(-0.045f, 0.12f, 0.115f) * s, new Vector3(0.03f, 0.03f, 0.01f) * s);
            AddPart(bone.Transform, "EyeR", Primitives.Box, new Color(0.08f, 0.08f, 0.1f), new Vector3(0.045f, 0.12f, 0.115f) * s, new Vector3(0.03f, 0.03f, 0.01f) * s);
        }
        else if (n.EndsWith("UpperArm", StringComparison.Ordinal) && look.Width > 1.1f)
        {
            // Only looks broader than 1.1 get here, so the Orc at 1.15 has pads and the Captain at
            // 1.0 has none. The pad is written for an upper arm 0.28 long and grows with both arm
            // length and width.
            float s = b.ShapeSize.Y / 0.28f;
            AddPart(bone.Transform, "Pad", Primitives.Sphere, look.Accent, new Vector3(0, 0.0f, 0), new Vector3(0.16f, 0.1f, 0.16f) * s * look.Width);
        }
    }

    private static void AddBoneMesh(SceneObject bone, BoneDefinition b, Color colour, float width)
    {
        // Width broadens the bone across but leaves its length along Y alone, so a broad figure's
        // meshes still reach from joint to joint.
        var size = new Vector3(b.ShapeSize.X * width, b.ShapeSize.Y, b.ShapeSize.Z * width);
        switch (b.Shape)
        {
            case BoneShapeKind.Capsule:
                // The capsule takes half the length as its Y scale, as a mesh two units tall at
                // scale 1 needs, while sphere and box take the size as it is. A bone 0.4 long gets
                // a Y scale of 0.2.
                AddPart(bone.Transform, "Mesh", Primitives.Capsule, colour, b.ShapeCenter, new Vector3(size.X, size.Y * 0.5f, size.Z));
                break;
            case BoneShapeKind.Sphere:
                AddPart(bone.Transform, "Mesh", Primitives.Sphere, colour, b.ShapeCenter, size);
                break;
            case BoneShapeKind.Box:
                AddPart(bone.Transform, "Mesh", Primitives.Box, colour, b.ShapeCenter, size);
                break;
        }
    }

    /// <summary>
    /// Hangs one coloured mesh on a parent. Position, rotation and scale are in the parent's own
    /// space, so the part follows its bone; the angles are in degrees, and leaving them out keeps
    /// the new object's rotation.
    /// </summary>
    private static SceneObject AddPart(Transform parent, string name, Mesh mesh, Color colour, Vector3 position, Vector3 scale, Vector3? euler = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = position;
        if (euler is { } e) o.Transform.LocalRotation = MathX.Euler(e.X, e.Y, e.Z);
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = colour;
        return o;
    }

    /// <summary>
    /// The look's width broadens the belt across but not its height of 0.04, and the scale then
    /// applies to the whole. At scale 1 the Dwarf's 1.35 gives about 0.42 by 0.04 by 0.26.
    /// </summary>
    private static void AddBelt(Transform hips, CharacterLook look, float s)
        => AddPart(hips, "Belt", Primitives.Box, look.Accent, new Vector3(0, 0.07f, 0) * s, new Vector3(0.31f * look.Width, 0.04f, 0.19f * look.Width) * s);

    /// <summary>
    /// Builds the gear from parts in the head bone's space, where +Z is the face and negative X the
    /// side named L. The gear None adds nothing. Sizes follow the body's scale but not the look's
    /// width, in step with the head mesh.
    /// </summary>
    private static void AddHeadGear(Transform head, CharacterLook look, float s)
    {
        Vector3 V(float x, float y, float z) => new Vector3(x, y, z) * s;
        var c = look.GearColor;
        switch (look.Gear)
        {
            case EHeadGear.Hood:
                AddPart(head, "Hood", Primitives.Sphere, c, V(0, 0.125f, -0.01f), V(0.25f, 0.26f, 0.25f));
                AddPart(head, "HoodTip", Primitives.Cone, c, V(0, 0.21f, -0.09f), V(0.12f, 0.14f, 0.12f), new Vector3(-35, 0, 0));
                AddPart(head, "Mask", Primitives.Box, look.Accent, V(0, 0.07f, 0.105f), V(0.17f, 0.06f, 0.02f));
                break;
            case EHeadGear.WildHair:
                AddPart(head, "Hair", Primitives.Box, c, V(0, 0.21f, -0.02f), V(0.23f, 0.1f, 0.24f));
                AddPart(head, "Braid", Primitives.Box, c, V(0, 0.1f, -0.12f), V(0.1f, 0.22f, 0.05f));
                AddPart(head, "Beard", Primitives.Box, c, V(0, 0.02f, 0.09f), V(0.16f, 0.1f, 0.06f));
                break;
            case EHeadGear.FurHood:
                AddPart(head, "Pelt", Primitives.Sphere, c, V(0, 0.15f, -0.02f), V(0.27f, 0.24f, 0.27f));
                AddPart(head, "EarL", Primitives.Sphere, c, V(-0.1f, 0.26f, -0.02f), V(0.07f, 0.07f, 0.05f));
                AddPart(head, "EarR", Primitives.Sphere, c, V(0.1f, 0.26f, -0.02f), V(0.07f, 0.07f, 0.05f));
                AddPart(head, "Snout", Primitives.Box, c, V(0, 0.24f, 0.12f), V(0.1f, 0.06f, 0.08f));
                break;
            case EHeadGear.Tricorn:
                AddPart(head, "Brim", Primitives.Cylinder, c, V(0, 0.22f, 0), V(0.36f, 0.025f, 0.32f));
                AddPart(head, "Crown", Primitives.Cylinder, c, V(0, 0.27f, 0), V(0.2f, 0.1f, 0.2f));
                // The band is slightly wider than the crown (0.21 against 0.2), so it shows as a
                // ring around it; the dwarf helm's rim does the same with 0.27 over 0.26.
                AddPart(head, "Band", Primitives.Cylinder, look.Accent, V(0, 0.235f, 0), V(0.21f, 0.02f, 0.21f));
                break;
            case EHeadGear.Kabuto:
                AddPart(head, "Dome", Primitives.Sphere, c, V(0, 0.16f, 0), V(0.26f, 0.2f, 0.26f));
                AddPart(head, "Neckguard", Primitives.Cylinder, c, V(0, 0.1f, -0.03f), V(0.3f, 0.06f, 0.3f));
                AddPart(head, "CrestL", Primitives.Box, new Color(0.9f, 0.72f, 0.22f), V(-0.05f, 0.3f, 0.1f), V(0.02f, 0.16f, 0.02f), new Vector3(0, 0, 25));
                AddPart(head, "CrestR", Primitives.Box, new Color(0.9f, 0.72f, 0.22f), V(0.05f, 0.3f, 0.1f), V(0.02f, 0.16f, 0.02f), new Vector3(0, 0, -25));
                break;
            case EHeadGear.Horns:
                // The right part mirrors the left by flipping the sign of both X and the roll
                // angle. Change the two together, here as well as on the kabuto's crest and the
                // beast's ears.
                AddPart(head, "HornL", Primitives.Cone, c, V(-0.1f, 0.25f, 0), V(0.06f, 0.2f, 0.06f), new Vector3(0, 0, 30));
                AddPart(head, "HornR", Primitives.Cone, c, V(0.1f, 0.25f, 0), V(0.06f, 0.2f, 0.06f), new Vector3(0, 0, -30));
                AddPart(head, "Brow", Primitives.Box, look.Accent, V(0, 0.15f, 0.105f), V(0.18f, 0.025f, 0.02f));
                break;
            case EHeadGear.DwarfHelm:
                AddPart(head, "Helm", Primitives.Sphere, c, V(0, 0.17f, 0), V(0.26f, 0.18f, 0.26f));
                AddPart(head, "Rim", Primitives.Cylinder, look.Accent, V(0, 0.14f, 0), V(0.27f, 0.03f, 0.27f));
                AddPart(head, "Beard", Primitives.Box, new Color(0.85f, 0.42f, 0.12f), V(0, -0.02f, 0.1f), V(0.18f, 0.2f, 0.07f));
                // The half turn about X points the cone down, so the beard tapers towards the
                // chest.
                AddPart(head, "BeardTip", Primitives.Cone, new Color(0.85f, 0.42f, 0.12f), V(0, -0.15f, 0.11f), V(0.12f, 0.1f, 0.06f), new Vector3(180, 0, 0));
                break;
            case EHeadGear.GreatHelm:
                AddPart(head, "Helm", Primitives.Box, c, V(0, 0.12f, 0.01f), V(0.25f, 0.27f, 0.26f));
                AddPart(head, "Visor", Primitives.Box, new Color(0.05f, 0.05f, 0.06f), V(0, 0.14f, 0.135f), V(0.18f, 0.025f, 0.01f));
                AddPart(head, "Plume", Primitives.Box, look.Accent, V(0, 0.29f, -0.02f), V(0.03f, 0.08f, 0.2f));
                break;
            case EHeadGear.Tusks:
                AddPart(head, "TuskL", Primitives.Cone, c, V(-0.05f, 0.04f, 0.1f), V(0.025f, 0.07f, 0.025f));
                AddPart(head, "TuskR", Primitives.Cone, c, V(0.05f, 0.04f, 0.1f), V(0.025f, 0.07f, 0.025f));
                AddPart(head, "Crest", Primitives.Box, new Color(0.12f, 0.10f, 0.08f), V(0, 0.23f, -0.02f), V(0.04f, 0.05f, 0.22f));
                break;
            case EHeadGear.BeastSnout:
                AddPart(head, "Snout", Primitives.Box, c, V(0, 0.08f, 0.14f), V(0.12f, 0.1f, 0.12f));
                // The snout's front face lies at 0.20, and the nose reaches from 0.195 to 0.215,
                // so it sits in the snout and still stands out.
                AddPart(head, "Nose", Primitives.Box, new Color(0.08f, 0.06f, 0.05f), V(0, 0.1f, 0.205f), V(0.05f, 0.04f, 0.02f));
                AddPart(head, "EarL", Primitives.Cone, c, V(-0.08f, 0.24f, 0), V(0.06f, 0.09f, 0.04f), new Vector3(0, 0, 20));
                AddPart(head, "EarR", Primitives.Cone, c, V(0.08f, 0.24f, 0), V(0.06f, 0.09f, 0.04f), new Vector3(0, 0, -20));
                break;
            case EHeadGear.HighCollar:
                AddPart(head, "Hair", Primitives.Box, new Color(0.1f, 0.08f, 0.1f), V(0, 0.22f, -0.02f), V(0.22f, 0.06f, 0.23f));
                AddPart(head, "Collar", Primitives.Box, c, V(0, 0.02f, -0.1f), V(0.3f, 0.2f, 0.03f), new Vector3(-15, 0, 0));
                // The cape is centred 0.38 below the head's origin and is 0.7 long, so before its
                // tilt it hangs from 0.03 to 0.73 below. As a child of the head bone it turns with
                // the head, not with the chest.
                AddPart(head, "Cape", Primitives.Box, c, V(0, -0.38f, -0.16f), V(0.42f, 0.7f, 0.03f), new Vector3(8, 0, 0));
                break;
        }
    }

    // ---- weapons ----

    /// <summary>
    /// Hangs a weapon of the look at a hang point, its blade along the forearm's pointing, marked with its
    /// place and listed in <paramref name="made"/>; returns the off-hand grip point.
    /// </summary>
    private static Transform AddWeapon(Transform point, EWeaponShape shape, Color blade, Color trim, float s, string name,
        ELookWeaponPlace place, List<LookWeapon> made)
    {
        var w = new SceneObject(name);
        w.Transform.SetParent(point, false);
        // The tag sits on the weapon's own object, so hiding it takes the blade, the handle and
        // the grip point along.
        var tag = w.AddComponent<LookWeapon>();
        tag.m_ePlace = place;
        made.Add(tag);
        // A held weapon points forward from the fist; a weapon at the hip or on the back hangs down.
        w.Transform.LocalRotation = place == ELookWeaponPlace.Hand ? MathX.Euler(80, 0, 0) : MathX.Euler(180, 0, 0);
        var t = w.Transform;
        Vector3 V(float x, float y, float z) => new Vector3(x, y, z) * s;
        var wood = new Color(0.42f, 0.28f, 0.16f);
        var grip = new Color(0.18f, 0.12f, 0.08f);
        // Distance of the off-hand grip from the fist along the weapon's Y axis, before scaling.
        // Shapes that set nothing below, such as dagger, machete and mace, keep this value.
        float gripEnd = 0.1f;
        // Parts are laid out along Y from the fist at 0. A sword's guard ends at 0.1 and its
        // blade, 0.72 long around 0.46, starts right there and ends at 0.82. The shape None adds
        // no parts, but the grip point below is still made.
        switch (shape)
        {
            case EWeaponShape.Dagger:
                AddPart(t, "Grip", Primitives.Cylinder, grip, V(0, 0, 0), V(0.03f, 0.12f, 0.03f));
                AddPart(t, "Guard", Primitives.Box, trim, V(0, 0.065f, 0), V(0.1f, 0.02f, 0.03f));
                AddPart(t, "Blade", Primitives.Box, blade, V(0, 0.2f, 0), V(0.04f, 0.25f, 0.01f));
                break;
            case EWeaponShape.Sword:
                AddPart(t, "Grip", Primitives.Cylinder, grip, V(0, 0, 0), V(0.035f, 0.16f, 0.035f));
                AddPart(t, "Guard", Primitives.Box, trim, V(0, 0.085f, 0), V(0.18f, 0.03f, 0.04f));
                AddPart(t, "Blade", Primitives.Box, blade, V(0, 0.46f, 0), V(0.055f, 0.72f, 0.012f));
                gripEnd = 0.14f;
                break;
            case EWeaponShape.Katana:
                AddPart(t, "Grip", Primitives.Cylinder, grip, V(0, -0.04f, 0), V(0.032f, 0.26f, 0.032f));
                AddPart(t, "Guard", Primitives.Cylinder, trim, V(0, 0.1f, 0), V(0.08f, 0.015f, 0.08f));
                AddPart(t, "Blade", Primitives.Box, blade, V(0, 0.5f, 0.01f), V(0.035f, 0.78f, 0.01f), new Vector3(-4, 0, 0));
                gripEnd = 0.18f;
                break;
            case EWeaponShape.GreatSword:
                AddPart(t, "Grip", Primitives.Cylinder, grip, V(0, -0.05f, 0), V(0.045f, 0.3f, 0.045f));
                AddPart(t, "Guard", Primitives.Box, trim, V(0, 0.12f, 0), V(0.3f, 0.05f, 0.06f));
                AddPart(t, "Blade", Primitives.Box, blade, V(0, 0.72f, 0), V(0.11f, 1.15f, 0.02f));
                gripEnd = 0.22f;
                break;
            case EWeaponShape.Machete:
                AddPart(t, "Grip", Primitives.Cylinder, grip, V(0, 0, 0), V(0.04f, 0.16f, 0.04f));
                AddPart(t, "Blade", Primitives.Box, blade, V(0.02f, 0.33f, 0), V(0.1f, 0.5f, 0.012f));
                break;
            case EWeaponShape.Axe:
                AddPart(t, "Haft", Primitives.Cylinder, wood, V(0, 0.22f, 0), V(0.04f, 0.75f, 0.04f));
                AddPart(t, "Head", Primitives.Box, blade, V(0.09f, 0.52f, 0), V(0.16f, 0.2f, 0.03f));
                // The edge is centred on the head's outer side at 0.17 and overlaps it by 0.03 at
                // top and bottom. It is 40% lighter than the blade, so a red of 0.32 becomes about
                // 0.59.
                AddPart(t, "Edge", Primitives.Box, Color.Lerp(blade, Color.White, 0.4f), V(0.17f, 0.52f, 0), V(0.02f, 0.26f, 0.032f));
                AddPart(t, "Cap", Primitives.Box, trim, V(0, 0.6f, 0), V(0.06f, 0.04f, 0.06f));
                gripEnd = 0.3f;
                break;
            case EWeaponShape.Hammer:
                AddPart(t, "Haft", Primitives.Cylinder, wood, V(0, 0.25f, 0), V(0.045f, 0.85f, 0.045f));
                AddPart(t, "Head", Primitives.Box, blade, V(0, 0.66f, 0), V(0.26f, 0.16f, 0.16f));
                // The band is 0.17 thick against the head's 0.16, so it stands out on the faces
                // instead of lying in the same plane.
                AddPart(t, "Band", Primitives.Box, trim, V(0, 0.66f, 0), V(0.08f, 0.17f, 0.17f));
                gripEnd = 0.32f;
                break;
            case EWeaponShape.Mace:
                AddPart(t, "Haft", Primitives.Cylinder, wood, V(0, 0.15f, 0), V(0.04f, 0.5f, 0.04f));
                AddPart(t, "Head", Primitives.Sphere, blade, V(0, 0.42f, 0), V(0.13f, 0.13f, 0.13f));
                for (int i = 0; i < 4; i++)
                {
                    // Four spikes a quarter turn apart: index 0 sits at X 0.07, index 1 at Z 0.07,
                    // and the other two opposite them. The yaw steps by 90 degrees along with the
                    // position, so both must change if the number of spikes does.
                    float a = i * MathF.PI * 0.5f;
                    AddPart(t, "Spike" + i, Primitives.Cone, trim, V(MathF.Cos(a) * 0.07f, 0.42f, MathF.Sin(a) * 0.07f), V(0.04f, 0.07f, 0.04f),
                        new Vector3(0, -i * 90f, 90));
                }
                break;
        }
        // The grip is a child of the weapon, so it keeps its place on it when the hand swings.
        var gripPoint = new SceneObject("LeftGrip");
        gripPoint.Transform.SetParent(t, false);
        gripPoint.Transform.LocalPosition = V(0, gripEnd, 0);
        return gripPoint.Transform;
    }

    /// <summary>The low-detail figure: a few boxes in the kind's colours.</summary>
    private static CompositeModel FarFigure(string name, CharacterLook look, float height)
    {
        // The box sizes are written for the reference height, so the factor is 1 there. From the
        // ground up the legs fill 0 to 0.9, the body up to 1.5 and the head up to 1.74, with the
        // gear overlapping the head by 0.02. Width broadens legs, body and arms but not head and
        // gear, as on the near figure.
        float s = height / HumanoidSkeleton.ReferenceHeight;
        float w = look.Width;
        return new CompositeModel(name + "Far")
            .Part("Legs", Primitives.Box, look.Limbs, new Vector3(0, 0.45f, 0) * s, scale: new Vector3(0.3f * w, 0.9f, 0.18f * w) * s)
            .Part("Body", Primitives.Box, look.Body, new Vector3(0, 1.2f, 0) * s, scale: new Vector3(0.42f * w, 0.6f, 0.24f * w) * s)
            .Part("Arms", Primitives.Box, look.Limbs, new Vector3(0, 1.15f, 0) * s, scale: new Vector3(0.62f * w, 0.5f, 0.12f) * s)
            .Part("Head", Primitives.Box, look.Skin, new Vector3(0, 1.62f, 0) * s, scale: new Vector3(0.22f, 0.24f, 0.22f) * s)
            .Part("Gear", Primitives.Box, look.GearColor, new Vector3(0, 1.76f, 0) * s, scale: new Vector3(0.24f, 0.08f, 0.24f) * s);
    }

    // ---- hit boxes and ragdoll ----

    /// <summary>Hit volumes on the head, spine and limb bones; their layers follow the team at each spawn.</summary>
    private static void AddHitZones(SceneObject root, Character c, Skeleton skeleton)
    {
        // The volumes live under the root, beside the model, and refer to their bones instead of
        // hanging on them.
        var zones = new SceneObject("HitZones");
        zones.Transform.SetParent(root.Transform, false);
        // The smallest reach allowed. With no matching bone at all the body ends up with 0.4,
        // including the margin added at the end, and no root bone.
        float reach = 0.3f;
        Transform? rootBone = null;
        foreach (var b in skeleton.Definition.Bones)
        {
            // The ragdoll's bodies, and the spine and neck between them, so that the trunk has no gap.
            if (!b.Ragdoll && !(b.Shape != BoneShapeKind.None && b.Name is HumanoidSkeleton.Spine or HumanoidSkeleton.Neck)) continue;
            var bone = skeleton[b.Index];
            // The first bone that gets a volume becomes the centre for the reach, so the order of
            // the skeleton's bone list decides which one it is.
            rootBone ??= bone;
            var o = new SceneObject(b.Name + "Hit");
            o.Transform.SetParent(zones.Transform, false);
            // Anything that is neither head nor limb counts as spine, so a new kind of body part
            // would be hit as the trunk.
            var part = b.Part switch { BodyPart.Head => EHitZonePart.Head, BodyPart.Limb => EHitZonePart.Limb, _ => EHitZonePart.Spine };
            // TeamB is only a starting value so that the volume has a valid layer before the first
            // spawn sets the real team.
            o.Layer = HitZone.LayerOf(part, ETeam.TeamB);
            var zone = o.AddComponent<HitZone>();
            zone.m_pCharacter = c;
            zone.m_pBone = bone;
            zone.m_ePart = part;
            // A collider size or centre given by the bone wins; otherwise the volume takes that of
            // the visible shape, without the look's width.
            zone.SetShape(b.Shape, b.ColliderSize ?? b.ShapeSize, b.ColliderCenter ?? b.ShapeCenter);
            c.m_pHitZoneList.Add(zone);
        }
        // Every volume lies within its bone's distance from the root bone plus its own size, however the limbs are posed.
        if (rootBone != null)
            foreach (var zone in c.m_pHitZoneList)
                reach = MathF.Max(reach, Vector3.Distance(zone.m_pBone!.Position, rootBone.Position)
                                         + MathF.Max(zone.m_vLocalA.Length(), zone.m_vLocalB.Length()) + zone.m_fRadius);
        // The body sums up the zones as one sphere around the root bone. A bone 0.7 away with a
        // volume extending 0.2 and a radius of 0.08 gives a reach of 0.98, stored as 1.08 with the
        // margin.
        var body = zones.AddComponent<HitBody>();
        body.m_pCharacter = c;
        body.m_pRootBone = rootBone;
        body.m_fReach = reach + 0.1f;
    }

    /// <summary>
    /// Builds the ragdoll for a finished skeleton and hooks it to the character. The mass comes
    /// from the character table, or is 65 if the entry is missing or its mass is not above zero.
    /// </summary>
    private static void AddPuppet(Character c, Skeleton skeleton, Animator animator, ECharacterType type)
    {
        var data = StaticInfo.Instance.GetCharacterData(type);
        float mass = data != null && data.m_fMass > 0f ? data.m_fMass : 65f;
        var puppet = RagdollPuppet.Create(skeleton, animator, mass, GameLayers.Ragdoll, GameLayers.Ragdoll, GameLayers.Ragdoll,
            c.SceneObject.Name + " Puppet");
        puppet.Ground = GroundRayCaster.Instance;
        puppet.GetUpLayer = StaticInfo.BaseLayer;
        var view = new CharacterPuppet(puppet);
        // The character hears of falling and getting up through these two events, so they are
        // connected before the puppet can be switched on.
        view.LoseBalance += c.OnLoseBalance;
        view.RegainBalance += c.OnRegainBalance;
        c.m_pPuppetMaster = view;
        // The flag mirrors whether the puppet's object is active. Both start off and have to be
        // changed together.
        c.m_bActivePuppetMasterGO = false;
        puppet.SceneObject.SetActive(false);
    }
}
