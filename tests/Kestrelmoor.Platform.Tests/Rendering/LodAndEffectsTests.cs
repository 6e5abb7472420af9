/*
 * Checks level-of-detail switching, particle emitters, trails, lines and the render state kept
 * when nothing is drawn. Apart from the pure SelectLod cases, the tests open a HeadlessHost, set
 * up components and then advance frames or seconds, because levels, particles and trail points
 * change as the host runs. Counts and positions are read afterwards from the components
 * themselves. QualitySettings.LodBias is static, so code anywhere in a test reaches the same
 * value.
 */
using System.Numerics;

namespace Kestrelmoor.Platform.Tests.Rendering;

public class LodAndEffectsTests
{
    /// <summary>
    /// The far level starts beyond switch distance times bias. With 40 and 0.3 the limit is 12, so
    /// 15 gives level 1 and 11 gives level 0; with bias 30 it is 1200, so 900 is still near. A
    /// forced level of 0 or 1 wins over distance, and -1 leaves the choice to distance.
    /// </summary>
    [Theory]
    // distance, switch distance, bias, has far, forced -> level
    [InlineData(10f, 40f, 1f, true, -1, 0)]
    [InlineData(41f, 40f, 1f, true, -1, 1)]
    [InlineData(15f, 40f, 0.3f, true, -1, 1)]   // a low bias brings the far mesh closer
    [InlineData(11f, 40f, 0.3f, true, -1, 0)]
    [InlineData(900f, 40f, 30f, true, -1, 0)]   // bias 30 keeps full detail for an overhead picture
    [InlineData(500f, 40f, 1f, false, -1, 0)]   // no far mesh: always near
    [InlineData(1f, 40f, 1f, true, 1, 1)]       // forced by the game
    [InlineData(500f, 40f, 1f, true, 0, 0)]
    public void Level_of_detail_follows_distance_bias_and_forcing(float distance, float switchAt, float bias, bool hasFar, int forced, int expected)
        => Assert.Equal(expected, MeshRenderer.SelectLod(distance, switchAt, bias, hasFar, forced));

    [Fact]
    public void Renderers_and_lod_switches_switch_as_the_main_camera_moves_and_the_bias_changes()
    {
        using var host = new HeadlessHost();
        var camObj = new SceneObject("Cam") { Tag = Camera.MainCameraTag };
        camObj.AddComponent<Camera>();
        var r = new SceneObject("R").AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box;
        r.FarMesh = Primitives.Plane;
        r.LodDistance = 20f;
        r.Transform.Position = new Vector3(0, 0, 30);
        var model = new CompositeModel("M").Part("Body", Primitives.Box, Color.Red, Vector3.Zero)
            .InstantiateWithLod(new Vector3(0, 0, 30), Quaternion.Identity, 20f);
        var lod = model.GetComponent<LodSwitch>()!;
        // Levels are chosen while a frame runs. Both objects are 30 away with a switch distance of
        // 20, so the far version shows as long as the starting bias is below 1.5.
        host.RunFrame();
        Assert.Equal(1, r.CurrentLod);
        Assert.Same(Primitives.Plane, r.CurrentMesh);
        Assert.True(model.Transform.Find("Far")!.SceneObject.ActiveSelf);
        Assert.False(model.Transform.Find("Near")!.SceneObject.ActiveSelf);

        QualitySettings.LodBias = 2f; // 40 m now
        host.RunFrame();
        Assert.Equal(0, r.CurrentLod);
        Assert.Equal(0, lod.Level);
        Assert.True(model.Transform.Find("Near")!.SceneObject.ActiveSelf);

        QualitySettings.LodBias = 1f;
        // Now the bias no longer helps: the limit is 20 again, but the camera is only 5 away from
        // the renderer.
        camObj.Transform.Position = new Vector3(0, 0, 25);
        host.RunFrame();
        Assert.Equal(0, r.CurrentLod);
    }

    /// <summary>
    /// Equal minimum and maximum lifetimes take chance out of the expiry time, so tests can count
    /// exactly. Callers change the settings they need before calling Play.
    /// </summary>
    private static ParticleEmitter Emitter()
    {
        var e = new SceneObject("Fx").AddComponent<ParticleEmitter>();
        e.MaxParticles = 50;
        e.Burst = 30;
        e.LifetimeMin = e.LifetimeMax = 1f;
        return e;
    }

    [Fact]
    public void Burst_fills_the_pool_up_to_its_size_and_particles_die_after_their_life()
    {
        using var host = new HeadlessHost();
        var e = Emitter();
        // The burst asks for 80 but MaxParticles is 50, so 30 are not emitted. Running 1.1 seconds
        // then outlasts the fixed life of 1 second.
        e.Burst = 80;
        e.Play();
        host.RunFrame();
        Assert.Equal(50, e.AliveCount);
        host.RunSeconds(1.1f);
        Assert.Equal(0, e.AliveCount);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void Pooled_emitter_reused_after_clear_shows_only_its_new_particles()
    {
        using var host = new HeadlessHost();
        var e = Emitter();
        e.Play();
        host.RunFrames(3);
        // Three frames are well short of the one-second life, and the burst is emitted once, not
        // once per frame.
        Assert.Equal(30, e.AliveCount);
        // Back to the pool: cleared; taken again: a fresh burst only.
        e.Stop(clear: true);
        Assert.Equal(0, e.AliveCount);
        e.Transform.Position = new Vector3(100, 0, 0);
        e.Play();
        host.RunFrame();
        Assert.Equal(30, e.AliveCount);
        // A particle left over from the first burst would be about 100 units away, so the distance
        // check catches leftovers that the count alone could miss.
        foreach (var p in e.Particles)
            Assert.True(Vector3.Distance(p.Position, new Vector3(100, 0, 0)) < 1f);
    }

    [Fact]
    public void Deactivating_an_emitter_clears_it_and_continuous_emission_follows_the_rate()
    {
        using var host = new HeadlessHost();
        var e = Emitter();
        e.Burst = 0;
        e.Rate = 60f;
        e.Loop = true;
        // The pool of 1000 and the life of 10 seconds keep both the cap and expiry out of the
        // result. What remains is 60 per second for one second, with a margin of 2 for frame
        // timing.
        e.MaxParticles = 1000;
        e.LifetimeMin = e.LifetimeMax = 10f;
        e.Play();
        host.RunSeconds(1f);
        Assert.InRange(e.AliveCount, 58, 62);
        // No frame runs between this call and the checks, so deactivation has to clear the
        // particles and stop playback immediately.
        e.SceneObject.SetActive(false);
        Assert.Equal(0, e.AliveCount);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void Trail_drops_points_while_moving_forgets_old_ones_and_clears_for_reuse()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Bullet");
        var t = o.AddComponent<TrailRenderer>();
        t.Time = 0.5f;
        t.MinVertexDistance = 0.1f;
        // Every step of 1 unit exceeds the 0.1 minimum, giving one point per frame. The ten frames
        // must also fit within the 0.5 second trail time, or the earliest points would already be
        // gone.
        for (var i = 0; i < 10; i++)
        {
            o.Transform.Position = new Vector3(i, 0, 0);
            host.RunFrame();
        }
        Assert.Equal(10, t.PointCount);
        host.RunSeconds(0.6f); // standing still: no new points, old ones expire
        Assert.Equal(0, t.PointCount);
        o.Transform.Position = new Vector3(50, 0, 0);
        host.RunFrame();
        t.Clear();
        Assert.Equal(0, t.PointCount);
    }

    [Fact]
    public void Line_points_are_kept_in_world_or_local_space()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Bow");
        o.Transform.Position = new Vector3(5, 0, 0);
        var line = o.AddComponent<LineRenderer>();
        line.PositionCount = 3;
        line.SetPosition(1, new Vector3(0, 1, 0));
        // In world space, the initial mode, the stored point comes back untouched. In local space
        // the object's position is added: (5, 0, 0) + (0, 1, 0) = (5, 1, 0).
        Assert.Equal(new Vector3(0, 1, 0), line.WorldPosition(1));
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(5, 1, 0), line.WorldPosition(1));
    }

    [Fact]
    public void Headless_host_keeps_render_state_observable_and_draws_nothing()
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("Minimap").AddComponent<Camera>();
        cam.TargetTexture = new RenderTexture(1024, 1024);
        var r = new SceneObject("Flag").AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box;
        r.Color = Color.Blue;
        r.Visible = false;
        cam.Render();
        // The explicit Render call comes first and still counts as one request, although the
        // camera is disabled before any frame runs.
        cam.Enabled = false;
        host.RunFrames(2);
        Assert.Equal(1, cam.RenderRequests);
        Assert.False(cam.TargetTexture.IsCreated);
        Assert.Equal(0, cam.TargetTexture.Version);
        Assert.Equal(1, cam.TargetTexture.Served); // served blank, so a one-shot picture is not waited for
        Assert.Equal(Color.Blue, r.Color);
        Assert.False(r.IsShown);
        r.Visible = true;
        Assert.True(r.IsShown);
        // A default value means the render system recorded no drawing work.
        Assert.Equal(default, host.Engine.GetSystem<RenderSystem>().Stats);
    }
}
