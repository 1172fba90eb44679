namespace Doubleroll.Engine.Audio;

/// <summary>The mix's two groups: a source plays in one; the output can leave either out (measurements of one part of the mix).</summary>
[Flags]
public enum AudioGroups
{
    /// <summary>Neither group.</summary>
    None = 0,

    /// <summary>Effects: every source unless told otherwise, and every voice of the pool.</summary>
    Effects = 1,

    /// <summary>Background music.</summary>
    Music = 2,

    /// <summary>Both groups.</summary>
    All = Effects | Music,
}
