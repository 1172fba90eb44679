namespace Doubleroll.Sdk.Ads;

/// <summary>Why a load or a display failed: a code and a message.</summary>
public sealed record AdErrorInfo(int Code, string Message)
{
    public const int NoFill = 204;
    public const int NoNetwork = -1009;
    public const int NotInitialized = -5601;
    public const int NotReady = -24;
    public const int AlreadyShowing = -23;
    public const int DisplayFailed = -4205;
}
