using System.Numerics;

namespace Doubleroll.Engine.Rendering;

/// <summary>
/// A perspective camera at its object's placement, looking along the object's forward axis with
/// its up axis up. Works in the game's left-handed frame: view space has x right, y up and z
/// forward, so a point at +x in front of the camera lands right of the screen centre, and
/// screen coordinates have their origin at the bottom-left corner, in pixels of <see cref="Screen"/>.
/// Cameras draw in order of <see cref="Depth"/>; the first clears the target with its
/// <see cref="BackgroundColor"/>. Main thread only.
/// </summary>
public sealed class Camera : Component
{
    // One engine context's enabled cameras.
    private sealed class EnabledCameras : List<Camera>;

    private static List<Camera> EnabledList => EngineContext.Current.Get<EnabledCameras>();

    [SerializeField] private float _fieldOfView = 60f;
    [SerializeField] private float _nearClipPlane = 0.3f;
    [SerializeField] private float _farClipPlane = 1000f;
    [SerializeField] private Color _backgroundColor = new(0.86f, 0.9f, 0.96f);
    [SerializeField] private float _depth;
    [SerializeField] private float _aspectOverride;
    [SerializeField] private bool _postProcessing;

    /// <summary>Vertical field of view in degrees, in [1, 179].</summary>
    public float FieldOfView { get => _fieldOfView; set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 60f; }

    /// <summary>Distance of the near clip plane in world units (above 0).</summary>
    public float NearClipPlane { get => _nearClipPlane; set => _nearClipPlane = MathF.Max(1e-4f, value); }

    /// <summary>Distance of the far clip plane in world units (beyond the near plane).</summary>
    public float FarClipPlane { get => _farClipPlane; set => _farClipPlane = value; }

    /// <summary>Colour the view is cleared to when <see cref="RenderSettings.Sky"/> is off (the first camera's, drawn opaque).</summary>
    public Color BackgroundColor { get => _backgroundColor; set => _backgroundColor = value; }

    /// <summary>The game's post-processing switch. This renderer has no post-processing pass, so it changes nothing drawn.</summary>
    public bool PostProcessing { get => _postProcessing; set => _postProcessing = value; }

    /// <summary>Drawing order among cameras: lower first.</summary>
    public float Depth { get => _depth; set => _depth = value; }

    /// <summary>Width over height: the render target's unless set; setting 0 (or any value that is not a positive number) returns to that.</summary>
    public float Aspect
    {
        get
        {
            if (_aspectOverride > 0f) return _aspectOverride;
            var (w, h) = Screen.RenderTargetSize();
            return h > 0 ? (float)w / h : 1f;
        }
        set => _aspectOverride = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Width and height of the screen the camera's screen coordinates refer to, in pixels.</summary>
    public int PixelWidth => Screen.Width;
    /// <summary>Height of the screen the camera's screen coordinates refer to, in pixels.</summary>
    public int PixelHeight => Screen.Height;

    /// <summary>The main camera: the first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? any = null;
            var enabled = EnabledList;
            for (int i = enabled.Count - 1; i >= 0; i--)
                if (!IsCurrent(enabled[i])) enabled.RemoveAt(i);
            for (int i = 0; i < enabled.Count; i++)
            {
                var c = enabled[i];
                if (!c.IsActiveAndEnabled) continue;
                if (c.Tag == "MainCamera") return c;
                any ??= c;
            }
            return any;
        }
    }

    /// <summary>Every enabled camera of the loaded scenes, in <see cref="Depth"/> order (stable), into <paramref name="result"/>.</summary>
    public static void GetAllCameras(List<Camera> result)
    {
        result.Clear();
        var enabled = EnabledList;
        for (int i = enabled.Count - 1; i >= 0; i--)
            if (!IsCurrent(enabled[i])) enabled.RemoveAt(i);
        foreach (var c in enabled)
        {
            if (!c.IsActiveAndEnabled) continue;
            int at = result.Count;
            while (at > 0 && result[at - 1].Depth > c.Depth) at--;
            result.Insert(at, c);
        }
    }

    // A camera left over from an earlier engine run (tests reset the runtime) no longer counts.
    private static bool IsCurrent(Camera c)
    {
        if (c.IsDestroyed) return false;
        var scene = c.SceneObject.Scene;
        return scene is not null && (scene == SceneManager.ActiveScene || scene == SceneManager.PersistentScene);
    }

    /// <summary>Makes the camera one that draws and that <see cref="Main"/> may pick.</summary>
    protected override void OnEnable()
    {
        if (!EnabledList.Contains(this)) EnabledList.Add(this);
    }

    /// <summary>Stops the camera drawing.</summary>
    protected override void OnDisable() => EnabledList.Remove(this);

    /// <summary>World to view space (x right, y up, z forward), row-vector convention (v * M).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var camToWorld = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(camToWorld, out var view);
            return view;
        }
    }

    /// <summary>View space to clip space (OpenGL depth range, w = view z), row-vector convention.</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>
    /// A left-handed perspective projection for OpenGL: view z in [near, far] maps to depth −1…1
    /// and x, y keep their directions (no mirroring). Row-vector convention.
    /// </summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathUtil.Deg2Rad * 0.5f);
        if (!(far > near)) far = near + 1f;
        float range = far - near;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / range, 1,
            0, 0, -2f * far * near / range, 0);
    }

    /// <summary>
    /// Screen position in pixels (origin bottom-left) of a world point; z is the point's distance
    /// in front of the camera along its forward axis (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>Viewport position (0…1 across the screen from the bottom-left) of a world point; z as in <see cref="WorldToScreenPoint"/>.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, view.Z);
    }

    /// <summary>World point at distance <paramref name="screen"/>.Z in front of the camera under a screen position in pixels.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var fwd = Transform.Forward;
        float cos = Vector3.Dot(ray.Direction, fwd);
        return ray.Origin + ray.Direction * (screen.Z / MathF.Max(cos, 1e-6f));
    }

    /// <summary>The ray from the camera through a screen position in pixels (origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float nx = PixelWidth > 0 ? screen.X / PixelWidth * 2f - 1f : 0f;
        float ny = PixelHeight > 0 ? screen.Y / PixelHeight * 2f - 1f : 0f;
        float h = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var local = new Vector3(nx * h * Aspect, ny * h, 1f);
        var t = Transform;
        var dir = Vector3.Transform(local, t.Rotation).Normalized();
        return new Ray(t.Position, dir);
    }
}
