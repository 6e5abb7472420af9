using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Platform.BehaviorTrees;

namespace Kestrelmoor.Tests.AI;

public class FighterPickUpTests
{
    /// <summary>
    /// A computer fighter in a real level takes one free item at its feet with K, then a second one dropped
    /// there later: the nearest-item lookup searches again after the every-sixth-frame cache clear instead of
    /// pointing for ever at the first item, which is in its hand by now.
    /// </summary>
    [Fact]
    public void A_fighter_in_a_level_picks_up_a_second_item_after_its_first()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 3 });
        Kestrelmoor.Tests.Data.GameDataFixture.Build();
        Assert.True(GameSetup.Configure(host.Engine, GameScenes.Levels[0], out var problem), problem);
        host.RunFrames(1);
        var match = Match.Instance!;
        // Everyone else leaves the field, so nothing hits or distracts the fighter under test.
        var all = match.m_pAllCharacterDict.Values.SelectMany(l => l).OfType<Role>().ToList();
        var role = all.First(r => !r.IsLocalPlayer());
        foreach (var other in all.Where(r => r != role))
        {
            match.RemoveCharacter(other);
            other.SceneObject.Destroy();
        }
        var runner = role.SceneObject.GetComponent<BehaviorTreeRunner>();
        if (runner != null) runner.Enabled = false;
        host.RunFrames(2);
        role.UnLoadAllItem();
        RoleBackPack.ResetBackPack(role.m_pBackPackDataList, 15);

        Item Drop(EItemType type)
        {
            var item = match.PopItem(type)!;
            item.Transform.Position = role.LocalPosCache + new Vector3(0.5f, 0f, 0.3f);
            item.Init(GameUtility.NewUniqueId(), type, null, null);
            host.RunFrames(1);
            return item;
        }

        void PressKUntil(Func<bool> done, string what)
        {
            for (int i = 0; i < 40 && !done(); i++)
            {
                role.OnTouchDownK();
                host.RunFrames(5);
            }
            Assert.True(done(), $"{what}: nearest {role.m_pNearestItem?.m_eItemType}, backpack {string.Join(", ", role.m_pBackPackDataList.Where(s => s.m_eItemType != EItemType.None).Select(s => s.m_eItemType))}");
        }

        Drop(EItemType.OrcSword);
        PressKUntil(() => role.m_pBackPackDataList.Any(s => s.m_eItemType == EItemType.OrcSword), "first item not taken");
        Drop(EItemType.Medkit);
        PressKUntil(() => role.m_pBackPackDataList.Any(s => s.m_eItemType == EItemType.Medkit), "second item not taken");
    }
}
