using System.Numerics;

namespace Doubleroll.DevTools.Editor;

/// <summary>
/// What the autopilot's runs said of one revision of a level: whether a ball left alone wins it,
/// the number the expert reaches the goal with, the novices' attempts (median; the share of seeds
/// that lost the level), the stars of every run, where the novices' lost attempts ended, and the
/// star targets suggested from the expert's number.
/// </summary>
public sealed record MeasureResult(
    int Revision,
    bool HandsOffWon,
    int ExpertNumber,
    bool ExpertWon,
    double NoviceMedianAttempts,
    double NoviceLostShare,
    int NoviceSeeds,
    int[] Stars,
    IReadOnlyList<Vector3> Failures)
{
    /// <summary>Best: the expert's number (a power of two); par: a quarter of it, at least 4 (half when best is 8 or less).</summary>
    public (int par, int best) Suggested
    {
        get
        {
            int best = Math.Max(8, ExpertNumber);
            int par = best <= 8 ? 4 : Math.Max(4, best / 4);
            return (par, best);
        }
    }
}
