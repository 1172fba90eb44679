using System.Reflection;
using Doubleroll.Engine;

namespace Nubrak;

/// <summary>
/// The ad and attribution keys of a build. The framework finds the build's concrete key set at
/// run time as the first class of this module derived from <see cref="AdKeys"/> (other than
/// <see cref="AdKeysManual"/>); the base answers null everywhere, which switches every ad feature
/// off. Users treat null and "" alike.
/// </summary>
public class AdKeys
{
    /// <summary>The ad-mediation SDK key.</summary>
    public virtual string? MaxSdkKey => null;

    /// <summary>The interstitial ad unit id.</summary>
    public virtual string? MaxInterstitialAdUnitId => null;

    /// <summary>The rewarded ad unit id.</summary>
    public virtual string? MaxRewardedAdUnitId => null;

    /// <summary>The banner ad unit id.</summary>
    public virtual string? MaxBannerAdUnitId => null;

    /// <summary>The install-attribution API key.</summary>
    public virtual string? TenjinApiKey => null;

    /// <summary>The build's key set (see <see cref="InstantiateDerivative{T}"/>).</summary>
    public static AdKeys Instantiate() => InstantiateDerivative<AdKeys>();

    /// <summary>
    /// Creates the first type of this module, in the module's order, that derives from
    /// <typeparamref name="T"/> and is neither <typeparamref name="T"/> nor <see cref="AdKeysManual"/>;
    /// <typeparamref name="T"/> itself (with a logged error) when there is none. Types that cannot
    /// be created (abstract, or without a parameterless constructor) are passed over.
    /// </summary>
    public static T InstantiateDerivative<T>() where T : class
    {
        var found = typeof(T);
        foreach (var t in typeof(AdKeys).Module.GetTypes())
        {
            if (t == typeof(T) || t == typeof(AdKeysManual) || !typeof(T).IsAssignableFrom(t)) continue;
            if (t.IsAbstract || t.IsInterface || t.ContainsGenericParameters) continue;
            if (t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null) continue;
            found = t;
            break;
        }
        if (found == typeof(T)) Log.Error(typeof(T).Name + " の派生クラスが見当たりません。");
        return (T)Activator.CreateInstance(found, nonPublic: true)!;
    }
}
