// The system's static design (the facade, the static event hubs, the singletons) is one per process.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
