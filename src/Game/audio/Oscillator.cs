using System.Runtime.InteropServices;

/// <summary>
/// One synthesizer voice: a sine carrier with an exponentially decaying amplitude and a linear
/// attack, its phase offset by a damped harmonic modulator stepped with semi-implicit Euler.
/// A voice never switches off; a zero-filled voice is silent. Audio thread.
/// The carrier's phase f0·t is kept as a wrapped count of cycles rather than multiplied out from
/// <see cref="t"/>: the same value in exact arithmetic, but it stays exact in single precision
/// however long a voice runs (f0·2π·t loses the pitch after minutes), and it keeps the sine's
/// argument small, so a short polynomial computes it.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct Oscillator
{
    /// <summary>Seconds since the note started.</summary>
    public float t;
    /// <summary>Current carrier amplitude.</summary>
    public float a0;
    /// <summary>Carrier decay rate, per second.</summary>
    public float d0;
    /// <summary>Modulator damping, per second.</summary>
    public float d1;
    /// <summary>Carrier frequency, Hz.</summary>
    public float f0;
    /// <summary>Modulator position = the carrier's phase offset, radians.</summary>
    public float p1;
    /// <summary>Modulator velocity, radians per second.</summary>
    public float v1;
    /// <summary>Modulator stiffness, (2π × modulator frequency)².</summary>
    public float k1;
    /// <summary>Attack length, seconds.</summary>
    public float attackDuration;
    /// <summary>Carrier phase in cycles, in [0, 1): f0·t, accumulated and wrapped sample by sample.</summary>
    public float phase;

    // Below these, amplitudes are inaudible; they are set to zero so that a voice dying away does
    // not sink into subnormal floats, whose arithmetic is many times slower on the audio thread.
    private const float AmplitudeFloor = 1e-30f;
    private const float PhaseFloor = 1e-20f;
    private const float VelocityFloor = 1e-15f;

    /// <summary>Restarts the voice with a new note.</summary>
    public void Attack(float f0, float f1, float d0, float d1, float a0, float a1, float attackDuration)
    {
        t = 0f;
        this.a0 = a0;
        this.d0 = d0;
        this.d1 = d1;
        this.f0 = f0;
        p1 = a1;
        v1 = 0f;
        phase = 0f;
        k1 = (f1 * MathF.PI * 2f) * (f1 * MathF.PI * 2f);
        this.attackDuration = attackDuration;
    }

    /// <summary>Advances the voice by one sample of <paramref name="deltaTime"/> seconds and returns its output.</summary>
    public float Update(float deltaTime)
    {
        v1 -= (v1 * d1 + p1 * k1) * deltaTime;
        a0 *= 1f - d0 * deltaTime;
        p1 += v1 * deltaTime;
        float s = Sin(p1 + 6.2831855f * phase);
        t += deltaTime;
        phase += f0 * deltaTime;
        if (phase >= 1f || phase < 0f) phase -= MathF.Floor(phase);
        float e = t > attackDuration ? 1f : t / attackDuration;
        if (MathF.Abs(a0) < AmplitudeFloor) a0 = 0f;
        if (MathF.Abs(p1) < PhaseFloor && MathF.Abs(v1) < VelocityFloor)
        {
            p1 = 0f;
            v1 = 0f;
        }
        return a0 * s * e;
    }

    /// <summary>
    /// sin(x) for |x| up to about 10^4: reduced by multiples of π to [−π/2, π/2], then an odd
    /// polynomial of degree 11 (error below 10^−6, −120 dB).
    /// </summary>
    public static float Sin(float x)
    {
        float k = MathF.Round(x * 0.31830987f);
        // π split in two parts so the reduction keeps its precision (Cody–Waite).
        float r = x - k * 3.140625f - k * 9.676536e-4f;
        if (((int)k & 1) != 0) r = -r;
        float r2 = r * r;
        return r * (1f + r2 * (-0.16666667f + r2 * (8.333333e-3f + r2 * (-1.9841270e-4f + r2 * (2.7557319e-6f + r2 * -2.5052108e-8f)))));
    }
}
