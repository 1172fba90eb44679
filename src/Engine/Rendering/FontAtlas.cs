using System.Runtime.InteropServices;
using Raylib_cs;

namespace Doubleroll.Engine.Rendering;

/// <summary>
/// One glyph atlas built from two fonts: each codepoint comes from the Latin font when that font
/// has it, else from the CJK font (which here lacks Latin glyphs, so digits would vanish without
/// the merge). The atlas holds just the codepoints in use: printable ASCII from the start, and
/// every codepoint later passed to <see cref="Request"/>, which marks the atlas for rebuilding
/// before the next draw. Glyph bitmaps are made on the CPU (no window needed); the texture is
/// uploaded on first draw. Without a CJK font, CJK codepoints get no glyph and one warning is
/// logged; without any font, raylib's built-in font covers ASCII. Drawing is main thread only;
/// requests and the rebuild are serialised, since the one shared atlas is asked for characters by
/// every game scene built, and scenes are built side by side on parallel threads (tests).
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Which font a glyph came from.</summary>
    public enum Source { None, Latin, Cjk, Builtin }

    /// <summary>Placement of one glyph: its rectangle in the atlas (without padding) and its metrics at <see cref="BaseSize"/>.</summary>
    public readonly record struct Glyph(float X, float Y, float Width, float Height, float OffsetX, float OffsetY, float Advance, Source From);

    private const int MaxCodepoints = 8192;
    private static FontAtlas? s_shared;

    private readonly byte[]? _latinData;
    private readonly byte[]? _cjkData;
    private readonly TrueTypeInfo? _latin;
    private readonly TrueTypeInfo? _cjk;
    private readonly HashSet<int> _wanted = new();
    private readonly Lock _lock = new();
    private readonly Dictionary<int, Glyph> _glyphs = new();
    private bool _dirty = true;
    private bool _warnedNoCjk;
    private Image _image;
    private bool _hasImage;
    private Texture2D _texture;
    private int _textureGeneration = -1;
    private bool _textureStale = true;
    private byte[]? _outlinePixels;
    private Task<byte[]>? _outlineJob;
    private Texture2D _outlineTexture;
    private int _outlineGeneration = -1;
    private bool _outlineStale = true;

    /// <summary>Outline width of UI text, a fraction of the glyph height.</summary>
    public const float UiOutlineWidth = 0.05f;

    /// <summary>Outline width of the labels drawn in the scene, a fraction of the glyph height.</summary>
    public const float LabelOutlineWidth = 0.06f;

    /// <summary>Pixel height the glyphs are rendered at; drawing scales from it.</summary>
    public int BaseSize { get; }

    /// <summary>Transparent border around each glyph in the atlas, in pixels.</summary>
    public int Padding { get; } = 4;

    public string? LatinPath { get; }
    public string? CjkPath { get; }

    /// <summary>Times the atlas was (re)built; tests watch it.</summary>
    public int BuildCount { get; private set; }

    public int AtlasWidth => _hasImage ? _image.Width : 0;

    /// <summary>The atlas of the running program, from the fonts <see cref="FontLocator"/> finds.</summary>
    public static FontAtlas Shared => s_shared ??= new FontAtlas(FontLocator.FindLatin(), FontLocator.FindCjk());

    public FontAtlas(string? latinPath, string? cjkPath, int baseSize = 64)
    {
        BaseSize = Math.Clamp(baseSize, 8, 256);
        (_latinData, _latin, LatinPath) = Read(latinPath, "Latin");
        (_cjkData, _cjk, CjkPath) = Read(cjkPath, "CJK");
        if (_cjk is not null && !_cjk.HasGlyph('中'))
        {
            Log.Warning($"font {CjkPath} has no Chinese glyphs; not using it for CJK text");
            (_cjkData, _cjk, CjkPath) = (null, null, null);
        }
        if (_latin is null) Log.Warning("no Latin font found (DejaVu Sans); using raylib's built-in font for ASCII");
        for (int c = 32; c < 127; c++) _wanted.Add(c);
    }

    private static (byte[]?, TrueTypeInfo?, string?) Read(string? path, string what)
    {
        if (path is null) return (null, null, null);
        try
        {
            var data = File.ReadAllBytes(path);
            var info = TrueTypeInfo.Parse(data, out var error);
            if (info is null)
            {
                Log.Warning($"{what} font {path}: {error}");
                return (null, null, null);
            }
            return (data, info, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{what} font {path}: {e.Message}");
            return (null, null, null);
        }
    }

    /// <summary>Which font will supply <paramref name="codepoint"/>.</summary>
    public Source SourceOf(int codepoint)
    {
        if (_latin is not null && _latin.HasGlyph(codepoint)) return Source.Latin;
        if (_cjk is not null && _cjk.HasGlyph(codepoint)) return Source.Cjk;
        if (_latin is null && codepoint is >= 32 and < 127) return Source.Builtin;
        return Source.None;
    }

    /// <summary>Makes sure every codepoint of <paramref name="text"/> will be in the atlas. Allocates nothing when all are there.</summary>
    public void Request(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        lock (_lock) RequestLocked(text);
    }

    /// <summary>Codepoints the atlas holds or will hold at its next build (tests).</summary>
    internal int WantedCount
    {
        get { lock (_lock) return _wanted.Count; }
    }

    private void RequestLocked(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp < 32 || _wanted.Contains(cp)) continue;
            if (_wanted.Count >= MaxCodepoints) return;
            var src = SourceOf(cp);
            if (src == Source.None && !_warnedNoCjk && IsCjk(cp) && _cjk is null)
            {
                _warnedNoCjk = true;
                Log.Warning("no font with Chinese/Japanese glyphs found (install fonts-droid-fallback); such text is drawn without those characters");
            }
            _wanted.Add(cp);
            if (src != Source.None) _dirty = true;
        }
    }

    /// <summary>Reads one codepoint at <paramref name="i"/> (advancing over a surrogate pair).</summary>
    public static int NextCodepoint(string s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            return char.ConvertToUtf32(c, s[++i]);
        return c;
    }

    private static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;

    /// <summary>Glyph of a codepoint (building the atlas first if needed); false when no font has it.</summary>
    public bool TryGetGlyph(int codepoint, out Glyph glyph)
    {
        if (_dirty) EnsureBuilt();
        return _glyphs.TryGetValue(codepoint, out glyph);
    }

    /// <summary>Rebuilds the atlas image now if codepoints were added.</summary>
    public void EnsureBuilt()
    {
        if (!_dirty) return;
        lock (_lock)
        {
            if (_dirty) Build();
        }
    }

    /// <summary>Copy of the atlas's alpha channel (width × height bytes), for tests.</summary>
    public byte[] ReadAlpha()
    {
        EnsureBuilt();
        if (!_hasImage) return [];
        var copy = Raylib.ImageCopy(_image);
        Raylib.ImageFormat(ref copy, PixelFormat.UncompressedR8G8B8A8);
        var result = new byte[copy.Width * copy.Height];
        var px = (byte*)copy.Data;
        for (int i = 0; i < result.Length; i++) result[i] = px[i * 4 + 3];
        Raylib.UnloadImage(copy);
        return result;
    }

    private void Build()
    {
        _dirty = false;
        BuildCount++;
        var latin = new List<int>();
        var cjk = new List<int>();
        foreach (var cp in _wanted)
        {
            switch (SourceOf(cp))
            {
                case Source.Latin: latin.Add(cp); break;
                case Source.Cjk: cjk.Add(cp); break;
                case Source.Builtin: latin.Add(cp); break;
            }
        }
        latin.Sort();
        cjk.Sort();

        int nLatin = 0, nCjk = 0;
        GlyphInfo* gLatin = null, gCjk = null;
        Font builtin = default;
        if (_latinData is not null) gLatin = LoadGlyphs(_latinData, latin, out nLatin);
        else builtin = Raylib.GetFontDefault();
        if (_cjkData is not null && cjk.Count > 0) gCjk = LoadGlyphs(_cjkData, cjk, out nCjk);

        // Shift the CJK glyphs so both fonts share the Latin font's baseline.
        float shift = _latin is not null && _cjk is not null ? (_latin.BaselineFraction - _cjk.BaselineFraction) * BaseSize : 0f;

        int total = nLatin + nCjk;
        _glyphs.Clear();
        if (_hasImage) { Raylib.UnloadImage(_image); _hasImage = false; }
        _textureStale = true;
        _outlinePixels = null;
        _outlineJob = null;
        _outlineStale = true;
        if (total > 0)
        {
            var merged = (GlyphInfo*)NativeMemory.Alloc((nuint)(total * sizeof(GlyphInfo)));
            for (int i = 0; i < nLatin; i++) merged[i] = gLatin[i];
            for (int i = 0; i < nCjk; i++) merged[nLatin + i] = gCjk[i];
            Rectangle* recs = null;
            _image = Raylib.GenImageFontAtlas(merged, &recs, total, BaseSize, Padding, 0);
            _hasImage = _image.Data != null;
            for (int i = 0; i < total && recs is not null; i++)
            {
                var g = merged[i];
                var r = recs[i];
                bool fromCjk = i >= nLatin;
                _glyphs[g.Value] = new Glyph(r.X, r.Y, r.Width, r.Height, g.OffsetX, g.OffsetY + (fromCjk ? shift : 0f),
                    g.AdvanceX > 0 ? g.AdvanceX : r.Width, fromCjk ? Source.Cjk : Source.Latin);
            }
            if (recs is not null) Raylib.MemFree(recs);
            NativeMemory.Free(merged);
        }
        if (gLatin is not null) Raylib.UnloadFontData(gLatin, nLatin);
        if (gCjk is not null) Raylib.UnloadFontData(gCjk, nCjk);
        if (_latinData is null) BuildFromBuiltin(builtin, latin);
        // Only a window draws outlines; a headless run never pays for them.
        if (GpuResources.ContextAlive) StartOutline();
    }

    private GlyphInfo* LoadGlyphs(byte[] data, List<int> codepoints, out int count)
    {
        count = codepoints.Count;
        if (count == 0) return null;
        var cps = codepoints.ToArray();
        fixed (byte* d = data)
        fixed (int* c = cps)
        {
            var g = Raylib.LoadFontData(d, data.Length, BaseSize, c, count, FontType.Default);
            if (g == null) count = 0;
            return g;
        }
    }

    // Without a TrueType font: raylib's built-in 10-pixel font, scaled. ASCII only.
    private void BuildFromBuiltin(Font font, List<int> codepoints)
    {
        if (font.GlyphCount == 0) return;
        _image = Raylib.LoadImageFromTexture(font.Texture);
        _hasImage = _image.Data != null;
        float k = (float)BaseSize / Math.Max(1, font.BaseSize);
        foreach (var cp in codepoints)
        {
            int idx = Raylib.GetGlyphIndex(font, cp);
            var r = font.Recs[idx];
            var g = font.Glyphs[idx];
            _glyphs[cp] = new Glyph(r.X, r.Y, r.Width, r.Height, g.OffsetX * k, g.OffsetY * k, (g.AdvanceX > 0 ? g.AdvanceX : r.Width) * k, Source.Builtin);
        }
        BuiltinScale = k;
    }

    /// <summary>Scale from atlas pixels to <see cref="BaseSize"/> units: 1, or larger for the built-in font.</summary>
    public float BuiltinScale { get; private set; } = 1f;

    /// <summary>The atlas texture, uploaded or refreshed when needed; needs the window's GL context.</summary>
    public Texture2D EnsureTexture()
    {
        EnsureBuilt();
        if (!GpuResources.ContextAlive || !_hasImage) return default;
        if (_textureStale || _textureGeneration != GpuResources.Generation)
        {
            // Glyphs queued with the old texture must be drawn before it goes.
            Rlgl.DrawRenderBatchActive();
            if (_texture.Id != 0 && _textureGeneration == GpuResources.Generation) Raylib.UnloadTexture(_texture);
            _texture = Raylib.LoadTextureFromImage(_image);
            Raylib.GenTextureMipmaps(ref _texture);
            Raylib.SetTextureFilter(_texture, TextureFilter.Trilinear);
            _textureGeneration = GpuResources.Generation;
            _textureStale = false;
        }
        return _texture;
    }

    /// <summary>
    /// The sheet with its outlines (see <see cref="OutlineMask"/>): red the glyph's coverage,
    /// green the outline at <see cref="UiOutlineWidth"/>, blue at <see cref="LabelOutlineWidth"/>,
    /// both of the glyph height; the same layout as <see cref="EnsureTexture"/>'s. The outlines of
    /// each build are made on a worker thread (tens of milliseconds for a full sheet: no frame
    /// waits for them); until they are there this returns no texture (Id 0) and text is outlined
    /// the slow way. Needs the window's GL context.
    /// </summary>
    public Texture2D EnsureOutlineTexture()
    {
        EnsureBuilt();
        if (!GpuResources.ContextAlive || !_hasImage) return default;
        if (_outlineStale || _outlineGeneration != GpuResources.Generation)
        {
            byte[] px;
            lock (_lock)
            {
                var job = _outlineJob;
                if (_outlinePixels is null && job is null) job = StartOutline();
                if (_outlinePixels is null && job is not { IsCompletedSuccessfully: true }) return default;
                px = _outlinePixels ??= job!.Result;
            }
            Rlgl.DrawRenderBatchActive();
            if (_outlineTexture.Id != 0 && _outlineGeneration == GpuResources.Generation) Raylib.UnloadTexture(_outlineTexture);
            // Uploaded with the mip chain the worker made: the GL's own generation would run a
            // blit shader on software GL (1–20 ms).
            var (bytes, levels) = MipChain.Size(_image.Width, _image.Height);
            var img = new Image { Width = _image.Width, Height = _image.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            img.Data = Raylib.MemAlloc((uint)bytes);
            fixed (byte* src = px) Buffer.MemoryCopy(src, img.Data, bytes, Math.Min(bytes, px.Length));
            _outlineTexture = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            Raylib.SetTextureFilter(_outlineTexture, TextureFilter.Trilinear);
            _outlineGeneration = GpuResources.Generation;
            _outlineStale = false;
        }
        return _outlineTexture;
    }

    /// <summary>The outlined sheet's RGBA pixels with its mip levels after them, waiting for them if need be.</summary>
    internal byte[] OutlinePixels()
    {
        EnsureBuilt();
        lock (_lock) return _outlinePixels ??= (_outlineJob ?? StartOutline())?.Result ?? [];
    }

    // Hands the outlines of the current sheet to a worker: a copy of its coverage and its glyphs'
    // cells, so a later build cannot change them underneath.
    private Task<byte[]>? StartOutline()
    {
        if (!_hasImage) return null;
        int w = _image.Width, h = _image.Height;
        var alpha = _image.Format == PixelFormat.UncompressedGrayAlpha ? GrayAlphaCoverage() : ReadAlpha();
        // Each glyph's cell as text draws it (see TextLayout): its box and the padding around it.
        var cells = new OutlineMask.Cell[_glyphs.Count];
        int n = 0;
        foreach (var g in _glyphs.Values)
        {
            int p = g.From == Source.Builtin ? 0 : Padding;
            cells[n++] = new OutlineMask.Cell((int)g.X - p, (int)g.Y - p, (int)MathF.Ceiling(g.Width) + 2 * p, (int)MathF.Ceiling(g.Height) + 2 * p);
        }
        // Widths in sheet texels: glyphs are BaseSize high there (the built-in font's are smaller).
        float k = BaseSize / BuiltinScale;
        return _outlineJob = Task.Run(() =>
        {
            var (bytes, levels) = MipChain.Size(w, h);
            var px = new byte[bytes];
            OutlineMask.Build(alpha, w, h, UiOutlineWidth * k, LabelOutlineWidth * k, cells.AsSpan(0, n), px);
            MipChain.Fill(px, w, h, levels);
            return px;
        });
    }

    // The coverage of a grey-and-alpha sheet (as the font atlas is made), read straight from it.
    private byte[] GrayAlphaCoverage()
    {
        var result = new byte[_image.Width * _image.Height];
        var px = (byte*)_image.Data;
        for (int i = 0; i < result.Length; i++) result[i] = px[i * 2 + 1];
        return result;
    }

    /// <summary>Frees the GPU texture (the window is closing); the CPU atlas stays for a later window.</summary>
    public void ReleaseTexture()
    {
        if (_texture.Id != 0 && _textureGeneration == GpuResources.Generation && GpuResources.ContextAlive) Raylib.UnloadTexture(_texture);
        _texture = default;
        _textureStale = true;
        if (_outlineTexture.Id != 0 && _outlineGeneration == GpuResources.Generation && GpuResources.ContextAlive) Raylib.UnloadTexture(_outlineTexture);
        _outlineTexture = default;
        _outlineStale = true;
    }

    public void Dispose()
    {
        ReleaseTexture();
        if (_hasImage) Raylib.UnloadImage(_image);
        _hasImage = false;
    }
}
