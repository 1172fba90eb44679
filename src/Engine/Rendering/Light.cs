using System.Numerics;

namespace Doubleroll.Engine.Rendering;

/// <summary>
/// The scene's directional light: it shines along its object's forward axis. Only the first active
/// light found (hierarchy order) is used.
/// </summary>
public sealed class Light : Component
{
    [SerializeField] private Color _color = new(1f, 0.96f, 0.9f);
    [SerializeField] private float _intensity = 0.62f;
    [SerializeField] private bool _shadows = true;

    /// <summary>Colour of the light before <see cref="Intensity"/> (a warm white by default).</summary>
    public Color Color { get => _color; set => _color = value; }

    /// <summary>Multiplier of <see cref="Color"/>, 0 or more.</summary>
    public float Intensity { get => _intensity; set => _intensity = MathF.Max(0f, value); }

    /// <summary>Casts shadows (when the render pipeline has a shadow map).</summary>
    public bool Shadows { get => _shadows; set => _shadows = value; }

    /// <summary>Unit direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward.Normalized();
}
