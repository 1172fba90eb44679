namespace Doubleroll.Sdk.Analytics;

/// <summary>Outcome of the analytics dependency check.</summary>
public enum DependencyStatus
{
    /// <summary>The service can be used.</summary>
    Available,
    /// <summary>The service is disabled.</summary>
    UnavailableDisabled,
    /// <summary>The service's installation is invalid.</summary>
    UnavailableInvalid,
    /// <summary>The service is missing.</summary>
    UnavailableMissing,
    /// <summary>The service lacks a permission it needs.</summary>
    UnavailablePermission,
    /// <summary>The service is being updated.</summary>
    UnavailableUpdating,
    /// <summary>The service must be updated first.</summary>
    UnavailableUpdaterequired,
    /// <summary>The service is unavailable for another reason.</summary>
    UnavailableOther,
}
