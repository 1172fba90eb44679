using System.Runtime.CompilerServices;

namespace Doubleroll.Engine;

/// <summary>
/// Everything the engine and the layers above it keep between calls: the run (<see cref="Runtime"/>),
/// the screen, the settings, the preferences, the data folder, the resources, the mixer, the log's
/// listeners and whatever state Sdk and Game hang on it through <see cref="Get{T}"/>. Created and
/// disposed as a unit; the static facades (<see cref="Screen"/>, <see cref="Preferences"/>,
/// <see cref="Resources"/>, …) forward to <see cref="Current"/>.
/// </summary>
/// <remarks>
/// The real game runs in the process-wide <see cref="Default"/> context. A test enters a context of
/// its own (<see cref="Enter"/>): it is held in an <see cref="AsyncLocal{T}"/>, so it flows into the
/// tasks and threads started from there (the file writer, the mesh bake worker, the analytics check)
/// and tests on other threads see their own. A native thread (the audio device's callback) has no
/// flow: it must keep the objects it needs rather than look them up.
/// Until something enters a context, looking up the current one reads two static fields and no
/// async-local value, so the game's hot paths pay nothing for this.
/// </remarks>
public sealed class EngineContext : IDisposable
{
    private static readonly AsyncLocal<EngineContext?> s_entered = new();
    private static volatile bool s_anyEntered;
    private static volatile bool s_freshPerFlow;
    private static EngineContext? s_default;
    private static int s_slotCount;

    private object?[] _slots = new object?[32];
    private readonly List<object> _created = new();
    private Runtime? _runtime;
    private bool _disposed;

    /// <summary>The process-wide context of the real game (and of code that never entered one).</summary>
    public static EngineContext Default
    {
        get
        {
            var d = s_default;
            if (d is not null) return d;
            Interlocked.CompareExchange(ref s_default, new EngineContext(), null);
            return s_default!;
        }
    }

    /// <summary>
    /// The context of this flow of execution: the one last entered here, else (with
    /// <see cref="FreshPerFlow"/>) a new one entered now, else <see cref="Default"/>.
    /// </summary>
    public static EngineContext Current
    {
        // Small enough to inline into every facade: the game's hot paths ask several times a step.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => s_anyEntered ? FromFlow() : s_default ?? Default;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static EngineContext FromFlow()
    {
        var c = s_entered.Value;
        if (c is not null) return c;
        if (s_freshPerFlow) return EnterFresh();
        return s_default ?? Default;
    }

    /// <summary>
    /// For test hosts that run tests side by side: a flow of execution that has entered no context
    /// gets a fresh one of its own the first time it asks (<see cref="MadeForFlow"/>), instead of
    /// sharing <see cref="Default"/>. Set once, before the first test.
    /// </summary>
    public static bool FreshPerFlow
    {
        get => s_freshPerFlow;
        set
        {
            s_freshPerFlow = value;
            if (value) s_anyEntered = true;
        }
    }

    /// <summary>This context was made by <see cref="FreshPerFlow"/> for the flow that first asked.</summary>
    public bool MadeForFlow { get; private set; }

    /// <summary>
    /// With <see cref="FreshPerFlow"/>: tells whether the flow asking may be given a fresh context.
    /// A test host answers no for a thread or task that was started without the execution context
    /// (its test's context did not flow into it), so such a flow fails at its first use of the
    /// engine instead of silently working in an empty context of its own. Null: every flow may.
    /// </summary>
    public static Func<bool>? FreshFlowAllowed { get; set; }

    private static EngineContext EnterFresh()
    {
        if (FreshFlowAllowed is { } allowed && !allowed())
            throw new InvalidOperationException(
                "this thread or task touched the engine without an engine context: it was started without " +
                "the execution context (UnsafeStart, UnsafeQueueUserWorkItem, SuppressFlow) of the code that " +
                "made it; start it with the context flowing, or enter a context on it (EngineContext.Enter)");
        var c = new EngineContext { MadeForFlow = true };
        s_entered.Value = c;
        return c;
    }

    /// <summary>The context entered in this flow, or null when it runs in <see cref="Default"/>.</summary>
    public static EngineContext? Entered => s_anyEntered ? s_entered.Value : null;

    /// <summary>
    /// Makes <paramref name="context"/> current for this flow of execution and everything started
    /// from it, until the returned scope is disposed (which restores the one before).
    /// </summary>
    public static Scope Enter(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var before = s_entered.Value;
        s_anyEntered = true;
        s_entered.Value = context;
        return new Scope(before, context);
    }

    /// <summary>The engine's run: scenes, clock, steps, routines, tweens, frame systems.</summary>
    public Runtime Runtime
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _runtime ?? CreateRuntime();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Runtime CreateRuntime()
    {
        Interlocked.CompareExchange(ref _runtime, new Runtime(), null);
        return _runtime!;
    }

    /// <summary>Throws the run away and starts a new one; the rest of the context stays.</summary>
    internal Runtime ResetRuntime()
    {
        // The old run is disposed while it is still this context's run: what it tears down (the
        // physics system leaving the hierarchy event) acts on itself, not on the new one.
        _runtime?.Dispose();
        var fresh = new Runtime();
        _runtime = fresh;
        return fresh;
    }

    /// <summary>
    /// This context's one <typeparamref name="T"/>, made on first use. A layer keeps its state in a
    /// class of its own and reaches it here, so a new context starts it afresh. An
    /// <see cref="IDisposable"/> state is disposed with the context.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Get<T>() where T : class, new()
    {
        var slots = Volatile.Read(ref _slots);
        int i = Slot<T>.Index;
        if (i < slots.Length && slots[i] is T t) return t;
        return Create<T>(i);
    }

    /// <summary>Forgets this context's <typeparamref name="T"/>, so the next <see cref="Get{T}"/> makes a new one (disposing the old).</summary>
    public void Drop<T>() where T : class, new()
    {
        object? old;
        lock (_created)
        {
            int i = Slot<T>.Index;
            if (i >= _slots.Length || _slots[i] is not T t) return;
            old = t;
            _slots[i] = null;
            _created.Remove(t);
        }
        (old as IDisposable)?.Dispose();
    }

    // A worker thread of this context (the save writer, the mesh bake) may ask for a state the
    // first time while the main thread asks for another: making one is serialised, reading is not.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private T Create<T>(int index) where T : class, new()
    {
        lock (_created)
        {
            var slots = _slots;
            if (index < slots.Length && slots[index] is T existing) return existing;
            if (index >= slots.Length)
            {
                var grown = new object?[Math.Max(index + 1, slots.Length * 2)];
                Array.Copy(slots, grown, slots.Length);
                slots = grown;
            }
            var t = new T();
            slots[index] = t;
            _created.Add(t);
            Volatile.Write(ref _slots, slots);
            return t;
        }
    }

    /// <summary>
    /// Disposes the run and every disposable state made here (newest first): files, databases,
    /// audio outputs. The plain states stay readable, so clean-up code that still runs in this
    /// context afterwards (a test's own disposal) sees its folders and settings, not a blank engine.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _runtime?.Dispose();
        _runtime = null;
        object[] made;
        lock (_created) made = _created.ToArray();
        for (int i = made.Length - 1; i >= 0; i--)
        {
            try { (made[i] as IDisposable)?.Dispose(); }
            catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException)
            {
                // The context's log may be among the states already disposed: straight to the console.
#pragma warning disable RS0030
                Console.Error.WriteLine($"warning: engine context: disposing {made[i].GetType().Name} failed: {e.Message}");
#pragma warning restore RS0030
            }
        }
    }

    /// <summary>Restores the context that was current before <see cref="Enter"/>.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly EngineContext? _before;
        private readonly EngineContext? _entered;

        internal Scope(EngineContext? before, EngineContext entered)
        {
            _before = before;
            _entered = entered;
        }

        /// <summary>Makes the context entered before current again, if this scope's is still the current one.</summary>
        public void Dispose()
        {
            if (_entered is not null && ReferenceEquals(s_entered.Value, _entered)) s_entered.Value = _before;
        }
    }

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref s_slotCount) - 1;
    }
}
