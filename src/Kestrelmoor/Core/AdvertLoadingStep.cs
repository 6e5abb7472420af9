namespace Kestrelmoor.Core;

public sealed partial class Loading
{
    /// <summary>The configuration gate and the advert manager live on objects that outlive the loading
    /// scene; the manager's start-up waits for the gate and the lobby.</summary>
    private static void StartAdvertManager()
    {
        if (ServerConfiguration.Instance == null) ServerConfiguration.CreatePersistent();
        if (ADManager.Instance == null) ADManager.CreatePersistent();
        if (SDKManager.Instance == null) new Kestrelmoor.Platform.SceneObject(nameof(SDKManager)).AddComponent<DontDestroy>().SceneObject.AddComponent<SDKManager>();
    }
}
