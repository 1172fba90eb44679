namespace Doubleroll.Engine.Tests.Core;

/// <summary>
/// Symbolic links inside the content folder: a resource is read only when its real place (every
/// link on the way resolved) lies inside the content folder, however the link is made.
/// </summary>
public sealed class ResourceLinkTests : IDisposable
{
    private readonly TestEngine _f = new();
    private readonly string _outside;

    public ResourceLinkTests()
    {
        _outside = Path.Combine(_f.Root, "outside");
        Directory.CreateDirectory(_outside);
        File.WriteAllText(Path.Combine(_outside, "secret.json"), "outside");
        _f.WriteContent("Real/inside.json", "inside");
    }

    public void Dispose() => _f.Dispose();

    // Where the link sits (under content/), what it points at (from the test's folder, or relative
    // to the link), the resource read through it, and whether it may be read.
    public static TheoryData<string, string, string, string, bool> Links => new()
    {
        { "file link out", "Tables/t.json", "outside/secret.json", "Tables/t", false },
        { "folder link out", "Tables", "outside", "Tables/secret", false },
        { "relative link out", "Tables/t.json", "../../outside/secret.json", "Tables/t", false },
        { "link to a link out", "Tables/t.json", "content/Hop/h.json", "Tables/t", false },
        { "file link inside", "Tables/t.json", "content/Real/inside.json", "Tables/t", true },
        { "folder link inside", "Tables", "content/Real", "Tables/inside", true },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void A_link_is_followed_only_when_it_stays_inside_the_content_folder(string label, string link, string target, string resource, bool readable)
    {
        Directory.CreateDirectory(Path.Combine(_f.Content, "Hop"));
        File.CreateSymbolicLink(Path.Combine(_f.Content, "Hop", "h.json"), Path.Combine(_outside, "secret.json"));
        var at = Path.Combine(_f.Content, link);
        Directory.CreateDirectory(Path.GetDirectoryName(at)!);
        // A relative target is kept relative in the link, as a hand-made link would be.
        var to = target.StartsWith("../", StringComparison.Ordinal) ? target : Path.Combine(_f.Root, target);
        bool folder = Directory.Exists(Path.Combine(_f.Root, target.TrimStart('.', '/')));
        if (folder) Directory.CreateSymbolicLink(at, to);
        else File.CreateSymbolicLink(at, to);
        Resources.ClearCache();

        var text = Resources.Load<TextResource>(resource);

        Assert.True(readable == text is not null, label);
        if (readable) Assert.Equal("inside", text!.Text);
        else Assert.Contains(_f.Logged, l => l.Type == LogType.Error && l.Text.Contains("leads out of the content folder"));
    }

    [Fact]
    public void A_content_folder_reached_through_a_link_still_reads_its_own_files()
    {
        var linked = Path.Combine(_f.Root, "linked-content");
        Directory.CreateSymbolicLink(linked, _f.Content);
        Resources.Root = linked;
        Assert.Equal("inside", Resources.Load<TextResource>("Real/inside")?.Text);
        Assert.DoesNotContain(_f.Logged, l => l.Type >= LogType.Error);
    }
}
