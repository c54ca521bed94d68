// The game reaches a few process-wide values (the preference store, Game.instance, Storage.instance),
// as the running game does; tests therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
