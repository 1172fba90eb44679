using BallContent;
using Doubleroll.Tools.ContentKit;

namespace Doubleroll.Game.Tests.Levels;

/// <summary>
/// The content tools' one template writer: every number to three decimals and never "-0" (the ball
/// tool used to round to four with a writer of its own, so the same value came out of the two tools
/// differently), plain arrays and small objects on one line; and the committed ball and course
/// templates are byte for byte what the ball tool writes with it today.
/// </summary>
public class TemplateJsonTests
{
    [Theory]
    [InlineData(0.12345f, "0.123")]
    [InlineData(0.0769f, "0.077")]
    [InlineData(-0.0004f, "0")]
    [InlineData(2f, "2")]
    [InlineData(-13.5f, "-13.5")]
    [InlineData(1234.5678f, "1234.568")]
    public void A_number_is_written_to_three_decimals(float value, string text) =>
        Assert.Equal(text + "\n", TemplateJson.Write(TemplateJson.Num(value)));

    [Fact]
    public void A_template_keeps_vectors_references_and_short_components_on_one_line()
    {
        var node = TemplateJson.Node("Trap", TemplateJson.Vec(0f, 0.5f, -0.0001f), tag: "Trap", components: TemplateJson.Array(
            TemplateJson.Component("MeshRenderer", ("Material", TemplateJson.Resource("Materials/24/Trap"))),
            TemplateJson.Component("Trap")));
        Assert.Equal("""
            {
              "name": "Trap",
              "tag": "Trap",
              "position": [0, 0.5, 0],
              "components": [{ "type": "MeshRenderer", "Material": { "resource": "Materials/24/Trap" } }, { "type": "Trap" }]
            }

            """.Replace("\r\n", "\n"), TemplateJson.Write(node));
    }

    [Fact]
    public void The_committed_ball_templates_are_what_the_ball_tool_writes()
    {
        string content = TestContent.Root;
        string made = Directory.CreateTempSubdirectory("doubleroll-ballcontent-").FullName;
        try
        {
            BallTemplates.Write(made);
            CourseTemplates.Write(made);
            var written = Directory.GetFiles(Path.Combine(made, BallTemplates.Folder), "*.prefab.json");
            Assert.NotEmpty(written);
            var stale = written
                .Select(f => Path.Combine(BallTemplates.Folder, Path.GetFileName(f)))
                .Where(rel => !File.Exists(Path.Combine(content, rel)) || File.ReadAllText(Path.Combine(content, rel)) != File.ReadAllText(Path.Combine(made, rel)))
                .ToList();
            Assert.True(stale.Count == 0, "out of date (run the ball content tool): " + string.Join(", ", stale));
        }
        finally
        {
            Directory.Delete(made, true);
        }
    }
}
