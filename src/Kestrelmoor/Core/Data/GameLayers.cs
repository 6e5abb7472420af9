using Kestrelmoor.Platform;

namespace Kestrelmoor.Core.Data;

/// <summary>
/// The game's physics layer table and collision matrix, kept here in one place.
/// <para>
/// The physics world registers <see cref="Names"/> as its 32 layer names and allows contacts only between
/// the pairs of <see cref="CollidingPairs"/>; every other pair passes through. The matrix applies to solid
/// contacts and to trigger reports alike; ray, line, sphere and box queries ignore it and use the layer
/// masks of <see cref="StaticInfo"/> instead. Scene objects take their layer with
/// <see cref="IndexOf"/>, for example the movement capsule of a character goes on <see cref="WholeBody"/>
/// and its hit boxes on the head, spine and limb layers of its side.
/// </para>
/// </summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    /// <summary>Terrain and floors that characters stand on.</summary>
    public const int Ground = 8;
    /// <summary>Static cover, walls and buildings.</summary>
    public const int Obstacle = 9;
    /// <summary>A character's movement body.</summary>
    public const int WholeBody = 10;
    public const int Vehicle = 11;
    /// <summary>The seat of a vehicle or mount; found by the interaction ray only.</summary>
    public const int Seat = 12;
    /// <summary>Bodies of a fallen character's ragdoll.</summary>
    public const int Ragdoll = 13;
    /// <summary>Loose props that can be pushed and shot.</summary>
    public const int Prop = 14;
    /// <summary>Items lying in the world.</summary>
    public const int Item = 15;
    /// <summary>Climbing volumes; found by the interaction ray only.</summary>
    public const int Ladder = 16;
    /// <summary>Invisible walls that stop projectiles but not movement.</summary>
    public const int BulletBlock = 17;
    // Hit boxes on the bones of a character, one set per side. They follow the animated pose and are
    // found by projectile and melee casts; they never push anything.
    public const int SpineTeamA = 18;
    public const int SpineTeamB = 19;
    public const int HeadTeamA = 20;
    public const int HeadTeamB = 21;
    public const int LimbTeamA = 22;
    public const int LimbTeamB = 23;

    /// <summary>Name of each of the 32 layers by index; empty for unused layers.</summary>
    public static readonly IReadOnlyList<string> Names = BuildNames();

    /// <summary>
    /// The layer pairs whose colliders touch (order within a pair does not matter). Reasons:
    /// characters stand on ground and bump into obstacles, props, vehicles and each other; vehicles,
    /// props, items and ragdolls rest on ground and obstacles and hit one another; items do not block
    /// characters (they are picked up by ray); ragdolls do not fight the movement body they replace;
    /// hit boxes, seats, ladders and bullet blocks take part in queries only; the default layer carries
    /// trigger volumes and untagged level geometry and meets every moving body.
    /// </summary>
    public static readonly IReadOnlyList<(int A, int B)> CollidingPairs = new (int, int)[]
    {
        (Default, Default), (Default, Ground), (Default, Obstacle), (Default, WholeBody), (Default, Vehicle),
        (Default, Ragdoll), (Default, Prop), (Default, Item),
        (Ground, WholeBody), (Ground, Vehicle), (Ground, Ragdoll), (Ground, Prop), (Ground, Item),
        (Obstacle, WholeBody), (Obstacle, Vehicle), (Obstacle, Ragdoll), (Obstacle, Prop), (Obstacle, Item),
        (WholeBody, WholeBody), (WholeBody, Vehicle), (WholeBody, Prop),
        (Vehicle, Vehicle), (Vehicle, Ragdoll), (Vehicle, Prop), (Vehicle, Item),
        (Ragdoll, Ragdoll), (Ragdoll, Prop),
        (Prop, Prop), (Prop, Item),
        (Item, Item),
    };

    private static readonly uint[] s_matrix = BuildMatrix();

    /// <summary>Index of a named layer, or -1 when no layer has that name.</summary>
    public static int IndexOf(string name)
    {
        for (int i = 0; i < Names.Count; i++)
            if (Names[i].Length > 0 && string.Equals(Names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>A mask with one bit per named layer; names without a layer add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int i = IndexOf(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>Whether colliders on the two layers touch.</summary>
    public static bool Collides(int layerA, int layerB)
    {
        if ((uint)layerA > 31u || (uint)layerB > 31u) return false;
        return (s_matrix[layerA] & (1u << layerB)) != 0;
    }

    /// <summary>The layers that colliders on <paramref name="layer"/> touch, as a mask.</summary>
    public static int CollisionMask(int layer) => (uint)layer > 31u ? 0 : (int)s_matrix[layer];

    /// <summary>Gives the engine's physics layer table the game's names and collision matrix.</summary>
    public static void ApplyTo(PhysicsLayers layers)
    {
        // Names are unique in the table, so clear them all before naming.
        for (int i = 0; i < PhysicsLayers.Count; i++) layers.SetName(i, "");
        for (int i = 0; i < PhysicsLayers.Count; i++) layers.SetName(i, Names[i]);
        for (int a = 0; a < PhysicsLayers.Count; a++)
            for (int b = a; b < PhysicsLayers.Count; b++)
                layers.SetCollision(a, b, Collides(a, b));
    }

    private static string[] BuildNames()
    {
        var n = new string[32];
        Array.Fill(n, "");
        n[Default] = "Default";
        n[TransparentFX] = "TransparentFX";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[Water] = "Water";
        n[UI] = "UI";
        n[Ground] = nameof(Ground);
        n[Obstacle] = nameof(Obstacle);
        n[WholeBody] = nameof(WholeBody);
        n[Vehicle] = nameof(Vehicle);
        n[Seat] = nameof(Seat);
        n[Ragdoll] = nameof(Ragdoll);
        n[Prop] = nameof(Prop);
        n[Item] = nameof(Item);
        n[Ladder] = nameof(Ladder);
        n[BulletBlock] = nameof(BulletBlock);
        n[SpineTeamA] = nameof(SpineTeamA);
        n[SpineTeamB] = nameof(SpineTeamB);
        n[HeadTeamA] = nameof(HeadTeamA);
        n[HeadTeamB] = nameof(HeadTeamB);
        n[LimbTeamA] = nameof(LimbTeamA);
        n[LimbTeamB] = nameof(LimbTeamB);
        return n;
    }

    private static uint[] BuildMatrix()
    {
        var m = new uint[32];
        foreach (var (a, b) in CollidingPairs)
        {
            m[a] |= 1u << b;
            m[b] |= 1u << a;
        }
        return m;
    }
}
