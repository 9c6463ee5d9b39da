// Serial: each test runs whole games as child processes, with a time limit; side by side they
// would race each other for the machine rather than share anything.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
