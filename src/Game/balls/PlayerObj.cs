using System.Globalization;
using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Physics;
using Doubleroll.Engine.Rendering;
using Nubrak;
using ConstantForce = Doubleroll.Engine.Physics.ConstantForce;

/// <summary>
/// The ball the player steers. Each fixed step the level manager hands it the road frame at its
/// position and the drag input; the ball turns them into an acceleration that drives it along the
/// road at its target speed and sideways by the drag. It swallows numbered balls of its own number
/// (the number doubles and the visible copy swaps to the next size), loses half on a trap (a piece
/// breaks off and falls away), dies at 2 or in a trap zone, crosses the goal line and wins in the
/// goal's "Clear" trigger of its number. States: alive → dead, or alive → beyond the goal line →
/// cleared (a matching "Clear" trigger also clears a ball before the line); nothing goes back
/// within a level. Main thread only.
/// </summary>
public sealed partial class PlayerObj : Ball
{
    /// <summary>Splash when the ball first goes under water.</summary>
    public const string SeNameWater = "ForNative/footstep_water_splash_med_wading_07";
    /// <summary>Pop of a trap hit.</summary>
    public const string SeNameDamage = "ForNative/ui_menu_popup_03";
    /// <summary>Goal clip of the sound-effect versions 6 … 17.</summary>
    public const string SeNameGoal = "ForNative/car_goal";

    private const float PlayerWaterDensity = 0.175f;

    /// <summary>
    /// Least share of the target speed a downward drag leaves: a fast downward swipe drove the
    /// ball backwards up the road. Half keeps it rolling well above the stuck watch's fifth.
    /// </summary>
    private const float MinDriveFactor = 0.5f;

    /// <summary>
    /// Most the target speed an upward drag gives: the push grows with the drag's speed, and a fast
    /// upward flick (tens of short sides per second) drove the ball at 180 units/s, over walls and
    /// past its own goal hole, to rest against the goal's end wall where the level never ended.
    /// </summary>
    private const float MaxDriveFactor = 2f;

    /// <summary>Decimal names of the numbers 2^0 … 2^11, so looking a copy up allocates nothing.</summary>
    private static readonly string[] s_numberNames = BuildNumberNames();

    [SerializeField] private float forceSensitivity = 1f;
    [SerializeField] private float xDrag = 40f;
    [SerializeField] private float zDrag = 20f;
    [SerializeField] private float yDrag = 10f;
    [SerializeField] private float _speed = 0.1f;
    [SerializeField] private ParticleEffect? _getParticle = null;
    [SerializeField] private ParticleEffect? _goalParticle = null;
    [SerializeField] private List<Template> _ballsPref = new();
    [SerializeField] private RigidBody? _rigidBody = null;
    [SerializeField] private ConstantForce? _constantForce = null;

    private SceneObject? _currentBall;
    private List<SceneObject> _balls = new();
    private Tween? _scaleTween;

    /// <summary>The collision sphere held at its size while the ball's own object pulses, and that size (local radius).</summary>
    private SphereCollider? _pulseCollider;
    private float _pulseRadius;
    private Transform? _divisionParent;
    private Goal? _goal;
    private int _lastCollidedGoalHole;
    private int _logNumber = 1;
    private bool _onWater;
    private float _averageSpeed;
    private float _time;
    private bool _toMinor;
    private Random _random = new(0x5eed);

    /// <summary>The ball is dead (the level fails once <see cref="DeadTimer"/> reaches the tuning's <c>DeadWait</c>).</summary>
    public bool Dead { get; private set; }

    /// <summary>Seconds since death; the lowest float while alive, the largest after losing the last half.</summary>
    public float DeadTimer { get; private set; } = float.MinValue;

    /// <summary>Ends the attempt as failed at once (the physics step failed under the level).</summary>
    public void FailNow()
    {
        if (Dead || Cleared) return;
        Dead = true;
        DeadTimer = float.MaxValue;
    }

    /// <summary>The level is won.</summary>
    public bool Cleared { get; private set; }

    /// <summary>The ball has crossed the goal line.</summary>
    public bool BeyondGoalLine { get; private set; }

    /// <summary>2 to the power of the exponent (taken modulo 32).</summary>
    public override int Number => 1 << (_logNumber & 31);

    /// <summary>Target forward speed at number 2 before the multiplier, units/s.</summary>
    public float TargetSpeed => _speed;

    /// <summary>Half the x scale of the visible copy (the number templates are sized by their scale).</summary>
    public override float Radius => _currentBall is null ? 0.5f : _currentBall.Transform.LocalScale.X * 0.5f;

    /// <summary>World position of the rendered ball (the rigid body's object), for the camera.</summary>
    public Vector3 ViewPosition => (_rigidBody?.SceneObject ?? SceneObject).Transform.Position;

    /// <summary>Gain of the sideways steering and of the centring pull.</summary>
    internal float ForceSensitivity => forceSensitivity;

    /// <summary>The visible copy for the current number.</summary>
    internal SceneObject? CurrentBall => _currentBall;

    /// <summary>The copies made from the number templates, in template order.</summary>
    internal IReadOnlyList<SceneObject> Balls => _balls;

    /// <summary>Smoothed speed used by the bar contact, units/s.</summary>
    internal float AverageSpeed => _averageSpeed;

    /// <summary>The key colour the ball asks for (minor after a trap hit).</summary>
    internal bool ToMinor => _toMinor;

    /// <summary>0.8 × 1.05^(exponent − 1), doubled at 2048: 0.8 at 2, about 1.24 at 1024, about 2.61 at 2048.</summary>
    public float SpeedMultiplier => 0.8f * MathF.Pow(1.05f, _logNumber - 1) * (Number == 2048 ? 2f : 1f);

    private static string[] BuildNumberNames()
    {
        var names = new string[12];
        for (int i = 0; i < names.Length; i++) names[i] = (1 << i).ToString(CultureInfo.InvariantCulture);
        return names;
    }

    /// <summary>The number as text, from a table for the powers of two (no allocation in play).</summary>
    internal static string NameOf(int number)
    {
        int k = Log2(number);
        return k < s_numberNames.Length && (1 << k) == number ? s_numberNames[k] : number.ToString(CultureInfo.InvariantCulture);
    }

    /// <inheritdoc/>
    protected override RigidBody? GetRigidBody() => _rigidBody;

    /// <summary>
    /// Start of a level, called once by the level manager: makes the visible copies of every
    /// number template (rigid body and numbered-ball component removed, look switched, hidden),
    /// shows the one of 2 and resets the state.
    /// </summary>
    /// <param name="divisionParent">Parent of the pieces that break off (the level root).</param>
    /// <param name="goal">The level's goal, or null.</param>
    public void ManualStart(Transform divisionParent, Goal? goal)
    {
        foreach (var c in _balls)
            if (IsAlive(c)) Destroy(c);
        _balls.Clear();
        foreach (var template in _ballsPref)
        {
            if (template is null) continue;
            var copy = template.Instantiate(Transform);
            copy.Transform.LocalPosition = Vector3.Zero;
            copy.Name = template.Name;
            // At once, not at the end of the frame: the copy's collider must join this ball's body now.
            DestroyImmediate(copy.GetComponent<RigidBody>());
            DestroyImmediate(copy.GetComponent<Numbes>());
            SwitchMesh(copy);
            copy.SetActive(false);
            _balls.Add(copy);
        }
        _currentBall = FindCopy(2);
        if (_currentBall is null) Log.Exception(new InvalidOperationException($"PlayerObj: no ball template named \"2\" on {Transform.Path}"));
        _currentBall?.SetActive(true);

        _toMinor = CoreServices.Instance.SoundSynthesizer.IsMinor;
        Dead = false;
        Cleared = false;
        BeyondGoalLine = false;
        _onWater = false;
        _divisionParent = divisionParent;
        _goal = goal;
        DeadTimer = float.MinValue;
        _lastCollidedGoalHole = 0;
        _logNumber = 1;
        _random = new Random(0x5eed);

        if (_rigidBody is not null)
        {
            _rigidBody.MaxAngularVelocity = float.MaxValue;
            // The template gives the constant force per unit mass.
            if (_constantForce is not null) _constantForce.Force *= _rigidBody.Mass;
        }
        ManualStart();
        _time = 0f;
        _averageSpeed = _speed;
    }

    /// <summary>Starts loading every clip a ball can play, so the first merge or knock is not late.</summary>
    public static void PreloadSounds()
    {
        var hub = CoreServices.Instance;
        bool native = hub.RemoteConfig.NativeAudioEnabled;
        var sm = hub.SoundManager;
        sm.Preload(SeNameWater, native);
        sm.Preload(SeNameDamage, native);
        sm.Preload(EnumerateCollideSoundNames(), native);
        sm.Preload(EnumerateMergeSoundNames(), native);
    }

    /// <summary>Ball-mass tuning: the base's variable mass (12), and no constant force for 12 and 14,
    /// which strengthen world gravity instead.</summary>
    public override void ApplyMassSettings(int version)
    {
        base.ApplyMassSettings(version);
        if ((version == 12 || version == 14) && _constantForce is not null) _constantForce.Force = Vector3.Zero;
    }

    /// <summary>Debug control: the ball stops driving forward.</summary>
    public void SetSpeedZeroForDebug() => _speed = 0f;

    /// <summary>
    /// One fixed step: water, melody, then the acceleration that relaxes the forward velocity
    /// toward the target speed (rate <c>zDrag</c>) and the sideways velocity toward the drag speed
    /// (rate <c>xDrag</c>), damps upward motion, and beyond the goal line pulls the ball toward x = 0.
    /// Allocates nothing.
    /// </summary>
    /// <param name="deltaTime">Fixed step, seconds.</param>
    /// <param name="input">The drag input; each step takes its share of the drag waiting there (null: no drag).</param>
    /// <param name="roadCenter">Nearest point of the road's centre line.</param>
    /// <param name="roadX">Across the road, to the right (unit).</param>
    /// <param name="roadY">The road's up (unit).</param>
    /// <param name="roadZ">Along the road (unit).</param>
    public void ManualFixedUpdate(float deltaTime, InputHandlerRect? input, Vector3 roadCenter, Vector3 roadX, Vector3 roadY, Vector3 roadZ)
    {
        // Taken every step, used or not: drag made while the ball cannot steer does not wait for later.
        var dragSpeed = input?.TakeStepDragSpeed(deltaTime) ?? Vector2.Zero;
        if (!IsActiveAndEnabled || _rigidBody is null) return;
        HoldPulseCollider();
        var rb = _rigidBody;
        float dt = deltaTime;
        var config = CoreServices.Instance.RemoteConfig;
        float mass = rb.Mass;
        float g = Physics.Gravity.Y + (_constantForce is null ? 0f : _constantForce.Force.Y / mass);
        ManualFixedUpdate(dt, g, PlayerWaterDensity);

        var v = rb.Velocity;
        var p = Position;
        float multiplier = SpeedMultiplier;
        if (!BeyondGoalLine)
        {
            float x = Vector3.Dot(roadX, p - roadCenter);
            int version = config.SeVersion;
            if (version is 19 or 20) MelodyStep19(dt, x, multiplier);
            else if (version == 18) MelodyStep18(dt, x);
        }

        Vector3 a;
        if (Dead)
        {
            DeadTimer += dt;
            a = Vector3.Zero;
        }
        else if (Cleared)
        {
            a = roadX * forceSensitivity * (-0.25f * p.X);
        }
        else
        {
            Vector3 side;
            if (!BeyondGoalLine)
            {
                side = roadX * (forceSensitivity * dragSpeed.X * dt * config.VelocityInputScale * xDrag);
            }
            else
            {
                side = roadX * forceSensitivity * (-0.25f * p.X);
            }
            float vy = Vector3.Dot(v, roadY);
            var up = !BeyondGoalLine && vy > 0f ? -roadY * yDrag * vy : Vector3.Zero;
            // The vertical drag scales the target by its speed, as the sideways drag steers: the same
            // drag gives the same speed at any frame rate, between MinDriveFactor and MaxDriveFactor.
            float push = Math.Clamp(1f + config.VerticalInputScale * dragSpeed.Y * dt, MinDriveFactor, MaxDriveFactor);
            var drive = roadZ * (zDrag * _speed * multiplier * push);
            var damping = -roadX * xDrag * Vector3.Dot(v, roadX) - roadZ * zDrag * Vector3.Dot(v, roadZ);
            _averageSpeed = MathUtil.Lerp(_averageSpeed, v.Length(), dt);
            a = side + up + drive + damping;
        }

        if (p.Y - Radius < SeaLevel && !_onWater)
        {
            _onWater = true;
            if (config.SeVersion >= 12) PlayClip(SeNameWater, -6f);
        }
        rb.AddForce(a, ForceMode.Acceleration);
    }

    /// <summary>The copy named by <paramref name="number"/>, or null.</summary>
    private SceneObject? FindCopy(int number)
    {
        string name = NameOf(number);
        foreach (var c in _balls)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>The number template named by <paramref name="number"/>, or null.</summary>
    private Template? FindTemplate(int number)
    {
        string name = NameOf(number);
        foreach (var t in _ballsPref)
            if (t is not null && t.Name == name) return t;
        return null;
    }
}
