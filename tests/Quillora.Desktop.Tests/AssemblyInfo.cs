// Serial: the window tests share one virtual display.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
