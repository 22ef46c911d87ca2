// The client's state holders are process-wide statics: the stories must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
