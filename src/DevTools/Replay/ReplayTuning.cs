using System.Globalization;

namespace Doubleroll.DevTools.Replay;

/// <summary>
/// The tuning values that change how the same input moves the ball: the mass setting (masses and
/// gravity), the sideways and forward drag scales and the wait after a loss. A tuning group of
/// another player gives other values; a replay plays with the recorded ones.
/// </summary>
public readonly record struct ReplayTuning(int MassSetting, float VelocityInputScale, float VerticalInputScale, float DeadWait)
{
    /// <summary>The values <paramref name="c"/> holds now.</summary>
    public static ReplayTuning Of(RemoteConfig c) => new(c.MassSettingVersion, c.VelocityInputScale, c.VerticalInputScale, c.DeadWait);

    /// <summary>Sets these values in <paramref name="c"/>, over those of its tuning group.</summary>
    public void ApplyTo(RemoteConfig c)
    {
        c.MassSettingVersion = MassSetting;
        c.VelocityInputScale = VelocityInputScale;
        c.VerticalInputScale = VerticalInputScale;
        c.SetDeadWait(DeadWait);
    }

    /// <summary>"mass=N velocity=V vertical=V deadwait=S", invariant culture, floats round-trip exact.</summary>
    public string Write() => string.Create(CultureInfo.InvariantCulture,
        $"mass={MassSetting} velocity={VelocityInputScale:R} vertical={VerticalInputScale:R} deadwait={DeadWait:R}");

    /// <summary>Reads what <see cref="Write"/> wrote (any order, unknown keys ignored); null when a value is missing or unreadable.</summary>
    public static ReplayTuning? Parse(string text)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            if (eq <= 0) return null;
            d[part[..eq]] = part[(eq + 1)..];
        }
        static float? F(Dictionary<string, string> d, string k) =>
            d.TryGetValue(k, out var s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : null;
        if (!d.TryGetValue("mass", out var m) || !int.TryParse(m, NumberStyles.Integer, CultureInfo.InvariantCulture, out int mass)) return null;
        if (F(d, "velocity") is not { } vel || F(d, "vertical") is not { } ver || F(d, "deadwait") is not { } dw) return null;
        return new ReplayTuning(mass, vel, ver, dw);
    }
}
