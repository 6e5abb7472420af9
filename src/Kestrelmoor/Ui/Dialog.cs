using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui;

/// <summary>
/// The one confirmation box of a scene, with either Yes and No buttons or a single Confirm button. Each
/// answer runs its callback once and closes the box, unless the callback keeps the question open
/// (<see cref="KeepOpen"/>, for an answer that cannot be carried out yet); further presses while it closes
/// are ignored.
/// </summary>
public sealed class Dialog : Component
{
    public Text? m_pContentText;
    public SceneObject? m_pYesButton;
    public SceneObject? m_pNoButton;
    public SceneObject? m_pConfirmButton;
    public Text? m_pYesText;
    public Text? m_pNoText;
    public Text? m_pConfirmText;

    /// <summary>The callbacks of the question on show.</summary>
    public Action? m_pYes;
    public Action? m_pNo;

    private PanelAnimator? m_pAnim;
    private bool m_bOpen;
    private bool m_bAnswering;
    private bool m_bKeepOpen;
    private int m_iQuestion;
    private string m_sContent = string.Empty;

    public PanelAnimator? Anim => m_pAnim ??= GetComponent<PanelAnimator>();

    /// <summary>True from the moment a question is shown until it is answered or hidden.</summary>
    public bool IsOpen => m_bOpen;

    /// <summary>The text of the question on show (or last shown).</summary>
    public string Content => m_sContent;

    /// <summary>
    /// Called from inside an answer's callback: the question stays on show with its text and callbacks, so
    /// the player can answer again. Outside a callback it does nothing.
    /// </summary>
    public void KeepOpen()
    {
        if (m_bAnswering) m_bKeepOpen = true;
    }

    /// <summary>Runs the yes callback (Yes and Confirm buttons) and closes the box.</summary>
    public void Yes() => Answer(m_pYes);

    /// <summary>Runs the no callback (No button) and closes the box.</summary>
    public void No() => Answer(m_pNo);

    /// <summary>Starts closing: plays "Disable", whose end deactivates the box.</summary>
    public void OnClose()
    {
        m_bOpen = false;
        var anim = Anim;
        if (anim == null) DisablePanel();
        else anim.Play(StaticInfo.Disable);
    }

    /// <summary>Empty hook.</summary>
    public void EnablePanel() { }

    /// <summary>Deactivates the box (the end of the close animation) unless a new question opened it again.</summary>
    public void DisablePanel()
    {
        if (!m_bOpen) SceneObject.SetActive(false);
    }

    /// <summary>Fills the box with a question and shows it.</summary>
    internal void Present(string content, Action? yes, Action? no)
    {
        m_bOpen = true;
        m_iQuestion++;
        m_sContent = content ?? string.Empty;
        m_pYes = yes;
        m_pNo = no;
        SceneObject.SetActive(true);
        bool question = no != null;
        m_pYesButton?.SetActive(question);
        m_pNoButton?.SetActive(question);
        m_pConfirmButton?.SetActive(!question);
        if (m_pContentText != null) m_pContentText.Value = m_sContent;
        Anim?.Play(StaticInfo.Enable);
    }

    private void Answer(Action? callback)
    {
        if (!m_bOpen || m_bAnswering) return;
        int question = m_iQuestion;
        m_bAnswering = true;
        m_bKeepOpen = false;
        try
        {
            callback?.Invoke();
        }
        finally
        {
            m_bAnswering = false;
        }
        // The callback may have closed the box itself or put up the next question; neither is undone here.
        if (m_bKeepOpen || !m_bOpen || question != m_iQuestion) return;
        OnClose();
        UIManager.Instance?.ShowNextDialog();
    }

    protected override void Awake()
    {
        Anim?.StateEnded.AddListener(s => { if (s == StaticInfo.Disable) DisablePanel(); });
    }

    /// <summary>The button labels take the current language's texts.</summary>
    protected override void Start()
    {
        if (m_pYesText != null) m_pYesText.Value = LanguageManager.YesText;
        if (m_pNoText != null) m_pNoText.Value = LanguageManager.NoText;
        if (m_pConfirmText != null) m_pConfirmText.Value = LanguageManager.ConfirmText;
    }
}
