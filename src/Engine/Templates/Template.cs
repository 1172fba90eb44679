namespace Doubleroll.Engine;

/// <summary>
/// A tree of scene objects stored as a resource (".prefab.json" under the content folder),
/// loaded once into an inactive prototype that belongs to no scene. <see cref="Instantiate"/>
/// copies the prototype with fresh instance ids and remapped internal references.
/// </summary>
public sealed class Template
{
    internal Template(string path, SceneObject root)
    {
        Path = path;
        Root = root;
    }

    /// <summary>Resource path ("Prefabs/CoreServices").</summary>
    public string Path { get; }

    /// <summary>The prototype: never stepped, never drawn; read it, do not change it.</summary>
    public SceneObject Root { get; }

    /// <summary>The prototype root's name, which every instance's root is given too.</summary>
    public string Name => Root.Name;

    /// <summary>Makes a live copy under <paramref name="parent"/> (or as a root of the game scene), keeping the template's local placement.</summary>
    public SceneObject Instantiate(Transform? parent = null) => SceneObjectCloner.Instantiate(Root, parent, false);

    /// <summary>
    /// Reads a template from a file outside the resource cache under the resource path
    /// <paramref name="path"/> (a level editor shows the level it is building); not cached.
    /// </summary>
    /// <remarks>Throws when the file is no valid template; the message says what is wrong.</remarks>
    public static Template FromFile(string file, string path) => (Template)new TemplateLoader().Load(file, path);

    /// <summary>Loads the template at a resource path, or null (missing or invalid: logged).</summary>
    public static Template? Load(string path) => Resources.Load<Template>(path);
}
