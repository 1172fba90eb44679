using Doubleroll.Engine.Audio;

namespace Doubleroll.Engine.Tests.Robustness;

/// <summary>
/// Files on a device that takes no byte (<c>/dev/full</c>, as a full disk does): the log's and
/// the recording's last flush at the end of a run are logged, never thrown.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    private const string Full = "/dev/full";
    private readonly TestEngine _f = new();

    public void Dispose() => _f.Dispose();

    [SkippableFact]
    public void Closing_a_log_file_that_cannot_be_flushed_does_not_throw()
    {
        Requirement.Need(File.Exists(Full), "a device that is always full (/dev/full)", "a Linux system");
        Log.OpenFile(Full);
        Log.Message("a line that never reaches the disk");

        var closing = Record.Exception(() => Log.OpenFile(null));

        Assert.Null(closing);
        Assert.Null(Log.FilePath);
    }

    [SkippableFact]
    public void A_recording_on_a_full_disk_stops_with_one_warning_and_closes_without_throwing()
    {
        Requirement.Need(File.Exists(Full), "a device that is always full (/dev/full)", "a Linux system");
        var renderer = new OfflineAudioRenderer(new AudioMixer(), new WavWriter(Full, 2, 48000));

        var run = Record.Exception(() =>
        {
            for (int i = 0; i < 60; i++) renderer.Advance(1f / 60f);
            renderer.Dispose();
        });

        Assert.Null(run);
        Assert.Single(_f.Logged, l => l.Type == LogType.Warning && l.Text.Contains("stopped"));
    }
}
