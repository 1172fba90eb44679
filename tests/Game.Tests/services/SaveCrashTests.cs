using System.Diagnostics;
using Doubleroll.Engine;
using Nubrak;
using Xunit.Abstractions;
using Child = SaveCrashChild.Program;

namespace Doubleroll.Game.Tests.Services;

/// <summary>
/// A save interrupted by a crash must never cost the player the record: a child process saves in
/// a loop and is killed at random moments; after every kill the file must load as one of the
/// records that were written (whole and consistent, never fresh), no older than the last write
/// the child saw complete.
/// </summary>
public sealed class SaveCrashTests : IDisposable
{
    private const int Kills = 200;

    private readonly TestEngine _ctx = new(checkoutContent: true);
    private readonly ITestOutputHelper _output;

    public SaveCrashTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _ctx.Dispose();

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    private static void AssertConsistent(SaveData data)
    {
        Assert.Equal(unchecked(data.level * 7), data.rendererLevel);
        Assert.Equal(Child.Slots, data.TestGroupCount);
        for (int i = 0; i < Child.Slots; i++) Assert.Equal(Child.ExpectedGroup(i, data.level), data.GetTestGroup(i));
    }

    [Fact]
    public void Killing_a_saving_process_at_random_moments_never_loses_the_record()
    {
        var seed = SaveData.Load(new FileWriter());
        Child.Fill(seed, 1);
        seed.Save();
        Assert.True(seed.FileWriter!.Flush(TimeSpan.FromSeconds(30)));

        var childDll = Path.Combine(AppContext.BaseDirectory, "SaveCrashChild.dll");
        Assert.True(File.Exists(childDll), childDll);
        var rng = new Random(77);
        int lastLevel = 1, killedMidWrite = 0;
        var temp = FileWriter.TemporaryPathFor(_ctx.SavePath());
        var watch = Stopwatch.StartNew();

        for (int kill = 0; kill < Kills; kill++)
        {
            int confirmed = 0;
            using var ready = new ManualResetEventSlim();
            var psi = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(childDll);
            psi.ArgumentList.Add(_ctx.Data);
            psi.ArgumentList.Add(TestContent.Root);
            using var child = new Process { StartInfo = psi };
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                if (e.Data.StartsWith("saved ", StringComparison.Ordinal)) Volatile.Write(ref confirmed, int.Parse(e.Data.AsSpan(6)));
                else ready.Set();
            };
            child.Start();
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();

            Assert.True(ready.Wait(TimeSpan.FromSeconds(60)), "the child never started saving");
            Thread.Sleep(rng.Next(0, 30));
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            Assert.NotEqual(3, child.ExitCode);
            if (File.Exists(temp)) killedMidWrite++;

            _ctx.Logs.Clear();
            var data = SaveData.Load(new FileWriter());

            Assert.Empty(_ctx.Logs.Of(LogType.Exception));
            AssertConsistent(data);
            Assert.True(data.level >= lastLevel, $"kill {kill}: level went back from {lastLevel} to {data.level}");
            Assert.True(data.level >= Volatile.Read(ref confirmed), $"kill {kill}: write {confirmed} had completed but the file holds {data.level}");
            lastLevel = data.level;
        }

        // How many kills landed inside a write depends on the machine's speed, so it is reported, not
        // asserted: the property held above, after every kill, wherever it landed.
        _output.WriteLine($"{Kills} kills in {watch.Elapsed.TotalSeconds:F1} s, {lastLevel - 1} records written, " +
                          $"{killedMidWrite} kills left a temporary file behind (landed inside a write)");
        // A crash leaves at most the one temporary file, which the next write reuses.
        Assert.Subset(new HashSet<string?> { SaveDataBase.filename, Path.GetFileName(temp) }, Directory.GetFiles(_ctx.Data).Select(Path.GetFileName).ToHashSet());
    }
}
