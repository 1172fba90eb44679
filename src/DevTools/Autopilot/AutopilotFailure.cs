using System.Globalization;
using System.Text;

/// <summary>
/// Where one failed attempt ended: the share of the road from the start to the goal the ball had
/// covered, the game seconds it had rolled (from the end of the start beat) and whether it broke
/// on a trap (its last half lost) rather than falling off.
/// </summary>
public readonly record struct AutopilotFailure(float Progress, float Rolled, bool Broke)
{
    /// <summary>The report's suffix for a level's failures, "  fails 0.12@3.4t 0.55@12.0f" (t: trap, f: fall), or "" for none.</summary>
    public static string Describe(IReadOnlyList<AutopilotFailure> failures)
    {
        if (failures.Count == 0) return "";
        var sb = new StringBuilder("  fails");
        foreach (var f in failures)
            sb.Append(CultureInfo.InvariantCulture, $" {f.Progress:0.00}@{f.Rolled:0.0}{(f.Broke ? 't' : 'f')}");
        return sb.ToString();
    }
}
