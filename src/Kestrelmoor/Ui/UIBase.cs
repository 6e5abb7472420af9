using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui;

/// <summary>
/// Base of every UI surface: a component at the root of a panel template that the UI manager creates,
/// shows with an argument array and hides. Opening plays the "Enable" state, <see cref="OnClose"/> plays
/// "Disable", and the end of "Disable" calls <see cref="DisablePanel"/>, which hides the panel.
/// </summary>
public class UIBase : Component
{
    /// <summary>The surface id, written by the UI manager when it creates the panel.</summary>
    public EUIType m_eUIType;

    /// <summary>The cached shown state; the UI manager reads it directly.</summary>
    public bool m_bActiveGO;

    private PanelAnimator? m_pAnim;

    /// <summary>The panel's open and close animation, looked up on its own object on first use.</summary>
    public PanelAnimator? Anim => m_pAnim ??= GetComponent<PanelAnimator>();

    /// <summary>Shows or hides the panel's object; nothing when the value is unchanged.</summary>
    public bool ActiveGO
    {
        set
        {
            if (m_bActiveGO == value) return;
            m_bActiveGO = value;
            SceneObject.SetActive(value);
        }
    }

    /// <summary>Whether the back key closes the panel (through <see cref="OnClose"/>, which may refuse).</summary>
    public virtual bool ClosesOnBack => true;

    /// <summary>Redraws the panel from its data.</summary>
    public virtual void RefreshUI() { }

    /// <summary>Called each time the panel is opened; the base plays the open state.</summary>
    public virtual void InitArgs(object[] args) => Anim?.Play(StaticInfo.Enable);

    /// <summary>Starts closing: plays the close state, whose end hides the panel.
    /// A panel without an animation is hidden at once.</summary>
    public virtual void OnClose()
    {
        var anim = Anim;
        if (anim == null) DisablePanel();
        else anim.Play(StaticInfo.Disable);
    }

    /// <summary>Empty hook.</summary>
    public virtual void EnablePanel() { }

    /// <summary>Finishes closing: hides the panel through the UI manager.</summary>
    public virtual void DisablePanel()
    {
        var ui = UIManager.Instance;
        if (ui == null)
        {
            Log.Error("UISceneManager.Instance = null");
            return;
        }
        ui.HideSingleSurface(m_eUIType);
    }

    /// <summary>Creation hook: the shown state starts as the object's own active state.</summary>
    protected override void Awake()
    {
        m_bActiveGO = SceneObject.ActiveSelf;
        Anim?.StateEnded.AddListener(OnAnimStateEnded);
    }

    private void OnAnimStateEnded(string state)
    {
        if (state == StaticInfo.Disable) DisablePanel();
    }
}
