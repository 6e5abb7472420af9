/*
 * Covers two parts of the heads-up display, the full-screen lens pictures and the minimap with its
 * markers. The two Rig classes build a host, the game manager, a canvas and the component under
 * test, then run a frame so that it is started. The lens tests follow opacity through a fade of
 * about one second in and one second out, and the minimap tests turn world positions into places
 * on a 200 by 200 map. Both rigs own their host, so a test must dispose its rig.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Units.Views;

public class LensEffectTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the host exists by the time the
        /// game manager and the canvas are made.
        /// </summary>
        public readonly HeadlessHost Host = new(new HeadlessOptions { Seed = 5 });
        public readonly LensEffect Lens;

        public Rig()
        {
            GameManager.CreatePersistent();
            var canvas = UiFactory.Canvas("Hud", 0, new Vector2(1280, 720));
            Lens = LensEffect.Create(canvas.SceneObject.GetComponent<RectTransform>()!);
            Host.RunFrame();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_blood_play_fades_in_over_a_second_out_over_the_next_moves_to_the_next_picture_and_hides()
    {
        using var rig = new Rig();
        var blood = rig.Lens.m_pLensBlood!;
        Assert.False(blood.m_pImageGO!.ActiveSelf);
        rig.Lens.PlayBlood(1f);
        Assert.True(blood.m_pImageGO.ActiveSelf);
        // The picture is shown at once but fully transparent; the opacity grows from 0 as frames
        // run.
        Assert.Equal(0f, blood.m_pImage!.Color.W);
        Assert.Same(LensPictures.Blood[0], blood.m_pImage.Sprite);

        rig.Host.RunSeconds(0.5f);
        Assert.InRange(blood.m_vColor.W, 0.4f, 0.6f);
        // After 1.05 s the opacity has reached its top and the direction has turned to -1, so the
        // value is just below 1.
        rig.Host.RunSeconds(0.55f);
        Assert.InRange(blood.m_vColor.W, 0.9f, 1f);
        Assert.Equal(-1f, blood.m_fDir);
        // A play while shown neither resets the opacity nor changes the picture.
        float before = blood.m_vColor.W;
        // The time asked for here is shorter than the fade under way, which still runs to its end.
        rig.Lens.PlayBlood(0.1f);
        Assert.Equal(before, blood.m_vColor.W);
        // The fade-out ends about two seconds after the first play. The index moves on at that
        // moment, so the next picture is already in place while the image is hidden.
        rig.Host.RunSeconds(1.1f);
        Assert.Equal(1, blood.m_iIndex);
        Assert.False(blood.m_pImageGO.ActiveSelf);
        Assert.Same(LensPictures.Blood[1], blood.m_pImage.Sprite);
    }

    [Fact]
    public void Plays_every_half_second_keep_the_blood_cycling_through_its_pictures_and_wrap_to_the_first()
    {
        using var rig = new Rig();
        var blood = rig.Lens.m_pLensBlood!;
        // Seventeen half seconds make 8.5 s. A fade in and out takes about 2 s, so the fade-outs
        // end near 2, 4, 6 and 8 s, and a play arriving in time keeps the image shown across them.
        for (int i = 0; i < 17; i++)
        {
            rig.Lens.PlayBlood(1f);
            rig.Host.RunSeconds(0.5f);
            Assert.True(blood.m_pImageGO!.ActiveSelf);
        }
        // Four fade-outs done after 8.5 s with three pictures: past the first picture again, on the second.
        Assert.Equal(4 % 3, blood.m_iIndex);
        // With no more plays, the cycle begun at about 8 s ends near 10 s, and this run goes on to
        // 11 s.
        rig.Host.RunSeconds(2.5f);
        Assert.False(blood.m_pImageGO!.ActiveSelf);
    }

    [Fact]
    public void The_dying_overlay_darkens_with_the_players_missing_health_and_hides_when_its_time_is_up()
    {
        // The overlay reads the player's health, so this test takes a world that can spawn
        // characters instead of the Rig, and uses that world's host.
        using var world = new Kestrelmoor.Tests.Units.Roles.RoleWorld();
        var canvas = UiFactory.Canvas("Hud", 0, new Vector2(1280, 720));
        var lens = LensEffect.Create(canvas.SceneObject.GetComponent<RectTransform>()!);
        var player = world.Spawn(StaticInfo.PlayerId, ETeam.TeamA, Vector3.Zero);
        // Half of the health is missing, which gives an opacity of 0.75 below.
        player.m_pCurrentData.m_fHealth = player.MaxHealth() * 0.5f;
        lens.PlayDying(1f);
        world.Host.RunFrame();
        Assert.Equal(0.75f, lens.m_pLensDying!.m_vColor.W, 3);
        // The overlay was asked for 1 s; the extra tenth takes it past the end.
        world.Host.RunSeconds(1.1f);
        Assert.False(lens.m_pLensDying.m_pImageGO!.ActiveSelf);
    }
}

public class MinimapTests
{
    /// <summary>
    /// A unit with a settable diameter, so a test can shrink the zone between frames.
    /// </summary>
    private sealed class Zone : Unit, IMinimapZone
    {
        public float m_fDiameter = 120f;
        public float Diameter => m_fDiameter;
    }

    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new(new HeadlessOptions { Seed = 5 });
        public readonly MinimapUi Ui;
        public readonly SceneObject HudRoot;
        public readonly RectTransform Area;

        public Rig()
        {
            GameManager.CreatePersistent();
            // The overhead camera comes before the map, because the map shows that camera's
            // texture and switches itself off when there is no camera.
            MinimapCamera.Create(Vector3.Zero, 100f);
            var canvas = UiFactory.Canvas("Hud", 0, new Vector2(1280, 720));
            Area = canvas.SceneObject.GetComponent<RectTransform>()!;
            HudRoot = UiFactory.Object(Area, "Root").SceneObject;
            Ui = MinimapUi.Create(Area, HudRoot);
            Host.RunFrame();
        }

        /// <summary>
        /// Makes a unit at a world position for a marker to follow.
        /// </summary>
        public Unit At(Vector3 p)
        {
            var go = new SceneObject("Target");
            go.Transform.Position = p;
            return go.AddComponent<Unit>();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_click_makes_the_map_a_square_as_tall_as_the_hud_with_bigger_texts_and_a_second_brings_it_back()
    {
        using var rig = new Rig();
        var text = rig.Ui.CreateTextBlip();
        // The map covers x from -50 to 50 here, so x -25 is (-25 + 50) / 100 = 0.25 of the way
        // across.
        text.Setup(rig.At(new Vector3(-25, 0, 0)), "Gate", Vector4.Zero);
        var portal = rig.Ui.CreateUnitTextBlip();
        portal.Setup(rig.At(Vector3.Zero), "Portal", Vector4.Zero);
        Assert.Equal(new Vector2(200, 200), MinimapUi.m_vCanvasSizeDelta);

        rig.Ui.OnClickMiniMap();
        // The expected size is read from the display's own rectangle, so the test does not depend
        // on how the canvas scales.
        float h = rig.Area.Rect.Height;
        Assert.Equal(new Vector2(h, h), rig.Ui.m_pRectTransform!.SizeDelta);
        // The rest of the display is hidden while the map is big, and the second click brings it
        // back.
        Assert.False(rig.HudRoot.ActiveSelf);
        Assert.Equal(15, text.m_pText!.FontSize);
        Assert.Equal(15, portal.m_pText!.FontSize);
        // The fixed marker keeps its relative place: a quarter of the way across.
        Assert.Equal(0.25f, text.m_pRectTransform!.AnchorMin.X, 4);
        Assert.Equal(0.5f, text.m_pRectTransform.AnchorMin.Y, 4);

        rig.Ui.OnClickMiniMap();
        Assert.Equal(new Vector2(200, 200), rig.Ui.m_pRectTransform.SizeDelta);
        Assert.True(rig.HudRoot.ActiveSelf);
        Assert.Equal(8, text.m_pText.FontSize);
        Assert.True(rig.Ui.m_bIsSmall);
    }

    [Fact]
    public void A_moving_marker_is_placed_from_its_targets_world_position_and_points_where_it_faces()
    {
        using var rig = new Rig();
        var blip = rig.Ui.CreateCharacterBlip();
        // The target sits under a moved parent: its local position is not where it is.
        var parent = new SceneObject("Carrier");
        parent.Transform.Position = new Vector3(-20, 0, 0);
        var target = rig.At(Vector3.Zero);
        target.Transform.SetParent(parent.Transform, false);
        // The parent is at x -20 and is not turned, so the world x is -25. On a 200 wide map over
        // 100 units that is (-25 + 50) * 2 = 50; using the local -5 would give 90.
        target.Transform.LocalPosition = new Vector3(-5, 0, 0);
        target.Transform.Rotation = MathX.Euler(0, 90, 0);
        blip.m_pTarget = target;
        blip.UpdatePos();
        Assert.Equal(50f, blip.m_vAnchoredPos.X, 2);
        Assert.Equal(100f, blip.m_vAnchoredPos.Y, 2);
        // A quarter turn to the right about the world's up axis becomes -90 about the marker's Z,
        // as the two turns run in opposite senses.
        Assert.Equal(-90f, MathX.DeltaAngle(0f, blip.Transform.LocalEulerAngles.Z), 1);
        Assert.Equal(0, blip.Transform.SiblingIndex);
    }

    [Fact]
    public void The_electric_zone_marker_scales_with_the_diameter_and_releases_the_mask_once()
    {
        using var rig = new Rig();
        // The scene number is set for this test and put back to 0 at its end.
        GameManager.Instance!.m_iSceneNumberName = 61;
        var zone = new SceneObject("Zone").AddComponent<Zone>();
        var blip = rig.Ui.CreateElectricZoneBlip(zone);
        rig.Host.RunFrame();
        // A diameter of 120 gives 178.8, which is 1.49 for a unit of diameter.
        Assert.Equal(178.8f, blip.m_vScale.X, 2);
        Assert.True(rig.Ui.m_pMask!.Enabled);
        zone.m_fDiameter = 100f;
        rig.Host.RunFrame();
        // The mask was still on at a diameter of 120 and is off after a frame at 100; the flag on
        // the marker records that the release has been done.
        Assert.False(rig.Ui.m_pMask.Enabled);
        Assert.True(blip.m_bMaskReleased);
        GameManager.Instance.m_iSceneNumberName = 0;
    }

    [Fact]
    public void Team_colours_change_only_with_the_team_and_a_scene_without_an_overhead_camera_loses_its_map()
    {
        // The inner block disposes the first host before the second is made, since both set up the
        // shared game manager.
        using (var rig = new Rig())
        {
            var blip = rig.Ui.CreateCharacterBlip();
            blip.SetTeamColor(ETeam.TeamA);
            Assert.Equal(GameUtility.GetTeamColor(ETeam.TeamA), blip.m_pRawImage!.Color);
            // White is written by hand so that a repeated call with the same team can be seen to
            // leave the colour alone.
            blip.m_pRawImage.Color = UiColor.White;
            blip.SetTeamColor(ETeam.TeamA);
            Assert.Equal(UiColor.White, blip.m_pRawImage.Color);
            Assert.Same(MinimapCamera.Instance!.m_pMinimapRenderTexture, rig.Ui.m_pRawImage!.Texture);
            // The overhead camera is already disabled, and the map goes on showing the texture it
            // rendered into.
            Assert.False(MinimapCamera.Instance.m_pCamera!.Enabled);
        }
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 5 });
        GameManager.CreatePersistent();
        var canvas = UiFactory.Canvas("Hud", 0, new Vector2(1280, 720));
        // No MinimapCamera is created for this host, so the map's object is switched off after its
        // first frame. The display root may be null.
        var ui = MinimapUi.Create(canvas.SceneObject.GetComponent<RectTransform>()!, null);
        host.RunFrame();
        Assert.False(ui.SceneObject.ActiveSelf);
    }
}
