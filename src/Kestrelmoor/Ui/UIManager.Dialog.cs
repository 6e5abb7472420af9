using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui;

public sealed partial class UIManager
{
    private Dialog? m_pDialog;
    private readonly List<(string Content, Action? Yes, Action? No)> m_pDialogQueue = new();

    /// <summary>The shared dialog, once it has been created.</summary>
    public Dialog? CurrentDialog => m_pDialog != null && !m_pDialog.IsDestroyed ? m_pDialog : null;

    /// <summary>Questions waiting until the one on show is answered.</summary>
    public int QueuedDialogCount => m_pDialogQueue.Count;

    /// <summary>
    /// Shows the shared confirmation dialog. With a no-callback it asks Yes or No, without one it shows a
    /// single Confirm button; without a yes-callback, Yes or Confirm only closes it. Every answer runs its
    /// callback once and closes the box. While a question is on show, a further one waits in line and
    /// follows when the first is answered, so no answer is lost; a text already on show or waiting is not
    /// queued twice.
    /// </summary>
    public void ShowDialog(string content, Action? yes, Action? no)
    {
        content ??= string.Empty;
        var dialog = EnsureDialog();
        if (dialog == null) return;
        if (dialog.IsOpen)
        {
            if (dialog.Content == content) return;
            foreach (var q in m_pDialogQueue)
                if (q.Content == content) return;
            m_pDialogQueue.Add((content, yes, no));
            return;
        }
        Present(dialog, content, yes, no);
    }

    /// <summary>Closes the dialog without an answer; a waiting question follows.</summary>
    public void HideDialog()
    {
        var dialog = CurrentDialog;
        if (dialog == null || !dialog.IsOpen) return;
        dialog.OnClose();
        ShowNextDialog();
    }

    /// <summary>
    /// The back key (Escape) over dialogs: the dialog on show takes it first and is answered No (a single
    /// Confirm box is confirmed); with none on show, the privacy consent is answered No. True when a dialog
    /// took the key, so nothing under it (the quit question) opens as well.
    /// </summary>
    public bool AnswerTopDialogWithBack()
    {
        var dialog = CurrentDialog;
        if (dialog != null && dialog.IsOpen)
        {
            if (dialog.m_pNo != null) dialog.No();
            else dialog.Yes();
            return true;
        }
        if (UIBaseIsActive(EUIType.PrivacyPolicyPanel))
        {
            GetUIBase<PrivacyPolicyPanel>(EUIType.PrivacyPolicyPanel)?.OnNo();
            return true;
        }
        return false;
    }

    /// <summary>Shows the next waiting question when the dialog is free.</summary>
    internal void ShowNextDialog()
    {
        var dialog = CurrentDialog;
        if (dialog == null || dialog.IsOpen || m_pDialogQueue.Count == 0) return;
        var next = m_pDialogQueue[0];
        m_pDialogQueue.RemoveAt(0);
        Present(dialog, next.Content, next.Yes, next.No);
    }

    private void Present(Dialog dialog, string content, Action? yes, Action? no)
    {
        var t = dialog.Transform;
        if (t.Parent != GetUIRoot()) PlaceUnderRoot(t);
        t.SetAsLastSibling();
        dialog.Present(content, yes, no);
    }

    private Dialog? EnsureDialog()
    {
        if (m_pDialog != null && !m_pDialog.IsDestroyed) return m_pDialog;
        string path = AssetPathTool.GetPath();
        var template = ResourceCache.LoadResource<Template>(path);
        if (template == null) return null;
        var go = template.Instantiate(Vector3.Zero, Quaternion.Identity);
        m_pDialog = go.GetComponent<Dialog>();
        if (m_pDialog == null)
        {
            Log.Error($"The dialog template '{path}' has no Dialog on its root.");
            go.DestroyImmediate();
            return null;
        }
        PlaceUnderRoot(go.Transform);
        return m_pDialog;
    }
}
