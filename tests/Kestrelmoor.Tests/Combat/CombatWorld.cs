/*
 * Sets up the shared world of the combat tests and offers the steps to stage a fight in it. The
 * constructor builds the host, game data, ground, templates and match in that order; a test then
 * calls Spawn, Give and Hold, or Arm for the last two together, and Tap to attack. Spawn, Arm and
 * Tap run frames themselves, while Give and Hold do not, so their callers must let time pass.
 * Disposing the world disposes its host.
 */
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Tests.Combat.Skills;
using Kestrelmoor.Tests.Data;

namespace Kestrelmoor.Tests.Combat;

/// <summary>A headless match on a flat slab with the real fighters, their items and the combat content.</summary>
internal sealed class CombatWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Match Match;

    /// <summary>
    /// Null unless the world was made with withUi.
    /// </summary>
    public readonly UIManager? Ui;

    public CombatWorld(int seed = 7, bool withUi = false, float frameDelta = 1f / 60f, bool withSkills = false)
    {
        Host = new HeadlessHost(new HeadlessOptions { Seed = seed, FrameDelta = frameDelta });
        // Keeps skills from being cast unless a test asks for them, so they cannot disturb its
        // health and timing checks.
        if (!withSkills) SkillSetsFixture.CastNothing(Host.Engine);
        GameDataFixture.Build();
        StaticInfo.PlayerId = 0;
        GameManager.CreatePersistent();
        var ground = new SceneObject("Ground") { Layer = GameLayers.Ground };
        // The slab is 1 m thick, so a centre at -0.5 puts its top at y = 0, the height fighters
        // are spawned at. It reaches 20 m from the origin along x and z.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        CharacterTemplates.Register(Host.Engine);
        ItemTemplates.Register(Host.Engine);
        CombatTemplates.Register(Host.Engine);
        if (withUi)
        {
            UITemplates.Register(Host.Engine);
            UITemplates.CreateUIRoot();
            Ui = new SceneObject(nameof(UIManager)).AddComponent<UIManager>();
        }
        Match = new SceneObject("Match").AddComponent<Match>();
        Match.m_eMatchState = EMatchState.Start;
        CameraView.Set(new Vector3(0f, 6f, -8f), Vector3.Normalize(new Vector3(0f, -0.5f, 1f)));
        Host.RunFrames(1);
    }

    /// <summary>A fighter of the kind, facing along +Z turned by <paramref name="yaw"/> degrees.</summary>
    public Role Spawn(int id, ETeam team, Vector3 position, ECharacterType type = ECharacterType.Captain, float yaw = 0f)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathX.Deg2Rad);
        var role = (Role)Match.CreateCharacter(id, type, team, position, rot)!;
        Host.RunFrames(2);
        return role;
    }

    public StackItem Give(Role role, EItemType type, int count = 1)
    {
        var stack = StackItem.AddToList(role.m_pBackPackDataList, type, count, 0)!;
        // Only a stack that lands in a quick slot becomes a live item that can be held; the others
        // stay as back pack data.
        if (stack.m_iIndex < RoleBackPack.QuickSlotCount) role.MakeLiveItem(stack);
        return stack;
    }

    /// <summary>
    /// SwitchItem is called twice when something is held: first to put that away, then, with the
    /// wanted slot set, to draw the new item.
    /// </summary>
    public static void Hold(Role role, StackItem stack)
    {
        if (role.m_pAcitveItem != null) role.SwitchItem();
        role.m_iDesireSlotIndex = stack.m_iIndex;
        role.SwitchItem();
    }

    /// <summary>Presses button A for one frame and lets it go.</summary>
    public void Tap(Role role)
    {
        role.OnTouchDownA();
        role.OnPressedA();
        Host.RunFrames(1);
        role.OnTouchUpA();
    }

    /// <summary>A hit on the character's first volume of the body part, at its middle.</summary>
    public static CombatHit HitOn(Character c, EHitZonePart part)
    {
        // Throws if the character has no volume for the part, so a wrong test setup shows at once.
        var zone = c.m_pHitZoneList.First(z => z.m_ePart == part);
        return new CombatHit { Zone = zone, Layer = zone.SceneObject.Layer, Point = zone.WorldCenter, Normal = -Vector3.UnitZ };
    }

    /// <summary>A role holding a fresh item of the kind.</summary>
    public T Arm<T>(Role role, EItemType type) where T : Item
    {
        var stack = Give(role, type);
        Hold(role, stack);
        Host.RunFrames(2);
        return Assert.IsAssignableFrom<T>(role.m_pAcitveItem);
    }

    public void Dispose() => Host.Dispose();
}
