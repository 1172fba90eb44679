using System.Numerics;
using Doubleroll.Engine;

namespace Doubleroll.Game.Tests.Geometry;

/// <summary>
/// The road query on the shipped levels: every point on the road's surface, along the centre line
/// and across the width, gets an answer. Nearly straight segments made the single-precision cubic
/// solve find no root there, so the level manager kept a stale road frame and the camera fell
/// tens of units behind the ball (29 of the 44 levels of one table).
/// </summary>
public sealed class RoadQueryContentTests : IDisposable
{
    private readonly TestEngine _game = new(checkoutContent: true);

    public void Dispose() => _game.Dispose();

    public static TheoryData<string, string> LevelsOfEveryTable()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in Directory.GetFiles(Path.Combine(TestContent.Root, "LevelTables"), "*.json").Order(StringComparer.Ordinal))
        {
            string table = Path.GetFileNameWithoutExtension(file);
            foreach (var level in JsonRecord.FromJson<LevelTable>(File.ReadAllText(file)).levels) data.Add(table, level);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsOfEveryTable))]
    public void Every_point_on_the_road_gets_its_answer(string table, string level)
    {
        var template = Template.Load("Prefabs/Levels/" + level);
        Assert.True(template is not null, $"{table}: {level} does not load");
        var road = template!.Root.GetComponent<LevelManager>()!.RoadGenerator!;
        road.Generate(false);
        var curves = road.RouteCurves!;
        var widths = road.WidthCurves!;

        // Ten samples per segment from the first point to the last, at five places across the
        // width, on the surface and where a resting ball's centre is.
        int samples = 0;
        var missed = new List<string>();
        for (int step = 0; step <= (curves.Count - 1) * 10; step++)
        {
            float t = step / 10f;
            int k = Math.Min((int)MathF.Round(t), curves.Count - 1);
            curves[k].Evaluate(out var centre, out var tangent, t);
            var across = Vector3.Cross(Vector3.UnitY, tangent).Normalized();
            float width = widths[k].Evaluate(t);
            foreach (float side in (ReadOnlySpan<float>)[-0.45f, -0.25f, 0f, 0.25f, 0.45f])
            {
                foreach (float up in (ReadOnlySpan<float>)[0f, 0.5f])
                {
                    var p = centre + across * (side * width) + Vector3.UnitY * up;
                    samples++;
                    if (!road.GetRoadVectors(out _, out _, out _, out var found, out _, out _, p))
                        missed.Add($"t {t:0.0} across {side * width:0.00} up {up}");
                    else
                        Assert.True(Vector3.Distance(found, p) <= MathF.Abs(side * width) + up + 0.05f,
                            $"{level} t {t:0.0}: the answer's centre {found} is {Vector3.Distance(found, p):0.00} from {p}");
                }
            }
        }

        Assert.True(missed.Count == 0, $"{table}: {level}: {missed.Count} of {samples} points on the road got no answer, first {string.Join("; ", missed.Take(5))}");
    }
}
