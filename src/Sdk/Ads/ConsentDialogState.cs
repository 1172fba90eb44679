namespace Doubleroll.Sdk.Ads;

/// <summary>Whether the consent rules apply to this user, as the ad SDK's configuration reports it.</summary>
public enum ConsentDialogState
{
    /// <summary>The configuration does not say.</summary>
    Unknown,
    /// <summary>The consent rules apply: ask before showing personalised ads.</summary>
    Applies,
    /// <summary>The consent rules do not apply.</summary>
    DoesNotApply,
}
