namespace Doubleroll.Engine.Rendering;

/// <summary>
/// A surface pattern the lit shader paints over a material's colour, from the mesh's texture
/// coordinates (scaled to world units by <see cref="Material.PatternScale"/>) or its world position.
/// </summary>
public enum MaterialPattern
{
    /// <summary>The plain colour (and texture).</summary>
    None = 0,

    /// <summary>
    /// A road slab: its top in soft tiles with forward-pointing chevrons in <see cref="Material.Color2"/>,
    /// a chequered start line and bold arrows before the goal (<see cref="Material.Marks"/>); the
    /// slab's sides in <see cref="Material.Color3"/>.
    /// </summary>
    Road = 1,

    /// <summary>A kerb: blocks along the length alternating between the colour and <see cref="Material.Color2"/>.</summary>
    Kerb = 2,

    /// <summary>Open water: slow moving ripples in <see cref="Material.Color2"/> over world x and z, and a sky reflection at grazing angles.</summary>
    Water = 3,
}
