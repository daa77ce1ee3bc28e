// Game tests share the game's single instances and static events: run them one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
