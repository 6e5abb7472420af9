using Kestrelmoor.Platform;

namespace Kestrelmoor;

/// <summary>
/// The celebration scene's controller: it preloads the lobby with activation held back and lets it in
/// once 8 s have passed, so the lobby replaces this scene as soon as both the time is up and the load
/// has finished.
/// </summary>
public sealed partial class Celebrate : Component
{
    public const float ShowSeconds = 8f;

    public CountdownTimer m_pCountdownTimer = new(ShowSeconds);
    public SceneLoadOperation? m_pAsyncOperation;

    protected override void Awake() => OnCreated();

    protected override void Start()
    {
        m_pAsyncOperation = Engine.Scenes.LoadSceneAsync(StaticInfo.LobbySceneId);
        m_pAsyncOperation.AllowSceneActivation = false;
        m_pCountdownTimer.Restart();
        StartEmotion();
    }

    protected override void Update()
    {
        if (m_pCountdownTimer.ExpiredOnce() && m_pAsyncOperation != null)
            m_pAsyncOperation.AllowSceneActivation = true;
    }

    // Implemented where the player profile and the hero's animation live.
    partial void OnCreated();
    partial void StartEmotion();
}
