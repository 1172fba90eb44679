using System.Runtime.InteropServices;

/// <summary>
/// One synthesizer voice: a sine carrier with an exponentially decaying amplitude and a linear
/// attack, its phase offset by a damped harmonic modulator stepped with semi-implicit Euler.
/// A voice never switches off; a zero-filled voice is silent. Audio thread.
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
        k1 = (f1 * MathF.PI * 2f) * (f1 * MathF.PI * 2f);
        this.attackDuration = attackDuration;
    }

    /// <summary>Advances the voice by one sample of <paramref name="deltaTime"/> seconds and returns its output.</summary>
    public float Update(float deltaTime)
    {
        v1 -= (v1 * d1 + p1 * k1) * deltaTime;
        a0 *= 1f - d0 * deltaTime;
        p1 += v1 * deltaTime;
        float s = MathF.Sin(p1 + f0 * 6.2831855f * t);
        t += deltaTime;
        float e = t > attackDuration ? 1f : t / attackDuration;
        if (MathF.Abs(a0) < AmplitudeFloor) a0 = 0f;
        if (MathF.Abs(p1) < PhaseFloor && MathF.Abs(v1) < VelocityFloor)
        {
            p1 = 0f;
            v1 = 0f;
        }
        return a0 * s * e;
    }
}
