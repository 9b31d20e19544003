// The engine's log, its runtime facades and the host's singletons are process-wide, so tests inside one
// assembly run one at a time; assemblies still run side by side.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]
// What the code under test writes to the console goes with the test that wrote it (shown when it fails), not
// between the runner's lines.
[assembly: Xunit.CaptureConsole]
