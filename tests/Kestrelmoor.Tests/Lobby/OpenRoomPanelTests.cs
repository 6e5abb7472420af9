/*
 * Walks through the private room panel in the running lobby: opening it, a failed join, a refused
 * create, the lock on both buttons, then closing and reopening. Presses go through UiClicksLobby,
 * so a control has to be on screen to be used; the Chinese wording is checked by calling the panel
 * directly.
 */
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Lobby;

/// <summary>The lobby's private room panel: no network play, so joins fail, nothing is made, and a used button unlocks itself.</summary>
public class OpenRoomPanelTests
{
    [Fact]
    public void The_private_room_button_opens_a_panel_whose_join_fails_and_whose_buttons_unlock_after_their_time()
    {
        using var game = new LobbyGame();
        var lobby = game.Lobby;
        var host = game.Host;
        var button = lobby.m_pPrivateRoomButtonGo!;
        // It follows the shown panel buttons without covering any of them.
        var rect = button.GetComponent<RectTransform>()!.ScreenRect;
        foreach (var (other, _) in lobby.m_pPanelButtonList)
            if (other.ActiveSelf) Assert.False(rect.Overlaps(other.GetComponent<RectTransform>()!.ScreenRect), $"covers {other.Name}");

        UiClicksLobby.Click(host, button);
        var panel = lobby.m_pOpenRoomPanel!;
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        Assert.Equal(OpenRoomPanel.NoNetworkText, panel.m_pCreatePrivateRoomInputField!.Value);

        var join = panel.m_pJoinPrivateRoomButton!;
        UiClicksLobby.Click(host, join.SceneObject);
        Assert.Equal(LanguageManager.JoinPrivateRoomFailedText, game.Ui.FlowText);
        Assert.Equal("Join Private Room Failed", game.Ui.FlowText);
        Assert.False(join.Interactable);
        // A click on the locked button does nothing.
        UiClicksLobby.Click(host, join.SceneObject);
        // The lock time has already dropped below its full length during the frames of the clicks,
        // and the button comes back once it reaches zero.
        Assert.True(panel.m_fJoinPrivateRoomLockTime < OpenRoomPanel.JoinLockTime);
        host.RunUntil(() => join.Interactable, 1f);
        Assert.True(panel.m_fJoinPrivateRoomLockTime <= 0f);

        var create = panel.m_pCreatePrivateRoomButton!;
        UiClicksLobby.Click(host, create.SceneObject);
        Assert.Equal(OpenRoomPanel.CannotCreateText, game.Ui.FlowText);
        Assert.False(create.Interactable);
        // Two steps of 0.3 seconds bracket the create lock: still on after the first, gone after
        // the second.
        host.RunSeconds(0.3f);
        Assert.False(create.Interactable);
        host.RunSeconds(0.3f);
        Assert.True(create.Interactable);

        UiClicksLobby.Click(host, panel.Transform.Find("Box")!.Find("CloseButton")!.SceneObject);
        Assert.False(panel.SceneObject.ActiveSelf);
        UiClicksLobby.Click(host, button);
        Assert.True(panel.SceneObject.ActiveSelf);
        // Read last, so that it covers the whole walk.
        Assert.Equal(0, host.ErrorCount);
    }

    [Fact]
    public void In_chinese_a_failed_join_says_the_room_does_not_exist()
    {
        using var game = new LobbyGame();
        // The language is static and ResetProcessState does not touch it, so the finally block
        // must put English back for later tests.
        LanguageManager.m_eLanguage = ELanguage.Chinese;
        try
        {
            game.Lobby.ShowOpenRoomPanel();
            game.Lobby.m_pOpenRoomPanel!.JoinPrivateRoomFailed();
            Assert.Equal("房间不存在", game.Ui.FlowText);
        }
        finally
        {
            LanguageManager.m_eLanguage = ELanguage.English;
        }
    }
}
