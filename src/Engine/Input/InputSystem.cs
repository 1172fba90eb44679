using System.Numerics;
using Doubleroll.Engine.UI;

namespace Doubleroll.Engine.Input;

/// <summary>
/// Turns the mouse, touches and synthetic pointers into pointer events at the start of each
/// frame, before anything else runs. For every pointer event it hit-tests: first the UI graphics
/// (topmost first), then every hit-test module (each one is called); the first hit is the target.
/// Then it dispatches like this:
/// a press sends pointer-down to the nearest object up from the hit with a down handler (else a
/// click handler), which becomes the press target, and remembers the nearest drag handler;
/// moving a press past <see cref="DragThreshold"/> pixels from where it began sends begin-drag, and
/// every move while dragging sends drag with the movement since the previous event (a drag target
/// other than the press target takes the press away: the press target gets pointer-up and no click);
/// a release sends pointer-up to the press target, a click when the release's hit leads to that same
/// target and the press is still eligible, and end-drag when dragging. A pointer without events in a
/// frame is hit-tested once, so modules see every held press. The mouse and synthetic pointers stay
/// known after release (as a hovering mouse); touches are forgotten after their release.
/// Presses the platform counted between two frames are replayed in order (a click pressed and
/// released inside one frame is a press, a release and a click), and keys the platform queued as
/// pressed count as pressed in the frame that reads them even when already let go.
/// Main thread only; allocation-free in steady state.
/// </summary>
public sealed class InputSystem : IFrameSystem
{
    internal enum RawKind { Press, Move, Release }

    private readonly record struct KeyEvent(Key Key, bool Down, double Due);

    private readonly record struct RawEvent(int PointerId, RawKind Kind, Vector2 Position, double Due, long Sequence);

    private sealed class Pointer
    {
        public Pointer(int id) => Data = new PointerEventData(id);
        public readonly PointerEventData Data;
        public bool Known;
        public bool Synthetic;
        public bool SeenThisFrame;
        public bool PlatformPressed;
    }

    private static readonly Key[] s_keys = Enum.GetValues<Key>();

    private readonly List<Pointer> _pointers = new();
    private readonly List<RawEvent> _queue = new();
    private readonly List<PointerSample> _samples = new();
    private readonly List<PointerHit> _hits = new();
    private readonly List<IPointerHitTester> _modules = new();
    private int _modulesVersion = -1;
    private Scene? _modulesScene;
    private readonly bool[] _keyDown = new bool[512];
    private readonly bool[] _keyPressed = new bool[512];
    private readonly bool[] _syntheticKeys = new bool[512];
    private readonly bool[] _keyChanged = new bool[512];
    private readonly List<KeyEvent> _keyQueue = new();
    private readonly List<Key> _keyPresses = new();
    private readonly List<char> _typed = new();
    private long _sequence;

    /// <summary>The input system of the current run, created on first use.</summary>
    public static InputSystem Current => Runtime.Current.GetOrAddSystem<InputSystem>();

    /// <summary>Runs before every other frame system, so that all of them see this frame's input.</summary>
    public int Order => -1000;

    /// <summary>The window's devices; null in the headless host (synthetic input only).</summary>
    public IPlatformInput? Platform { get; set; }

    /// <summary>Told every key change and pointer event as it is applied (a replay recorder); null: none.</summary>
    public IInputObserver? Observer { get; set; }

    /// <summary>Distance in pixels a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Seconds between two clicks that count as a double click.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    internal int PendingSynthetic => _queue.Count;

    /// <summary>Pointer state by id (after its first event), or null.</summary>
    public PointerEventData? GetPointer(int pointerId)
    {
        foreach (var p in _pointers)
            if (p.Known && p.Data.PointerId == pointerId) return p.Data;
        return null;
    }

    /// <summary>Holds or lets go of a key as if it were typed (tests, the autopilot).</summary>
    public void SetSyntheticKey(Key key, bool down) => _syntheticKeys[(int)key] = down;

    internal bool IsKeyDown(Key key) => _keyDown[(int)key];
    internal bool WasKeyPressed(Key key) => _keyPressed[(int)key];
    internal bool WasCharTyped(char c) => _typed.Contains(c);

    internal void Queue(int pointerId, RawKind kind, Vector2 position, float delay)
    {
        if (pointerId < 0) throw new ArgumentOutOfRangeException(nameof(pointerId), "synthetic pointer ids start at 0 (−1 is the mouse)");
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) throw new ArgumentException("pointer position must be finite", nameof(position));
        _queue.Add(new RawEvent(pointerId, kind, position, DueIn(delay), _sequence++));
    }

    private static double DueIn(float delay) => Runtime.Current.Clock.RealTime + (float.IsFinite(delay) ? Math.Max(0f, delay) : 0f);

    /// <summary>
    /// Queues a synthetic key going down or up <paramref name="delay"/> seconds of real time from
    /// now (scripted input). A key changes at most once a frame, so a press and its release queued
    /// for the same frame are seen as two frames.
    /// </summary>
    public void QueueKey(Key key, bool down, float delay = 0f) => _keyQueue.Add(new KeyEvent(key, down, DueIn(delay)));

    /// <summary>How far the mouse wheel turned this frame, in notches (away from the user positive): the window's and the synthetic turns due.</summary>
    public float Wheel { get; private set; }

    private readonly List<(float Notches, double Due)> _wheelQueue = new();

    /// <summary>Queues a synthetic turn of the mouse wheel <paramref name="delay"/> seconds of real time from now (scripted input).</summary>
    public void QueueWheel(float notches, float delay = 0f)
    {
        if (!float.IsFinite(notches)) throw new ArgumentException("a wheel turn must be finite", nameof(notches));
        _wheelQueue.Add((notches, DueIn(delay)));
    }

    private void ReadWheel()
    {
        float wheel = Platform?.ReadWheel() ?? 0f;
        double now = Runtime.Current.Clock.RealTime + 1e-6;
        int kept = 0;
        for (int i = 0; i < _wheelQueue.Count; i++)
        {
            if (_wheelQueue[i].Due > now) { _wheelQueue[kept++] = _wheelQueue[i]; continue; }
            wheel += _wheelQueue[i].Notches;
        }
        _wheelQueue.RemoveRange(kept, _wheelQueue.Count - kept);
        Wheel = float.IsFinite(wheel) ? wheel : 0f;
    }

    /// <summary>Queued key changes not applied yet.</summary>
    public int PendingKeys => _keyQueue.Count;

    /// <summary>Applies due key changes, reads the devices and synthetic pointers, and dispatches the frame's pointer events.</summary>
    public void BeginFrame()
    {
        CollectModules();
        foreach (var p in _pointers) p.SeenThisFrame = false;
        ReadKeys();
        ReadWheel();
        if (Platform is not null) ReadPlatform();
        RunSynthetic();
        foreach (var p in _pointers)
        {
            if (!p.Known || p.SeenThisFrame) continue;
            HitTest(p.Data);
        }
    }

    private void RunQueuedKeys()
    {
        if (_keyQueue.Count == 0) return;
        double now = Runtime.Current.Clock.RealTime + 1e-6;
        Array.Clear(_keyChanged);
        int kept = 0;
        for (int i = 0; i < _keyQueue.Count; i++)
        {
            var e = _keyQueue[i];
            int k = (int)e.Key;
            if (e.Due > now || _keyChanged[k]) { _keyQueue[kept++] = e; continue; }
            _keyChanged[k] = true;
            _syntheticKeys[k] = e.Down;
        }
        _keyQueue.RemoveRange(kept, _keyQueue.Count - kept);
    }

    private void ReadKeys()
    {
        RunQueuedKeys();
        foreach (var k in s_keys)
        {
            int i = (int)k;
            bool down = _syntheticKeys[i] || (Platform?.IsKeyDown(k) ?? false);
            if (down != _keyDown[i]) Observer?.OnKey(k, down);
            _keyPressed[i] = down && !_keyDown[i];
            _keyDown[i] = down;
        }
        // The platform's queue also holds the presses let go before this frame read the state.
        _keyPresses.Clear();
        _typed.Clear();
        if (Platform is null) return;
        Platform.ReadKeyPresses(_keyPresses);
        foreach (var k in _keyPresses)
            if ((uint)k < (uint)_keyPressed.Length) _keyPressed[(int)k] = true;
        Platform.ReadTypedChars(_typed);
    }

    private void ReadPlatform()
    {
        _samples.Clear();
        Platform!.ReadPointers(_samples);
        foreach (var s in _samples)
        {
            var p = GetOrAdd(s.PointerId, synthetic: false);
            bool wasKnown = p.Known;
            bool was = p.PlatformPressed;
            bool moved = !wasKnown || s.Position != p.Data.Position;
            // Presses since the last sample; without a count, only a change of state shows one.
            int presses = s.Presses >= 0 ? s.Presses : (!was && s.Pressed ? 1 : 0);
            if (was)
            {
                // Held at the last sample: each press since came after a release.
                if (moved) Process(p, RawKind.Move, s.Position);
                for (int i = 0; i < presses; i++)
                {
                    Process(p, RawKind.Release, s.Position);
                    Process(p, RawKind.Press, s.Position);
                }
                if (!s.Pressed) Process(p, RawKind.Release, s.Position);
            }
            else
            {
                // Up at the last sample: every press but a held last one was a whole click.
                int clicks = s.Pressed ? Math.Max(0, presses - 1) : presses;
                if (moved && clicks == 0 && !s.Pressed) Process(p, RawKind.Move, s.Position);
                for (int i = 0; i < clicks; i++)
                {
                    Process(p, RawKind.Press, s.Position);
                    Process(p, RawKind.Release, s.Position);
                }
                if (s.Pressed) Process(p, RawKind.Press, s.Position);
            }
            p.PlatformPressed = s.Pressed;
        }
        // Touches that went away: released where they were last, then forgotten.
        foreach (var p in _pointers)
        {
            if (p.Synthetic || !p.Known || p.Data.PointerId < 0) continue;
            bool present = false;
            foreach (var s in _samples) if (s.PointerId == p.Data.PointerId) { present = true; break; }
            if (present) continue;
            if (p.PlatformPressed) Process(p, RawKind.Release, p.Data.Position);
            p.PlatformPressed = false;
            p.Known = false;
        }
    }

    private void RunSynthetic()
    {
        if (_queue.Count == 0) return;
        double now = Runtime.Current.Clock.RealTime + 1e-6;
        int kept = 0;
        for (int i = 0; i < _queue.Count; i++)
        {
            var e = _queue[i];
            if (e.Due > now) { _queue[kept++] = e; continue; }
            var p = GetOrAdd(e.PointerId, synthetic: true);
            Process(p, e.Kind, e.Position);
        }
        _queue.RemoveRange(kept, _queue.Count - kept);
    }

    private Pointer GetOrAdd(int id, bool synthetic)
    {
        foreach (var p in _pointers)
            if (p.Data.PointerId == id && p.Synthetic == synthetic) return p;
        var n = new Pointer(id) { Synthetic = synthetic };
        _pointers.Add(n);
        return n;
    }

    // The scenes' hit-test modules, looked for again only when the scenes' shape changed.
    private void CollectModules()
    {
        var scenes = Runtime.Current.Scenes;
        int version = SceneStructure.Version;
        if (version == _modulesVersion && ReferenceEquals(scenes.Active, _modulesScene)) return;
        _modules.Clear();
        FindModules(scenes.Persistent.Roots);
        FindModules(scenes.Active.Roots);
        _modulesVersion = version;
        _modulesScene = scenes.Active;
    }

    private void FindModules(IReadOnlyList<SceneObject> roots)
    {
        for (int i = 0; i < roots.Count; i++) FindModules(roots[i]);
    }

    private void FindModules(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].IsHitTester && comps[i].IsActiveAndEnabled) _modules.Add((IPointerHitTester)comps[i]);
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) FindModules(children[i].SceneObject);
    }

    private void HitTest(PointerEventData d)
    {
        _hits.Clear();
        UiRaycaster.Raycast(d.Position, _hits);
        for (int i = 0; i < _modules.Count; i++)
        {
            var m = _modules[i];
            if (m is Component c && !c.IsActiveAndEnabled) continue;
            try { m.HitTest(d, _hits); }
            catch (Exception e) { Log.Exception(e, $"hit test of {m.GetType().Name}"); }
        }
        d.CurrentHit = _hits.Count > 0 ? _hits[0] : default;
    }

    private void Process(Pointer p, RawKind kind, Vector2 position)
    {
        Observer?.OnPointer(p.Data.PointerId, (PointerEventKind)kind, position);
        var d = p.Data;
        d.Delta = p.Known ? position - d.Position : Vector2.Zero;
        d.Position = position;
        p.Known = true;
        p.SeenThisFrame = true;
        // Modules see the state before this event is applied (a press is "held" from the next test on).
        HitTest(d);
        var over = d.CurrentHit.Object;
        switch (kind)
        {
            case RawKind.Press:
                if (d.IsPressed) Release(d, over); // a press without its release: end the old one first
                d.IsPressed = true;
                d.EligibleForClick = true;
                d.Dragging = false;
                d.PressPosition = position;
                d.PressHit = d.CurrentHit;
                d.Delta = Vector2.Zero;
                var down = FindHandler<IPointerDownHandler>(over);
                if (down is not null) Send<IPointerDownHandler>(down, d, static (h, e) => h.OnPointerDown(e));
                d.PointerPress = down ?? FindHandler<IPointerClickHandler>(over);
                d.PointerDrag = FindDragHandler(over) ?? DragHandlerBelow(over);
                break;
            case RawKind.Move:
                Move(d);
                break;
            case RawKind.Release:
                if (!d.IsPressed) break;
                // Movement that comes with the release is dragged first, as a move would be.
                if (d.Delta != Vector2.Zero) Move(d);
                Release(d, over);
                break;
        }
    }

    private void Move(PointerEventData d)
    {
        if (!d.IsPressed || d.PointerDrag is null) return;
        if (!d.Dragging && Vector2.Distance(d.Position, d.PressPosition) >= DragThreshold)
        {
            d.Dragging = true;
            Send<IBeginDragHandler>(d.PointerDrag, d, static (h, e) => h.OnBeginDrag(e));
            if (d.PointerPress != d.PointerDrag)
            {
                if (d.PointerPress is not null) Send<IPointerUpHandler>(d.PointerPress, d, static (h, e) => h.OnPointerUp(e));
                d.EligibleForClick = false;
                d.PointerPress = null;
            }
        }
        if (d.Dragging && d.PointerDrag is not null) Send<IDragHandler>(d.PointerDrag, d, static (h, e) => h.OnDrag(e));
    }

    private void Release(PointerEventData d, SceneObject? over)
    {
        if (d.PointerPress is not null) Send<IPointerUpHandler>(d.PointerPress, d, static (h, e) => h.OnPointerUp(e));
        var click = FindHandler<IPointerClickHandler>(over);
        if (d.EligibleForClick && click is not null && click == d.PointerPress)
        {
            float now = (float)Runtime.Current.Clock.UnscaledTime;
            d.ClickCount = now - d.ClickTime < MultiClickTime && d.ClickCount > 0 ? d.ClickCount + 1 : 1;
            d.ClickTime = now;
            Send<IPointerClickHandler>(click, d, static (h, e) => h.OnPointerClick(e));
        }
        if (d.Dragging && d.PointerDrag is not null) Send<IEndDragHandler>(d.PointerDrag, d, static (h, e) => h.OnEndDrag(e));
        d.IsPressed = false;
        d.EligibleForClick = false;
        d.Dragging = false;
        d.PointerPress = null;
        d.PointerDrag = null;
    }

    // The drag handler under an object that lets drags through (this press's other hits, topmost first).
    private SceneObject? DragHandlerBelow(SceneObject? over)
    {
        var through = FindHandler<IPassDragsThrough>(over);
        if (through is null) return null;
        for (int i = 0; i < _hits.Count; i++)
        {
            var o = _hits[i].Object;
            if (o is null || IsWithin(o, through)) continue;
            var handler = FindDragHandler(o);
            if (handler is not null && !IsWithin(handler, through)) return handler;
        }
        return null;
    }

    private static bool IsWithin(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == root) return true;
        return false;
    }

    private static SceneObject? FindDragHandler(SceneObject? start)
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (Has<IDragHandler>(o) || Has<IBeginDragHandler>(o) || Has<IEndDragHandler>(o)) return o;
        }
        return null;
    }

    /// <summary>The nearest object from <paramref name="start"/> up the hierarchy with an active handler of type T.</summary>
    internal static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            if (Has<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    private static bool Has<T>(SceneObject o) where T : class
    {
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    private static void Send<T>(SceneObject target, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        if (target.IsDestroyed) return;
        d.Used = false;
        var comps = target.ComponentList;
        for (int i = 0; i < comps.Count && !d.Used; i++)
        {
            if (comps[i] is not T h || !comps[i].IsActiveAndEnabled) continue;
            try { call(h, d); }
            catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} on {target.Transform.Path}"); }
        }
    }
}
