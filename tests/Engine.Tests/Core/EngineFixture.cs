
/*
 * Sets up a clean engine state for a test and takes it down again. The constructor resets the
 * runtime, points the data and content folders into a new temporary root, then creates the game
 * loop on the new runtime and starts to collect log messages. A test writes content, runs frames
 * and reads Logged; Dispose stops the collecting, resets the runtime and data folder, and then
 * deletes the root.
 */
namespace Doubleroll.Engine.Tests.Core;

/// <summary>A fresh engine state with its own data and content folders, removed afterwards.</summary>
public sealed class EngineFixture : IDisposable
{
    public EngineFixture()
    {
        Runtime.Reset();
        Log.SetMainThread();
        Log.ConsoleLevel = LogType.Exception;
        Root = Directory.CreateTempSubdirectory("doubleroll-test-").FullName;
        Data = Path.Combine(Root, "data");
        Content = Path.Combine(Root, "content");
        Directory.CreateDirectory(Content);
        // Set before Preferences.Reload, so that the preferences come from the new folder and not
        // from the one used before.
        DataFolder.Set(Data);
        Resources.Root = Content;
        Preferences.Reload();
        Loop = new GameLoop(Runtime.Current);
        Log.MessageReceived += OnLog;
    }

    public string Root { get; }
    public string Data { get; }
    public string Content { get; }
    public GameLoop Loop { get; }
    public List<(string text, LogType type)> Logged { get; } = new();

    private void OnLog(string text, string stack, LogType type) => Logged.Add((text, type));

    /// <summary>Writes a content file at a resource path plus extension.</summary>
    public void WriteContent(string relativeFile, string text)
    {
        var full = Path.Combine(Content, relativeFile);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        // Drops cached resources, so a file rewritten at a path loaded earlier is read again.
        Resources.ClearCache();
    }

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Loop.Frame(dt);
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        Runtime.Reset();
        DataFolder.Set(null);
        Preferences.Reload();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
