using System.Reflection;
using Doubleroll.Engine;
using Doubleroll.Engine.Audio;
using Doubleroll.Engine.Hosting;
using Doubleroll.Engine.Imaging;
using Doubleroll.Sdk;
using Doubleroll.Sdk.Analytics;
using Nubrak;
using Xunit.Abstractions;

namespace Doubleroll.Game.Tests.Robustness;

/// <summary>
/// The readers of outside text are found, not listed: every loader registered with the resources
/// (each fuzzed here with damaged copies of the content files it reads), every resource path a type
/// of the product declares, every file of the content folder and every file a played level leaves in
/// the data folder. Each one found must be read by a fuzzed reader, so a reader added later cannot
/// be missed: its file or its loader turns up here without a fuzz case, and the test names it.
/// </summary>
public sealed class ReaderDiscoveryTests
{
    private const int BoundedCases = 300;

    /// <summary>Files that are written and never read back.</summary>
    private const string WrittenOnly = "written only";

    /// <summary>A loader that no shipped content file reaches.</summary>
    private const string NoContent = "reads no shipped file";

    // The fuzz cases of ReaderFuzzTests (game) and of the engine's ReaderFuzzTests.
    private static readonly HashSet<string> Fuzzed =
    [
        .. ReaderFuzzTests.Readers.Cast<object[]>().Select(r => (string)r[0]),
        "engine: preferences", "engine: template", "engine: record",
        "loader", "picture", "sound clip", "analytics database",
    ];

    // The content's plain text (read as TextResource) by resource path, or by folder ending in "/".
    private static readonly Dictionary<string, string> TextReaders = new()
    {
        [ServedTuning.ResourcePath] = "served tuning",
        [BuildSettings.ResourcePath] = "build settings",
        [SdkSettings.ResourcePath] = "sdk settings",
        [SoundSynthesizer.DefaultInstrumentsResource] = "instruments",
        ["LevelTables/"] = "level table",
        // Shown in the debug menu as it is, trimmed: nothing parses it.
        [DebugMenuBase.BuildVersionPath] = "shown as text",
    };

    // The data folder's files by name (each reader is fuzzed or checked by the test named).
    private static readonly Dictionary<string, string> DataReaders = new()
    {
        [Preferences.FileName] = "engine: preferences",
        [SaveDataBase.filename] = "save",
        [FirebaseWrapper.CacheFileName] = "remote-config cache",
        // Damaged files: AnalyticsRecoveryTests.
        [AnalyticsStore.FileName] = "analytics database",
        [AnalyticsStore.FileName + "-wal"] = "analytics database",
        [AnalyticsStore.FileName + "-shm"] = "analytics database",
        ["doubleroll.log"] = WrittenOnly,
        [DataFolderLock.FileName] = WrittenOnly,
    };

    private readonly ITestOutputHelper _output;

    public ReaderDiscoveryTests(ITestOutputHelper output) => _output = output;

    private static string? TextReaderOf(string resourcePath) =>
        TextReaders.TryGetValue(resourcePath, out var r) ? r
        : TextReaders.FirstOrDefault(kv => kv.Key.EndsWith('/') && resourcePath.StartsWith(kv.Key, StringComparison.Ordinal)).Value;

    // The loader that reads a content file: the one with the longest ending that matches.
    private static (Type Type, string Ending)? LoaderOf(string file) =>
        Resources.Loaders
            .SelectMany(l => l.Loader.Extensions.Select(e => (l.Type, Ending: e)))
            .Where(l => file.EndsWith(l.Ending, StringComparison.OrdinalIgnoreCase))
            .OrderByDescending(l => l.Ending.Length)
            .Select(l => ((Type, string)?)l)
            .FirstOrDefault();

    private static string ResourcePathOf(string file, string ending)
    {
        var relative = Path.GetRelativePath(TestContent.Root, file).Replace('\\', '/');
        return relative[..^ending.Length];
    }

    [Fact]
    public void Every_reader_of_outside_text_is_found_and_fuzzed()
    {
        using var engine = FreshEngine.Start(FreshEngine.QuickSettings(seed: 3, unattended: true));
        var found = new SortedDictionary<string, string>(StringComparer.Ordinal);

        // A loader is fuzzed with each content file ending it reads (LoaderSeeds); one that no shipped file reaches reads nothing from outside.
        var seeded = LoaderSeeds().Cast<object[]>().Select(r => (string)r[0]).ToHashSet();
        foreach (var (type, loader) in Resources.Loaders)
        {
            found[$"loader {type.Name} ({string.Join(" ", loader.Extensions)})"] =
                type == typeof(TextResource) ? "read by the text readers below"
                : seeded.Contains(type.Name) ? "loader"
                : NoContent;
        }

        // Every resource path a type declares is a reader of a content file.
        foreach (var asm in new[] { typeof(Resources).Assembly, typeof(SdkSettings).Assembly, typeof(ServedTuning).Assembly })
        foreach (var t in asm.GetTypes())
        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
        {
            if (f.IsLiteral && f.FieldType == typeof(string) && f.Name.EndsWith("ResourcePath", StringComparison.Ordinal) && f.GetRawConstantValue() is string path)
                found[$"resource {path} ({t.Name}.{f.Name})"] = TextReaderOf(path) ?? "";
        }

        foreach (var file in Directory.EnumerateFiles(TestContent.Root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(TestContent.Root, file).Replace('\\', '/');
            if (relative == "README.md") continue;
            var reader = LoaderOf(file) switch
            {
                null when file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) => "sound clip",
                null => "",
                ({ } type, _) when type == typeof(TextResource) => TextReaderOf(ResourcePathOf(file, Path.GetExtension(file))) ?? "",
                ({ } type, var ending) when type == typeof(Doubleroll.Engine.Rendering.Texture) || ending is ".png" or ".jpg" or ".jpeg" => "picture",
                _ => "loader",
            };
            found[$"content {relative}"] = reader;
        }

        foreach (var file in PlayedLevelDataFiles(engine.Data))
            found[$"data folder {file}"] = DataReaders.TryGetValue(file, out var r) ? r : "";

        foreach (var (what, reader) in found) _output.WriteLine($"{what}: {(reader.Length > 0 ? reader : "NO READER FUZZED")}");
        var missing = found.Where(kv => kv.Value.Length == 0 || !(Fuzzed.Contains(kv.Value) || kv.Value is WrittenOnly or NoContent or "shown as text" or "read by the text readers below")).Select(kv => kv.Key).ToList();
        Assert.True(missing.Count == 0, "readers of outside text without a fuzz case: " + string.Join("; ", missing));
        // The search itself found something of each kind.
        Assert.Contains(found.Keys, k => k.StartsWith("loader Template", StringComparison.Ordinal));
        Assert.Contains(found.Keys, k => k.StartsWith($"resource {ServedTuning.ResourcePath}", StringComparison.Ordinal));
        Assert.Contains(found.Keys, k => k == $"data folder {SaveDataBase.filename}");
    }

    // Plays the first level hands-off for a while and lists what the data folder then holds.
    private static List<string> PlayedLevelDataFiles(string data)
    {
        if (AudioDevice.Mode == AudioOutputMode.None) AudioDevice.StartOffline(null);
        if (!SceneManager.IsRegistered(GameScene.Name)) GameScene.Register();
        GameScene.StartAt(1, null);
        SceneManager.Load(GameScene.Name);
        var host = new HeadlessHost(new HeadlessHostOptions { FrameTime = 1f / 60f, MaxFrames = 900 });
        host.Run(new GameLoop(Runtime.Current));
        Preferences.Save();
        // Written next to the others by the program itself.
        File.WriteAllText(Path.Combine(data, "doubleroll.log"), "");
        using (DataFolderLock.TryTake(data)) { }
        return Directory.GetFiles(data).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>Each registered loader's content endings with one content file of each (the fuzz's seed).</summary>
    public static TheoryData<string, string> LoaderSeeds()
    {
        var data = new TheoryData<string, string>();
        var seen = new HashSet<string>();
        var files = Directory.EnumerateFiles(TestContent.Root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        foreach (var (type, loader) in Resources.Loaders.OrderBy(l => l.Type.Name, StringComparer.Ordinal))
        {
            if (type == typeof(TextResource)) continue;
            foreach (var ending in loader.Extensions)
            {
                // The file must be this loader's (its longest ending), not a longer ending's of another loader.
                var file = files.FirstOrDefault(f => f.EndsWith(ending, StringComparison.OrdinalIgnoreCase) && LoaderOf(f)!.Value.Ending.Length == ending.Length);
                if (file is not null && seen.Add($"{type.Name}{ending}")) data.Add(type.Name, Path.GetRelativePath(TestContent.Root, file));
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LoaderSeeds))]
    public void No_exception_escapes_a_registered_loader_reading_damaged_content(string loaderType, string seedFile)
    {
        using var engine = new TestEngine(checkoutContent: true, inMemory: true);
        var (type, loader) = Resources.Loaders.Single(l => l.Type.Name == loaderType);
        var ending = loader.Extensions.Where(e => seedFile.EndsWith(e, StringComparison.OrdinalIgnoreCase)).MaxBy(e => e.Length)!;
        var root = Directory.CreateTempSubdirectory("doubleroll-loaderfuzz-").FullName;
        try
        {
            var valid = File.ReadAllBytes(Path.Combine(TestContent.Root, seedFile));
            var target = Path.Combine(root, seedFile);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            Resources.Root = root;
            var resourcePath = seedFile.Replace('\\', '/')[..^ending.Length];
            var load = typeof(Resources).GetMethod(nameof(Resources.Load))!.MakeGenericMethod(type);
            bool picture = ending is ".png" or ".jpg" or ".jpeg";
            var fuzzer = new JsonFuzzer(JsonFuzzer.SeedOr(seedFile.Length * 7919 + 20270104));
            var outcome = fuzzer.Run($"{loaderType} {seedFile}", JsonFuzzer.Cases(BoundedCases), z => picture ? Damage(z, valid) : z.NextBytes(System.Text.Encoding.UTF8.GetString(valid)), bytes =>
            {
                File.WriteAllBytes(target, bytes);
                Resources.ClearCache();
                try { load.Invoke(null, [resourcePath]); }
                catch (TargetInvocationException e) when (e.InnerException is not null) { throw e.InnerException; }
                // A picture is decoded when it is first drawn.
                if (picture)
                {
                    try { ImageFile.Decode(bytes); }
                    catch (InvalidDataException) { }
                }
            }, bytes => bytes.Length > 200 ? Convert.ToHexString(bytes, 0, 200) + "…" : System.Text.Encoding.UTF8.GetString(bytes));
            _output.WriteLine(outcome.ToString());
            Assert.True(outcome.Escapes == 0, outcome.ToString());
        }
        finally
        {
            Resources.Root = TestContent.Root;
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void No_exception_escapes_the_reader_of_damaged_sound_clips()
    {
        using var engine = new TestEngine(checkoutContent: true, inMemory: true);
        const string clip = "Sounds/level_complete";
        var valid = File.ReadAllBytes(Path.Combine(TestContent.Root, clip + ".wav"));
        var root = Directory.CreateTempSubdirectory("doubleroll-wavfuzz-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Sounds"));
            Resources.Root = root;
            var fuzzer = new JsonFuzzer(JsonFuzzer.SeedOr(20270105));
            var outcome = fuzzer.Run("sound clip", JsonFuzzer.Cases(BoundedCases), z => Damage(z, valid), bytes =>
            {
                File.WriteAllBytes(Path.Combine(root, clip + ".wav"), bytes);
                var request = AudioClip.LoadAsync(clip);
                var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
                while (!request.IsDone)
                {
                    if (DateTime.UtcNow > until) throw new TimeoutException("the clip never finished loading");
                    Thread.Sleep(1);
                }
            }, bytes => Convert.ToHexString(bytes, 0, Math.Min(64, bytes.Length)));
            _output.WriteLine(outcome.ToString());
            Assert.True(outcome.Escapes == 0, outcome.ToString());
        }
        finally
        {
            Resources.Root = TestContent.Root;
            Directory.Delete(root, recursive: true);
        }
    }

    // Binary damage: cut short, bytes overwritten, a header field set to an extreme value.
    private static byte[] Damage(JsonFuzzer z, byte[] valid)
    {
        var bytes = (byte[])valid.Clone();
        var random = new Random(z.NextBytes("x").Aggregate(17, (h, b) => h * 31 + b));
        switch (random.Next(4))
        {
            case 0: return bytes[..random.Next(bytes.Length)];
            case 1:
                for (int i = random.Next(1, 8); i > 0; i--) bytes[random.Next(Math.Min(bytes.Length, 128))] = (byte)random.Next(256);
                return bytes;
            case 2:
                int at = random.Next(Math.Min(bytes.Length - 4, 64));
                BitConverter.GetBytes(random.Next(2) == 0 ? int.MaxValue : -1).CopyTo(bytes, at);
                return bytes;
            default:
                for (int i = random.Next(1, 64); i > 0; i--) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                return bytes;
        }
    }
}
