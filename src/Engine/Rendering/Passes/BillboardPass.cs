using System.Numerics;
using Raylib_cs;

namespace Doubleroll.Engine.Rendering.Passes;

/// <summary>
/// One camera's sprites, number labels and particles, as quads facing the camera, depth-tested
/// (a sprite may ask not to be) without writing depth, after the opaque scene and the sky.
/// Owns the particles' soft round texture and the label layout's scratch list.
/// </summary>
internal sealed class BillboardPass
{
    private const int RlQuads = 7;

    private readonly List<TextLayout.Quad> _quads = new();
    private Texture2D _particleTexture;

    /// <summary>Sprites and labels drawn this frame (all cameras).</summary>
    public int Sprites { get; private set; }

    /// <summary>Particle effects drawn this frame (all cameras).</summary>
    public int ParticleEffects { get; private set; }

    /// <summary>Makes the particle texture; the window must be open.</summary>
    public BillboardPass()
    {
        var img = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _particleTexture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_particleTexture, TextureFilter.Bilinear);
    }

    /// <summary>Frees the particle texture.</summary>
    public void Release()
    {
        if (_particleTexture.Id != 0) Raylib.UnloadTexture(_particleTexture);
        _particleTexture = default;
    }

    /// <summary>Starts the frame's counts.</summary>
    public void BeginFrame()
    {
        Sprites = 0;
        ParticleEffects = 0;
    }

    /// <summary>Draws the frame's sprites, then its particles, for one camera.</summary>
    public void Run(FrameLists lists, in CameraView view)
    {
        if (lists.Sprites.Count == 0 && lists.Particles.Count == 0) return;
        var t = view.Camera.Transform;
        var right = t.Right;
        var up = t.Up;
        var camPos = t.Position;
        var frustum = view.Frustum;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var sr in lists.Sprites)
        {
            var pos = sr.Transform.Position;
            float hgt = sr.WorldHeight;
            if (!(hgt > 0f) || !frustum.Intersects(pos, new Vector3(hgt))) continue;
            if (sr.OffsetTowardCamera != 0f) pos += (camPos - pos).Normalized() * sr.OffsetTowardCamera;
            if (!sr.DepthTest) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableDepthTest(); }
            DrawSprite(sr, pos, hgt, right, up);
            if (!sr.DepthTest) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableDepthTest(); }
            Sprites++;
        }
        foreach (var pe in lists.Particles)
        {
            Rlgl.SetTexture(_particleTexture.Id);
            Rlgl.Begin(RlQuads);
            foreach (ref readonly var p in pe.Particles)
            {
                if (!(p.Size > 0f)) continue;
                Quad(p.Position, right * (p.Size * 0.5f), up * (p.Size * 0.5f), 0, 0, 1, 1, p.Color);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            ParticleEffects++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawSprite(SpriteRenderer sr, Vector3 pos, float height, Vector3 right, Vector3 up)
    {
        var sprite = sr.Sprite;
        var tint = sr.Color;
        if (sprite?.Label is { Length: > 0 } label)
        {
            DrawLabel(label, pos, height, right, up, sprite.LabelColor * tint, sprite.LabelOutline with { A = sprite.LabelOutline.A * tint.A });
            return;
        }
        uint tex = GpuResources.TextureFor(sprite?.Texture);
        float aspect = sprite?.Texture is { Width: > 0, Height: > 0 } tx ? (float)tx.Width / tx.Height : 1f;
        Rlgl.SetTexture(tex);
        Rlgl.Begin(RlQuads);
        Quad(pos, right * (height * aspect * 0.5f), up * (height * 0.5f), 0, 0, 1, 1, tint);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawLabel(string text, Vector3 center, float height, Vector3 right, Vector3 up, Color color, Color outline)
    {
        var quads = _quads;
        var atlas = FontAtlas.Shared;
        float fontSize = atlas.BaseSize;
        var size = TextLayout.Layout(atlas, text, fontSize, 0f, 0f, 0.5f, 1f, quads);
        var tex = atlas.EnsureTexture();
        if (tex.Id == 0 || size.Y <= 0f) return;
        float k = height / size.Y; // text units to world units
        // Outlined in one pass where the outlined sheet is there: each glyph once.
        Texture2D sheet = default;
        bool oneQuad = outline.A > 0f && OutlinedText.Begin(atlas, outline, OutlinedText.Width.Label, out sheet);
        if (oneQuad) tex = sheet;
        float iw = 1f / tex.Width, ih = 1f / tex.Height;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(RlQuads);
        for (int pass = outline.A > 0f && !oneQuad ? 0 : 1; pass < 2; pass++)
        {
            var c = pass == 0 ? outline : color;
            float o = pass == 0 ? fontSize * FontAtlas.LabelOutlineWidth : 0f;
            int copies = pass == 0 ? 8 : 1;
            for (int n = 0; n < copies; n++)
            {
                float ang = n * MathF.PI / 4f;
                float ox = MathF.Cos(ang) * o, oy = MathF.Sin(ang) * o;
                foreach (var q in quads)
                {
                    // Text units are y down from the block's top-left; the block is centred on the object.
                    float cx = q.X + q.Width * 0.5f + ox - size.X * 0.5f;
                    float cy = size.Y * 0.5f - (q.Y + q.Height * 0.5f + oy);
                    var qc = center + right * (cx * k) + up * (cy * k);
                    Quad(qc, right * (q.Width * 0.5f * k), up * (q.Height * 0.5f * k),
                        q.SrcX * iw, q.SrcY * ih, (q.SrcX + q.SrcWidth) * iw, (q.SrcY + q.SrcHeight) * ih, c);
                }
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (oneQuad) OutlinedText.End();
    }

    /// <summary>One quad around <paramref name="c"/> with half-axes <paramref name="hx"/> (right) and <paramref name="hy"/> (up); v runs down the texture.</summary>
    private static void Quad(Vector3 c, Vector3 hx, Vector3 hy, float u0, float v0, float u1, float v1, Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        var tl = c - hx + hy;
        var bl = c - hx - hy;
        var br = c + hx - hy;
        var tr = c + hx + hy;
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
    }
}
