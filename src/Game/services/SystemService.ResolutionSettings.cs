using Doubleroll.Engine.Rendering;

namespace Nubrak.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>
    /// Resolution scaling settings (scene data): the render-pipeline settings to choose from (each
    /// one's shadow-map resolution is its size class), the dpi of a new player and the smallest
    /// render size of the screen's shorter side. Without configured settings, three built-in size
    /// classes (shadow maps of 512, 1024 and 2048 pixels) are used.
    /// </summary>
    [Serializable]
    public sealed class ResolutionSettings
    {
        /// <summary>The render settings of each size class, smallest first.</summary>
        public RenderPipelineSettings[] pipelineAssets =
        [
            new RenderPipelineSettings { ShadowResolution = 512 },
            new RenderPipelineSettings { ShadowResolution = 1024 },
            new RenderPipelineSettings { ShadowResolution = 2048 },
        ];

        /// <summary>Dpi of a new player.</summary>
        public float defaultPipelineDpi = 250f;

        /// <summary>Smallest render size of the screen's shorter side, in pixels.</summary>
        public int minVmin = 480;
    }
}
