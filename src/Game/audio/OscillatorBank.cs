using System.Numerics;

/// <summary>
/// The synthesizer's voices stored field by field (one array per <see cref="Oscillator"/> field),
/// so that one sample of all voices is computed with vector instructions, several voices per
/// instruction. Each voice follows the steps of <see cref="Oscillator.Update"/>, in the same
/// order and precision (<see cref="Render"/> applies the near-zero floors once per block instead
/// of every sample), less its sub-audio offset (see <see cref="VoiceOffset"/>).
/// Audio thread, except <see cref="Get"/> for inspection.
/// </summary>
internal sealed partial class OscillatorBank
{
    private const float AmplitudeFloor = 1e-30f;
    private const float PhaseFloor = 1e-20f;
    private const float VelocityFloor = 1e-15f;

    private readonly float[] _t, _a0, _d0, _d1, _f0, _p1, _v1, _k1, _attack, _phase;
    // Each voice's offset (subtracted from its sine) and its change per sample, refreshed per block.
    private readonly float[] _c, _dc;

    /// <param name="count">Number of voices; rounded up to a whole number of vectors (the extra ones stay silent).</param>
    public OscillatorBank(int count)
    {
        Count = count;
        int n = (count + Vector<float>.Count - 1) / Vector<float>.Count * Vector<float>.Count;
        _t = new float[n]; _a0 = new float[n]; _d0 = new float[n]; _d1 = new float[n]; _f0 = new float[n];
        _p1 = new float[n]; _v1 = new float[n]; _k1 = new float[n]; _attack = new float[n]; _phase = new float[n];
        _c = new float[n]; _dc = new float[n];
        _offsets = new VoiceOffset[count];
    }

    public int Count { get; }

    /// <summary>Restarts voice <paramref name="i"/>, as <see cref="Oscillator.Attack"/>.</summary>
    public void Attack(int i, float f0, float f1, float d0, float d1, float a0, float a1, float attackDuration)
    {
        var o = default(Oscillator);
        o.Attack(f0, f1, d0, d1, a0, a1, attackDuration);
        Set(i, o);
    }

    public Oscillator Get(int i) => new()
    {
        t = _t[i], a0 = _a0[i], d0 = _d0[i], d1 = _d1[i], f0 = _f0[i],
        p1 = _p1[i], v1 = _v1[i], k1 = _k1[i], attackDuration = _attack[i], phase = _phase[i],
    };

    public void Set(int i, in Oscillator o)
    {
        _t[i] = o.t; _a0[i] = o.a0; _d0[i] = o.d0; _d1[i] = o.d1; _f0[i] = o.f0;
        _p1[i] = o.p1; _v1[i] = o.v1; _k1[i] = o.k1; _attack[i] = o.attackDuration; _phase[i] = o.phase;
        _c[i] = 0f; _dc[i] = 0f;
        _offsets[i] = VoiceOffset.Pending;
    }

    /// <summary>Advances every voice by one sample and returns the sum of their outputs.</summary>
    public float Update(float dt)
    {
        RefreshOffsets(dt, 1);
        var vdt = new Vector<float>(dt);
        var one = Vector<float>.One;
        var twoPi = new Vector<float>(6.2831855f);
        var sum = Vector<float>.Zero;
        int w = Vector<float>.Count;
        for (int j = 0; j < _t.Length; j += w)
        {
            var v1 = new Vector<float>(_v1, j);
            var p1 = new Vector<float>(_p1, j);
            var a0 = new Vector<float>(_a0, j);
            var t = new Vector<float>(_t, j);
            var phase = new Vector<float>(_phase, j);
            var attack = new Vector<float>(_attack, j);

            v1 -= (v1 * new Vector<float>(_d1, j) + p1 * new Vector<float>(_k1, j)) * vdt;
            a0 *= one - new Vector<float>(_d0, j) * vdt;
            p1 += v1 * vdt;
            var s = Sin(p1 + twoPi * phase) - new Vector<float>(_c, j);
            t += vdt;
            phase += new Vector<float>(_f0, j) * vdt;
            var wrap = Vector.BitwiseOr(Vector.GreaterThanOrEqual(phase, one), Vector.LessThan(phase, Vector<float>.Zero));
            phase = Vector.ConditionalSelect(wrap, phase - Vector.Floor(phase), phase);
            var e = Vector.ConditionalSelect(Vector.GreaterThan(t, attack), one, t / attack);
            a0 = Vector.ConditionalSelect(Vector.LessThan(Vector.Abs(a0), new Vector<float>(AmplitudeFloor)), Vector<float>.Zero, a0);
            var still = Vector.BitwiseAnd(Vector.LessThan(Vector.Abs(p1), new Vector<float>(PhaseFloor)), Vector.LessThan(Vector.Abs(v1), new Vector<float>(VelocityFloor)));
            p1 = Vector.ConditionalSelect(still, Vector<float>.Zero, p1);
            v1 = Vector.ConditionalSelect(still, Vector<float>.Zero, v1);
            sum += a0 * s * e;

            v1.CopyTo(_v1, j);
            p1.CopyTo(_p1, j);
            a0.CopyTo(_a0, j);
            t.CopyTo(_t, j);
            phase.CopyTo(_phase, j);
        }
        AdvanceOffsets(1);
        return Vector.Sum(sum);
    }

    /// <summary>
    /// Advances every voice by <paramref name="sums"/>.Length samples and writes the sum of the
    /// voices' outputs for each sample. Each group of voices is run over the whole block with its
    /// state held in registers, which is several times faster than <see cref="Update"/> per sample.
    /// </summary>
    public void Render(Span<float> sums, float dt)
    {
        sums.Clear();
        if (sums.IsEmpty) return;
        RefreshOffsets(dt, sums.Length);
        int w = Vector<float>.Count;
        // Two groups at a time: their chains of dependent steps run side by side in the core.
        int j = 0;
        for (; j + 2 * w <= _t.Length; j += 2 * w) RenderGroups(sums, dt, j, j + w);
        for (; j < _t.Length; j += w) RenderGroups(sums, dt, j, -1);
        AdvanceOffsets(sums.Length);
    }

    // Runs the voices of group a (and of group b unless it is -1) over the block.
    private void RenderGroups(Span<float> sums, float dt, int a, int b)
    {
        var vdt = new Vector<float>(dt);
        var one = Vector<float>.One;
        var zero = Vector<float>.Zero;
        var twoPi = new Vector<float>(6.2831855f);
        bool two = b >= 0;
        int bi = two ? b : a;
        var g0 = new Group(this, a, vdt);
        var g1 = new Group(this, bi, vdt);
        for (int f = 0; f < sums.Length; f++)
        {
            var out0 = g0.Step(vdt, one, zero, twoPi);
            if (two) sums[f] += Vector.Sum(out0 + g1.Step(vdt, one, zero, twoPi));
            else sums[f] += Vector.Sum(out0);
        }
        g0.Store(this, a);
        if (two) g1.Store(this, b);
    }

    /// <summary>One group of voices held in registers while a block is rendered.</summary>
    private struct Group
    {
        private Vector<float> _v1, _p1, _a0, _t, _phase, _c;
        private readonly Vector<float> _attack, _d1, _k1, _decay, _step, _dc;

        public Group(OscillatorBank bank, int j, Vector<float> vdt)
        {
            _v1 = new Vector<float>(bank._v1, j);
            _p1 = new Vector<float>(bank._p1, j);
            _a0 = new Vector<float>(bank._a0, j);
            _t = new Vector<float>(bank._t, j);
            _phase = new Vector<float>(bank._phase, j);
            _attack = new Vector<float>(bank._attack, j);
            _d1 = new Vector<float>(bank._d1, j);
            _k1 = new Vector<float>(bank._k1, j);
            _decay = Vector<float>.One - new Vector<float>(bank._d0, j) * vdt;
            _step = new Vector<float>(bank._f0, j) * vdt;
            _c = new Vector<float>(bank._c, j);
            _dc = new Vector<float>(bank._dc, j);
        }

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        public Vector<float> Step(Vector<float> vdt, Vector<float> one, Vector<float> zero, Vector<float> twoPi)
        {
            _v1 -= (_v1 * _d1 + _p1 * _k1) * vdt;
            _a0 *= _decay;
            _p1 += _v1 * vdt;
            var s = Sin(_p1 + twoPi * _phase) - _c;
            _c += _dc;
            _t += vdt;
            _phase += _step;
            var wrap = Vector.BitwiseOr(Vector.GreaterThanOrEqual(_phase, one), Vector.LessThan(_phase, zero));
            _phase = Vector.ConditionalSelect(wrap, _phase - Vector.Floor(_phase), _phase);
            var e = Vector.ConditionalSelect(Vector.GreaterThan(_t, _attack), one, _t / _attack);
            return _a0 * s * e;
        }

        // The floors are applied once per block here (per sample in Oscillator.Update and in
        // Update): within one block nothing audible can sink from them to a subnormal, and
        // keeping them out of the loop shortens each sample's chain of dependent steps.
        public void Store(OscillatorBank bank, int j)
        {
            var zero = Vector<float>.Zero;
            var a0 = Vector.ConditionalSelect(Vector.LessThan(Vector.Abs(_a0), new Vector<float>(AmplitudeFloor)), zero, _a0);
            var still = Vector.BitwiseAnd(Vector.LessThan(Vector.Abs(_p1), new Vector<float>(PhaseFloor)), Vector.LessThan(Vector.Abs(_v1), new Vector<float>(VelocityFloor)));
            Vector.ConditionalSelect(still, zero, _v1).CopyTo(bank._v1, j);
            Vector.ConditionalSelect(still, zero, _p1).CopyTo(bank._p1, j);
            a0.CopyTo(bank._a0, j);
            _t.CopyTo(bank._t, j);
            _phase.CopyTo(bank._phase, j);
            _c.CopyTo(bank._c, j);
        }
    }

    /// <summary>The vector form of <see cref="Oscillator.Sin"/>, with the same steps.</summary>
    private static Vector<float> Sin(Vector<float> x)
    {
        var k = Vector.Round(x * new Vector<float>(0.31830987f));
        var r = x - k * new Vector<float>(3.140625f) - k * new Vector<float>(9.676536e-4f);
        var odd = Vector.ShiftLeft(Vector.ConvertToInt32(k) & Vector<int>.One, 31);
        r = Vector.AsVectorSingle(Vector.Xor(Vector.AsVectorInt32(r), odd));
        var r2 = r * r;
        var p = new Vector<float>(-2.5052108e-8f);
        p = p * r2 + new Vector<float>(2.7557319e-6f);
        p = p * r2 + new Vector<float>(-1.9841270e-4f);
        p = p * r2 + new Vector<float>(8.333333e-3f);
        p = p * r2 + new Vector<float>(-0.16666667f);
        p = p * r2 + Vector<float>.One;
        return r * p;
    }
}
