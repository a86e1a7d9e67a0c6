using Engine;
using Engine.Rendering;
using ShutterRush.Scenes;

namespace Game.Tests.Scenes;

public sealed class ShowcaseSceneTests : IDisposable
{
    private readonly CaptureLogSink _log = new();
    private readonly EngineLoop _loop;

    public ShowcaseSceneTests()
    {
        _loop = new EngineLoop(new EngineOptions { Clock = new ManualClock(1 / 60.0), Logger = new Logger(_log), Seed = 1 });
    }

    public void Dispose() => _loop.Dispose();

    [Fact]
    public void Showcase_Builds_MainCameraLightsRenderersAndPhotoTexture()
    {
        ShowcaseScene.Register(_loop);
        _loop.UseRenderer(new NullRenderer());
        _loop.Scenes.LoadScene(0);
        for (int i = 0; i < 3; i++) _loop.Step();

        Assert.Empty(_log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
        Assert.NotNull(Camera.Main);
        var world = RenderWorld.Of(_loop);
        Assert.Contains(world.Lights, l => l.Type == LightType.Directional);
        Assert.True(world.Renderers.Count > 10);
        Assert.NotNull(ShowcaseScene.PhotoTexture);
        Assert.True(ShowcaseScene.PhotoTexture!.RenderedFrame >= 0);
    }
}
