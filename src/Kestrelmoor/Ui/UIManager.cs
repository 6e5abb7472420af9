using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui;

/// <summary>One waiting pop message.</summary>
public sealed record PopMessageRecord(string m_sText, float m_fDuration);

/// <summary>
/// The one entry point through which the game opens and closes its screens. Each panel is created from
/// its template the first time it is asked for, placed under the scene's "UIRoot" object, kept for the
/// rest of the scene and afterwards only shown and hidden. Beside panels it owns the shared confirmation
/// dialog, the pop message with its queue and the rising flow text.
/// </summary>
public sealed partial class UIManager : SingletonComponent<UIManager>
{
    /// <summary>Name of the object under which every panel is placed.</summary>
    public const string UIRootName = "UIRoot";

    /// <summary>Template path of the pop message.</summary>
    public const string PopMessagePath = "UI/PopMessage";

    /// <summary>Template path of the flow text.</summary>
    public const string FlowTextPath = "UI/FlowText";

    /// <summary>At most this many pop messages wait behind the one showing.</summary>
    public const int MaxQueuedPopMessages = 5;

    /// <summary>How far below the centre the pop message sits, in UI units.</summary>
    public const float PopMessageOffsetY = -150f;

    /// <summary>How fast the flow text rises, in UI units per second.</summary>
    public const float FlowTextSpeed = 80f;

    private readonly Dictionary<EUIType, UIBase> m_pActiveUI = new();
    private Transform? m_pUIRoot;

    private SceneObject? m_pPopMessage;
    private Text? m_pPopMessageRootText;
    private Text? m_pPopMessageChildText;
    private float m_fPopMessageTime;
    private bool m_bPopMessageShow;
    private string m_sPopMessageText = string.Empty;
    private readonly List<PopMessageRecord> m_pPopMessageRecordList = new();

    private SceneObject? m_pFlowText;
    private Text? m_pFlowTextText;
    private readonly List<UiRaycastResult> m_pRaycastResultList = new();
    private Vector3 m_vFlowTextPos;
    private float m_fFlowTextTime;
    private bool m_bFlowTextRun;
    private string m_sFlowText = string.Empty;

    /// <summary>The transform of "UIRoot", looked up on first use and cached.</summary>
    public Transform GetUIRoot()
    {
        if (m_pUIRoot != null && !m_pUIRoot.SceneObject.IsDestroyed) return m_pUIRoot;
        var root = SceneObject.Find(UIRootName);
        if (root == null)
        {
            Log.Error($"The scene has no '{UIRootName}' object; UI is placed under the UI manager.");
            m_pUIRoot = Transform;
        }
        else
        {
            m_pUIRoot = root.Transform;
        }
        return m_pUIRoot;
    }

    /// <summary>
    /// Opens a surface by id. The first call creates it from its template under the UI root; a surface
    /// that is already shown is left alone (the arguments are dropped). Then the surface is shown and
    /// receives the arguments.
    /// </summary>
    public void ShowSignalSurface(EUIType type, object[] args)
    {
        if (m_pActiveUI.TryGetValue(type, out var existing) && !existing.IsDestroyed && existing.m_bActiveGO) return;
        if (existing == null || existing.IsDestroyed)
        {
            existing = CreateSurface(type);
            if (existing == null) return;
        }
        existing.ActiveGO = true;
        NoteOpened(type);
        existing.InitArgs(args ?? Array.Empty<object>());
    }

    /// <summary>Hides a surface, keeping its state; nothing for one that was never created.</summary>
    public void HideSingleSurface(EUIType type)
    {
        if (m_pActiveUI.TryGetValue(type, out var ui) && !ui.IsDestroyed) ui.ActiveGO = false;
    }

    /// <summary>The created surface of an id when it is a <typeparamref name="T"/>, else null.</summary>
    public T? GetUIBase<T>(EUIType type) where T : UIBase
        => m_pActiveUI.TryGetValue(type, out var ui) && !ui.IsDestroyed ? ui as T : null;

    /// <summary>As <see cref="GetUIBase{T}"/>, but null unless the surface is shown.</summary>
    public T? GetActiveUIBase<T>(EUIType type) where T : UIBase
    {
        var ui = GetUIBase<T>(type);
        return ui != null && ui.m_bActiveGO ? ui : null;
    }

    /// <summary>Redraws a surface when it exists and is shown.</summary>
    public void RefreshActiveUIBase<T>(EUIType type) where T : UIBase => GetActiveUIBase<T>(type)?.RefreshUI();

    public bool UIBaseIsActive(EUIType type) => GetActiveUIBase<UIBase>(type) != null;

    /// <summary>Has no effect beyond looking the id up.</summary>
    public void Notification(EUIType type, object[] args) => m_pActiveUI.TryGetValue(type, out _);

    private UIBase? CreateSurface(EUIType type)
    {
        string path = AssetPathTool.GetUITypePath(type);
        var template = ResourceCache.LoadResource<Template>(path);
        if (template == null) return null;
        var go = template.Instantiate(Vector3.Zero, Quaternion.Identity);
        var ui = go.GetComponent<UIBase>();
        if (ui == null)
        {
            Log.Error($"The surface template '{path}' has no UIBase on its root.");
            go.DestroyImmediate();
            return null;
        }
        PlaceUnderRoot(go.Transform);
        ui.m_eUIType = type;
        m_pActiveUI[type] = ui;
        return ui;
    }

    /// <summary>Places an object under the UI root without changing its layout: its scale, size and anchored
    /// position are kept (depth 0), and it joins the UI layer.</summary>
    private void PlaceUnderRoot(Transform t)
    {
        var root = GetUIRoot();
        var rt = t.SceneObject.GetComponent<RectTransform>();
        var scale = t.LocalScale;
        if (rt == null)
        {
            var pos = t.LocalPosition;
            t.SetParent(root, worldPositionStays: false);
            t.LocalScale = scale;
            t.LocalPosition = new System.Numerics.Vector3(pos.X, pos.Y, 0f);
        }
        else
        {
            var size = rt.SizeDelta;
            var anchored = rt.AnchoredPosition;
            t.SetParent(root, worldPositionStays: false);
            t.LocalScale = scale;
            rt.SizeDelta = size;
            rt.AnchoredPosition3D = new System.Numerics.Vector3(anchored, 0f);
            rt.AnchoredPosition = anchored;
        }
        t.SceneObject.SetLayerRecursively(root.SceneObject.Layer);
    }

    // ---- pop message ----

    /// <summary>The text of the pop message on screen (empty when none has been shown).</summary>
    public string PopMessageText => m_sPopMessageText;

    public bool IsPopMessageShowing => m_bPopMessageShow;

    /// <summary>The messages waiting behind the one showing, in order.</summary>
    public IReadOnlyList<PopMessageRecord> PopMessageQueue => m_pPopMessageRecordList;

    /// <summary>
    /// Shows a short notice for <paramref name="duration"/> seconds. When one is showing, the text waits
    /// behind it (at most five wait, and a text already waiting is not queued twice); a forced message
    /// replaces the one on screen at once and leaves the queue alone.
    /// </summary>
    public void ShowPopMessage(string text, float duration, bool force)
    {
        text ??= string.Empty;
        if (!m_bPopMessageShow || force)
        {
            var go = EnsurePopMessage();
            if (go == null) return;
            m_sPopMessageText = text;
            if (m_pPopMessageRootText != null) m_pPopMessageRootText.Value = text;
            if (m_pPopMessageChildText != null) m_pPopMessageChildText.Value = text;
            var t = go.Transform;
            t.SetParent(GetUIRoot(), worldPositionStays: false);
            t.SetAsLastSibling();
            t.LocalScale = Vector3.One;
            var rt = go.GetComponent<RectTransform>();
            if (rt != null) rt.AnchoredPosition3D = new Vector3(0f, PopMessageOffsetY, 0f);
            else t.LocalPosition = new Vector3(0f, PopMessageOffsetY, 0f);
            m_fPopMessageTime = duration;
            m_bPopMessageShow = true;
            return;
        }
        if (m_pPopMessageRecordList.Count >= MaxQueuedPopMessages) return;
        foreach (var r in m_pPopMessageRecordList)
            if (r.m_sText == text) return;
        m_pPopMessageRecordList.Add(new PopMessageRecord(text, duration));
    }

    private SceneObject? EnsurePopMessage()
    {
        if (m_pPopMessage != null && !m_pPopMessage.IsDestroyed) return m_pPopMessage;
        var template = ResourceCache.LoadResource<Template>(PopMessagePath);
        if (template == null) return null;
        m_pPopMessage = template.Instantiate(Vector3.Zero, Quaternion.Identity);
        m_pPopMessageRootText = m_pPopMessage.GetComponent<Text>();
        m_pPopMessageChildText = m_pPopMessage.Transform.ChildCount > 1 ? m_pPopMessage.Transform.GetChild(1).SceneObject.GetComponent<Text>() : null;
        m_pPopMessage.SetLayerRecursively(GetUIRoot().SceneObject.Layer);
        return m_pPopMessage;
    }

    private void StepPopMessage(float dt)
    {
        if (m_bPopMessageShow)
        {
            if (m_fPopMessageTime > 0f)
            {
                m_fPopMessageTime -= dt;
            }
            else
            {
                m_bPopMessageShow = false;
                // Leaving the UI root takes the message off the screen; the object itself stays.
                m_pPopMessage?.Transform.SetParent(Transform, worldPositionStays: false);
            }
        }
        else if (m_pPopMessageRecordList.Count > 0)
        {
            var next = m_pPopMessageRecordList[0];
            m_pPopMessageRecordList.RemoveAt(0);
            ShowPopMessage(next.m_sText, next.m_fDuration, false);
        }
    }

    // ---- flow text ----

    public bool IsFlowTextRunning => m_bFlowTextRun;
    public string FlowText => m_sFlowText;

    /// <summary>The flow text's local position under the UI root.</summary>
    public Vector3 FlowTextPosition => m_pFlowText?.Transform.LocalPosition ?? m_vFlowTextPos;

    /// <summary>Shows one floating text at (x, y) under the UI root that rises for <paramref name="duration"/>
    /// seconds; a call while it rises restarts it with the new text, place and time.</summary>
    public void ShowFlowText(string text, float x, float y, float duration)
    {
        if (m_pFlowText == null || m_pFlowText.IsDestroyed)
        {
            var template = ResourceCache.LoadResource<Template>(FlowTextPath);
            if (template == null) return;
            m_pFlowText = template.Instantiate(Vector3.Zero, Quaternion.Identity);
            m_pFlowTextText = m_pFlowText.GetComponent<Text>();
            PlaceUnderRoot(m_pFlowText.Transform);
            m_pFlowText.Transform.LocalScale = Vector3.One;
        }
        m_vFlowTextPos = new Vector3(x, y, 0f);
        m_pFlowText.SetActive(true);
        m_sFlowText = text ?? string.Empty;
        if (m_pFlowTextText != null) m_pFlowTextText.Value = m_sFlowText;
        m_pFlowText.Transform.SetAsLastSibling();
        m_pFlowText.Transform.LocalPosition = m_vFlowTextPos;
        m_fFlowTextTime = duration;
        m_bFlowTextRun = true;
    }

    private void StepFlowText(float dt)
    {
        if (!m_bFlowTextRun || m_pFlowText == null) return;
        if (m_fFlowTextTime > 0f)
        {
            m_fFlowTextTime -= dt;
            m_pFlowText.Transform.LocalPosition += Vector3.UnitY * (FlowTextSpeed * dt);
        }
        else
        {
            m_bFlowTextRun = false;
            m_pFlowText.SetActive(false);
        }
    }

    /// <summary>Advances the flow text and the pop message on the game clock.</summary>
    protected override void Update()
    {
        float dt = GameManager.m_fDeltaTime;
        StepFlowText(dt);
        StepPopMessage(dt);
        StepFrameRate();
    }

    // ---- sound ----

    private AudioSource? m_pAudioSource;

    /// <summary>Finds and keeps the sound source on the UI root. The UI plays no sound of its own.</summary>
    public void PlayAudio(EUIAudio kind)
    {
        if (m_pAudioSource == null || m_pAudioSource.IsDestroyed)
            m_pAudioSource = GetUIRoot().SceneObject.GetComponent<AudioSource>();
    }

    // ---- pointer test ----

    /// <summary>True when the pointer (touch or mouse) is over a UI graphic on the layer "UI".</summary>
    public bool BlockUI()
    {
        var ui = Engine.TryGetSystem<UISystem>();
        if (ui == null) return false;
        m_pRaycastResultList.Clear();
        ui.Raycast(Engine.Input.GetPointer(0).Position, m_pRaycastResultList);
        foreach (var hit in m_pRaycastResultList)
            if (hit.SceneObject.Layer == GameLayers.UI) return true;
        return false;
    }
}
