/*
 * Turns resource files into the drawing layer's objects. Register ties one private loader to each
 * resource type, so it has to run before resources of those types are requested. A loader lists
 * the file extensions it takes and builds its object from the file's location and the resource
 * path, whose last segment supplies the name where one is needed. The JSON formats are first read
 * into a record or the controller itself, and content that breaks a rule raises a
 * ResourceException.
 */
namespace Doubleroll.Engine.Rendering;

/// <summary>Resource loaders of the drawing layer: textures and sprites (PNG, JPEG), animator controllers, render-pipeline settings.</summary>
internal static class RenderingLoaders
{
    public static void Register()
    {
        Resources.RegisterLoader<Texture>(new TextureLoader());
        Resources.RegisterLoader<Sprite>(new SpriteLoader());
        Resources.RegisterLoader<AnimatorController>(new AnimatorControllerLoader());
        Resources.RegisterLoader<RenderPipelineSettings>(new PipelineLoader());
    }

    private sealed class TextureLoader : IResourceLoader
    {
        public IReadOnlyList<string> Extensions { get; } = [".png", ".jpg", ".jpeg"];
        public object Load(string file, string resourcePath) => new Texture(Path.GetFileName(resourcePath), file);
    }

    /// <summary>
    /// Field names match the JSON keys; the empty strings mark a label or texture that was not
    /// given.
    /// </summary>
    private sealed class LabelRecord
    {
        public string label = "";
        public Color labelColor = Color.White;
        public Color labelOutline = new(0f, 0f, 0f, 0.55f);
        public string texture = "";
    }

    /// <summary>A picture file, or a ".sprite.json" label: {"label": "8", "labelColor": "#FFFFFF", "texture": "optional/path"}.</summary>
    private sealed class SpriteLoader : IResourceLoader
    {
        public IReadOnlyList<string> Extensions { get; } = [".png", ".jpg", ".jpeg", ".sprite.json"];

        public object Load(string file, string resourcePath)
        {
            var name = Path.GetFileName(resourcePath);
            // A plain picture first asks for the texture resource under the same path and builds
            // one from the file only if that returns null.
            if (!file.EndsWith(".sprite.json", StringComparison.OrdinalIgnoreCase))
                return new Sprite(name, Resources.Load<Texture>(resourcePath) ?? new Texture(name, file));
            var r = JsonRecord.FromJson<LabelRecord>(File.ReadAllText(file));
            Texture? tex = null;
            // A texture that is named but missing is an error, while an unnamed one just leaves
            // tex null for a label-only sprite.
            if (r.texture.Length > 0)
                tex = Resources.Load<Texture>(r.texture) ?? throw new ResourceException($"texture \"{r.texture}\" not found");
            if (r.label.Length == 0 && tex is null) throw new ResourceException("a sprite needs a \"label\" or a \"texture\"");
            // An empty label becomes null. When both are given, SceneRenderer draws the label and
            // not the texture.
            return new Sprite(name, tex) { Label = r.label.Length > 0 ? r.label : null, LabelColor = r.labelColor, LabelOutline = r.labelOutline };
        }
    }

    private sealed class AnimatorControllerLoader : IResourceLoader
    {
        public IReadOnlyList<string> Extensions { get; } = [".anim.json"];

        public object Load(string file, string resourcePath)
        {
            var c = JsonRecord.FromJson<AnimatorController>(File.ReadAllText(file));
            if (c.name.Length == 0) c.name = Path.GetFileName(resourcePath);
            foreach (var s in c.states)
            {
                if (s.name.Length == 0) throw new ResourceException("a state has no name");
                foreach (var t in s.tracks)
                {
                    // Compares each key with the one before, so equal times pass: 0, 0.5, 0.5
                    // loads, but 0, 0.5, 0.4 throws at i = 2. Tracks with fewer than two keys skip
                    // the loop.
                    for (int i = 1; i < t.keys.Count; i++)
                        if (t.keys[i].time < t.keys[i - 1].time)
                            throw new ResourceException($"state \"{s.name}\", track \"{t.path}\" {t.property}: keys are not in time order");
                }
            }
            return c;
        }
    }

    private sealed class PipelineRecord
    {
        /// <summary>
        /// SceneRenderer draws a shadow map only when this is above 0.
        /// </summary>
        public int shadowResolution = 1024;
        public int antiAliasing = 1;
        public float renderScale = 1f;
    }

    private sealed class PipelineLoader : IResourceLoader
    {
        public IReadOnlyList<string> Extensions { get; } = [".pipeline.json"];

        public object Load(string file, string resourcePath)
        {
            var r = JsonRecord.FromJson<PipelineRecord>(File.ReadAllText(file));
            return new RenderPipelineSettings { ShadowResolution = r.shadowResolution, AntiAliasing = r.antiAliasing, RenderScale = r.renderScale };
        }
    }
}
