// The engine's facades and the game's single-instance fields are process-wide, as in the game,
// so tests that touch a world run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
