// Game singletons are static slots, so engine tests never share a process-wide moment: run them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
