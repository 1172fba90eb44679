using System.Collections;

namespace Doubleroll.Engine;

/// <summary>
/// Behaviour attached to a scene object. Life cycle, all on the main thread:
/// <c>Awake</c> once, when the object is first active in the hierarchy;
/// <c>OnEnable</c> each time the component becomes active and enabled;
/// <c>Start</c> once, before its first fixed or per-frame step;
/// <c>FixedUpdate</c> every fixed step and <c>Update</c> every frame while active and enabled;
/// <c>OnDisable</c> when it stops being so; <c>OnDestroy</c> once, at its destruction
/// (end of the frame in which it was requested).
/// </summary>
public abstract partial class Component : EngineObject
{
    private bool _enabled = true;
    private SceneObject? _owner;

    /// <summary>A component not yet attached; <see cref="SceneObject.AddComponent{T}"/> makes and attaches it.</summary>
    protected Component() : base("") => IsHitTester = this is Input.IPointerHitTester;

    /// <summary>
    /// Whether the component is a pointer hit tester: the input system looks for them on every
    /// object every frame, and an interface test per component costs more than this flag.
    /// </summary>
    internal bool IsHitTester { get; }

    /// <summary>The object the component is attached to; throws <see cref="InvalidOperationException"/> before it is attached.</summary>
    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached");
    /// <summary>The placement of the component's object.</summary>
    public Transform Transform => SceneObject.Transform;
    /// <summary>The tag of the component's object.</summary>
    public string Tag => SceneObject.Tag;

    /// <summary>Where the component is in its life; moves only as <see cref="ComponentLifecycle"/> allows.</summary>
    internal ComponentLifecycle Lifecycle { get; private set; }
    internal bool Awoken => Lifecycle is ComponentLifecycle.Awoken or ComponentLifecycle.Started;
    internal bool Started => Lifecycle == ComponentLifecycle.Started;
    internal bool EnabledCalled { get; private set; }

    /// <summary>Moves the life cycle to <paramref name="next"/>; throws on a move the life cycle does not have.</summary>
    internal void MoveTo(ComponentLifecycle next)
    {
        bool allowed = next == ComponentLifecycle.Destroyed
            ? Lifecycle != ComponentLifecycle.Destroyed
            : next == Lifecycle + 1;
        if (!allowed)
            throw new InvalidOperationException(
                $"{GetType().Name} on {(_owner is null ? "?" : _owner.Transform.Path)}: its life cycle cannot go from {Lifecycle} to {next}");
        Lifecycle = next;
    }

    /// <summary>The component's own switch; behaviours that are disabled get no steps.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneStructure.Changed();
            if (_owner is null || !_owner.ActiveInHierarchy) { OnEnabledFlagChanged(); return; }
            if (value) CallEnable(); else CallDisable();
            OnEnabledFlagChanged();
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _owner is not null && _owner.ActiveInHierarchy && !IsDestroyed;

    internal void SetEnabledSilently(bool value) => _enabled = value;

    internal void Attach(SceneObject owner)
    {
        _owner = owner;
        Name = owner.Name;
    }

    internal void OnHierarchyActivated()
    {
        if (Lifecycle == ComponentLifecycle.Attached)
        {
            MoveTo(ComponentLifecycle.Awoken);
            Runtime.Current.Steps.Register(this);
            try { Awake(); }
            catch (Exception e) { LogStepFailure(e, "Awake"); }
            if (IsDestroyed || _owner is null || !_owner.ActiveInHierarchy) return;
        }
        if (_enabled) CallEnable();
    }

    internal void OnHierarchyDeactivated()
    {
        if (_enabled && EnabledCalled) CallDisable();
    }

    private void CallEnable()
    {
        if (EnabledCalled) return;
        EnabledCalled = true;
        if (!Started) Runtime.Current.Steps.QueueStart(this);
        try { OnEnable(); }
        catch (Exception e) { LogStepFailure(e, "OnEnable"); }
    }

    private void CallDisable()
    {
        if (!EnabledCalled) return;
        EnabledCalled = false;
        Runtime.Current.Routines.StopAll(this);
        try { OnDisable(); }
        catch (Exception e) { LogStepFailure(e, "OnDisable"); }
    }

    /// <summary>Hook for engine components whose enabled flag matters even while inactive (colliders).</summary>
    private protected virtual void OnEnabledFlagChanged() { }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        if (_owner is not null && _owner.ActiveInHierarchy && EnabledCalled) CallDisable();
        Runtime.Current.Routines.StopAll(this);
        if (Awoken)
        {
            try { OnDestroy(); }
            catch (Exception e) { LogStepFailure(e, "OnDestroy"); }
        }
        Runtime.Current.Steps.Unregister(this);
        MoveTo(ComponentLifecycle.Destroyed);
        IsDestroyed = true;
        if (_owner is not null && !_owner.IsDestroying) _owner.RemoveComponent(this);
        OnDestroyed();
    }

    /// <summary>Engine components release what they hold here (physics bodies, GPU meshes).</summary>
    private protected virtual void OnDestroyed() { }

    /// <summary>Runs a step; an exception is logged as the engine does and the frame goes on.</summary>
    internal void SafeCall(Action step, string what)
    {
        try { step(); }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name}.{what} on {(_owner is null ? "?" : _owner.Transform.Path)}"); }
    }

    /// <summary>Called once, when the object is first active in the hierarchy, before any <see cref="OnEnable"/>.</summary>
    protected virtual void Awake() { }
    /// <summary>Called each time the component becomes active and enabled.</summary>
    protected virtual void OnEnable() { }
    /// <summary>Called once, before the component's first fixed or per-frame step.</summary>
    protected virtual void Start() { }
    /// <summary>Called every frame while active and enabled, after the frame's fixed steps.</summary>
    protected virtual void Update() { }
    /// <summary>Called every frame after every component's <see cref="Update"/> (cameras follow here).</summary>
    protected virtual void LateUpdate() { }
    /// <summary>Called every fixed step (<see cref="GameTime.FixedDeltaTime"/> of game time) while active and enabled, before physics steps.</summary>
    protected virtual void FixedUpdate() { }
    /// <summary>Called when the component stops being active and enabled, and before its destruction.</summary>
    protected virtual void OnDisable() { }
    /// <summary>Called once at the component's destruction, at the end of the frame in which it was asked for.</summary>
    protected virtual void OnDestroy() { }
    /// <summary>The app was paused (minimised, sent to the background) or resumed.</summary>
    protected virtual void OnApplicationPause(bool paused) { }
    /// <summary>Called on every live component when the app is about to quit, before the preferences are saved.</summary>
    protected virtual void OnApplicationQuit() { }

    // The life-cycle and per-step calls catch inline: a method-group delegate per call would
    // allocate on every activation and every frame.
    internal void InvokeStart()
    {
        try { Start(); }
        catch (Exception e) { LogStepFailure(e, "Start"); }
    }

    internal void InvokeUpdate()
    {
        try { Update(); }
        catch (Exception e) { LogStepFailure(e, "Update"); }
    }

    internal void InvokeLateUpdate()
    {
        try { LateUpdate(); }
        catch (Exception e) { LogStepFailure(e, "LateUpdate"); }
    }

    internal void InvokeFixedUpdate()
    {
        try { FixedUpdate(); }
        catch (Exception e) { LogStepFailure(e, "FixedUpdate"); }
    }

    private void LogStepFailure(Exception e, string what) =>
        Log.Exception(e, $"{GetType().Name}.{what} on {(_owner is null ? "?" : _owner.Transform.Path)}");
    internal void InvokeApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void InvokeApplicationQuit() => OnApplicationQuit();

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null (as <see cref="SceneObject.GetComponent{T}"/>).</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>The first <typeparamref name="T"/> on this object or below it, depth first, or null (as <see cref="SceneObject.GetComponentInChildren{T}"/>).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Every <typeparamref name="T"/> on this object and below it, in hierarchy order (as <see cref="SceneObject.GetComponentsInChildren{T}(bool)"/>).</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Starts a resumable routine owned by this component; it advances once per frame
    /// after the per-frame steps and stops when the component is disabled or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Current.Routines.Start(this, routine);

    /// <summary>Stops <paramref name="routine"/> before its next advance; null or a finished routine is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null) Runtime.Current.Routines.Stop(routine);
    }
}
