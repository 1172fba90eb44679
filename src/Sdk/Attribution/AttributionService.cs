using Doubleroll.Engine;

namespace Doubleroll.Sdk.Attribution;

/// <summary>Entry to the install-attribution service: one instance per API key. Main thread only.</summary>
public static class AttributionService
{
    // One engine context's instances.
    private sealed class Instances : Dictionary<string, AttributionInstance>
    {
        public Instances() : base(StringComparer.Ordinal) { }
    }

    private static Dictionary<string, AttributionInstance> All => EngineContext.Current.Get<Instances>();

    /// <summary>The instance for <paramref name="apiKey"/>; null (with an error) for an empty key.</summary>
    public static AttributionInstance? GetInstance(string? apiKey)
    {
        if (string.IsNullOrEmpty(apiKey))
        {
            Log.Error("Attribution: GetInstance() without an API key");
            return null;
        }
        var instances = All;
        if (!instances.TryGetValue(apiKey, out var instance)) instances[apiKey] = instance = new AttributionInstance();
        return instance;
    }
}
