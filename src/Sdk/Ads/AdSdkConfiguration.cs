namespace Doubleroll.Sdk.Ads;

/// <summary>The SDK's configuration after initialisation: the user's country code and whether the consent rules apply.</summary>
public sealed record AdSdkConfiguration(string CountryCode, ConsentDialogState ConsentDialogState);
