// The game scene with its settings panel open over the menu, then its pause panel: for checking the two panels.
using System.Collections;
using Engine;
using ShutterRush.Scenes;
using ShutterRush.UI;

namespace ShutterRush.Samples;

public sealed class PanelsSample : ISampleScene
{
    public string Name => "panels";

    public string Description => "the game's settings panel, then its pause panel, over the menu";

    public void Build(Scene scene)
    {
        GameScene.Build(scene);
        new GameObject("Panels Demo").AddComponent<Opener>();
    }

    private sealed class Opener : Component
    {
        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            var settings = GameObject.Find("Settings Panel")?.GetComponent<CanvasAnimator>();
            settings?.Show();
            yield return new WaitForSecondsRealtime(2.5f);
            settings?.Hide();
            FindObjectOfType<UIPauseMenu>()?.Open();
        }
    }
}
