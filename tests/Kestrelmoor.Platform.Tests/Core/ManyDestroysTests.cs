using Kestrelmoor.Platform;

namespace Kestrelmoor.Platform.Tests.Core;

/// <summary>Many objects destroyed in one frame leave the object list and the scene's roots whole and in order.</summary>
public class ManyDestroysTests
{
    [Fact]
    public void Destroying_many_objects_in_a_frame_keeps_the_survivors_in_creation_order()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        int before = engine.Objects.Count;
        var roots = new List<SceneObject>();
        for (int i = 0; i < 300; i++)
        {
            var root = new SceneObject($"root {i}");
            for (int c = 0; c < 3; c++) new SceneObject($"child {i}.{c}").Transform.SetParent(root.Transform);
            roots.Add(root);
        }
        host.RunFrame();

        // Every third root queued, every seventh destroyed at once, and one child of each tenth.
        for (int i = 0; i < roots.Count; i++)
        {
            if (i % 3 == 0) roots[i].Destroy();
            else if (i % 7 == 0) roots[i].DestroyImmediate();
            else if (i % 10 == 1) roots[i].Transform.GetChild(1).SceneObject.Destroy();
        }
        host.RunFrame();

        var survivors = roots.Where((_, i) => i % 3 != 0 && i % 7 != 0).ToList();
        Assert.All(roots.Except(survivors), r => Assert.True(r.IsDestroyed));
        var scene = survivors[0].Scene!;
        var listedRoots = scene.Roots.Where(r => r.Name.StartsWith("root ", StringComparison.Ordinal)).ToList();
        Assert.Equal(survivors, listedRoots);
        for (int i = 0; i < scene.Roots.Count; i++) Assert.Equal(i, scene.Roots[i].Transform.SiblingIndex);

        // The object list: the survivors and their remaining children, in the order they were made.
        var expected = new List<string>();
        for (int i = 0; i < roots.Count; i++)
        {
            if (i % 3 == 0 || i % 7 == 0) continue;
            expected.Add($"root {i}");
            for (int c = 0; c < 3; c++)
                if (!(i % 10 == 1 && c == 1)) expected.Add($"child {i}.{c}");
        }
        Assert.Equal(expected, engine.Objects.Skip(before).Select(o => o.Name));
        Assert.All(engine.Objects, o => Assert.False(o.IsDestroyed));
        Assert.Null(engine.Find("root 3"));
        Assert.NotNull(engine.Find("root 4"));

        // A root made a child and a root again goes to the end of the roots, as before.
        var moved = survivors[0];
        moved.Transform.SetParent(survivors[1].Transform);
        Assert.DoesNotContain(moved, scene.Roots);
        moved.Transform.SetParent(null);
        Assert.Same(moved, scene.Roots[^1]);
        Assert.Equal(scene.Roots.Count - 1, moved.Transform.SiblingIndex);
    }
}
