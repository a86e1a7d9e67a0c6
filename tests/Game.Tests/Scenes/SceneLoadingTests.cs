/*
 * Tests how scenes load: the loader's progress figures, the boot scene's bar giving way to the
 * game scene, a scene manager asset that works by name, and a loading screen. The tests that load
 * something register their scenes on the fixture's loop, start scene 0 and then step frames,
 * because an asynchronous load advances only as the loop runs. AsyncLoadFrames stretches a load
 * over several frames, so the values in between can be observed.
 */
using Engine;
using Engine.UI;
using ShutterRush;
using ShutterRush.Content;
using ShutterRush.Navigation;
using ShutterRush.Scenes;
using Tinderbox.Managers;

namespace Game.Tests.Scenes;

public sealed class SceneLoadingTests : LoopFixture
{
    [Theory]
    [InlineData(0f, 0f, "0 %")]
    [InlineData(0.45f, 0.5f, "50 %")]
    [InlineData(0.9f, 1f, "100 %")]
    [InlineData(1f, 1f, "100 %")]
    public void ReportedProgress_ShowsAsAShareOfNinetyPercent(float reported, float shown, string text)
    {
        // Reported progress is divided by 0.9 and capped at 1: 0.45 / 0.9 gives 0.5, while a
        // reported 1 would give 1.11 and is held at 1.
        Assert.Equal(shown, Loader.Progress(reported), 4);
        Assert.Equal(text, Loader.Percent(Loader.Progress(reported)));
    }

    [Fact]
    public void BootScene_FillsTheBarWhileLoading_ThenTheGameReplacesIt_KeepingTheServices()
    {
        Loop.SetService(LevelCatalog.Load(LevelCatalog.BuiltInFolder));
        // Registration order fixes the build indices: boot comes first and gets 0, the game gets
        // 1, and the checks below rely on both.
        BootScene.Register(Loop);
        GameScene.Register(Loop);
        Loop.Scenes.AsyncLoadFrames = 4;
        SceneManager.LoadScene(0);
        var fill = Component.FindObjectsOfType<Image>().Single(i => i.Type == ImageType.Filled);
        var percent = Component.FindObjectsOfType<TextMeshProUGUI>().Single(t => t.Name == "Percent");

        var shown = new List<(float, string)>();
        // The limit of 12 steps ends the loop if the game scene never takes over, so the index
        // check below fails instead of the test hanging.
        for (int i = 0; i < 12 && SceneManager.GetActiveScene().BuildIndex == 0; i++)
        {
            Loop.Step();
            // The step that swaps the scenes destroys the bar, so its values are read only while
            // it still exists.
            if (!fill.IsDestroyed) shown.Add((fill.FillAmount, percent.Text));
        }

        Assert.Equal(1, SceneManager.GetActiveScene().BuildIndex);
        Assert.True(shown.Count >= 3, $"the bar was shown {shown.Count} times");
        Assert.Equal(shown.Select(s => s.Item1).Order(), shown.Select(s => s.Item1)); // never goes back
        Assert.Contains(shown, s => s.Item1 > 0f && s.Item1 < 1f && s.Item2.EndsWith(" %", StringComparison.Ordinal));
        // Four frames of loading report 0.225, 0.45 and 0.675 before it is done: shown as shares of 0.9.
        Assert.Contains((0.5f, "50 %"), shown);
        Assert.Contains(shown, s => MathF.Abs(s.Item1 - 0.75f) < 1e-4f && s.Item2 == "75 %");
        Assert.True(AudioManager.HasInstance);
        Assert.True(PFGridHolder.HasInstance);
        Assert.Null(SceneManager.GetSceneByBuildIndex(0));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void SceneManagerAsset_LoadsAndUnloadsByName_AndSaysWhatItSkips()
    {
        Loop.Scenes.Register("Menu", _ => new GameObject("Menu Root"));
        Loop.Scenes.Register("Extra", _ => new GameObject("Extra Root"));
        var ssm = DataAsset.Create<ScriptableSceneManager>("scenes");
        SceneManager.LoadScene(0);

        ssm.LoadScene("Menu", LoadSceneMode.Additive);
        ssm.LoadScene("Extra", LoadSceneMode.Additive);
        ssm.UnloadScene("Nowhere");
        Frames(2);

        // Menu was registered first, so loading scene 0 already brought it up: the request is
        // announced, then declined, and the single Menu Root below shows that no second copy was
        // built.
        Assert.Equal(new[] { "try load scene Menu", "Scene Menu is already loaded", "try load scene Extra", "Scene Nowhere is not loaded" }, Infos());
        Assert.True(SceneManager.IsLoaded("Extra"));
        Assert.Single(Component.FindObjectsOfType<Transform>(), t => t.Name == "Menu Root");

        ssm.UnloadScene("Extra");
        Frames(3);
        Assert.False(SceneManager.IsLoaded("Extra"));

        ssm.Restart();
        Frames(1);
        Assert.Equal(0, SceneManager.GetActiveScene().BuildIndex);
    }

    [Fact]
    public void LoadingScene_ShowsItsScreen_AndTwoDecimals()
    {
        Loop.Scenes.Register("Boot", _ => { });
        Loop.Scenes.Register("Main", _ => { });
        Loop.Scenes.AsyncLoadFrames = 6;
        SceneManager.LoadScene(0);
        var screen = new GameObject("Screen");
        screen.SetActive(false);
        var text = GameObject.CreateWith<RectTransform>("Progress").AddComponent<Text>();
        var sliderGo = GameObject.CreateWith<RectTransform>("Slider");
        var slider = sliderGo.AddComponent<Slider>();
        var ls = new GameObject("Loading").AddComponent<LoadingScene>();
        ls.loadingScreen = screen;
        ls.mainSceneIndex = 1;
        ls.progressText = text;
        ls.slider = slider;

        // Three of the six loading frames leave the load part way, so the slider must stand
        // strictly between its ends.
        Frames(3);

        Assert.True(screen.ActiveSelf);
        Assert.InRange(slider.Value, 0.01f, 0.99f);
        Assert.Matches(@"^\d+\.\d\d %$", text.Text);
    }
}
