using System.Runtime.CompilerServices;
using Doubleroll.Engine.Rendering;

namespace Doubleroll.Engine.Tests.Rendering;

/// <summary>
/// The drawing layer's table of meshes with a GPU copy lets go of a mesh when it is disposed: a
/// level's meshes (with their CPU data) used to stay alive for the whole window run.
/// </summary>
public sealed class GpuMeshTableTests
{
    [Fact]
    public void A_disposed_mesh_leaves_the_table_of_uploaded_meshes_and_can_be_collected()
    {
        int before = GpuResources.TrackedMeshCount;

        var weak = TrackThenDispose(50, before);

        Assert.Equal(before, GpuResources.TrackedMeshCount);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(weak, w => Assert.False(w.IsAlive));
    }

    // In a method of its own, so no local of the test keeps a mesh alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference> TrackThenDispose(int count, int before)
    {
        var meshes = Enumerable.Range(0, count).Select(i => new Mesh($"level mesh {i}")).ToList();
        foreach (var m in meshes) GpuResources.Track(m);
        Assert.Equal(before + count, GpuResources.TrackedMeshCount);
        foreach (var m in meshes) m.Dispose();
        return meshes.Select(m => new WeakReference(m)).ToList();
    }
}
