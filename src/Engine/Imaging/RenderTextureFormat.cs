namespace Doubleroll.Engine.Imaging;

/// <summary>Storage format of a <see cref="PixelRenderTexture"/>.</summary>
public enum RenderTextureFormat
{
    /// <summary>8-bit channels, alpha first.</summary>
    Argb32,

    /// <summary>8-bit channels, blue first.</summary>
    Bgra32,

    /// <summary>16-bit float channels.</summary>
    ArgbHalf,
}
