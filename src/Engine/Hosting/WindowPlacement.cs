namespace Doubleroll.Engine.Hosting;

/// <summary>Where and how large the window is: size in pixels, top-left position on the desktop (null: where the system puts it), fullscreen.</summary>
public sealed record WindowPlacement(int Width, int Height, int? X, int? Y, bool Fullscreen);
