/*
 * Exercises the simulated review flow and the vibrator through their results and counters, with no
 * overlay involved. A review takes two steps: a request that completes on a later frame, then a
 * launch that takes the request's result and stays pending until the simulator closes the dialog.
 * Errors configured in the context's settings can end either step early.
 */
using Doubleroll.Sdk.Haptics;
using Doubleroll.Sdk.Review;

namespace Doubleroll.Sdk.Tests.Review;

/// <summary>The in-app review stand-in's operations and dialog, and the desktop vibrator.</summary>
public sealed class ReviewAndVibratorTests : IDisposable
{
    private readonly SvcContext _ctx = new();

    public void Dispose() => _ctx.Dispose();

    [Fact]
    public void A_granted_flow_opens_the_dialog_and_the_launch_completes_when_it_closes()
    {
        var manager = new ReviewManager();
        var request = manager.RequestReviewFlow();
        Assert.False(request.IsDone);
        _ctx.Frames(1);
        Assert.True(request.IsDone);
        Assert.Equal(ReviewErrorCode.NoError, request.Error);
        var launch = manager.LaunchReviewFlow(request.Result);
        Assert.False(launch.IsDone);
        Assert.Same(launch, ReviewManager.Simulator.OpenDialog);
        Assert.True(ReviewManager.Simulator.CloseDialog(4));
        // No frame runs after CloseDialog, so closing completes the launch at once.
        Assert.True(launch.IsDone);
        Assert.Equal(ReviewErrorCode.NoError, launch.Error);
        Assert.Equal(4, ReviewManager.Simulator.LastRating);
        // A token launches once.
        Assert.Equal(ReviewErrorCode.InvalidRequest, manager.LaunchReviewFlow(request.Result).Error);
    }

    [Theory]
    [InlineData("StoreNotFound", "NoError", ReviewErrorCode.StoreNotFound, ReviewErrorCode.InvalidRequest)]
    [InlineData("NoError", "NetworkError", ReviewErrorCode.NoError, ReviewErrorCode.NetworkError)]
    public void Configured_errors_come_back_from_the_request_or_the_launch(string requestError, string launchError, ReviewErrorCode expectedRequest, ReviewErrorCode expectedLaunch)
    {
        // In the first row the request fails, so its result is no valid token and the launch
        // reports InvalidRequest even though its own configured error is NoError. In the second
        // row the request succeeds and the launch itself fails.
        _ctx.Settings.reviewRequestError = requestError;
        _ctx.Settings.reviewLaunchError = launchError;
        var manager = new ReviewManager();
        var request = manager.RequestReviewFlow();
        _ctx.Frames(1);
        Assert.Equal(expectedRequest, request.Error);
        var launch = manager.LaunchReviewFlow(request.Result);
        // A failed launch is complete on return, without a frame or an open dialog.
        Assert.True(launch.IsDone);
        Assert.Equal(expectedLaunch, launch.Error);
        Assert.Null(ReviewManager.Simulator.OpenDialog);
    }

    [Fact]
    public void The_desktop_has_no_vibrator_unless_one_is_simulated()
    {
        // Without simulation this call is accepted but leaves the pulse count at 0.
        DeviceVibrator.Vibrate(100);
        Assert.False(DeviceVibrator.HasVibrator);
        Assert.Equal(0, DeviceVibrator.PulseCount);

        DeviceVibrator.Simulated = true;
        DeviceVibrator.Vibrate(5);
        // The pattern alternates waits and pulses in milliseconds, starting with a wait; -1 means
        // no repeat.
        DeviceVibrator.Vibrate([0, 30, 20, 40], -1);
        Assert.True(DeviceVibrator.HasVibrator);
        // One per Vibrate call, however many pulses a pattern holds.
        Assert.Equal(2, DeviceVibrator.PulseCount);
        // Only the vibrating parts of the last pattern count: 30 + 40 = 70, leaving out the waits
        // of 0 and 20.
        Assert.Equal(70, DeviceVibrator.LastPulseMilliseconds);
    }
}
