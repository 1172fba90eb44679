namespace Doubleroll.Engine.Tests.Core;

/// <summary>
/// The data folder is the program's to name: the engine builds it from the name it is given, knows
/// none without one, refuses a name that is not one folder, and a run that never reads the
/// preferences leaves the folder alone.
/// </summary>
[Collection(ProcessEnvironmentCollection.Name)]
public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("doubleroll-datafolder-").FullName;
    private readonly string? _xdgBefore = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    private readonly string? _nameBefore = DataFolder.ApplicationName;

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _xdgBefore);
        DataFolder.ApplicationName = _nameBefore;
        DataFolder.Set(null);
        Preferences.Reload();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_default_folder_is_named_by_the_program_and_unknown_without_a_name()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _dir);
        DataFolder.Set(null);

        DataFolder.ApplicationName = "someapp";
        Assert.Equal(Path.Combine(_dir, "someapp"), DataFolder.Default());

        DataFolder.ApplicationName = null;
        var e = Assert.Throws<InvalidOperationException>(() => DataFolder.Path);
        Assert.Contains("has not named its application", e.Message);
        // A folder the host sets needs no name.
        DataFolder.Set(Path.Combine(_dir, "given"));
        Assert.Equal(Path.Combine(_dir, "given"), DataFolder.Path);
    }

    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("../elsewhere")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("a\0b")]
    public void A_name_that_is_not_one_folder_is_refused(string name)
    {
        DataFolder.ApplicationName = "kept";
        Assert.Throws<ArgumentException>(() => DataFolder.ApplicationName = name);
        Assert.Equal("kept", DataFolder.ApplicationName);
    }

    [Fact]
    public void Saving_preferences_that_were_never_read_leaves_the_data_folder_alone()
    {
        var data = Path.Combine(_dir, "never-made");
        DataFolder.Set(data);
        Preferences.Reload();

        Preferences.Save();

        Assert.False(Directory.Exists(data));
    }
}
