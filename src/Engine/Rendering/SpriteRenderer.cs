using System.Numerics;

namespace Doubleroll.Engine.Rendering;

/// <summary>
/// Draws a sprite as a quad that always faces the camera, centred on its object: a texture, a
/// text label (the ball numbers) or, without a sprite, a plain coloured square. The quad's height
/// is <see cref="Size"/> times the object's largest scale; a texture keeps its aspect ratio.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [SerializeField] private Sprite? _sprite;
    [SerializeField] private Color _color = Color.White;
    [SerializeField] private float _size = 1f;
    [SerializeField] private float _offsetTowardCamera;
    [SerializeField] private bool _depthTest = true;

    /// <summary>The shared sprite drawn; null draws a plain square in <see cref="Color"/>.</summary>
    public Sprite? Sprite { get => _sprite; set => _sprite = value; }

    /// <summary>Tint multiplied into the texture or label colour.</summary>
    public Color Color { get => _color; set => _color = value; }

    /// <summary>Height of the quad in world units before the object's scale.</summary>
    public float Size { get => _size; set => _size = value; }

    /// <summary>Moves the quad this many world units toward the camera (a label on a ball's surface).</summary>
    public float OffsetTowardCamera { get => _offsetTowardCamera; set => _offsetTowardCamera = value; }

    /// <summary>Hidden behind nearer geometry (true) or always drawn on top.</summary>
    public bool DepthTest { get => _depthTest; set => _depthTest = value; }

    internal float WorldHeight
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return _size * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }
}
