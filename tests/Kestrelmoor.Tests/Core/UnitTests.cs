/*
 * Checks how a unit caches its transform values within a frame, and the state it has right after
 * creation. Each test creates its headless host before the objects that run on it, and disposes it
 * at the end. Frames advance when a test calls RunFrame, so a cached value can be compared before
 * and after a frame boundary.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Core;

public class UnitTests
{
    [Fact]
    public void The_position_is_read_once_per_frame_and_fresh_the_next()
    {
        using var host = new HeadlessHost();
        GameManager.CreatePersistent();
        var unit = new SceneObject("Unit").AddComponent<Unit>();
        host.RunFrame();
        unit.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        Assert.Equal(new Vector3(1f, 0f, 0f), unit.LocalPosCache);
        unit.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        // The first read in this frame stored (1, 0, 0), so the move to (2, 0, 0) stays hidden
        // until the next RunFrame.
        Assert.Equal(new Vector3(1f, 0f, 0f), unit.LocalPosCache);
        host.RunFrame();
        Assert.Equal(new Vector3(2f, 0f, 0f), unit.LocalPosCache);
    }

    [Fact]
    public void Turning_through_the_cache_is_seen_at_once()
    {
        using var host = new HeadlessHost();
        GameManager.CreatePersistent();
        var unit = new SceneObject("Unit").AddComponent<Unit>();
        host.RunFrame();
        Assert.Equal(Vector3.UnitZ, unit.ForwardCache);
        unit.ForwardCache = Vector3.UnitX;
        var f = unit.ForwardCache;
        Assert.Equal(1f, f.X, 4);
        Assert.Equal(0f, f.Z, 4);

        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        unit.LocalQuaternionCache = q;
        // Half a turn about Y takes +Z to -Z, so a rotation written through the cache must reach
        // ForwardCache without a new frame.
        Assert.Equal(-1f, unit.ForwardCache.Z, 4);
        Assert.Equal(q, unit.Transform.LocalRotation);
    }

    [Fact]
    public void A_plain_unit_is_never_dead_and_becomes_active_at_creation()
    {
        using var host = new HeadlessHost();
        var unit = new SceneObject("Unit").AddComponent<Unit>();
        Assert.False(unit.IsDie());
        unit.SetToInactive();
        Assert.Equal(ECollectState.Active, unit.m_eCollectState);
        Assert.Same(unit.Transform, unit.m_pTransform);
        Assert.Equal(float.MinValue, unit.m_fDestoryTime);
    }
}
