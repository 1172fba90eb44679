using Doubleroll.Engine;
using Doubleroll.Engine.Audio;
using Doubleroll.Engine.Rendering;

namespace Doubleroll.Game.Tests.Levels;

/// <summary>
/// With the tuning's rendering version 25 the level is drawn in the high-contrast set: the game
/// loads "Materials/25" and the level swaps its road, traps and balls to those materials by name.
/// </summary>
public sealed class RenderingVersionTests : IDisposable
{
    private readonly AutopilotRunFixture _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Version25_draws_the_level_in_the_high_contrast_set()
    {
        AudioDevice.StartOffline(null);
        GameScene.Register();
        GameScene.StartAt(6); // the first trap
        CoreServices.Instance.RemoteConfig.RenderingVersion = 25;
        SceneManager.Load(GameScene.Name);
        var loop = new GameLoop(Runtime.Current);
        for (int i = 0; i < 3; i++) loop.Frame(1f / 60f);

        var level = SceneManager.FindComponent<Main>()!.LevelManager!;
        var road = Resources.Load<Material>("Materials/25/Road")!;
        Assert.Equal(road.Color, level.RoadGenerator!.FloorRenderer!.Material!.Color);
        var trap = level.GetComponentInChildren<Trap>()!.GetComponent<MeshRenderer>()!;
        Assert.Equal("Materials/25/Textures/Hazard", trap.Material!.TexturePath);
        var ballLooks = level.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.Material?.Name == "BallNumbers").ToArray();
        Assert.NotEmpty(ballLooks);
        Assert.All(ballLooks, r => Assert.Equal("Materials/25/Textures/BallNumbers", r.Material!.TexturePath));
    }
}
