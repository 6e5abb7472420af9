using Kestrelmoor.Platform;

namespace Kestrelmoor.Core;

/// <summary>
/// The celebration scene's controller: it preloads the lobby with activation held back and lets it in
/// once 8 s have passed, so the lobby replaces this scene as soon as both the time is up and the load
/// has finished. At creation a missing last played character kind becomes the horse; on the first frame
/// the role in the scene is sent to its emotion.
/// </summary>
public sealed class Celebrate : Component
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

    /// <summary>Animation trigger that sends the celebrating role into its emotion.</summary>
    public const string EmotionTrigger = "MoveToEmotion";

    private void OnCreated()
    {
        var profile = PlayerProfile.Instance;
        if (profile.m_eLastCharacterType == ECharacterType.None) profile.m_eLastCharacterType = ECharacterType.Horse;
    }

    private void StartEmotion()
    {
        var role = Engine.FindObjectOfType<Role>();
        var animator = role?.SceneObject.GetComponentInChildren<Animator>();
        if (animator == null)
        {
            Log.Info("The celebration scene holds no role with an animator; no emotion is played.");
            return;
        }
        animator.SetTrigger(EmotionTrigger);
    }
}
