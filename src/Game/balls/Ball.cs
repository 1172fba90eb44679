using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Physics;
using Doubleroll.Engine.Rendering;

/// <summary>
/// Common base of the player's ball (<see cref="PlayerObj"/>) and the numbered balls on the road
/// (<see cref="Numbes"/>). Every ball carries a number, a power of two from 2 to 2048. The base
/// decides what a contact means: a "Trap" collider hurts the ball once per contact (and at most
/// once per <see cref="DamageTimerMax"/> seconds after the ball has left it), two balls of the same number below 2048 merge, balls of
/// different numbers knock, and a goal hole is reported. It also floats balls that sink below
/// <see cref="SeaLevel"/>, ties the mass to the number when asked, switches the ball's look between
/// the old and the new mesh style, and plays the merge and knock sounds chosen by the tuning
/// record's <c>SeVersion</c>. Main thread only; contacts arrive inside the physics step.
/// </summary>
public abstract partial class Ball : Component
{
    /// <summary>World height of the water surface.</summary>
    public const float SeaLevel = -3f;

    /// <summary>Seconds of trap cool-down after an effective hit.</summary>
    public const float DamageTimerMax = 0.1f;

    private const string TrapTag = "Trap";
    private const string NewLookPrefix = "Ball";

    /// <summary>Trap cool-down in seconds: a trap contact hurts only while it is below 0. Counts down in
    /// every stepped fixed step once the ball has left the trap that hurt it.</summary>
    private float damageTimer;

    /// <summary>The trap collider of the last hit while the ball still touches it: its contact has hurt once and holds the cool-down.</summary>
    private Collider? _hurtBy;

    /// <summary>The ball touched <see cref="_hurtBy"/> in the last physics step.</summary>
    private bool _hurtByTouched;

    /// <summary>Set on a ball that is being absorbed by another (its collider is off and it is flying
    /// into the absorber): it takes no further part in contacts, so it cannot merge twice.</summary>
    private bool _absorbed;

    /// <summary>The ball this one is flying into, while it is absorbed.</summary>
    private Ball? _absorber;

    /// <summary>The end of this ball's flight into its absorber, made once with the ball so a merge allocates no callback.</summary>
    private readonly Action _arrived;

    /// <summary>Collider lists of <see cref="Absorb"/>, reused (main thread only).</summary>
    // Scratch per thread: tests run engine contexts side by side on several threads.
    [ThreadStatic] private static List<Collider>? t_colliders;
    private static List<Collider> Colliders => t_colliders ??= new();

    /// <summary>A ball; the subclass gives its number, radius and reactions.</summary>
    protected Ball() => _arrived = Arrived;

    private static readonly Func<Collider, Collider, bool> s_respondsToContact = RespondsToContact;

    /// <inheritdoc/>
    protected override void OnEnable() => Physics.ContactResponseFilter ??= s_respondsToContact;

    /// <summary>
    /// Whether the contact of <paramref name="a"/> and <paramref name="b"/> should push them apart.
    /// Two balls that merge as they touch do not: the swallowed ball is taken out of play in that
    /// very step, so a knock from it would only brake and jolt the swallower (a swallow felt like a
    /// bump: forward speed down to under half, a sideways kick).
    /// </summary>
    /// <remarks>
    /// A ball merges with one partner per step, so only one pair per ball and step goes without
    /// response: with two equal balls met in one step, the second pair was let through too and,
    /// its balls deep in each other by the next step, knocked the swallower to under three
    /// quarters of its speed. That pair responds from its first step, as any knock.
    /// </remarks>
    internal static bool RespondsToContact(Collider a, Collider b)
    {
        var first = BallOf(a);
        if (first is null) return true;
        var second = BallOf(b);
        if (second is null || first == second) return true;
        if (!WillMerge(first, second)) return true;
        long step = PhysicsStep;
        if (first.HasOtherPartner(second, step) || second.HasOtherPartner(first, step)) return true;
        first._partner = second;
        first._partnerStep = step;
        second._partner = first;
        second._partnerStep = step;
        return false;
    }

    /// <summary>The ball given a contact without response with this one in this physics step, if any.</summary>
    private Ball? _partner;
    private long _partnerStep = -1;

    private bool HasOtherPartner(Ball other, long step) => _partnerStep == step && _partner != other && _partner is not null;

    private static long PhysicsStep => Runtime.Current.GetOrAddSystem<PhysicsSystem>().StepCount;

    /// <summary>The merge rule of a contact between two balls: equal numbers below 2048, neither already being absorbed.</summary>
    private static bool WillMerge(Ball a, Ball b) =>
        !a._absorbed && !b._absorbed && a.Number < 2048 && a.Number == b.Number;

    private static Ball? BallOf(Collider c) =>
        (c.AttachedRigidBody?.SceneObject ?? c.SceneObject).GetComponent<Ball>();

    /// <summary>The rigid body's mass follows the ball's number (mass-setting version 12).</summary>
    public bool VariableMassEnabled { get; private set; }

    /// <summary>The ball's number: a power of two, 2 … 2048.</summary>
    public abstract int Number { get; }

    /// <summary>This ball absorbs <paramref name="other"/> (who absorbs whom is the subclass's choice).</summary>
    public abstract void OnMerge(Ball other);

    /// <summary>Radius in world units.</summary>
    public abstract float Radius { get; }

    /// <summary>Position of the rigid body (the transform's when there is none), world units.</summary>
    public Vector3 Position => GetRigidBody()?.Position ?? Transform.Position;

    /// <summary>Remaining trap cool-down in seconds (below 0: the next trap contact hurts).</summary>
    internal float DamageTimer => damageTimer;

    /// <summary>The ball is being absorbed by another one.</summary>
    internal bool IsAbsorbed => _absorbed;

    /// <summary>Start-up, called once by the owner: the look switch, then the mass.</summary>
    public virtual void ManualStart()
    {
        SwitchMesh(SceneObject);
        OnNumberChange(Number);
    }

    /// <summary>Ball-mass tuning: only version 12 acts here (the mass follows the number).</summary>
    public virtual void ApplyMassSettings(int version)
    {
        if (version != 12) return;
        VariableMassEnabled = true;
        OnNumberChange(Number);
    }

    /// <summary>A trap collider hit the ball outside the cool-down.</summary>
    protected abstract void OnDamage(Collider other);

    /// <summary>Called in each physics step while the ball touches a <see cref="Bar"/>.</summary>
    protected virtual void OnBarContactStay() { }

    /// <summary>A contact with a part of a goal hole began.</summary>
    protected virtual void OnCollideGoalHole(GoalHole goalHole) { }

    /// <summary>The ball's rigid body, or null.</summary>
    protected abstract RigidBody? GetRigidBody();

    /// <summary>Keeps the mass in step with the number when variable mass is on.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060:Remove unused parameter", Justification = "Called with the number just set; the mass reads it from Number, where every change has already landed.")]
    protected void OnNumberChange(int newNumber)
    {
        if (!VariableMassEnabled) return;
        var rb = GetRigidBody();
        if (rb is not null) rb.Mass = Number;
    }

    /// <summary>
    /// The water and the trap clock, once per fixed step. Below the sea level the submerged cap
    /// lifts the ball (less under stronger gravity: the lift shrinks with the cube of 9.81 ÷ −g)
    /// and the water damps it.
    /// </summary>
    /// <param name="deltaTime">Fixed step, seconds.</param>
    /// <param name="g">Vertical gravity acting on the ball, units/s² (negative).</param>
    /// <param name="waterDensityFactor">0.175 for the player's ball, 0.001 for numbered balls.</param>
    protected void ManualFixedUpdate(float deltaTime, float g, float waterDensityFactor)
    {
        var rb = GetRigidBody();
        float r = Radius;
        float y = Position.Y;
        if (y - r < SeaLevel && rb is not null)
        {
            rb.AddForce(WaterForce(r, y, g, waterDensityFactor, rb.Velocity, rb.Mass), ForceMode.Force);
        }
        // The cool-down runs from the moment the ball has left the trap that hurt it.
        if (_hurtByTouched) _hurtByTouched = false;
        else
        {
            _hurtBy = null;
            damageTimer -= deltaTime;
        }
    }

    /// <summary>Buoyancy of the submerged cap plus the water's damping, newtons.</summary>
    internal static Vector3 WaterForce(float r, float y, float g, float waterDensityFactor, Vector3 velocity, float mass)
    {
        float h = MathF.Min(r - y + SeaLevel, 2f * r);
        float a = MathF.Sqrt(MathF.Max(0f, h * (2f * r - h)));
        float v = MathF.PI * h * (h * h + 3f * a * a) / 6f;
        // Without downward gravity there is nothing to float against (and 9.81 ÷ −g would be infinite).
        float lift = 0f;
        if (g < 0f)
        {
            float d = -9.81f / g;
            float rho = waterDensityFactor * 1000f;
            lift = -(d * d * d * rho * v * g);
        }
        return new Vector3(0f, lift, 0f) - velocity * 10f * mass;
    }

    /// <inheritdoc/>
    protected override void OnCollisionEnter(Collision collision) =>
        OnContactBegin(collision.Collider, collision.SceneObject, collision.RelativeVelocity);

    /// <inheritdoc/>
    protected override void OnCollisionStay(Collision collision) => OnContactStay(collision.Collider, collision.SceneObject);

    /// <summary>A collision contact with <paramref name="collider"/> (whose body's object is <paramref name="other"/>) began.</summary>
    internal void OnContactBegin(Collider collider, SceneObject other, Vector3 relativeVelocity)
    {
        if (_absorbed) return;
        if (other.CompareTag(TrapTag))
        {
            OnTrapContact(collider);
            return;
        }
        var ball = other.GetComponent<Ball>();
        if (ball is not null)
        {
            // Both balls hear the contact; the one with the smaller instance id handles the pair.
            if (ball._absorbed || SceneObject.InstanceId > other.InstanceId) return;
            OnBallsCollide(ball, relativeVelocity);
            return;
        }
        var parent = other.Transform.Parent;
        if (parent is null) return;
        var hole = parent.SceneObject.GetComponent<GoalHole>() ?? parent.Parent?.SceneObject.GetComponent<GoalHole>();
        if (hole is not null) OnCollideGoalHole(hole);
    }

    /// <summary>
    /// A collision contact with <paramref name="collider"/> (whose body's object is <paramref name="other"/>)
    /// lasted through another physics step. The contact of a trap that has hurt the ball does not
    /// hurt again, however long it lasts (a ball touching a trap for more than the cool-down was
    /// halved twice); one that began during the cool-down hurts once the cool-down is over, so a
    /// ball cannot rest on a trap unhurt for good.
    /// </summary>
    internal void OnContactStay(Collider collider, SceneObject other)
    {
        if (_absorbed) return;
        if (other.CompareTag(TrapTag))
        {
            OnTrapContact(collider);
            return;
        }
        if (other.GetComponent<Bar>() is not null) OnBarContactStay();
    }

    /// <summary>One step of contact with a trap collider: one hurt per contact, outside the cool-down.</summary>
    private void OnTrapContact(Collider trap)
    {
        if (trap == _hurtBy)
        {
            _hurtByTouched = true;
            return;
        }
        if (damageTimer >= 0f) return;
        damageTimer = DamageTimerMax;
        _hurtBy = trap;
        _hurtByTouched = true;
        OnDamage(trap);
    }

    private void OnBallsCollide(Ball other, Vector3 relativeVelocity)
    {
        // The merge goes to the partner that was let through this step, whatever the order of the callbacks.
        long step = PhysicsStep;
        if (WillMerge(this, other) && !HasOtherPartner(other, step) && !other.HasOtherPartner(this, step)) OnBallsMerge(other);
        else PlayCollisionSound(other, relativeVelocity);
    }

    private void OnBallsMerge(Ball other)
    {
        PlayMergeSound(other);
        OnMerge(other);
    }

    /// <summary>
    /// Takes <paramref name="absorbed"/> out of play and flies it to <paramref name="target"/> in
    /// 0.1 s: its colliders are disabled and it stops taking part in contacts. This ball's
    /// <see cref="OnAbsorbArrived"/> runs when the flight ends (from the tween update, main thread).
    /// </summary>
    protected void Absorb(Ball absorbed, Vector3 target)
    {
        absorbed._absorbed = true;
        absorbed._absorber = this;
        Colliders.Clear();
        absorbed.SceneObject.GetComponentsInChildren(Colliders, true);
        for (int i = 0; i < Colliders.Count; i++) Colliders[i].Enabled = false;
        Colliders.Clear();
        Tween.Move(absorbed.Transform, target, 0.1f).OnComplete(absorbed._arrived);
    }

    /// <summary>The flight of <paramref name="other"/>, absorbed by this ball, has ended.</summary>
    protected abstract void OnAbsorbArrived(Ball other);

    private void Arrived() => _absorber?.OnAbsorbArrived(this);

    /// <summary>
    /// Switches a ball's object tree to the new look when the tuning record's <c>BallMeshVersion</c>
    /// is 28 or more: the root's renderer and the direct children's sprite renderers are disabled and
    /// the direct children named "Ball…" are activated. Below 28 nothing changes.
    /// </summary>
    public static void SwitchMesh(SceneObject root)
    {
        if (CoreServices.Instance.RemoteConfig.BallMeshVersion < 28) return;
        var renderer = root.GetComponent<Renderer>();
        if (renderer is not null) renderer.Enabled = false;
        var t = root.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            var sprite = child.GetComponent<SpriteRenderer>();
            if (sprite is not null) sprite.Enabled = false;
            else if (child.Name.StartsWith(NewLookPrefix, StringComparison.Ordinal)) child.SetActive(true);
        }
    }

    /// <summary>Gives the new look's mesh holder (the only child of each direct child named "Ball…") <paramref name="mesh"/>.</summary>
    public void SetMesh28(Mesh mesh)
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.Name.StartsWith(NewLookPrefix, StringComparison.Ordinal) || child.ChildCount != 1) continue;
            var holder = child.GetChild(0).SceneObject.GetComponent<MeshRenderer>();
            if (holder is not null) holder.Mesh = mesh;
        }
    }

    /// <summary>The number of doublings that take 1 to <paramref name="x"/> or beyond: 0 for x ≤ 1, 1 for 2, 2 for 3 and 4, 11 for 2048.</summary>
    public static int Log2(int x)
    {
        int n = 0;
        for (long v = 1; v < x; v <<= 1) n++;
        return n;
    }
}
