using System.Numerics;
using Raylib_cs;

namespace Doubleroll.Engine.Rendering.Passes;

/// <summary>What the passes of one camera share: its matrices (row-vector convention), frustum, place and facing.</summary>
internal readonly struct CameraView
{
    public readonly Camera Camera;
    public readonly Matrix4x4 View;
    public readonly Matrix4x4 Projection;
    public readonly Matrix4x4 ViewProjection;
    public readonly Frustum Frustum;
    public readonly Vector3 Position;
    public readonly Vector3 Forward;

    public CameraView(Camera camera)
    {
        Camera = camera;
        View = camera.WorldToCameraMatrix;
        Projection = camera.ProjectionMatrix;
        ViewProjection = View * Projection;
        Frustum = Frustum.FromViewProjection(ViewProjection);
        Position = camera.Transform.Position;
        Forward = camera.Transform.Forward;
    }

    /// <summary>Loads the camera's projection and view into raylib's matrix state (sent transposed).</summary>
    public void LoadMatrices()
    {
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(View));
    }
}
