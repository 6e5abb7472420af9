/*
 * Checks how a camera turns world points into viewport and screen coordinates and back into points
 * and rays, and which camera becomes the main one. Each test opens a HeadlessHost before it
 * creates scene objects, then builds its cameras through one helper and compares the results with
 * geometry worked out by hand. Small tolerances or rounding absorb float error.
 */
using System.Numerics;

namespace Kestrelmoor.Platform.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The angles are degrees, in the order MathX.Euler takes them. Callers must have a
    /// HeadlessHost open.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f)
    {
        var o = new SceneObject("Cam");
        o.Transform.Position = position;
        o.Transform.Rotation = MathX.Euler(euler.X, euler.Y, euler.Z);
        var c = o.AddComponent<Camera>();
        c.FieldOfView = fov;
        return c;
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]     // straight ahead: centre
    [InlineData(3f, 0f, 10f)]     // to the right
    [InlineData(-3f, 0f, 10f)]
    [InlineData(0f, 2f, 10f)]
    public void World_point_round_trips_through_the_viewport(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Vector3(1, 2, -3), new Vector3(10, 20, 0));
        var world = cam.Transform.TransformPoint(new Vector3(x, y, z));
        var v = cam.WorldToViewportPoint(world);
        // The Z of the viewport point carries the depth. X and Y alone would only fix a ray, which
        // is what the second half checks.
        var back = cam.ViewportToWorldPoint(v);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} -> {v} -> {back}");
        var ray = cam.ViewportPointToRay(new Vector2(v.X, v.Y));
        var toPoint = Vector3.Normalize(world - ray.Origin);
        // A dot product above 0.9999 allows roughly 0.8 degrees between the ray and the true
        // direction.
        Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0.9999f);
    }

    [Theory]
    // A camera looking down +Z sees +X on the right, +Y at the top.
    [InlineData(2f, 0f, 1, 0)]
    [InlineData(-2f, 0f, -1, 0)]
    [InlineData(0f, 2f, 0, 1)]
    [InlineData(0f, -2f, 0, -1)]
    public void Axes_appear_where_the_world_convention_puts_them(float x, float y, int side, int vertical)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var v = cam.WorldToViewportPoint(new Vector3(x, y, 10f));
        // Rounding first turns float noise around the middle into an exact zero, so Math.Sign can
        // return the expected 0.
        Assert.Equal(side, Math.Sign(MathF.Round(v.X - 0.5f, 4)));
        Assert.Equal(vertical, Math.Sign(MathF.Round(v.Y - 0.5f, 4)));
        Assert.Equal(10f, v.Z, 3);
        // Pixel coordinates have their origin at the top-left like pointer positions.
        var p = cam.WorldToScreenPoint(new Vector3(x, y, 10f));
        // Y grows downwards here, so the sign flips. 360 is the middle row of a picture 720 pixels
        // high.
        Assert.Equal(-vertical, Math.Sign(MathF.Round(p.Y - 360f, 2)));
    }

    [Fact]
    public void Turned_camera_sees_its_own_right_on_the_right_and_points_behind_it_have_negative_depth()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 90, 0)); // now looking down +X; its right is -Z
        // Depth runs along +X, so (10, 0, -2) is 10 ahead and 2 to the right.
        Assert.True(cam.WorldToViewportPoint(new Vector3(10, 0, -2)).X > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(-10, 0, 0)).Z < 0f);
    }

    [Fact]
    public void Viewport_centre_ray_follows_the_forward_axis_and_edges_span_the_field_of_view()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Vector3(0, 1, 0), new Vector3(0, 30, 0), fov: 60f);
        var centre = cam.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        Assert.True(Vector3.Dot(centre.Direction, cam.Transform.Forward) > 0.99999f);
        var top = cam.ViewportPointToRay(new Vector2(0.5f, 1f));
        // The top edge lies half the vertical field of view from the centre: 60 / 2 = 30 degrees.
        var angle = MathF.Acos(Vector3.Dot(top.Direction, cam.Transform.Forward)) * 180f / MathF.PI;
        Assert.Equal(30f, angle, 1);
    }

    [Fact]
    public void Orthographic_camera_maps_its_size_to_the_viewport_edges()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Vector3(0, 50, 0), new Vector3(90, 0, 0));
        cam.Orthographic = true;
        cam.OrthographicSize = 20f;
        // The size is half the picture's height, so a point 20 up from the centre lands exactly on
        // the top edge, Y = 1.
        var v = cam.WorldToViewportPoint(new Vector3(0, 0, 20f)); // straight down, +Z is up the picture
        Assert.Equal(0.5f, v.X, 3);
        Assert.Equal(1f, v.Y, 3);
    }

    [Fact]
    public void Main_camera_prefers_the_tag_then_the_lowest_depth_of_window_cameras()
    {
        using var host = new HeadlessHost();
        var a = MakeCamera(Vector3.Zero, Vector3.Zero);
        a.Depth = 5;
        var b = MakeCamera(Vector3.Zero, Vector3.Zero);
        b.Depth = 1;
        var textured = MakeCamera(Vector3.Zero, Vector3.Zero);
        textured.Depth = -10;
        textured.TargetTexture = new RenderTexture(64, 64);
        // The textured camera has the lowest depth, -10, but is passed over because it draws to a
        // texture. That leaves 1 against 5.
        Assert.Same(b, Camera.Main);
        a.SceneObject.Tag = Camera.MainCameraTag;
        Assert.Same(a, Camera.Main);
        // The tag only counts while the camera is enabled, so the choice falls back to depth.
        a.Enabled = false;
        Assert.Same(b, Camera.Main);
    }
}
