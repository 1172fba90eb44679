/// <summary>
/// Chooses the autopilot's line across the road ahead. The road ahead is cut into rows
/// <see cref="RowStep"/> apart along it and columns <see cref="ColumnStep"/> apart across it;
/// a shortest-path search over (row, column, ball number) finds the cheapest line the ball can
/// follow, given how far across it can move from one row to the next at its speed. Costs: off the
/// road (or off the bridge over a gap) and a trap at 2 are forbidden, a trap hit at a higher number
/// costs much, a knock with a ball of another number costs some, a ball of the ball's own number
/// is a reward and doubles the number for the rows after it, so chains of growing balls are
/// followed. Buffers are sized once per level; <see cref="Plan"/> allocates nothing.
/// Main thread only.
/// </summary>
public sealed class AutopilotPlanner
{
    /// <summary>Distance between rows along the road, world units.</summary>
    public const float RowStep = 1.5f;

    /// <summary>Rows searched: the line looks this many row steps ahead.</summary>
    public const int Rows = 44;

    /// <summary>Distance between columns across the road, world units.</summary>
    public const float ColumnStep = 0.4f;

    /// <summary>Ball numbers tracked ahead: the current one and up to three doublings.</summary>
    public const int Growth = 4;

    /// <summary>Fastest sideways speed the line may ask for, world units per second.</summary>
    public const float MaxSideSpeed = 6f;

    private const float Forbidden = 1e6f;
    private const float TrapCost = 300f;
    private const float KnockCost = 40f;
    private const float BarCost = 6f;
    private const float SwallowReward = 120f;
    private const float MoveCost = 0.5f;
    // Sharp swerves cost more than the same shift spread over several rows: the ball answers the
    // finger with a delay, so a line that moves early is a line the ball can follow.
    private const float SwerveCost = 6f;
    private const float CentreCost = 0.05f;

    /// <summary>Depth of the wall and a little room: how far inside the edge the ball's side must stay.</summary>
    private const float EdgeKeep = 0.75f;

    /// <summary>Half the width of the line on a bridge that keeps the ball on both bars.</summary>
    private const float BridgeKeep = 0.2f;

    /// <summary>Half width of the goal's deck, where the road has ended.</summary>
    private const float GoalHalfWidth = 5f;

    private readonly int _cols;
    private readonly float _x0;
    private readonly float[] _cost;     // [row, col, e]
    private readonly bool[] _grow;      // [row, col, e]: a ball of the ball's number is swallowed here
    private readonly float[] _best;     // [row, col, e]
    private readonly short[] _fromCol;  // [row, col, e]
    private readonly byte[] _fromE;     // [row, col, e]
    private readonly float[] _pathX = new float[Rows];
    private readonly float[] _moveCost = new float[64];
    private readonly float[] _rowS = new float[Rows];
    private readonly float[] _absX;       // [col]: |x| of the column's centre
    private readonly float[] _centreCost; // [col]: CentreCost · |x|
    private float _startS, _startX;

    /// <summary>Sizes the buffers for a road no wider than <paramref name="maxRoadWidth"/> world units.</summary>
    public AutopilotPlanner(float maxRoadWidth)
    {
        int half = (int)MathF.Ceiling(MathF.Max(maxRoadWidth, 13f) / 2f / ColumnStep);
        _cols = 2 * half + 1;
        _x0 = -half * ColumnStep;
        int n = Rows * _cols * Growth;
        _cost = new float[n];
        _grow = new bool[n];
        _best = new float[n];
        _fromCol = new short[n];
        _fromE = new byte[n];
        _absX = new float[_cols];
        _centreCost = new float[_cols];
        for (int c = 0; c < _cols; c++)
        {
            _absX[c] = MathF.Abs(ColumnX(c));
            _centreCost[c] = CentreCost * _absX[c];
        }
    }

    /// <summary>Whether every plan searches every cell instead of leaving out the cells that cannot matter (the line is the same; for tests and benchmarks that compare the two).</summary>
    public bool Exhaustive { get; set; }

    /// <summary>Cost of the line found by the last <see cref="Plan"/>; at or above 1e6 when nothing safe was left.</summary>
    public float LastCost { get; private set; }

    /// <summary>
    /// Plans from the ball at distance <paramref name="s"/> along the road and <paramref name="x"/>
    /// across it, carrying 2^<paramref name="exponent"/>, rolling at <paramref name="forwardSpeed"/>.
    /// <paramref name="radiusByExponent"/>[e] is the ball's radius at 2^e (index 1 to 11).
    /// Objects more than <paramref name="sight"/> world units ahead are not seen (the road is).
    /// </summary>
    public void Plan(RoadTrack track, float s, float x, int exponent, float forwardSpeed,
        ReadOnlySpan<TrackObject> objects, ReadOnlySpan<float> radiusByExponent, float sight = float.PositiveInfinity)
    {
        _startS = s;
        _startX = x;
        exponent = Math.Clamp(exponent, 1, 11);
        float rowTime = RowStep / MathF.Max(forwardSpeed, 4f);
        // Rounded up: a hard cut would make a ball just out of reach flicker in and out of the plan
        // as the measured speed wavers; the swerve cost keeps the fast moves for when they pay.
        int reach = Math.Clamp((int)MathF.Ceiling(MaxSideSpeed * rowTime / ColumnStep), 1, _moveCost.Length - 1);

        FillRoad(track, s, exponent, radiusByExponent);
        foreach (ref readonly var o in objects)
            if (o.S - o.HalfAlong <= s + sight) AddObject(o, s, exponent, radiusByExponent);
        Search(x, reach);
    }

    private int Cell(int r, int c, int e) => (r * _cols + c) * Growth + e;

    private float ColumnX(int c) => _x0 + c * ColumnStep;

    private static float Radius(ReadOnlySpan<float> radii, int exponent) => radii[Math.Clamp(exponent, 1, 11)];

    private void FillRoad(RoadTrack track, float s, int exponent, ReadOnlySpan<float> radii)
    {
        for (int r = 0; r < Rows; r++)
        {
            float sr = s + (r + 1) * RowStep;
            _rowS[r] = sr;
            bool beyond = sr > track.Length;
            track.At(sr, out float width, out bool gap);
            ReadOnlySpan<float> absX = _absX, centre = _centreCost;
            for (int e = 0; e < Growth; e++)
            {
                float rad = Radius(radii, exponent + e);
                float limit = beyond ? GoalHalfWidth : gap ? BridgeKeep : width / 2f - EdgeKeep - rad;
                // The cells of one row and number lie Growth apart.
                int i = Cell(r, 0, e);
                var cost = _cost.AsSpan();
                for (int c = 0; c < absX.Length; c++, i += Growth)
                    // (CentreCost · |x|) · 10 beyond the road's end, as the product was always grouped.
                    cost[i] = absX[c] > limit ? Forbidden : beyond ? centre[c] * 10f : centre[c];
            }
        }
        Array.Clear(_grow);
    }

    private void AddObject(in TrackObject o, float s, int exponent, ReadOnlySpan<float> radii)
    {
        float first = s + RowStep, last = s + Rows * RowStep;
        if (o.S + o.HalfAlong + 4f < first || o.S - o.HalfAlong - 4f > last) return;
        for (int e = 0; e < Growth; e++)
        {
            int number = 1 << Math.Min(exponent + e, 30);
            float rad = Radius(radii, exponent + e);
            if (o.Kind == TrackObjectKind.Ball)
            {
                // A ball is met once: give it to the row nearest its centre.
                int r = (int)MathF.Round((o.S - s) / RowStep) - 1;
                if (r < 0 || r >= Rows) continue;
                bool swallow = o.Number == number && number < 2048;
                float reachAcross = o.HalfAcross + rad + (swallow ? -0.15f : 0.25f);
                for (int c = 0; c < _cols; c++)
                {
                    float dx = MathF.Abs(ColumnX(c) - o.X);
                    if (dx >= reachAcross) continue;
                    int i = Cell(r, c, e);
                    if (swallow && e + 1 < Growth && !_grow[i])
                    {
                        // Full reward head on, less for a glancing touch that a small error would miss.
                        _grow[i] = true;
                        _cost[i] -= SwallowReward * (1f - 0.6f * dx / reachAcross);
                    }
                    else if (!swallow) _cost[i] += KnockCost;
                }
                continue;
            }
            bool trap = o.Kind == TrackObjectKind.Trap;
            // Along the road a trap reaches a row further: the finger aims a little ahead of the ball,
            // and a line that turned back just past a trap took the ball's side across its corner.
            float alongReach = o.HalfAlong + rad + (trap ? 0.6f + RowStep : 0f);
            float acrossReach = o.HalfAcross + rad + (trap ? 0.4f : 0f);
            // Within a tenth of a touch a trap costs its all; the margin beyond only costs: through a
            // gap narrower than both margins the line keeps to the middle instead of anywhere at all
            // (a graze is a hit).
            float touch = o.HalfAcross + rad + (trap ? 0.1f : 0f);
            float add = o.Kind == TrackObjectKind.Bar ? BarCost : exponent + e == 1 ? Forbidden : TrapCost;
            float margin = trap ? TrapCost : add;
            for (int r = 0; r < Rows; r++)
            {
                if (MathF.Abs(_rowS[r] - o.S) >= alongReach) continue;
                for (int c = 0; c < _cols; c++)
                {
                    float dx = MathF.Abs(ColumnX(c) - o.X);
                    if (dx < touch) _cost[Cell(r, c, e)] += add;
                    else if (dx < acrossReach) _cost[Cell(r, c, e)] += margin;
                }
            }
        }
    }

    private static float Move(int columns)
    {
        float d = MathF.Abs(columns) * ColumnStep;
        return MoveCost * d + SwerveCost * d * d;
    }

    /// <summary>
    /// Cells this dear or dearer are not searched from (every cell off the road or on a trap at 2
    /// is at least <see cref="Forbidden"/> less the rewards). A cell's cost is never below
    /// −<see cref="SwallowReward"/>, so the best cell of a row is at most that much cheaper than
    /// the one it came from: every cell whose best total lies below
    /// <see cref="PruneFrom"/> − <see cref="RowDrop"/> · (its row + 1) is reached only from cells
    /// below <see cref="PruneFrom"/>, and gets the same total and the same predecessor (ties
    /// included) with the dear cells left out. A line found below that bound at the last row is
    /// therefore the line of the full search, cell for cell; otherwise the full search runs.
    /// </summary>
    private const float PruneFrom = 5e5f;

    /// <summary>Most a row's total can fall below its predecessor's: the reward and a margin for rounding.</summary>
    private const float RowDrop = SwallowReward + 1f;

    private void Search(float x, int reach)
    {
        if (Exhaustive || !SearchFrom(x, reach, PruneFrom)) SearchFrom(x, reach, float.MaxValue);
    }

    /// <summary>
    /// The search, leaving out cells whose best total is <paramref name="prune"/> or more. False
    /// when the line found may differ from the full search's (see <see cref="PruneFrom"/>).
    /// </summary>
    private bool SearchFrom(float x, int reach, float prune)
    {
        for (int k = 0; k < _moveCost.Length; k++) _moveCost[k] = Move(k);
        int c0 = Math.Clamp((int)MathF.Round((x - _x0) / ColumnStep), 0, _cols - 1);
        Array.Fill(_best, float.MaxValue);
        for (int c = Math.Max(0, c0 - reach); c <= Math.Min(_cols - 1, c0 + reach); c++)
        {
            int i = Cell(0, c, 0);
            _best[i] = _cost[i] + Move(c - c0);
            _fromCol[i] = (short)c0;
            _fromE[i] = 0;
        }
        // The relaxation below is the hot loop of the planner: spans and a running cell index keep
        // it free of bounds checks and index arithmetic. Order and ties are those of the plain loops.
        Span<float> best = _best, cost = _cost, moveCost = _moveCost;
        Span<short> fromCol = _fromCol;
        Span<byte> fromE = _fromE;
        ReadOnlySpan<bool> grow = _grow;
        for (int r = 1; r < Rows; r++)
            for (int c = 0; c < _cols; c++)
            {
                int lo = Math.Max(0, c - reach), hi = Math.Min(_cols - 1, c + reach);
                for (int e = 0; e < Growth; e++)
                {
                    int from = Cell(r - 1, c, e);
                    float v = best[from];
                    if (v >= prune) continue;
                    int e2 = grow[from] ? e + 1 : e;
                    int to = Cell(r, lo, e2);
                    for (int c2 = lo; c2 <= hi; c2++, to += Growth)
                    {
                        float total = v + cost[to] + moveCost[Math.Abs(c2 - c)];
                        if (total < best[to])
                        {
                            best[to] = total;
                            fromCol[to] = (short)c;
                            fromE[to] = (byte)e;
                        }
                    }
                }
            }

        int bc = 0, be = 0;
        float bv = float.MaxValue;
        for (int c = 0; c < _cols; c++)
            for (int e = 0; e < Growth; e++)
            {
                float v = _best[Cell(Rows - 1, c, e)];
                if (v < bv)
                {
                    bv = v;
                    bc = c;
                    be = e;
                }
            }
        if (prune != float.MaxValue && !(bv < prune - RowDrop * Rows)) return false;
        LastCost = bv;
        for (int r = Rows - 1; r >= 0; r--)
        {
            _pathX[r] = ColumnX(bc);
            int i = Cell(r, bc, be);
            bc = _fromCol[i];
            be = _fromE[i];
        }
        return true;
    }

    /// <summary>Offset across the road of the planned line <paramref name="ahead"/> world units past the ball's planning position.</summary>
    public float TargetX(float ahead)
    {
        if (ahead <= RowStep)
        {
            float f = Math.Clamp(ahead / RowStep, 0f, 1f);
            return _startX + (_pathX[0] - _startX) * f;
        }
        float k = ahead / RowStep - 1f;
        int r = Math.Min((int)k, Rows - 2);
        float t = Math.Clamp(k - r, 0f, 1f);
        return _pathX[r] + (_pathX[r + 1] - _pathX[r]) * t;
    }

    /// <summary>The planned offset at row <paramref name="row"/> (for tests).</summary>
    public float PathX(int row) => _pathX[row];

    /// <summary>Distance along the road of row <paramref name="row"/> in the last plan.</summary>
    public float RowS(int row) => _rowS[row];

    /// <summary>Distance along the road where the last plan started.</summary>
    public float StartS => _startS;
}
