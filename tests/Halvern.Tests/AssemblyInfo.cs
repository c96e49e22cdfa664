// Tests share the process-wide game host, so they run one at a time in a process; the test run splits them
// among processes (TestProcesses in the project), each finding its share.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: TestFramework("Halvern.Testing.ProcessShareTestFramework", "Halvern.Testing")]
