// The boot scene's loader: loads the game scene (build index 1) asynchronously and shows the progress on a bar, a
// filled image and a percentage until the new scene replaces the boot scene (which ends this sequence with it).
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace ShutterRush;

public sealed class Loader : Component
{
    public const int GameSceneIndex = 1;

    public bool useSlider;
    public Slider? slider;
    public bool useImageFilled;
    public Image? image;
    public TMP_Text? progressText;

    protected override void Start() => StartCoroutine(LoadAsynchronously(GameSceneIndex));

    private IEnumerator LoadAsynchronously(int sceneIndex)
    {
        yield return WaitForEndOfFrame.Instance;
        var operation = SceneManager.LoadSceneAsync(sceneIndex);
        while (!operation.IsDone)
        {
            float p = Progress(operation.Progress);
            if (useSlider && slider is not null) slider.Value = p;
            if (useImageFilled && image is not null) image.FillAmount = p;
            if (progressText is not null) progressText.Text = Percent(p);
            yield return null;
        }
    }

    /// <summary>The shown share of a load: the platform reports 0.9 when all is read, so that counts as full.</summary>
    public static float Progress(float reported) => Math.Clamp(reported / 0.9f, 0f, 1f);

    /// <summary>A share as a whole percentage ("50 %").</summary>
    public static string Percent(float p) => p.ToString("P0", CultureInfo.InvariantCulture);
}
