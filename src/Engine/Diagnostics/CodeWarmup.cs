using System.Reflection;
using System.Runtime.CompilerServices;

namespace Doubleroll.Engine;

/// <summary>
/// Compiles the methods of the given assemblies ahead of their first call, on a background
/// thread: code first reached in play (a shape pair's first contact, the level-complete path)
/// is otherwise compiled inside that frame, 5–15 ms for a few dozen methods. The physics' narrow
/// phase runs once on sample shapes first, for its generic code; other methods that only a generic
/// instantiation or a native call can compile are left to the first call.
/// </summary>
public static class CodeWarmup
{
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Starts compiling the methods of the physics library, of the engine and of
    /// <paramref name="more"/> on background threads of low priority (up to four, half the
    /// processors), each taking every n-th type in that order, so that the code the start-up
    /// frames reach is mostly compiled before the main thread gets there; returns the first
    /// thread, which ends when all have.
    /// </summary>
    public static Thread Start(params Assembly[] more)
    {
        Assembly[] assemblies = [typeof(Jitter2.World).Assembly, typeof(CodeWarmup).Assembly, .. more];
        int workers = Math.Clamp(Environment.ProcessorCount / 2, 1, MaxThreads);
        var first = Worker("Code warm-up", () =>
        {
            var types = assemblies.Distinct().SelectMany(TypesOf).ToArray();
            int compiled = 0;
            var others = new Thread[workers - 1];
            for (int w = 1; w < workers; w++)
            {
                int start = w;
                others[w - 1] = Worker($"Code warm-up {w + 1}", () => Interlocked.Add(ref compiled, Prepare(EveryNth(types, start, workers))));
                others[w - 1].Start();
            }
            Physics.PairFilter.WarmUp();
            Interlocked.Add(ref compiled, Prepare(EveryNth(types, 0, workers)));
            foreach (var t in others) t.Join();
            Log.Message($"code warm-up: {compiled} methods compiled ahead on {workers} threads");
        });
        first.Start();
        return first;
    }

    /// <summary>Most threads the warm-up runs on.</summary>
    public const int MaxThreads = 4;

    private static Thread Worker(string name, Action work) => new(() =>
    {
        try
        {
            work();
        }
        catch (Exception e)
        {
            // Only a speed-up: the game runs the same without it, compiling at first calls.
            Log.Warning($"code warm-up stopped: {e.GetType().Name}: {e.Message}");
        }
    })
    {
        IsBackground = true,
        Priority = ThreadPriority.BelowNormal,
        Name = name,
    };

    private static IEnumerable<Type> EveryNth(Type[] types, int first, int step)
    {
        for (int i = first; i < types.Length; i += step) yield return types[i];
    }

    /// <summary>Compiles the methods and constructors the types declare; returns how many were compiled.</summary>
    public static int Prepare(IEnumerable<Type> types)
    {
        int compiled = 0;
        foreach (var t in types)
        {
            if (t.ContainsGenericParameters) continue;
            MethodBase[] methods;
            try
            {
                methods = [.. t.GetMethods(All), .. t.GetConstructors(All)];
            }
            catch (Exception e) when (e is TypeLoadException or IOException)
            {
                // A type that names an assembly not shipped (an optional dependency's) is left alone.
                continue;
            }
            foreach (var m in methods) if (Prepare(m)) compiled++;
        }
        return compiled;
    }

    private static bool Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters) return false;
        // Native calls and runtime-provided bodies have no IL to compile.
        if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0) return false;
        if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return false;
        try
        {
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException
            or InvalidProgramException or NotSupportedException or IOException)
        {
            // What cannot be compiled ahead is compiled at its first call, as without the warm-up.
            return false;
        }
    }

    private static IEnumerable<Type> TypesOf(Assembly a)
    {
        try
        {
            return a.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null)!;
        }
    }
}
