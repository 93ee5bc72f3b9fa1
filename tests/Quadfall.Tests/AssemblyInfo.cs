// The game keeps process-wide state (the frame clock, the loaded scene, the global record), as a
// game does; tests therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
