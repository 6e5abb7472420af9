using System.Numerics;

namespace Kestrelmoor.Platform.Tests.Rendering;

public class OcclusionPortalTests
{
    // A doorway 2 m wide and 2.4 m high in the plane z = 0, centred 1.2 m up; the eye 5 m in front of it.
    private static readonly Vector3 Eye = new(0f, 1.2f, -5f);

    [Theory]
    [InlineData(0f, 1.2f, 6f, 0.4f, true)]    // small, straight behind the doorway
    [InlineData(0f, 1.2f, 30f, 3f, true)]     // far behind: its cone narrows to fit
    [InlineData(6f, 1.2f, 6f, 0.4f, false)]   // behind the wall beside it: the portal does not hide that
    [InlineData(0f, 1.2f, 1.5f, 1.2f, false)] // too big: shows round the frame
    [InlineData(0f, 1.2f, 0.3f, 0.5f, false)] // reaches through the doorway
    [InlineData(0f, 1.2f, -2f, 0.3f, false)]  // on the near side
    public void A_closed_portal_hides_only_what_the_eye_sees_wholly_through_it(float x, float y, float z, float radius, bool hidden)
    {
        bool hides = OcclusionPortal.HidesBehindRectangle(Eye, new Vector3(x, y, z), radius,
            new Vector3(0f, 1.2f, 0f), Vector3.UnitX, Vector3.UnitY, 1f, 1.2f);
        Assert.Equal(hidden, hides);
        // Seen from the other side the same holds, mirrored.
        bool back = OcclusionPortal.HidesBehindRectangle(new Vector3(Eye.X, Eye.Y, -Eye.Z), new Vector3(x, y, -z), radius,
            new Vector3(0f, 1.2f, 0f), Vector3.UnitX, Vector3.UnitY, 1f, 1.2f);
        Assert.Equal(hidden, back);
    }

    [Fact]
    public void The_renderer_skips_what_a_closed_portal_hides_and_draws_it_again_once_opened()
    {
        using var host = new HeadlessHost();
        var rs = host.Engine.GetSystem<RenderSystem>();
        var door = new SceneObject("Doorway");
        door.Transform.Position = new Vector3(0f, 1.2f, 0f);
        door.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        var portal = door.AddComponent<OcclusionPortal>();
        portal.Size = new Vector2(2f, 2.4f);
        portal.Open = false;
        host.RunFrames(1);
        // Turned a quarter: the opening lies in the plane x = 0.
        var eye = new Vector3(-5f, 1.2f, 0f);
        var behind = new Vector3(6f, 1.2f, 0f);
        Assert.True(rs.IsOccluded(eye, behind, 0.4f));
        Assert.False(rs.IsOccluded(eye, new Vector3(6f, 1.2f, 8f), 0.4f));
        portal.Open = true;
        Assert.False(rs.IsOccluded(eye, behind, 0.4f));
        portal.Open = false;
        door.SetActive(false);
        Assert.False(rs.IsOccluded(eye, behind, 0.4f));
    }
}
