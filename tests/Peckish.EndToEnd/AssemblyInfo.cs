// The end-to-end tests run one at a time. Each starts the real game, most in a window on the one virtual screen,
// and a window that opens takes the focus from the one before: a game that loses focus pauses itself (as a player
// expects), which would put a pause panel into another test's screenshot. Running alone also keeps timing-bound
// checks (frame statistics, kill tests) clear of each other's load.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
