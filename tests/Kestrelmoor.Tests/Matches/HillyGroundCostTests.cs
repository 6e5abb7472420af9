using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Matches;

/// <summary>On the hilly levels the fighters walking over the ground's triangles leave few pairs in the broad phase.</summary>
public class HillyGroundCostTests
{
    [Theory]
    [InlineData("WinterEnvironment_61")]
    [InlineData("ConiferousForest_63")]
    public void Fighters_spawned_onto_hilly_ground_keep_only_the_pairs_around_them(string level)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 5 });
        host.ExpectErrors();
        Assert.True(GameSetup.Configure(host.Engine, level, out var problem), problem);
        host.RunSeconds(4f);
        int fighters = Match.Instance!.CharacterCount();
        // Every pair kept is tested each step. A fighter touches a few triangles of the ground and its
        // neighbours; bodies whose broad-phase boxes were swollen by their spawn kept tens of thousands.
        int pairs = Kestrelmoor.Platform.Physics.World.CandidatePairCount;
        Assert.True(pairs < 40 * fighters, $"{pairs} candidate pairs for {fighters} fighters on {level}");
    }
}
