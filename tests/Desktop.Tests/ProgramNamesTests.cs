using Doubleroll.Engine;
using Doubleroll.Engine.Audio;
using Doubleroll.Engine.Hosting;

namespace Doubleroll.Desktop.Tests;

/// <summary>
/// The names the program gives the engine: its title, and preference keys that are those of every
/// earlier version, so a player's stored window place and sound settings are found again.
/// </summary>
public sealed class ProgramNamesTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("doubleroll-names-").FullName;
    private readonly (string?, string, string, string, string?) _before =
        (DataFolder.ApplicationName, AppInfo.ProductName, WindowPreferences.KeyPrefix, SoundSettings.KeyPrefix,
         Doubleroll.Engine.Rendering.FontLocator.VariablePrefix);

    public void Dispose()
    {
        (DataFolder.ApplicationName, AppInfo.ProductName, WindowPreferences.KeyPrefix, SoundSettings.KeyPrefix,
         Doubleroll.Engine.Rendering.FontLocator.VariablePrefix) = _before;
        AudioDevice.Muted = false;
        AudioDevice.MasterVolume = 1f;
        DataFolder.Set(null);
        Preferences.Reload();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void The_program_keeps_its_title_and_the_preference_keys_of_earlier_versions()
    {
        Program.NameTheProgram();
        Assert.Equal("Doubleroll", AppInfo.ProductName);
        Assert.Equal("Doubleroll", new WindowHostOptions().Title);
        Assert.Equal("doubleroll", Path.GetFileName(DataFolder.Default()));

        // A preferences file as an earlier version wrote it.
        File.WriteAllText(Path.Combine(_data, Preferences.FileName), """
            { "Doubleroll.Window.Width": 720, "Doubleroll.Window.Height": 1280, "Doubleroll.Window.X": 40,
              "Doubleroll.Window.Y": -20, "Doubleroll.Window.Fullscreen": 1,
              "Doubleroll.Sound.Muted": 1, "Doubleroll.Sound.Volume": 0.25 }
            """);
        DataFolder.Set(_data);
        Preferences.Reload();

        Assert.Equal(new WindowPlacement(720, 1280, 40, -20, true), WindowPreferences.Load(540, 960));
        SoundSettings.Load();
        Assert.True(SoundSettings.Muted);
        Assert.Equal(0.25f, SoundSettings.Volume, 5);
        // The font variables the README names are the program's, not the engine's.
        Assert.Equal("DOUBLEROLL_FONT_", Doubleroll.Engine.Rendering.FontLocator.VariablePrefix);
    }
}
