/*
 * Exercises the content in bulk: one test instantiates each registered template in a headless
 * host, the other reads each file of the content folder through ContentStore and parses those that
 * end in .json. Both require a non-empty list first, so that finding nothing counts as a failure.
 */
using System.Numerics;
using System.Text.Json;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Core;

/// <summary>Every template path and every data asset the game ships must load cleanly.</summary>
public class ContentTests
{
    [Fact]
    public void Every_registered_template_instantiates_without_errors()
    {
        using var host = new HeadlessHost();
        Assert.True(GameSetup.Configure(host.Engine, null, out var problem), problem);
        host.RunFrames(2);
        // Ordinal order does not depend on the culture, so a failing run stops at the same
        // template each time.
        var paths = host.Engine.Templates.Paths.OrderBy(p => p, StringComparer.Ordinal).ToList();
        Assert.NotEmpty(paths);
        foreach (var path in paths)
        {
            var template = host.Engine.Templates.Load(path);
            Assert.NotNull(template);
            var made = template!.Instantiate(new Vector3(0, 0, 0), Quaternion.Identity);
            // Running a frame lets errors from the first update show before the count is checked.
            host.RunFrame();
            Assert.True(host.ErrorCount == 0, $"template '{path}': {string.Join("; ", host.Engine.Errors)}");
            // The template may have destroyed itself during that frame.
            if (made.IsAlive) made.Destroy();
            host.RunFrame();
        }
    }

    [Fact]
    public void Every_shipped_data_asset_reads_and_its_json_parses()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "content");
        Assert.True(Directory.Exists(root), $"no content folder at {root}");
        var store = new ContentStore(root);
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).ToList();
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            // The store is asked with forward slashes, whatever separator the platform uses.
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            var text = store.LoadText(rel);
            Assert.False(text == null, $"asset '{rel}' could not be read");
            if (rel.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            {
                var ex = Record.Exception(() => JsonDocument.Parse(text!).Dispose());
                Assert.True(ex == null, $"asset '{rel}' is not valid JSON: {ex?.Message}");
            }
        }
    }
}
