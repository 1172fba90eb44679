namespace Doubleroll.Bench;

/// <summary>
/// <c>Doubleroll.Bench allocations [ROUNDS]</c>: plays level 9 as <see cref="AutopilotRunBench.SteadyFrames"/>
/// does, ROUNDS times 600 frames (default 60, ten minutes of play), and reports what the averages of
/// the benchmark hide: how many frames allocate at all, how much such a frame allocates, and how
/// many collections the whole stretch cost.
/// </summary>
internal static class AllocationReport
{
    public static void Run(TextWriter output, int rounds)
    {
        var bench = new AutopilotRunBench();
        bench.SetupSteady();
        var sizes = new List<long>();
        long all = 0, main = 0;
        int frames = 0, collections = 0;
        for (int round = 0; round < rounds; round++)
        {
            bench.Rebuild();
            int gen0 = GC.CollectionCount(0);
            long allBefore = GC.GetTotalAllocatedBytes(precise: true);
            long mainBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < AutopilotRunBench.Frames; f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                bench.Frame();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (bytes > 0) sizes.Add(bytes);
            }
            main += GC.GetAllocatedBytesForCurrentThread() - mainBefore;
            all += GC.GetTotalAllocatedBytes(precise: true) - allBefore;
            collections += GC.CollectionCount(0) - gen0;
            frames += AutopilotRunBench.Frames;
        }
        bench.Cleanup();
        sizes.Sort();
        output.WriteLine($"{frames} frames of level 9 in {rounds} rounds of {AutopilotRunBench.Frames}");
        output.WriteLine($"allocated per frame: {(double)all / frames:F1} B on all threads, {(double)main / frames:F1} B on the main thread");
        output.WriteLine(sizes.Count == 0
            ? "frames that allocate on the main thread: none"
            : $"frames that allocate on the main thread: {sizes.Count} ({100.0 * sizes.Count / frames:F1} %), " +
              $"bytes in such a frame: least {sizes[0]}, median {sizes[sizes.Count / 2]}, most {sizes[^1]}");
        output.WriteLine($"generation-0 collections: {collections}");
    }
}
