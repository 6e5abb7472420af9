using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor;

/// <summary>The first scene of the build list while the game's own scenes are being assembled.</summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static void Register(Engine engine) => engine.Scenes.Register(0, Name, Build);

    private static void Build(Scene scene)
    {
        var spinner = new SceneObject("Spinner");
        spinner.AddComponent<Spin>();
    }

    private sealed class Spin : Component
    {
        protected override void Update()
            => Transform.Rotate(new Vector3(0f, 90f * Time.DeltaTime, 0f));
    }
}
