// Engine state is process-wide (one frame loop, one registry), so tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
