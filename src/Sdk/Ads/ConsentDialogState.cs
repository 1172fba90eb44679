namespace Doubleroll.Sdk.Ads;

/// <summary>Whether the consent rules apply to this user, as the ad SDK's configuration reports it.</summary>
public enum ConsentDialogState
{
    Unknown,
    Applies,
    DoesNotApply,
}
