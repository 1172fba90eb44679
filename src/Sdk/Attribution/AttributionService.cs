using Doubleroll.Engine;

namespace Doubleroll.Sdk.Attribution;

/// <summary>Entry to the install-attribution service: one instance per API key. Main thread only.</summary>
public static class AttributionService
{
    private static readonly Dictionary<string, AttributionInstance> s_instances = new(StringComparer.Ordinal);

    /// <summary>The instance for <paramref name="apiKey"/>; null (with an error) for an empty key.</summary>
    public static AttributionInstance? GetInstance(string? apiKey)
    {
        if (string.IsNullOrEmpty(apiKey))
        {
            Log.Error("Attribution: GetInstance() without an API key");
            return null;
        }
        if (!s_instances.TryGetValue(apiKey, out var instance)) s_instances[apiKey] = instance = new AttributionInstance();
        return instance;
    }

    /// <summary>Forgets every instance (tests).</summary>
    public static void Reset() => s_instances.Clear();
}
