// Tests run in parallel: every engine owns its preferences, services, clock, events and single instances, and
// the static names reach the engine of the test that runs them. Tests that open the process's log file run
// alone (ProcessLogCollection).
[assembly: CollectionBehavior(DisableTestParallelization = false)]
