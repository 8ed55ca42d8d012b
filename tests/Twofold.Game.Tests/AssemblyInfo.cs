// The managers are singletons reached through static fields: one game at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
