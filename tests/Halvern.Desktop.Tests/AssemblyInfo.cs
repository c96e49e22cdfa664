// One window and one game host per process at a time: every test class is in the one collection of the assembly,
// except those that run the game as a child process (a collection each, see GameProcess), which run beside it. The
// test run splits the tests among processes (TestProcesses in the project), each finding its share.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
[assembly: TestFramework("Halvern.Testing.ProcessShareTestFramework", "Halvern.Testing")]
