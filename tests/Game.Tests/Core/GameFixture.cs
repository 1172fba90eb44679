/*
 * Gives a test a reset runtime, a temporary folder for its data and a game loop that moves only
 * when Frames is called. The constructor points the static settings at these folders and Dispose
 * puts them back, so a fixture must be disposed before the next one starts.
 */
using Doubleroll.Engine;

namespace Doubleroll.Game.Tests.Core;

/// <summary>A fresh engine with its own content and data folders; the log is captured.</summary>
public sealed class GameFixture : IDisposable
{
    public GameFixture(bool realContent = false)
    {
        Runtime.Reset();
        Log.SetMainThread();
        Log.ConsoleLevel = LogType.Exception;
        Root = Directory.CreateTempSubdirectory("doubleroll-game-").FullName;
        Data = Path.Combine(Root, "data");
        DataFolder.Set(Data);
        // Comes after the data folder is set, so preferences are read from the new folder.
        Preferences.Reload();
        Content = realContent ? TestContent.Root : Path.Combine(Root, "content");
        Directory.CreateDirectory(Content);
        Resources.Root = Content;
        Loop = new GameLoop(Runtime.Current);
        Log.MessageReceived += OnLog;
    }

    public string Root { get; }
    public string Data { get; }
    public string Content { get; }
    public GameLoop Loop { get; }
    public List<(string text, LogType type)> Logged { get; } = new();

    private void OnLog(string text, string stack, LogType type)
    {
        // Messages may arrive from other threads, and List is not made for concurrent adds.
        lock (Logged) Logged.Add((text, type));
    }

    public void WriteContent(string file, string text)
    {
        var full = Path.Combine(Content, file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        // Otherwise a file loaded earlier could still be served with its old text.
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
        Resources.ClearCache();
        // A file still held open leaves the temporary folder behind instead of failing the test.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
