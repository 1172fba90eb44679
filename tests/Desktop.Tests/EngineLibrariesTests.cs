using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Doubleroll.Desktop.Tests;

/// <summary>
/// The drawing and physics libraries stay inside the engine: no product assembly above it, as
/// built beside these tests, references either (the build refuses such a reference too).
/// </summary>
public sealed class EngineLibrariesTests
{
    private static readonly string[] s_engineOnly = ["Raylib-cs", "Jitter2"];

    private static string[] References(string assembly)
    {
        var path = Path.Combine(AppContext.BaseDirectory, assembly + ".dll");
        Assert.True(File.Exists(path), $"{path} was not built");
        using var pe = new PEReader(File.OpenRead(path));
        var md = pe.GetMetadataReader();
        return md.AssemblyReferences.Select(h => md.GetString(md.GetAssemblyReference(h).Name)).ToArray();
    }

    [Theory]
    [InlineData("Doubleroll.Sdk")]
    [InlineData("Doubleroll.Game")]
    [InlineData("Doubleroll.DevTools")]
    [InlineData("Doubleroll")]
    public void No_assembly_above_the_engine_references_its_drawing_or_physics_library(string assembly)
    {
        var refs = References(assembly);
        Assert.Contains("Doubleroll.Engine", refs);
        Assert.Empty(refs.Intersect(s_engineOnly));
    }

    [Fact]
    public void The_engine_references_both()
    {
        Assert.Subset(References("Doubleroll.Engine").ToHashSet(), s_engineOnly.ToHashSet());
    }
}
