// Game managers live in static slots, so scene tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
