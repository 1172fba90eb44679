/*
 * Writes small script files to a temporary folder and feeds them to InputScript.TryLoad, which
 * either queues their events or returns an error text. The accepted script is then played by
 * stepping a GameLoop and reading the static Keyboard and the current InputSystem, state that
 * outlives a single test. The refused ones are judged by their error text alone.
 */
using Doubleroll.Engine;
using Doubleroll.Engine.Input;

namespace Doubleroll.Desktop.Tests;

/// <summary>Scripted input files: pointer and key lines are queued; a bad line is refused with its number and what was expected.</summary>
public sealed class InputScriptTests : IDisposable
{
    private readonly string _file = Path.Combine(Directory.CreateTempSubdirectory("doubleroll-script-").FullName, "input.txt");

    public void Dispose()
    {
        try { Directory.Delete(Path.GetDirectoryName(_file)!, true); } catch (IOException) { }
    }

    [Fact]
    public void Keys_and_pointer_events_are_queued_in_time()
    {
        File.WriteAllText(_file, "# pause, then steer\n0.5 key Escape\n1 keydown left\n2 keyup LEFT\n0.1 press 0.5 0.5\n0.7 wheel -2.5\n");
        Assert.True(InputScript.TryLoad(_file, out var error), error);
        var loop = new GameLoop(Runtime.Current);
        var input = InputSystem.Current;
        // "key" is a press and a release; keydown and keyup one change each.
        Assert.Equal(4, input.PendingKeys);
        bool escape = false, left = false;
        float wheel = 0f;
        // Ninety frames of 1/60 s reach 1.5 s, past the keydown at 1 s but short of the keyup at 2
        // s, so Left must still be held afterwards. Presses and wheel movement are gathered on
        // each frame because they are not expected to last.
        for (int i = 0; i < 90; i++)
        {
            loop.Frame(1f / 60f);
            escape |= Keyboard.WasPressed(Key.Escape);
            left |= Keyboard.IsDown(Key.Left);
            wheel += input.Wheel;
        }
        Assert.True(escape);
        Assert.Equal(-2.5f, wheel);
        Assert.True(left);
        Assert.False(Keyboard.IsDown(Key.Escape));
        Assert.True(Keyboard.IsDown(Key.Left));
    }

    [Theory]
    [InlineData("0.5 key NoSuchKey", 1)]
    [InlineData("0.5 key 300", 1)]
    [InlineData("# comment\n-1 key Escape", 2)]
    [InlineData("0.5 key", 1)]
    [InlineData("0.5 keydown Escape now", 1)]
    [InlineData("0.1 press 0.5 0.5\nsoon keyup M", 2)]
    [InlineData("0.6 move 3e38 -3e38", 1)]
    [InlineData("0.1 press 0.5 0.5\n0.6 move 0.5 1e30", 2)]
    [InlineData("0.6 move NaN 0.5", 1)]
    [InlineData("0.6 wheel up", 1)]
    [InlineData("0.2 key P\n0.6 wheel 1e9", 2)]
    public void A_bad_key_line_is_refused_with_its_number(string text, int line)
    {
        File.WriteAllText(_file, text);
        Assert.False(InputScript.TryLoad(_file, out var error));
        // The prefix is the name given to _file plus a line number counted from 1, comment lines
        // included.
        Assert.Contains($"input.txt:{line}:", error);
    }

    [Fact]
    public void A_script_beyond_the_size_cap_is_refused_unread()
    {
        // SetLength makes the file one byte too long without writing content; the using closes it
        // before TryLoad opens it.
        using (var f = File.Create(_file)) f.SetLength(InputScript.MaxBytes + 1);
        Assert.False(InputScript.TryLoad(_file, out var error));
        Assert.Contains("larger than 16 MiB", error);
        // A device without an end: refused after the cap, not read for ever.
        if (File.Exists("/dev/zero"))
        {
            Assert.False(InputScript.TryLoad("/dev/zero", out error));
            Assert.Contains("larger than", error);
        }
    }
}
