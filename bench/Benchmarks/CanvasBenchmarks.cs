/*
 * Builds one canvas tree on a 1080 by 1920 display and times two UISystem calls against it. Setup
 * creates the panels and keeps the UI system in a field; the benchmarks then reuse that tree and
 * never step the loop. BuildDrawList refills the one shared list, while RaycastTopmost only
 * queries.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Benchmarks;

/// <summary>
/// The interface work of one frame: building the draw list of a canvas and routing the pointer (one topmost
/// search). Panels of an image, a label and a button each, some inside masks and groups.
/// </summary>
[MemoryDiagnoser]
public class CanvasBenchmarks
{
    private EngineLoop _loop = null!;
    private UISystem _ui = null!;
    private readonly UIDrawList _list = new();

    [Params(100, 1000)]
    public int Elements;

    [GlobalSetup]
    public void Setup()
    {
        _loop = new EngineLoop(new EngineOptions { Clock = new ManualClock(1.0 / 60.0), Logger = new Logger() });
        DisplayState.Of(_loop).SetSize(1080, 1920);
        var canvasGo = GameObject.CreateWith<RectTransform>("Canvas");
        canvasGo.AddComponent<CanvasScaler>().UiScaleMode = ScaleMode.ScaleWithScreenSize;
        canvasGo.AddComponent<Canvas>();
        var tex = new Texture2D(16, 16);
        var sprite = Sprite.Create(tex);
        // Each turn makes three elements and the division drops the remainder: 100 gives 33 panels
        // (99 elements), 1000 gives 333 (999).
        for (int i = 0; i < Elements / 3; i++)
        {
            // Nine columns 120 apart (x -480 to 480) and thirty rows 60 apart (y -900 to 840).
            // Panel 270 wraps onto panel 0's place, so the larger size has overlapping panels.
            var panel = Element($"panel {i}", canvasGo.Transform, new Vector2(120, 60), new Vector2(i % 9 * 120 - 480, i / 9 % 30 * 60 - 900));
            var img = panel.GameObject.AddComponent<Image>();
            img.Sprite = sprite;
            // Panels 0, 35, 70 and so on get both a mask and a group.
            if (i % 5 == 0) panel.GameObject.AddComponent<Mask>();
            if (i % 7 == 0) panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
            var label = Element("label", panel, new Vector2(120, 60), Vector2.Zero).GameObject.AddComponent<TextMeshProUGUI>();
            label.Text = $"Row {i} says hello";
            label.FontSize = 20;
            var button = Element("button", panel, new Vector2(40, 40), new Vector2(30, 0)).GameObject.AddComponent<Image>();
            button.GameObject.AddComponent<Button>();
        }
        _ui = UISystem.Of(_loop);
        _ui.BuildDrawList(_list);
    }

    private static RectTransform Element(string name, Transform parent, Vector2 size, Vector2 pos)
    {
        var rt = (RectTransform)GameObject.CreateWith<RectTransform>(name).Transform;
        rt.SetParent(parent, false);
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark]
    public int BuildDrawList()
    {
        _ui.BuildDrawList(_list);
        return _list.Count;
    }

    /// <summary>
    /// The point is the centre of the 1080 by 1920 display.
    /// </summary>
    [Benchmark]
    public Graphic? RaycastTopmost() => _ui.RaycastTopmost(new Vector2(540, 960));
}
