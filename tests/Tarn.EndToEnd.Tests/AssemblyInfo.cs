// each test starts a real window under its own X server; one at a time keeps the machine responsive
[assembly: CollectionBehavior(DisableTestParallelization = true)]
