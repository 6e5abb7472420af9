using Kestrelmoor.Platform;

namespace Kestrelmoor.Core.Persist;

/// <summary>
/// The friction material of the levels' ground, served by resource path so that the level builders and the
/// start-up share one material per engine.
/// </summary>
public static class GroundMaterial
{
    private static readonly Func<Engine, string, object?> s_loader = Load;

    /// <summary>Teaches the resource cache the ground material's path (repeated calls add it once).</summary>
    public static void Register() => ResourceCache.AddLoader(s_loader);

    private static object? Load(Engine engine, string path)
        => path == PersistManager.GroundFrictionPath ? new PhysicsMaterial("GroudFriction", PersistManager.GroundFriction) : null;
}
