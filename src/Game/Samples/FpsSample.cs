// The hidden frame-rate panel over a plain backdrop: shown from the start here; tap the top-right corner six times
// quickly to hide it (and six more to show it again).
using System.Numerics;
using Engine;
using ShutterRush.UI;
using Tinderbox.Variables;

namespace ShutterRush.Samples;

public sealed class FpsSample : ISampleScene
{
    public string Name => "fps";

    public string Description => "the hidden frame-rate panel (six quick taps on the top-right corner switch it)";

    public void Build(Scene scene)
    {
        var kit = new UiKit();
        var root = UiKit.Canvas("Interface").Transform;
        kit.Background(root, UiPalette.SkyBottom, UiPalette.SkyTop);
        kit.Label(root, "Tap the top-right corner six times quickly", 30f, Color.White, new Vector2(480f, 100f), Vector2.Zero, shadow: true, name: "Hint");
        var shown = DataAsset.Create<BoolVariable>("isFPSPanelActive");
        shown.v = true;
        kit.FpsPanel(root, shown, DataAsset.Create<IntVariable>("averageFPS"), DataAsset.Create<IntVariable>("highFPS"),
            DataAsset.Create<IntVariable>("lowFPS"), new Vector2(12f, -12f), new Vector2(UiKit.Reference.X - 90f, 0f));
    }
}
