/*
 * Drives the in-match HUD through a headless match and checks what it shows and what it makes the
 * roles do. Each test builds its own HudWorld and calls Player before touching the HUD, because
 * that selects the local role and runs the frames in which the panel binds to it. A test then
 * changes role data and calls a refresh method, or works a control, and reads the widgets. The
 * layout-editing flag is static and outlives a panel, so HudWorld clears it on creation and on
 * disposal; a test that skipped the disposal could leave the next one in editing mode.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.UI.Hud;

public class InGamePanelTests
{
    [Fact]
    public void The_players_bar_shows_the_upper_half_standing_and_the_lower_half_fallen_in_the_dark_colour()
    {
        using var w = new HudWorld();
        var player = w.Player();
        var bar = w.Hud.m_pHealthBarImage!;

        // The bar spans half of the health at a time: 0.75 of the maximum gives (0.75 - 0.5) / 0.5
        // = 0.5, and 0.25 in the fallen half gives 0.25 / 0.5 = 0.5. The fills are equal, so only
        // the colour tells the two states apart.
        player.m_pCurrentData.m_fHealth = player.MaxHealth() * 0.75f;
        w.Hud.RefreshInfoHealth();
        Assert.Equal(0.5f, bar.FillAmount, 3);
        Assert.Equal(StaticInfo.m_vHealthBarRed, bar.Color);

        player.m_pCurrentData.m_fHealth = player.MaxHealth() * 0.25f;
        player.m_bIsFallen = true;
        w.Hud.RefreshInfoHealth();
        Assert.Equal(0.5f, bar.FillAmount, 3);
        Assert.Equal(StaticInfo.m_vDarkHealthBarRed, bar.Color);
    }

    [Fact]
    public void Mates_with_partner_and_generated_ids_get_bars_and_names_and_rivals_none()
    {
        using var w = new HudWorld();
        w.Player(-1, 20001);
        var rival = w.Roles.Spawn(5, ETeam.TeamB, new Vector3(-3f, 0f, 4f));
        var partner = w.Match.FindCharacter(-1)!;
        var ally = w.Match.FindCharacter(20001)!;

        // Mates take the slots from 0 upwards, here -1 and then 20001, and a slot without a mate
        // answers null and keeps its bar hidden.
        Assert.Same(partner, w.Hud.MateBars.MateAt(0));
        Assert.Same(ally, w.Hud.MateBars.MateAt(1));
        Assert.Null(w.Hud.MateBars.MateAt(2));
        // The -1 expected here is IndexOf's "not found" result, not the partner's id.
        Assert.Equal(-1, Array.IndexOf(new[] { w.Hud.MateBars.MateAt(0), w.Hud.MateBars.MateAt(1), w.Hud.MateBars.MateAt(2) }, rival));
        Assert.True(w.Hud.m_pMateHealthBarImageList[1].SceneObject.ActiveInHierarchy);
        Assert.False(w.Hud.m_pMateHealthBarImageList[2].SceneObject.ActiveInHierarchy);
        Assert.Equal(GameManager.Instance!.m_pMatchSettleDataDict[20001].m_sName, w.Hud.m_pMateNameImageList[1].Value);

        ally.m_pCurrentData.m_fHealth = ally.MaxHealth() * 0.75f;
        w.Hud.RefreshInfoMateHealth(ally);
        // The rival is refreshed after the ally, so a call that wrongly landed on the ally's bar
        // would overwrite the 0.5 checked next.
        w.Hud.RefreshInfoMateHealth(rival);
        Assert.Equal(0.5f, w.Hud.m_pMateHealthBarImageList[1].FillAmount, 3);
    }

    [Fact]
    public void The_order_button_Assault_orders_every_mate_hides_the_menu_and_tells_everyone_for_2_s()
    {
        using var w = new HudWorld();
        var player = w.Player(-1, 20001);
        var mates = new[] { w.Match.FindCharacter(-1)!, w.Match.FindCharacter(20001)! };
        var rival = w.Roles.Spawn(5, ETeam.TeamB, new Vector3(-3f, 0f, 4f));
        w.Hud.ToggleCommandMenu();
        Assert.True(w.Hud.m_pCommandRoot!.ActiveSelf);

        // The button is looked up by its object name, so renaming it breaks this line. Its click
        // is invoked directly, with no pointer position or frame involved.
        var button = w.Hud.m_pCommandRoot.Transform.Find("X_Assault")!.SceneObject;
        button.GetComponent<Button>()!.OnClick.Invoke();

        Assert.All(mates, m => Assert.Equal(ECommand.Assault, m.m_eCommand));
        // The order goes to the mates only: the player who gives it and the rival both stay on
        // FollowMe.
        Assert.Equal(ECommand.FollowMe, player.m_eCommand);
        Assert.Equal(ECommand.FollowMe, rival.m_eCommand);
        Assert.False(w.Hud.m_pCommandRoot.ActiveSelf);
        var ui = UIManager.Instance!;
        Assert.True(ui.IsPopMessageShowing);
        Assert.Equal("Everyone Assault", ui.PopMessageText);
        // 1.8 s is still inside the message's 2 s; the further 0.4 s makes 2.2 s, past its end.
        w.Host.RunSeconds(1.8f);
        Assert.True(ui.IsPopMessageShowing);
        w.Host.RunSeconds(0.4f);
        Assert.False(ui.IsPopMessageShowing);
    }

    [Fact]
    public void The_backpack_does_not_open_while_aiming()
    {
        using var w = new HudWorld();
        var player = w.Player();
        player.m_bAim = true;
        w.Hud.ShowBackPackPanel();
        // The refusal is read from the pop message, which is up as soon as the call returns, so no
        // frame is needed.
        Assert.Equal("Cannot open backpack in aiming state", UIManager.Instance!.PopMessageText);
    }

    [Fact]
    public void Confirm_in_the_layout_editor_writes_the_69_layout_keys_and_ends_editing()
    {
        using var w = new HudWorld();
        w.Player();
        var prefs = w.Host.Engine.Prefs;
        w.Hud.BeginCustomInputEditing();
        Assert.True(w.Hud.m_pCustomInputConfirmButton!.ActiveSelf);

        // Selecting button D shows the slider above it; the slider scales it.
        var d = w.Hud.m_pButtonD!;
        // The HUD notices the selected control on its next frame, so one has to run before the
        // slider is read.
        SettingManager.Instance.m_pSelectedControl = d;
        w.Host.RunFrame();
        var slider = w.Hud.m_pCustomInputScaleSlider!;
        Assert.True(slider.SceneObject.ActiveSelf);
        // Setting the value scales the selected button at once, on X and Y only; Z stays 1.
        slider.Value = 1.5f;
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), d.Transform.LocalScale);
        var sliderRect = slider.SceneObject.GetComponent<RectTransform>()!;
        var dRect = d.GetRectTransform()!;
        // The slider sits above the scaled button, not the designed one: a button 100 high at
        // scale 1.5 puts it 150 + 10 = 160 above the button's anchored Y. No frame runs after the
        // scaling, so the slider must move along with the value change.
        Assert.Equal(dRect.AnchoredPosition.Y + dRect.SizeDelta.Y * 1.5f + 10f, sliderRect.AnchoredPosition.Y, 3);

        w.Hud.OnCustomInputConfirmButton();
        // Counting by these two prefixes keeps other stored preferences out of the total. For
        // button D, the key ending in S holds the scale and the one ending in X the horizontal
        // position. A control added to or taken from the editable layout changes the 69.
        var keys = prefs.Keys.Where(k => k.StartsWith("CIFixedJoystick", StringComparison.Ordinal) || k.StartsWith("CIButton", StringComparison.Ordinal)).ToList();
        Assert.Equal(69, keys.Count);
        Assert.Equal(1.5f, prefs.GetFloat("CIButtonDS", 0f));
        Assert.Equal(dRect.AnchoredPosition.X, prefs.GetFloat("CIButtonDX", 0f));
        Assert.False(SettingManager.m_bCustomInputEditing);
        Assert.False(w.Hud.m_pCustomInputConfirmButton.ActiveSelf);
        Assert.False(w.Hud.m_pCustomInputResetButton!.ActiveSelf);
        Assert.False(slider.SceneObject.ActiveSelf);
    }

    [Fact]
    public void While_editing_the_buttons_do_not_act_and_reset_puts_the_designed_layout_back()
    {
        using var w = new HudWorld();
        w.Player();
        var d = w.Hud.m_pButtonD!;
        // Taken before anything is moved, so it is the layout that the reset has to bring back.
        var designed = d.AnchoredPosition;
        w.Hud.BeginCustomInputEditing();
        d.AnchoredPosition = designed + new Vector2(-40f, 30f);
        d.LocalScale = new Vector3(2f, 2f, 1f);
        w.Hud.OnCustomInputResetButton();
        Assert.Equal(designed, d.AnchoredPosition);
        Assert.Equal(Vector3.One, d.LocalScale);
        // A reset neither leaves editing nor stores anything: without a confirm there is still no
        // key for button D.
        Assert.True(SettingManager.m_bCustomInputEditing);
        Assert.False(w.Host.Engine.Prefs.HasKey("CIButtonDX"));
    }

    [Fact]
    public void Overlapping_head_hits_keep_the_marker_until_the_last_ones_time_is_up()
    {
        using var w = new HudWorld();
        w.Player();
        // The hits come at 0 s and about 1 s. At 2.5 s the second still holds the marker, and at
        // 3.2 s both have run out. A hit therefore has to last more than 1.5 s and less than 2.2 s
        // for this to pass.
        w.Hud.HeadHit();
        w.Host.RunFrame();
        Assert.True(w.Hud.HeadHitShown);
        w.Host.RunSeconds(1f);
        w.Hud.HeadHit();
        w.Host.RunSeconds(1.5f);
        Assert.True(w.Hud.HeadHitShown, "the first hit's time is up, the second's is not");
        w.Host.RunSeconds(0.7f);
        Assert.False(w.Hud.HeadHitShown);
    }

    [Fact]
    public void The_buttons_drive_the_role_and_unbinding_removes_every_listener()
    {
        using var w = new HudWorld();
        var player = w.Player();
        // The counts are exact because a button bound twice would act twice on one press. M
        // listens for down but not for up, and N has no down listener for this role.
        Assert.Equal(1, w.Hud.m_pButtonA!.onDown.ListenerCount);
        Assert.Equal(1, w.Hud.m_pButtonF!.onPressed.ListenerCount);
        Assert.Equal(1, w.Hud.m_pButtonM!.onDown.ListenerCount);
        Assert.Equal(0, w.Hud.m_pButtonM.onUp.ListenerCount);
        Assert.Equal(0, w.Hud.m_pButtonN!.onDown.ListenerCount);
        Assert.Equal(1, w.Hud.m_pButtonZ!.onDown.ListenerCount);

        // The key of button L holds the on-screen button as a finger does.
        w.Host.Engine.Input.InjectAction(InputActions.ButtonAction(ERoleButton.L), true);
        w.Host.RunFrame();
        Assert.True(w.Hud.m_pButtonL!.m_bPressed);
        w.Host.Engine.Input.InjectAction(InputActions.ButtonAction(ERoleButton.L), false);

        // Deselecting the role unbinds the buttons within the call, with no frame in between. A
        // listener left behind would still be there when the next role is bound.
        w.Match.RemoveSelectedRole();
        Assert.Equal(0, w.Hud.m_pButtonA.onDown.ListenerCount);
        Assert.Equal(0, w.Hud.m_pButtonZ.onDown.ListenerCount);
    }

    [Fact]
    public void Skill_buttons_show_only_for_the_skills_a_role_has()
    {
        using var w = new HudWorld();
        var player = w.Player();
        // Emptied first, so that skills the role spawned with cannot decide which buttons show.
        player.m_pCurrentMagicDict.Clear();
        w.Hud.RefreshSkillButtons(player);
        Assert.False(w.Hud.m_pButtonAA!.SceneObject.ActiveSelf);
        // With both its group and m_iIndex at 1, the skill lights up AB and leaves AA hidden.
        player.m_pCurrentMagicDict[(ESkillGroup)1] = new Magic(new CharacterData(), (ESkillGroup)1, "", 5f, 1) { m_iIndex = 1 };
        w.Hud.RefreshSkillButtons(player);
        Assert.False(w.Hud.m_pButtonAA.SceneObject.ActiveSelf);
        Assert.True(w.Hud.m_pButtonAB!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_quick_slot_shows_its_stack_and_a_count_of_1_shows_no_text()
    {
        using var w = new HudWorld();
        var player = w.Player();
        // One stack object is changed in place, and each change reaches the button only through
        // another RefreshInfoSlot call. Slot 3 is button W: a count of 1 shows it without text, 4
        // shows "4", and 0 hides both the button and its text.
        var stack = new StackItem(3, EItemType.Bandage, 1, 0);
        w.Hud.RefreshInfoSlot(stack, 3);
        Assert.True(w.Hud.m_pButtonW!.SceneObject.ActiveSelf);
        Assert.Equal("", w.Hud.m_pButtonW.m_pText!.Value);
        stack.m_iCount = 4;
        w.Hud.RefreshInfoSlot(stack, 3);
        Assert.Equal("4", w.Hud.m_pButtonW.m_pText.Value);
        stack.m_iCount = 0;
        w.Hud.RefreshInfoSlot(stack, 3);
        Assert.False(w.Hud.m_pButtonW.SceneObject.ActiveSelf);
        Assert.False(w.Hud.m_pButtonW.m_pText.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Roles_get_a_head_label_with_a_player_like_name_in_their_team_colour_and_their_record_carries_it()
    {
        using var w = new HudWorld();
        w.Player(-1);
        var mate = (Role)w.Match.FindCharacter(-1)!;
        Assert.NotNull(mate.m_pInfoUI);
        Assert.False(string.IsNullOrEmpty(mate.m_pInfoUI!.m_sName));
        // The name lives in three places that have to agree: the label's own field, the text drawn
        // from it, and the settle record stored under the role's id.
        Assert.Equal(mate.m_pInfoUI.m_sName, mate.m_pInfoUI.m_pCharacterNameText!.Value);
        Assert.Equal(GameUtility.GetTeamColor(ETeam.TeamA), mate.m_pInfoUI.m_pCharacterNameText.Color);
        Assert.Equal(mate.m_pInfoUI.m_sName, GameManager.Instance!.m_pMatchSettleDataDict[-1].m_sName);
    }
}
