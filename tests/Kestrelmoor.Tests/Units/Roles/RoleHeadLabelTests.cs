/*
 * Checks which roles show a label over their head and where on the canvas it is placed. World
 * registers the label template, sets up the main camera and, on request, the HUD, then runs a
 * frame before a test spawns its roles. With the HUD, hidden labels still exist and are merely
 * inactive; without it, no label object is made.
 */
using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.Cameras;

namespace Kestrelmoor.Tests.Units.Roles;

public class RoleHeadLabelTests
{
    private static RoleWorld World(bool hud, bool template = true)
    {
        var w = new RoleWorld();
        if (template)
            w.Host.Engine.Templates.Register(Role.InfoUIPath, root =>
            {
                var rt = root.AddComponent<RectTransform>();
                rt.SizeDelta = new Vector2(120, 30);
            });
        var main = new SceneObject("Main Camera");
        // With no rotation the camera looks along +Z from z = -8, so roles at z = 4 are in front
        // of it and one at z = -12 is 4 behind.
        main.Transform.SetPositionAndRotation(new Vector3(0, 2, -8), Quaternion.Identity);
        main.AddComponent<Camera>();
        main.AddComponent<CameraManager>();
        if (hud) RoleControls.Create();
        w.Host.RunFrame();
        return w;
    }

    [Fact]
    public void A_visible_team_mate_has_its_label_over_its_head_and_rivals_the_player_and_roles_behind_the_camera_none()
    {
        using var w = World(hud: true);
        var player = w.Spawn(0, ETeam.TeamA, new Vector3(0, 0, -4));
        var mate = w.Spawn(-1, ETeam.TeamA, new Vector3(2, 0, 4));
        var rival = w.Spawn(5, ETeam.TeamB, new Vector3(-2, 0, 4));
        var behind = w.Spawn(-2, ETeam.TeamA, new Vector3(0, 0, -12));
        w.Host.RunFrames(15);
        // Marked visible by hand, so that its place behind the camera is what must hide the label.
        // A single frame follows.
        behind.m_bIsVisable = true;
        w.Host.RunFrame();

        Assert.All(new[] { player, mate, rival, behind }, r => Assert.NotNull(r.m_pInfoUIGO));
        Assert.True(mate.m_pInfoUIGO!.ActiveSelf);
        Assert.False(rival.m_pInfoUIGO!.ActiveSelf);
        Assert.False(player.m_pInfoUIGO!.ActiveSelf);
        Assert.False(behind.m_pInfoUIGO!.ActiveSelf);

        var camera = CameraManager.Instance!.m_pMainCamera!;
        var vp = camera.WorldToViewportPoint(mate.LocalPosCache + new Vector3(0, mate.m_fInfoUIHeight, 0));
        var size = CameraManager.Instance!.m_vCanvasSizeDelta;
        var placed = mate.m_pInfoUIGO.GetComponent<RectTransform>()!.AnchoredPosition;
        // Viewport coordinates put the middle at 0.5, while the label is placed by its offset from
        // the canvas centre. A viewport X of 0.75 on a canvas 1000 wide gives 250.
        Assert.Equal((vp.X - 0.5f) * size.X, placed.X, 2);
        Assert.Equal((vp.Y - 0.5f) * size.Y, placed.Y, 2);
        Assert.True(placed.X > 0f, "the mate on the right is labelled on the right");

        // A rival whose label shows a state icon is labelled too.
        rival.m_bShowInfoUIState = true;
        w.Host.RunFrame();
        Assert.True(rival.m_pInfoUIGO.ActiveSelf);
    }

    [Fact]
    public void Without_the_hud_roles_get_no_label()
    {
        using var w = World(hud: false);
        var mate = w.Spawn(-1, ETeam.TeamA, new Vector3(2, 0, 4));
        w.Host.RunFrames(10);
        Assert.Null(mate.m_pInfoUIGO);
    }
}
