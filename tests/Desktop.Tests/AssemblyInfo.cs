// The desktop tests start the real program, open windows under one virtual display and measure
// frame times: they run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
