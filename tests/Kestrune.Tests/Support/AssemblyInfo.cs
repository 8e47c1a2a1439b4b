// The run controller is reached through a static field, as the game has always done; tests
// that start runs must not overlap.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]
