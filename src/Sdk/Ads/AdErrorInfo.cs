namespace Doubleroll.Sdk.Ads;

/// <summary>Why a load or a display failed: a code and a message.</summary>
public sealed record AdErrorInfo(int Code, string Message)
{
    /// <summary>No ad to fill the request.</summary>
    public const int NoFill = 204;
    /// <summary>No internet connection.</summary>
    public const int NoNetwork = -1009;
    /// <summary>A load before the SDK finished initialising.</summary>
    public const int NotInitialized = -5601;
    /// <summary>A show with no ad loaded for the unit.</summary>
    public const int NotReady = -24;
    /// <summary>A show while another full-screen ad is on screen.</summary>
    public const int AlreadyShowing = -23;
    /// <summary>A loaded ad that could not be displayed.</summary>
    public const int DisplayFailed = -4205;
}
