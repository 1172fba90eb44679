using Doubleroll.Engine.Rendering;
using Raylib_cs;

namespace Doubleroll.Engine.UI;

/// <summary>
/// A rectangle in a colour, optionally textured by a sprite, with optional rounded corners and a
/// turn about the screen's normal (its object's z rotation, about the pivot).
/// </summary>
public sealed class Image : Graphic
{
    [SerializeField] private Sprite? _sprite;
    [SerializeField] private float _cornerRadius;
    [SerializeField] private bool _preserveAspect;

    /// <summary>The picture stretched over the rectangle and tinted by <see cref="Graphic.Color"/>; null fills it with the colour alone.</summary>
    public Sprite? Sprite { get => _sprite; set => _sprite = value; }

    /// <summary>Radius of the rounded corners in canvas units (0: square corners; ignored when turned or textured).</summary>
    public float CornerRadius { get => _cornerRadius; set => _cornerRadius = MathF.Max(0f, value); }

    /// <summary>Fits a textured sprite inside the rectangle without stretching it.</summary>
    public bool PreserveAspect { get => _preserveAspect; set => _preserveAspect = value; }

    internal override void Render(in UiDrawContext ctx)
    {
        var c = DrawColor;
        if (c.A <= 0f) return;
        var rt = RectTransform;
        var r = ctx.ToScreen(rt.WorldRect);
        if (r.Width <= 0 || r.Height <= 0) return;
        var color = UiRenderer.ToRaylib(c);
        float angle = -Transform.LocalEulerAngles.Z; // y flips on screen, so the turn does too
        if (angle <= -180f) angle += 360f;
        var tex = _sprite?.Texture;
        if (tex is not null)
        {
            uint id = GpuResources.TextureFor(tex);
            var t2 = new Texture2D { Id = id, Width = Math.Max(1, tex.Width), Height = Math.Max(1, tex.Height), Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (_preserveAspect && tex.Width > 0 && tex.Height > 0)
            {
                float k = MathF.Min(r.Width / tex.Width, r.Height / tex.Height);
                float w = tex.Width * k, h = tex.Height * k;
                r = new Rectangle(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
            }
            var (dst, origin) = Turned(r, rt.Pivot);
            Raylib.DrawTexturePro(t2, new Rectangle(0, 0, t2.Width, t2.Height), dst, origin, angle, color);
            return;
        }
        if (_sprite?.Label is { } label)
        {
            UiRenderer.DrawText(label, r, _sprite.LabelColor * c, r.Height * 0.7f, TextAnchor.MiddleCenter, 1f, false, _sprite.LabelOutline);
            return;
        }
        if (MathF.Abs(angle) > 0.01f)
        {
            var (dst, origin) = Turned(r, rt.Pivot);
            Raylib.DrawRectanglePro(dst, origin, angle, color);
            return;
        }
        float radiusPx = _cornerRadius * ctx.Scale;
        if (radiusPx > 0.5f)
        {
            float roundness = Math.Clamp(2f * radiusPx / MathF.Min(r.Width, r.Height), 0f, 1f);
            Raylib.DrawRectangleRounded(r, roundness, 12, color);
        }
        else Raylib.DrawRectangleRec(r, color);
    }

    // raylib turns about the origin given in destination pixels; put it on the pivot.
    private static (Rectangle dst, System.Numerics.Vector2 origin) Turned(Rectangle r, System.Numerics.Vector2 pivot)
    {
        var origin = new System.Numerics.Vector2(r.Width * pivot.X, r.Height * (1f - pivot.Y));
        return (new Rectangle(r.X + origin.X, r.Y + origin.Y, r.Width, r.Height), origin);
    }
}
