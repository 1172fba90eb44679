/*
 * Keeps the scenes and builders SceneManager works on.
 */
namespace Doubleroll.Engine;

internal sealed class SceneSet
{
    /// <summary>
    /// Load swaps this before building, so new roots join it.
    /// </summary>
    public Scene Active { get; set; } = new("Untitled");
    public Scene Persistent { get; } = new("Persistent");
    public Dictionary<string, Action<Scene>> Builders { get; } = new(StringComparer.Ordinal);
}
