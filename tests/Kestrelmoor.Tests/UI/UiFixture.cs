using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.UI;

/// <summary>A headless engine with the game clock, a UI root, a UI manager and the game's UI templates.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(Action<Engine>? registerTemplates = null)
    {
        Host = new HeadlessHost();
        UITemplates.Register(Host.Engine);
        registerTemplates?.Invoke(Host.Engine);
        GameManager.CreatePersistent();
        new SceneObject(UIManager.UIRootName);
        Ui = new SceneObject(nameof(UIManager)).AddComponent<UIManager>();
        Host.RunFrames(1);
    }

    public HeadlessHost Host { get; }
    public UIManager Ui { get; }

    public void Dispose() => Host.Dispose();
}
