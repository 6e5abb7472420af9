using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.UI;

/// <summary>A headless engine with the game clock, a UI root, a UI manager and the game's UI templates.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(Action<Engine>? registerTemplates = null)
    {
        Host = new HeadlessHost();
        // The engine's own tables, as the start-up builds them.
        Kestrelmoor.Tests.Data.GameDataFixture.Build();
        UITemplates.Register(Host.Engine);
        registerTemplates?.Invoke(Host.Engine);
        GameManager.CreatePersistent();
        UITemplates.CreateUIRoot();
        Ui = new SceneObject(nameof(UIManager)).AddComponent<UIManager>();
        Host.RunFrames(1);
    }

    public HeadlessHost Host { get; }
    public UIManager Ui { get; }

    public void Dispose() => Host.Dispose();
}

/// <summary>Player-like presses on the real on-screen controls.</summary>
internal static class UiClicks
{
    /// <summary>Presses and releases the pointer over the middle of a control, one frame each.</summary>
    public static void Click(HeadlessHost host, SceneObject control)
    {
        Assert.True(control.ActiveInHierarchy, $"'{control.Name}' is not on screen");
        var at = control.GetComponent<RectTransform>()!.ScreenRect.Center;
        host.Input.PointerDown(0, at);
        host.RunFrame();
        host.Input.PointerUp(0);
        host.RunFrame();
    }
}
