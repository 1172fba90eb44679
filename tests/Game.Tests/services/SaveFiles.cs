namespace Doubleroll.Game.Tests.Services;

/// <summary>Where a test engine keeps the game's save file.</summary>
internal static class SaveFiles
{
    public static string SavePath(this TestEngine engine) => Path.Combine(engine.Data, Nubrak.SaveDataBase.filename);
}
