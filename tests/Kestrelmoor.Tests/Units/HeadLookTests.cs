using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Units;

/// <summary>The head follows its look-at point in front of the body and lets go of a point behind it.</summary>
public class HeadLookTests
{
    [Theory]
    [InlineData(0f, 0f, 1f, 1f)] // straight ahead
    [InlineData(1f, 0f, 1f, 1f)] // 45 degrees to the side
    [InlineData(0f, -1f, 0f, 1f)] // at the feet
    [InlineData(1f, 0f, 0f, 1f)] // square to the side: still a full turn
    [InlineData(1f, 0f, -0.41421356f, 0.5f)] // 112.5 degrees: half way out
    [InlineData(1f, 0f, -1f, 0f)] // the back quarter begins
    [InlineData(0f, 0f, -1f, 0f)] // straight behind
    [InlineData(0f, 0f, 0f, 0f)] // at the eye itself
    public void The_head_turns_fully_within_a_right_angle_and_lets_go_over_the_back_quarter(float x, float y, float z, float weight)
        => Assert.Equal(weight, EventReceiver.LookWeight(Vector3.UnitZ, new Vector3(x, y, z)), 3);

    [Fact]
    public void A_player_seen_from_the_front_keeps_the_head_facing_forward_while_standing_and_helping_a_mate_up()
    {
        // The yard's camera faces the player, so the point the player looks at (where the view meets the
        // ground) lies behind the body the whole time.
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 3, DataDirectory = Path.Combine(Path.GetTempPath(), "headlook") });
        Assert.True(GameSetup.Configure(host.Engine, ItemFixtureScene.Name, out var problem), problem);
        host.RunFrames(3);
        var director = host.Engine.Scenes.ActiveScene.Roots.Select(r => r.GetComponent<ItemFixtureDirector>()).OfType<ItemFixtureDirector>().Single();
        var player = director.m_pPlayer!;
        bool helped = false;
        for (int frame = 0; frame < 60 * 12 && !(helped && player.CurrentState(StaticInfo.BaseLayer) != ECharacterState.HelpGetUp); frame++)
        {
            host.RunFrame();
            helped |= player.CurrentState(StaticInfo.BaseLayer) == ECharacterState.HelpGetUp;
            var toPoint = player.m_vLookAtPos - player.m_pHead!.Position;
            Assert.True(Vector3.Dot(Vector3.Normalize(toPoint), player.m_pModel!.Forward) < 0f, "the look-at point should lie behind");
            float facing = Vector3.Dot(player.m_pHead.TransformDirection(Vector3.UnitZ), player.m_pModel.Forward);
            Assert.True(facing > 0.5f, $"frame {frame}: the head turned {MathF.Acos(facing) * 180f / MathF.PI:F0} degrees away from the body's facing");
        }
        Assert.True(helped);
        Assert.Equal(0, host.ErrorCount);
    }
}
