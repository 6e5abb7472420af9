// The game keeps process-wide state that its design makes static (GameManager's clock and flags,
// StaticInfo's tables, the singletons' instances, the player profile), so test classes run one
// after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
