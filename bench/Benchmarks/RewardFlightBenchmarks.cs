using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Engine.UI;
using ShutterRush.Collectibles;
using ShutterRush.Pooling;

namespace Benchmarks;

/// <summary>
/// One frame with reward images flying into a counter: the loop step (tweens, the canvas) plus, in the steady
/// case, the flights that start that frame to keep the number in the air constant (one-second flights).
/// </summary>
[MemoryDiagnoser]
public class RewardFlightBenchmarks
{
    private EngineLoop _loop = null!;
    private CollectibleIMGPoolingController _flights = null!;
    private readonly UIDrawList _list = new();
    private UISystem _ui = null!;
    private int _frame;

    [Params(200)]
    public int Images;

    [GlobalSetup]
    public void Setup()
    {
        _loop = new EngineLoop(new EngineOptions { Clock = new ManualClock(1.0 / 60.0), Logger = new Logger(), Seed = 3 });
        DisplayState.Of(_loop).SetSize(1080, 1920);
        var canvasGo = GameObject.CreateWith<RectTransform>("Canvas");
        canvasGo.AddComponent<CanvasScaler>().UiScaleMode = ScaleMode.ScaleWithScreenSize;
        canvasGo.AddComponent<Canvas>();
        var counter = (RectTransform)GameObject.CreateWith<RectTransform>("Counter").Transform;
        counter.SetParent(canvasGo.Transform, false);
        counter.AnchorMin = counter.AnchorMax = new Vector2(0, 1);
        counter.AnchoredPosition = new Vector2(120, -100);
        counter.GameObject.AddComponent<Image>();

        var image = GameObject.CreateWith<RectTransform>("Coin", template: true);
        ((RectTransform)image.Transform).SizeDelta = new Vector2(80, 80);
        image.AddComponent<Image>().Sprite = Sprite.Create(new Texture2D(16, 16));
        image.AddComponent<SimplePoolableComponent>();

        var layer = GameObject.CreateWith<RectTransform>("Flights");
        layer.Transform.SetParent(canvasGo.Transform, false);
        _flights = layer.AddComponent<CollectibleIMGPoolingController>();
        _flights._collectiblePrefab = image;
        _flights.target = counter;
        _flights.moveTime = 1f;
        _ui = UISystem.Of(_loop);
        _loop.Step();
        PrefabPoolingSystem.Prespawn(image, Images + 20);
        // Warm: every image has flown once, the pool and the tween library have grown to their size.
        for (int i = 0; i < 180; i++) SteadyFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    /// <summary>200 in the air at every frame: as many new flights start as land.</summary>
    [Benchmark]
    public void SteadyFrame()
    {
        // One-second flights at 60 frames a second: 200 / 60 new flights a frame on average.
        int start = (_frame + 1) * Images / 60 - _frame * Images / 60;
        _frame = (_frame + 1) % 60;
        for (int i = 0; i < start; i++) _flights.SpawnFromUIPos(new Vector3(300 + i * 7 % 400, 700 + i * 13 % 500, 0));
        _loop.Step();
        _ui.BuildDrawList(_list);
    }
}
