using Kestrelmoor.Platform;

namespace Kestrelmoor.Core;

/// <summary>Persist marker: its object survives every later scene change.</summary>
public sealed class DontDestroy : Component
{
    protected override void Awake() => SceneObject.MarkPersistent();
}

/// <summary>Platform switch: an object marked for Android is deactivated at creation; any other value leaves it alone.</summary>
public sealed class DisablePlatformGameObject : Component
{
    public ERuntimePlatform m_eDisableRuntimePlatform;

    protected override void Awake()
    {
        if (m_eDisableRuntimePlatform == ERuntimePlatform.Android) SceneObject.SetActive(false);
    }
}

/// <summary>
/// Store-channel switch: one flag per store channel of a build. This build is the GooglePlay channel, so
/// the object is active exactly when that flag is set; the other flags have no effect.
/// </summary>
public sealed class DisableSDKGameObject : Component
{
    public bool HYKB = true;
    public bool FTNN = true;
    public bool TTT = true;
    public bool TapTap = true;
    public bool SSTT = true;
    public bool AppStore = true;
    public bool KKP = true;
    public bool GooglePlay = true;
    public bool WebGL = true;
    public bool ForeignTapTap = true;
    public bool ForeignAppStore = true;

    protected override void Awake() => SceneObject.SetActive(GooglePlay);
}

/// <summary>
/// On the first frame combines the meshes under its object (pieces that never move) into static batches,
/// then removes itself; the object and its pieces stay.
/// </summary>
public sealed class StaticBatchRoot : Component
{
    protected override void Start()
    {
        StaticBatching.Combine(SceneObject);
        Destroy();
    }
}
