/*
 * Runs the developer test scene once and checks its independent demos against the same simulated
 * clock. Two frames let the scene set itself up, then 0.5 s of automatic fire and 1.5 s of rest
 * give the rig, the cube and the trigger time to act. Changing either duration also changes the
 * distance expected of the cube.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Trade;

public class DevTestScriptTests
{
    [Fact]
    public void The_test_scene_combines_its_figure_logs_its_trigger_casts_its_rays_kicks_its_rig_and_drifts_its_cube()
    {
        using var host = new HeadlessHost();
        {
            Assert.True(GameSetup.Configure(host.Engine, DevTestScene.Name, out var problem), problem);
            host.RunFrames(2);
            var figure = host.Engine.Find("CombinedFigure")!;
            Assert.Equal(0, figure.Transform.ChildCount);
            var merged = figure.GetComponent<MeshRenderer>()!;
            // Five boxes become one mesh that keeps all their vertices, and the figure has no
            // children left.
            Assert.Equal(5 * Primitives.Box.VertexCount, merged.Mesh!.VertexCount);
            Assert.Equal(512, SkinnedMeshCombiner.Instance.m_pAtlas!.Width);
            Assert.Equal(5, SkinnedMeshCombiner.Instance.m_pTiles.Count);
            Assert.Equal("combine True", SkinnedMeshCombiner.Instance.m_sLastMessage);

            var cube = host.Engine.Find("TransformJobCube")!;
            var start = cube.Transform.Position;
            var rig = host.Engine.Find("RecoilRig")!;
            rig.GetComponent<WepaonRecoilTest>()!.m_bAutoFire = true;
            host.RunSeconds(0.5f);
            var recoil = rig.GetComponent<New_Weapon_Recoil_Script>()!;
            Assert.NotEqual(Vector3.Zero, recoil.m_fRotCurrentRecoilCache);
            rig.GetComponent<WepaonRecoilTest>()!.m_bAutoFire = false;
            // With firing stopped, the recoil has 1.5 s to settle back close to zero.
            host.RunSeconds(1.5f);
            Assert.True(recoil.m_fRotCurrentRecoil.Length() < 0.5f);

            var moved = cube.Transform.Position - start;
            // The cube drifts about one unit per second on X and Y, so 0.5 s + 1.5 s gives about
            // 2.
            Assert.InRange(moved.X, 1.9f, 2.1f);
            Assert.Equal(moved.X, moved.Y, 3);
            Assert.True(cube.GetComponent<TransformJobSystemDemo>()!.m_iCompletedJobs > 100);
            Assert.Equal(1000, host.Engine.Find(nameof(RaycasExample))!.GetComponent<RaycasExample>()!.m_iLastHitCount);
            Assert.Contains(host.Engine.Find("TestScript")!.GetComponent<TestScript>()!.m_pLines, l => l.StartsWith("TestScriptTFallingBall ", StringComparison.Ordinal));

            var post = host.Engine.Find("StaticPost")!.GetComponent<Collider>()!;
            // The text joins the given name, a T and the object's name, then notes that the
            // collider has no rigidbody.
            Assert.Equal("TestScriptTStaticPost (static collider: no rigidbody)", TestScript.Describe("TestScript", post));
        }
    }
}
