// The game's shared routines and singletons are static, as the game has one host at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
