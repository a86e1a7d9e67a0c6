// The library's loading screen: shows its screen object, then loads a configurable scene asynchronously with the
// progress on a slider and an older-kind text label (two decimals).
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tinderbox.Managers;

public class LoadingScene : Component
{
    public GameObject? loadingScreen;
    public int mainSceneIndex;
    public Text? progressText;
    public Slider? slider;

    protected override void Start()
    {
        loadingScreen?.SetActive(true);
        StartCoroutine(LoadAsynchronously(mainSceneIndex));
    }

    private IEnumerator LoadAsynchronously(int sceneIndex)
    {
        var operation = SceneManager.LoadSceneAsync(sceneIndex);
        while (!operation.IsDone)
        {
            float p = Math.Clamp(operation.Progress / 0.9f, 0f, 1f);
            if (slider is not null) slider.Value = p;
            if (progressText is not null) progressText.Text = p.ToString("P", CultureInfo.InvariantCulture);
            yield return null;
        }
    }
}
