using System.Runtime;
using System.Runtime.CompilerServices;

namespace Doubleroll.Engine.Tests.Core;

public sealed class CodeWarmupTests
{
    // Two types no other code calls, so that their first call here is their first call at all.
    private static class Warmed
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Twice(int x) => x * 2;
    }

    private static class Cold
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Twice(int x) => x * 2;
    }

    [Fact]
    public void A_prepared_method_is_not_compiled_at_its_first_call_and_an_unprepared_one_is()
    {
        Assert.True(CodeWarmup.Prepare([typeof(Warmed)]) >= 1);

        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        int warmed = Warmed.Twice(3);
        long afterWarmed = JitInfo.GetCompiledMethodCount(currentThread: true);
        int cold = Cold.Twice(3);
        long afterCold = JitInfo.GetCompiledMethodCount(currentThread: true);

        Assert.Equal((6, 6), (warmed, cold));
        Assert.Equal(0, afterWarmed - before);
        Assert.True(afterCold - afterWarmed >= 1, "the unprepared method was not compiled at its call: the count measures nothing");
    }

    [Fact]
    public void Open_generic_abstract_and_native_methods_are_skipped_without_an_error()
    {
        // List<T> is open; Stream is abstract; Marshal holds native and runtime-provided bodies.
        int compiled = CodeWarmup.Prepare([typeof(List<>), typeof(Stream), typeof(System.Runtime.InteropServices.Marshal)]);
        Assert.True(compiled > 0);
    }
}
