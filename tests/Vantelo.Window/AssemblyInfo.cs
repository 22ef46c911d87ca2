// One process can hold one window at a time: window tests never run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
