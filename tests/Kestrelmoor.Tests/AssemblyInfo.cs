// The engine keeps a thread-static current instance and tests step hosts synchronously,
// so test classes run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
