using Doubleroll.Sdk.Ads;

namespace Doubleroll.Game.Tests.SystemServices;

/// <summary>
/// No ad is loaded or shown (and paid for) before the player answers the consent dialog; once
/// consent is given the banner shows and the full-screen ads load.
/// </summary>
public sealed class ConsentOrderTests : IDisposable
{
    private readonly SvcContext _ctx = new();

    public void Dispose()
    {
        Doubleroll.Engine.Rendering.RenderPipelineSettings.Current = new Doubleroll.Engine.Rendering.RenderPipelineSettings();
        Doubleroll.Engine.Screen.SetResolution(0, 0);
        _ctx.Dispose();
    }

    [Fact]
    public void Ads_wait_for_the_consent_dialog_to_be_answered()
    {
        var rig = new ServiceRig(_ctx).Start();
        Assert.True(_ctx.FramesUntil(() => rig.Dialog is not null));
        _ctx.Frames(180);

        var simulator = AdMediation.Simulator;
        Assert.False(simulator.BannerVisible);
        Assert.Null(simulator.Banner);
        Assert.All(simulator.Units, u => Assert.Equal(0, u.LoadRequests));

        rig.Dialog!.OnClickGdprAccept();
        Assert.True(_ctx.FramesUntil(() => simulator.BannerVisible, 300));
        Assert.True(_ctx.FramesUntil(() => simulator.Units.Any(u => u.Format == AdFormat.Interstitial && u.LoadRequests > 0), 300));
    }
}
