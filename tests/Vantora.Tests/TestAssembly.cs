// The runtime, its singletons and the local server's state are shared by the whole process; running the test
// classes one at a time keeps a reset in one class from pulling the ground from under another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
