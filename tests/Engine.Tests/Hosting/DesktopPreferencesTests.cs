/*
 * Exercises the window and sound settings through the preferences file in the test engine's data
 * folder. A test either stores values and calls SaveAndReload to imitate a new run, or writes raw
 * JSON with WritePreferences and looks at what Load makes of it. Sound settings are checked at the
 * far end too, as the gain of the shared mixer. That audio state is static, so Dispose has to put
 * it back between tests.
 */
using Doubleroll.Engine.Audio;
using Doubleroll.Engine.Hosting;

namespace Doubleroll.Engine.Tests.Hosting;

/// <summary>
/// What the desktop remembers in the preferences (window placement, mute, volume) survives a
/// save and a new run, and a hand-edited or damaged value falls back instead of opening an
/// unusable window or a deafening game.
/// </summary>
public sealed class DesktopPreferencesTests : IDisposable
{
    private readonly TestEngine _f = new();

    public void Dispose()
    {
        // Static values outlive the test instance: a test that ends muted would leave the next one
        // with a gain of 0.
        AudioDevice.Muted = false;
        AudioDevice.MasterVolume = 1f;
        _f.Dispose();
    }

    private void WritePreferences(string json)
    {
        // The folder may not exist yet, and creating an existing one does nothing. The reload at
        // the end makes Preferences take up the file just written.
        Directory.CreateDirectory(_f.Data);
        File.WriteAllText(Path.Combine(_f.Data, Preferences.FileName), json);
        Preferences.Reload();
    }

    private static void SaveAndReload()
    {
        // Saving comes first, so that the reload finds the new values in the file and later reads
        // do not rest on what was in memory.
        Preferences.Save();
        Preferences.Reload();
    }

    /// <summary>A program that names nothing gets neutral names: no other program's title, and keys of its own.</summary>
    [Fact]
    public void Without_names_from_the_program_the_title_and_keys_are_neutral()
    {
        Assert.Equal("Game", AppInfo.ProductName);
        Assert.Equal(AppInfo.ProductName, new WindowHostOptions().Title);
        WindowPreferences.Store(new WindowPlacement(720, 1280, 40, -20, true));
        SoundSettings.Load();
        SoundSettings.Volume = 0.5f;
        SoundSettings.Muted = true;
        Preferences.Save();

        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(_f.Data, Preferences.FileName)));
        // Sorted ordinally, so the order in the file does not matter. The whole list is compared,
        // so an extra key or a prefixed one fails.
        var keys = doc.RootElement.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal);
        Assert.Equal(["Sound.Muted", "Sound.Volume", "Window.Fullscreen", "Window.Height", "Window.Width", "Window.X", "Window.Y"], keys);
    }

    [Fact]
    public void The_window_placement_is_stored_and_read_back()
    {
        WindowPreferences.Store(new WindowPlacement(720, 1280, 40, -20, true));
        SaveAndReload();
        // The defaults passed in differ from the stored size, so falling back to them would show.
        // The negative y must survive as well.
        Assert.Equal(new WindowPlacement(720, 1280, 40, -20, true), WindowPreferences.Load(540, 960));
    }

    [Theory]
    [InlineData("""{"Window.Width": 0, "Window.Height": 960}""")]
    [InlineData("""{"Window.Width": 99999, "Window.Height": 960}""")]
    [InlineData("""{"Window.Width": "wide", "Window.Height": 960}""")]
    [InlineData("""{"Window.Width": 700.5, "Window.Height": 960}""")]
    [InlineData("""{"Window.Width": 700}""")]
    [InlineData("""[1, 2, 3]""")]
    [InlineData("""{"Window.Width": 700, "Window.Height": """)]
    public void A_bad_stored_size_opens_the_default_window(string json)
    {
        WritePreferences(json);
        var p = WindowPreferences.Load(540, 960);
        // Width and height stand or fall together: a stored width of 700 without a height still
        // gives 540, not 700 × 960. The last two rows are a wrong root type and JSON that breaks
        // off.
        Assert.Equal((540, 960), (p.Width, p.Height));
    }

    [Theory]
    [InlineData("""{"Window.X": 100}""")]
    [InlineData("""{"Window.X": 100, "Window.Y": 2147483647}""")]
    [InlineData("""{"Window.X": "left", "Window.Y": 10}""")]
    public void A_position_needs_both_coordinates_in_range(string json)
    {
        WritePreferences(json);
        var p = WindowPreferences.Load(540, 960);
        // One bad coordinate drops both, even when x is a good 100. 2147483647 still fits an int,
        // so it takes a range check, not a parse error, to refuse it.
        Assert.Null(p.X);
        Assert.Null(p.Y);
    }

    [Theory]
    [InlineData("540x960", true, 540, 960)]
    [InlineData("1280X720", true, 1280, 720)]
    [InlineData("300×500", true, 300, 500)]
    [InlineData("540", false, 0, 0)]
    [InlineData("540x", false, 0, 0)]
    [InlineData("-540x960", false, 0, 0)]
    [InlineData("99x960", false, 0, 0)]
    [InlineData("540x99999", false, 0, 0)]
    [InlineData("5e2x960", false, 0, 0)]
    [InlineData("540x960x2", false, 0, 0)]
    public void Window_sizes_parse_only_within_bounds(string text, bool ok, int w, int h)
    {
        // The separator may be x, X or ×. The parsed numbers are compared only on success, so the
        // zeros in the failing rows are not checked.
        Assert.Equal(ok, WindowPreferences.TryParseSize(text, out int pw, out int ph));
        if (ok) Assert.Equal((w, h), (pw, ph));
    }

    [Fact]
    public void Mute_and_volume_survive_a_new_run_and_set_the_mixer()
    {
        SoundSettings.Load();
        SoundSettings.Volume = 0.6f;
        SoundSettings.Muted = true;
        // Muting brings the gain to 0 but leaves the volume at 0.6, which is why unmuting at the
        // end can restore it.
        Assert.Equal(0f, AudioMixer.Shared.MasterGain);
        SaveAndReload();
        // Puts the device back to full and unmuted, so that the checks below can pass only through
        // what Load reads from the file.
        AudioDevice.Muted = false;
        AudioDevice.MasterVolume = 1f;

        SoundSettings.Load();
        Assert.True(SoundSettings.Muted);
        Assert.Equal(0.6f, SoundSettings.Volume, 5);
        Assert.Equal(0f, AudioMixer.Shared.MasterGain);
        SoundSettings.Muted = false;
        Assert.Equal(0.6f, AudioMixer.Shared.MasterGain, 5);
    }

    [Theory]
    [InlineData("""{"Sound.Volume": 7}""", 1f)]
    [InlineData("""{"Sound.Volume": -3}""", 0f)]
    [InlineData("""{"Sound.Volume": "loud"}""", 1f)]
    [InlineData("""{"Sound.Volume": 1e39}""", 1f)]
    [InlineData("""{"Sound.Volume": 0.25, "Sound.Muted": 3}""", 0.25f)]
    public void A_bad_stored_volume_is_clamped_or_falls_back_to_full(string json, float gain)
    {
        WritePreferences(json);
        SoundSettings.Load();
        Assert.False(SoundSettings.Muted);
        // With mute off the gain equals the volume. Numbers out of range are clamped (-3 gives 0),
        // text gives full volume, and so does 1e39, which is larger than a float can hold. A mute
        // value that is not a boolean reads as off and does not spoil the volume beside it.
        Assert.Equal(gain, AudioMixer.Shared.MasterGain, 5);
    }

    [Theory]
    [InlineData(1f, -1, 0.9f)]
    [InlineData(0.05f, -1, 0f)]
    [InlineData(0f, -1, 0f)]
    [InlineData(0.95f, +1, 1f)]
    [InlineData(0.3f, +1, 0.4f)]
    public void Volume_steps_stay_on_whole_steps_within_range(float from, int direction, float to)
    {
        SoundSettings.Load();
        SoundSettings.Volume = from;
        // A step is 0.1 and stops at the ends: 0.05 down gives 0, not -0.05, and 0.95 up gives 1.
        SoundSettings.StepVolume(direction);
        Assert.Equal(to, SoundSettings.Volume, 5);
    }
}
