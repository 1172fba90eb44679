using Doubleroll.Engine.Audio;
using Doubleroll.Tools.SoundGen;

// Generates every sound clip the game plays from our own synthesis, deterministically, as
// 16-bit mono WAV files under content/Sounds. "--check" compares with the files there instead
// and exits with 1 when any differs or is missing; "--out DIR" writes elsewhere; "--measure
// FILE..." prints the loudness and peaks of WAV files (the game's --audio-out recordings).

if (args.Length > 0 && args[0] == "--measure") return Measure.Run(args.Skip(1));

string? outDir = null;
bool check = false;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--check") check = true;
    else if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
    else
    {
        Console.Error.WriteLine($"unknown argument \"{args[i]}\"; usage: SoundGen [--check] [--out DIR] | --measure FILE...");
        return 2;
    }
}
outDir ??= Path.Combine(FindRepoRoot(), "content", "Sounds");

int failures = 0, written = 0;
foreach (var (name, make) in Clips.All())
{
    var tone = make();
    // The music loops: its ends meet each other, not silence.
    var samples = name == Clips.BgmName ? tone.Samples : tone.Finished();
    var target = Path.Combine(outDir, name + ".wav");
    var temp = Path.Combine(Path.GetTempPath(), $"soundgen-{Environment.ProcessId}.wav");
    using (var w = new WavWriter(temp, 1, tone.SampleRate, WavSampleFormat.Pcm16)) w.Write(samples);
    if (check)
    {
        bool same = File.Exists(target) && File.ReadAllBytes(target).AsSpan().SequenceEqual(File.ReadAllBytes(temp));
        if (!same)
        {
            Console.Error.WriteLine($"differs: {name}");
            failures++;
        }
        File.Delete(temp);
    }
    else
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Move(temp, target, overwrite: true);
        written++;
        Console.WriteLine($"{name}: {samples.Length / (float)tone.SampleRate:0.000} s");
    }
}
if (check) Console.WriteLine(failures == 0 ? "all clips match" : $"{failures} clips differ");
else Console.WriteLine($"{written} clips written to {outDir}");
return failures == 0 ? 0 : 1;

static string FindRepoRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Doubleroll.slnx"))) return dir.FullName;
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Doubleroll.slnx"))) return dir.FullName;
    throw new DirectoryNotFoundException("run inside the repository, or pass --out DIR");
}
