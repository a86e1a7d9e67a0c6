using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Input;
using Engine.UI;
using ShutterRush.Samples;
using Tinderbox.Variables;

namespace Benchmarks;

/// <summary>
/// One frame of the in-level interface built from the kit: the HUD (pause button hovered, the timer to the photo
/// counting down, label shadows), the hidden panels, the level bar and the frame-rate panel shown and measuring.
/// </summary>
[MemoryDiagnoser]
public class InterfaceBenchmarks
{
    private EngineLoop _loop = null!;
    private FloatVariable _photoTime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _loop = new EngineLoop(new EngineOptions { Clock = new ManualClock(1.0 / 60.0), Logger = new Logger(), Seed = 1 });
        var pointer = new ScriptedInputDevice { MousePosition = new Vector2(500f, 920f) };
        _loop.UseDevice(pointer);
        _loop.Scenes.Register("Menu", SampleCatalog.Find("menu")!.Build);
        _loop.Scenes.LoadScene("Menu");
        _loop.Step();
        var state = _loop.Assets.Find<GameStateVariable>("GameState")!;
        state.SetValue(state.v.validNextStates[0]);
        _loop.Assets.Find<BoolVariable>("isFPSPanelActive")!.v = true;
        _photoTime = _loop.Assets.Find<FloatVariable>("photoTime")!;
        // Past the fades and the countdown: the steady state of a step.
        for (int i = 0; i < 400; i++) Frame();
        var hud = Component.FindObjectsOfType<ShutterRush.UI.CanvasAnimator>().Single(p => p.Name == "HUD");
        var hovered = EventSystem.Current.HoveredObject?.Name;
        if (hud.Group!.Alpha < 1f || hovered != "Pause")
            throw new InvalidOperationException($"The HUD is not up (alpha {hud.Group.Alpha}, hovering {hovered ?? "nothing"}).");
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark]
    public void Frame()
    {
        float t = _photoTime.v - 1f / 60f;
        _photoTime.v = t < 0f ? 9f : t;
        _loop.Step();
    }
}
