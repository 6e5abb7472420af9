using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.LobbyPanels;

/// <summary>
/// The private room panel of the lobby, with its join and create buttons. The game has no network play,
/// so the panel says so: there is never a room to join (a join fails with "Join Private Room Failed") and
/// none can be made. A button used is locked for a moment and unlocks itself when its time has run out.
/// </summary>
public sealed class OpenRoomPanel : UIBase
{
    /// <summary>How long a failed join keeps the join button locked, in seconds.</summary>
    public const float JoinLockTime = 0.5f;

    /// <summary>How long the failure text floats, in seconds.</summary>
    public const float FailTextTime = 1f;

    public Button? m_pJoinPrivateRoomButton;
    public float m_fJoinPrivateRoomLockTime;
    public Button? m_pCreatePrivateRoomButton;
    public float m_fCreatePrivateRoomLockTime;

    /// <summary>The room-name field. The game has no text entry and no rooms, so the panel shows in its place
    /// why no room can be named; it stays empty when the template has none.</summary>
    public Text? m_pCreatePrivateRoomInputField;

    public static string TitleText => Pick("私人房间", "Private room");
    public static string NoNetworkText => Pick("本游戏为单机游戏，没有联网对战：无法加入或创建房间。", "Kestrelmoor is played alone: there is no network play, so there are no rooms to join or create.");
    public static string JoinText => Pick("加入", "Join");
    public static string CreateText => Pick("创建", "Create");
    public static string CloseText => Pick("关闭", "Close");
    public static string CannotCreateText => Pick("没有联网对战，无法创建房间", "No network play: a room cannot be created.");

    private static string Pick(string zh, string en) => LanguageManager.m_eLanguage == ELanguage.Chinese ? zh : en;

    protected override void Update()
    {
        Unlock(m_pJoinPrivateRoomButton, ref m_fJoinPrivateRoomLockTime);
        Unlock(m_pCreatePrivateRoomButton, ref m_fCreatePrivateRoomLockTime);
    }

    /// <summary>A locked button's time runs down while above 0; once at 0 or below the button works again.</summary>
    private static void Unlock(Button? button, ref float lockTime)
    {
        if (button == null || button.Interactable) return;
        if (lockTime > 0f) lockTime -= Time.DeltaTime;
        if (lockTime <= 0f) button.Interactable = true;
    }

    /// <summary>The join button: there is no room to join.</summary>
    public void OnJoinPrivateRoom() => JoinPrivateRoomFailed();

    /// <summary>Says the join failed and locks the join button for <see cref="JoinLockTime"/>.</summary>
    public void JoinPrivateRoomFailed()
    {
        UIManager.Instance?.ShowFlowText(LanguageManager.JoinPrivateRoomFailedText, 0f, 0f, FailTextTime);
        Lock(m_pJoinPrivateRoomButton, ref m_fJoinPrivateRoomLockTime, JoinLockTime);
    }

    /// <summary>The create button: no room can be made; the button locks for as long as a failed join.</summary>
    public void OnCreatePrivateRoom()
    {
        UIManager.Instance?.ShowFlowText(CannotCreateText, 0f, 0f, FailTextTime);
        Lock(m_pCreatePrivateRoomButton, ref m_fCreatePrivateRoomLockTime, JoinLockTime);
    }

    private static void Lock(Button? button, ref float lockTime, float seconds)
    {
        lockTime = seconds;
        if (button != null) button.Interactable = false;
    }

    /// <summary>Opens the panel over the lobby.</summary>
    public void Show()
    {
        Transform.SetAsLastSibling();
        SceneObject.SetActive(true);
        m_bActiveGO = true;
        InitArgs(Array.Empty<object>());
    }

    /// <summary>The panel is the lobby's own, not one of the UI manager's surfaces: closing hides it here.</summary>
    public override void DisablePanel()
    {
        m_bActiveGO = false;
        SceneObject.SetActive(false);
    }

    /// <summary>Builds the panel, hidden, over the whole of <paramref name="parent"/>.</summary>
    public static OpenRoomPanel Build(RectTransform parent)
    {
        var cover = UiFactory.Image(parent, nameof(OpenRoomPanel), new Vector4(0f, 0f, 0f, 0.55f));
        cover.RectTransform.Stretch();
        var panel = cover.SceneObject.AddComponent<OpenRoomPanel>();
        var box = UiFactory.Image(cover.RectTransform, "Box", new Vector4(0.1f, 0.12f, 0.17f, 0.97f), ImageShape.RoundedRectangle);
        box.CornerRadius = 22f;
        box.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820f, 460f));
        var title = UiFactory.Text(box.RectTransform, "Title", TitleText, 44, LobbyUi.Gold);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(760f, 60f), new Vector2(0.5f, 1f));
        var note = UiFactory.Text(box.RectTransform, "CreatePrivateRoomInputField", NoNetworkText, 30, LobbyUi.TextColor);
        note.Wrap = true;
        note.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(720f, 150f), new Vector2(0.5f, 1f));
        panel.m_pCreatePrivateRoomInputField = note;

        Button Action(string name, string label, Vector2 position, Vector4 colour, Action click)
        {
            var b = UiFactory.Button(box.RectTransform, name, label, colour, 32);
            b.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), position, new Vector2(220f, 80f), new Vector2(0.5f, 0f));
            b.OnClick.AddListener(click);
            return b;
        }
        panel.m_pJoinPrivateRoomButton = Action("JoinPrivateRoomButton", JoinText, new Vector2(-250f, 40f), LobbyUi.PanelButtonColor, panel.OnJoinPrivateRoom);
        panel.m_pCreatePrivateRoomButton = Action("CreatePrivateRoomButton", CreateText, new Vector2(0f, 40f), LobbyUi.PanelButtonColor, panel.OnCreatePrivateRoom);
        Action("CloseButton", CloseText, new Vector2(250f, 40f), new Vector4(0.35f, 0.36f, 0.4f, 0.95f), panel.OnClose);
        panel.DisablePanel();
        return panel;
    }
}
