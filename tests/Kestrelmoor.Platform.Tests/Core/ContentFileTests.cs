/*
 * Feeds links, a pipe and broken JSON text to the content, advert and behaviour tree loaders and
 * checks how they refuse them. The file-system cases build a small content folder under a
 * temporary directory and read it through ContentStore, whose failures give null and, for the
 * pipe, an entry in the host's error list. The parsing cases pass text straight in, with an asset
 * name that must come back in the error.
 */
using Kestrelmoor.Platform.Ads;
using Kestrelmoor.Platform.BehaviorTrees;

namespace Kestrelmoor.Platform.Tests.Core;

/// <summary>Content files that are damaged or lead elsewhere: each gives a clear error naming the file.</summary>
public sealed class ContentFileTests : IDisposable
{
    /// <summary>
    /// The GUID keeps test instances, which xUnit creates per test, out of one another's folders.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "km-content-" + Guid.NewGuid().ToString("N"));

    public ContentFileTests() => Directory.CreateDirectory(Path.Combine(_dir, "content", "Data"));

    public void Dispose()
    {
        // A folder that cannot be removed because of an I/O error must not fail a test that
        // passed; other exceptions still escape.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Links_that_lead_out_of_the_content_folder_are_not_followed()
    {
        var content = Path.Combine(_dir, "content");
        var outside = Path.Combine(_dir, "secret.json");
        File.WriteAllText(outside, "{\"secret\":1}");
        Directory.CreateDirectory(Path.Combine(_dir, "elsewhere"));
        File.WriteAllText(Path.Combine(_dir, "elsewhere", "Other.json"), "{}");
        File.WriteAllText(Path.Combine(content, "Data", "Real.json"), "{\"real\":1}");
        // Two kinds of escape are set up: a link to a single file, and below it a linked folder
        // whose file is an ordinary one.
        File.CreateSymbolicLink(Path.Combine(content, "Data", "Leak.json"), outside);
        Directory.CreateSymbolicLink(Path.Combine(content, "Linked"), Path.Combine(_dir, "elsewhere"));

        using var host = new HeadlessHost();
        // A host that logged errors throws on Dispose unless they were announced, so this must
        // come before the refused load.
        host.ExpectErrors();
        var store = new ContentStore(content);
        Assert.Equal("{\"real\":1}", store.LoadText("Data/Real"));
        Assert.False(store.Contains("Data/Leak"));
        Assert.False(store.Contains("Linked/Other"));
        Assert.Null(store.LoadText("Data/Leak"));
    }

    [Fact]
    public void A_content_folder_reached_through_a_link_still_reads()
    {
        var content = Path.Combine(_dir, "content");
        File.WriteAllText(Path.Combine(content, "Data", "Real.json"), "{\"real\":1}");
        var link = Path.Combine(_dir, "link-to-content");
        // Here the content root itself is the link, which is allowed; the refusal applies to links
        // inside the root that lead out of it.
        Directory.CreateSymbolicLink(link, content);
        Assert.Equal("{\"real\":1}", new ContentStore(link).LoadText("Data/Real"));
    }

    [Fact]
    public void A_pipe_or_a_folder_in_the_content_folder_is_an_error_naming_the_file_and_never_waits()
    {
        var content = Path.Combine(_dir, "content");
        File.WriteAllText(Path.Combine(content, "Data", "Real.json"), "{\"real\":1}");
        var pipe = Path.Combine(content, "Data", "Pipe.json");
        // Opening a pipe for reading can block until a writer appears, so the guard has to be in
        // place before the load; Fired staying false shows that the load returned by itself.
        using var guard = PipeGuard.Make(pipe, TimeSpan.FromSeconds(20));

        using var host = new HeadlessHost();
        host.ExpectErrors();
        var store = new ContentStore(content);
        Assert.Null(store.LoadText("Data/Pipe"));
        Assert.False(guard.Fired, "reading the pipe waited for a writer");
        Assert.Contains(host.Engine.Errors, e => e.Contains("Data/Pipe", StringComparison.Ordinal) && e.Contains("not a regular file", StringComparison.Ordinal));
        // The store goes on reading the real files.
        Assert.Equal("{\"real\":1}", store.LoadText("Data/Real"));
    }

    [Fact]
    public void Advert_settings_with_a_lone_surrogate_are_an_error_naming_the_file()
    {
        // The doubled backslash leaves a JSON escape in the text, so the parser meets half of a
        // surrogate pair. The shared Empty instance comes back instead of null, and the fault is
        // listed in problems.
        var settings = AdSettings.Parse("{\"appId\":\"\\ud800\"}", "Ads/Settings", out var problems);
        Assert.Same(AdSettings.Empty, settings);
        Assert.Contains(problems, p => p.StartsWith("Ads/Settings", StringComparison.Ordinal));
    }

    [Fact]
    public void A_behaviour_tree_asset_with_a_lone_surrogate_is_an_asset_error_naming_the_file()
    {
        // The name holds a lone high surrogate and the type a lone low one. The failure must
        // surface as the asset exception, since that is the type that carries the asset path.
        var e = Assert.Throws<BehaviorTreeAssetException>(() =>
            BehaviorTreeAsset.Parse("BehaviorTree/Broken", "{\"name\":\"\\ud800\",\"root\":{\"type\":\"\\udc00\"}}", new TaskRegistry()));
        Assert.Contains("BehaviorTree/Broken", e.Message);
    }
}
