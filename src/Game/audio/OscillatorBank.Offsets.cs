/// <summary>
/// The voices' sub-audio offsets. A carrier whose modulator runs at its own frequency (or at a
/// whole fraction of it) has a sideband at 0 Hz: with the modulator's phase offset
/// p = A·cos Φ, sin(x + p) = Σ Jₙ(A)·sin(x + nΦ + nπ/2), and the term n = −m for which x − mΦ
/// stands nearly still (the carrier turning m times as fast as the modulator) is a level that
/// jumps in with the note and dies away with it: a thump, and with several such notes a
/// wandering offset. That one term is computed from the voice's state and subtracted from its sine; every
/// other component, and so the note's pitch and loudness, stays as it was.
/// </summary>
internal sealed partial class OscillatorBank
{
    // Sidebands slower than this are offsets, not sound.
    private const double OffsetMaxHz = 20.0;
    // Orders of the 0 Hz sideband followed: carrier at 1 to 4 times the modulator.
    private const int MaxOrder = 4;
    // Deviations above this (radians; the presets use up to 3) are outside the range where the
    // series for Jₘ keeps its precision in doubles.
    private const double MaxDeviation = 12.0;

    private readonly VoiceOffset[] _offsets;

    /// <summary>
    /// How a voice's modulator moves, solved once when the note starts: the modulator's step
    /// (semi-implicit Euler) is linear, so after n samples p = R·rⁿ·cos(nθ − ψ) exactly.
    /// </summary>
    private struct VoiceOffset
    {
        public static VoiceOffset Pending => new() { Unsolved = true };

        public bool Unsolved;
        /// <summary>Order of the 0 Hz sideband (carrier ≈ m × modulator); 0: none, nothing to subtract.</summary>
        public int Order;
        public double R, LogDecay, Theta, Psi;
        /// <summary>Samples rendered since the solution was taken.</summary>
        public long Samples;
    }

    /// <summary>Sets each voice's offset at the next sample and its step per sample over the next <paramref name="frames"/>.</summary>
    private void RefreshOffsets(float dt, int frames)
    {
        for (int i = 0; i < _offsets.Length; i++)
        {
            ref var o = ref _offsets[i];
            if (o.Unsolved) o = Solve(i, dt);
            // A note that has died away leaves nothing to take off.
            if (o.Order != 0 && Math.Abs(_a0[i]) < 1e-9f) o.Order = 0;
            if (o.Order == 0)
            {
                _c[i] = 0f;
                _dc[i] = 0f;
                continue;
            }
            double c0 = Offset(i, o, 0, dt);
            double c1 = frames > 1 ? Offset(i, o, frames, dt) : c0;
            _c[i] = (float)c0;
            _dc[i] = (float)((c1 - c0) / frames);
        }
    }

    private void AdvanceOffsets(int frames)
    {
        for (int i = 0; i < _offsets.Length; i++) _offsets[i].Samples += frames;
    }

    // The 0 Hz sideband of voice i, `ahead` samples after the next one:
    // (−1)ᵐ·Jₘ(A)·sin(x − mΦ − mπ/2), with A and Φ the modulator's amplitude and phase after that
    // sample's update and x the carrier's phase before it.
    private double Offset(int i, in VoiceOffset o, int ahead, float dt)
    {
        double n = o.Samples + ahead + 1;
        double a = o.R * Math.Exp(n * o.LogDecay);
        double phi = n * o.Theta - o.Psi;
        double x = 2.0 * Math.PI * (_phase[i] + ahead * (double)_f0[i] * dt);
        int m = o.Order;
        double j = BesselJ(m, a);
        return ((m & 1) == 0 ? j : -j) * Math.Sin(x - m * phi - m * Math.PI / 2.0);
    }

    // Solves voice i's modulator from its present state.
    private VoiceOffset Solve(int i, float dt)
    {
        var none = new VoiceOffset();
        double alpha = 1.0 - (double)_d1[i] * dt;
        double beta = (double)_k1[i] * dt;
        if (!(alpha > 0.0) || !(beta > 0.0)) return none;
        double r = Math.Sqrt(alpha);
        double cos = (1.0 - beta * dt + alpha) / (2.0 * r);
        // An overdamped modulator does not swing: its offset moves the phase, it adds no sideband.
        if (!(Math.Abs(cos) < 1.0)) return none;
        double theta = Math.Acos(cos);
        double carrier = 2.0 * Math.PI * _f0[i] * dt;
        int m = (int)Math.Round(carrier / theta);
        if (m < 1 || m > MaxOrder || Math.Abs(carrier - m * theta) > 2.0 * Math.PI * OffsetMaxHz * dt) return none;
        // p₀ and p₁ fix the solution's two constants.
        double p0 = _p1[i];
        double p1 = (1.0 - beta * dt) * p0 + alpha * dt * _v1[i];
        double c = p0;
        double s = (p1 / r - c * cos) / Math.Sin(theta);
        double amplitude = Math.Sqrt(c * c + s * s);
        if (!(amplitude <= MaxDeviation)) return none;
        return new VoiceOffset
        {
            Order = m,
            R = amplitude,
            LogDecay = Math.Log(r),
            Theta = theta,
            Psi = Math.Atan2(s, c),
        };
    }

    /// <summary>Bessel function of the first kind Jₘ(x), from its power series (|x| up to about 12 at full precision).</summary>
    internal static double BesselJ(int m, double x)
    {
        double half = x / 2.0;
        double term = 1.0;
        for (int k = 1; k <= m; k++) term *= half / k;
        double sum = term;
        double q = half * half;
        for (int k = 1; k < 200; k++)
        {
            term *= -q / (k * (double)(k + m));
            sum += term;
            if (Math.Abs(term) < 1e-17 * Math.Abs(sum) && k > half) break;
        }
        return sum;
    }
}
