// Tests run in parallel: every engine owns its preferences, services, clock, events and single instances, and
// the static names reach the engine of the test that runs them, its log file too. Tests that send the process a
// stop signal or weigh the heap run alone (RunsAloneCollection). Six at a time finish as soon as more would (the run's longest stretch is one
// class of whole replayed matches, then the tests that run alone) and leave the other cores to the timing of
// the tests that wait for threads and files.
[assembly: CollectionBehavior(DisableTestParallelization = false, MaxParallelThreads = 6)]
