/*
 * Runs the allocation report for a first argument of "allocations" and otherwise passes all
 * arguments to BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;
using Doubleroll.Bench;

if (args.Length > 0 && args[0] == "allocations")
{
    // A missing, non-numeric, zero or negative round count falls back to 60.
    AllocationReport.Run(Console.Out, args.Length > 1 && int.TryParse(args[1], out int rounds) && rounds > 0 ? rounds : 60);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
