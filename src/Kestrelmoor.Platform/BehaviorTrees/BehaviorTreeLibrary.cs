namespace Kestrelmoor.Platform.BehaviorTrees;

/// <summary>
/// The engine's behaviour-tree assets: the closed registry of task types (stock composites and
/// decorators are registered from the start; the game adds its own tasks) and the checked assets
/// by resource path, read once from the content store and kept.
/// </summary>
public sealed class BehaviorTreeLibrary : EngineSystem
{
    private readonly Dictionary<string, BehaviorTreeAsset?> _assets = new(StringComparer.Ordinal);

    public TaskRegistry Registry { get; } = TaskRegistry.CreateWithStockTasks();

    /// <summary>Where asset text comes from; the engine's content store unless replaced.</summary>
    public Func<string, string?>? TextSource { get; set; }

    /// <summary>
    /// The checked asset at a resource path such as "BehaviorTree/Kestrelmoor0", or null (with an error
    /// logged naming the file and each bad node) when it is missing or fails its checks.
    /// </summary>
    public BehaviorTreeAsset? Load(string resourcePath)
    {
        if (_assets.TryGetValue(resourcePath, out var cached))
        {
            return cached;
        }
        BehaviorTreeAsset? asset = null;
        var text = TextSource is not null ? TextSource(resourcePath) : Engine.Content.LoadText(resourcePath);
        if (text is null)
        {
            if (TextSource is not null)
            {
                Log.Error($"No behaviour tree at resource path '{resourcePath}'.");
            }
        }
        else
        {
            try
            {
                asset = BehaviorTreeAsset.Parse(resourcePath, text, Registry);
            }
            catch (BehaviorTreeAssetException e)
            {
                Log.Error($"Behaviour tree '{resourcePath}' failed to load:{Environment.NewLine}{e.Message}");
            }
        }
        _assets[resourcePath] = asset;
        return asset;
    }

    /// <summary>Forgets the loaded assets so the next load reads the text again.</summary>
    public void ClearCache() => _assets.Clear();
}
