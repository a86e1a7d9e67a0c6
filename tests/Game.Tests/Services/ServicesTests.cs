/*
 * Tests the game's service assets and components: analytics, time scale, quality control, profile
 * links and a log component. Much of their effect is visible only as log output, so many checks
 * compare the captured messages, and the rest read engine state such as Time, QualitySettings and
 * the camera. Components are driven by stepping frames, whereas the assets are called directly and
 * checked at once.
 */
using Engine;
using Engine.Rendering;
using ShutterRush;
using Tinderbox.Managers;
using Tinderbox.Utils.Components;
using Tinderbox.Variables;

namespace Game.Tests.Services;

public sealed class ServicesTests : LoopFixture
{
    [Theory]
    [InlineData(false, false, "CustomEvent not tracked, GameAnalytics is disable")]
    [InlineData(false, true, "CustomEvent not tracked, GameAnalytics is disable")]
    [InlineData(true, true, "New GameAnalytics CustomEvent")]
    [InlineData(true, false, null)]
    public void Analytics_LogsWhatWouldBeTracked(bool useGA, bool debugLog, string? expected)
    {
        // The asset is created disabled so that both switches are set before RunEnable, which logs
        // the initialisation message only when both are on.
        var ga = DataAsset.CreateDisabled<ScriptableGAManager>("GA");
        (ga.UseGA, ga.DebugLog) = (useGA, debugLog);
        ga.RunEnable();
        Assert.Equal(useGA && debugLog, Infos().Contains("Initializing GameAnalytics"));
        // Drops the initialisation message, because the check below compares the whole list of
        // infos.
        Capture.Clear();
        ga.CustomEvent("coins", 3f);
        // With analytics off the refusal is logged whatever DebugLog says; with analytics on and
        // DebugLog off nothing is logged, which the null row stands for.
        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, Infos());
    }

    [Fact]
    public void Analytics_EveryOperationNamesItself()
    {
        var ga = DataAsset.CreateDisabled<ScriptableGAManager>("GA");
        ga.UseGA = false;
        ga.RunEnable();
        var level = DataAsset.Create<IntVariable>("level");
        var phase = DataAsset.Create<StringVariable>("phase");
        ga.ProgressionEventSO(GAProgressionStatus.Start, "w", level, phase, level);
        ga.ErrorEvent(new GAErrorSeverity(), "oops");
        ga.InAppPurchasEvent("EUR", 1, "a", "b", "c", "d", "e");
        Assert.Equal(new[] { "ProgressionEvent", "ErrorEvent", "InAppPurchasEvent" }.Select(k => k + " not tracked, GameAnalytics is disable"), Infos());
    }

    [Fact]
    public void TimeScale_SetPreviousAndReset()
    {
        Time.TimeScale = 0.5f;
        var t = DataAsset.Create<ScriptableTimeManager>("Time");
        t.SetTimeScale(0f);
        Assert.Equal(0f, Time.TimeScale);
        // Going back also makes the scale just left the new previous one, so the calls alternate:
        // 0.5, then 0, then 0.5 again.
        t.SetPreviousTimeScale();
        Assert.Equal(0.5f, Time.TimeScale);
        t.SetPreviousTimeScale();
        t.SetPreviousTimeScale(); // twice restores
        Assert.Equal(0.5f, Time.TimeScale);
        t.CurrentTimeScale = 2f;
        t.ResetTimeScale();
        // The reset gives 0.5, the scale in force before the asset was created, and remembers the
        // 2 it replaced as the previous scale.
        Assert.Equal((0.5f, 2f), (Time.TimeScale, t.previousTimeScale));
    }

    [Fact]
    public void Quality_DropsAfterSustainedLowRate_ThenPostProcessing_AndComesBackInReverse()
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var fps = DataAsset.Create<IntVariable>("fps");
        int top = QualitySettings.Names.Count - 1;
        // Starting at level 1 leaves one level to lose, so the next sustained drop has to fall on
        // post-processing.
        QualitySettings.SetQualityLevel(1);
        var q = new GameObject("quality").AddComponent<QualityManager>();
        q.averageFPS = fps;
        fps.v = 60;
        Frames(1);
        Assert.Equal(60, Time.TargetFrameRate);
        fps.v = 30;

        // One measurement takes five frames, so n measurements need n * 5 steps; the level is
        // returned as it stands after the last one.
        int Measurements(int n)
        {
            Frames(n * 5);
            return q.currentQualityLevel;
        }
        Measurements(14);
        fps.v = 40; // one good measurement resets the low count
        Measurements(1);
        fps.v = 39;
        // Fifteen low measurements in a row are needed. The first 14 were cancelled by the one at
        // 40, so 14 at 39 still leave level 1, and the next one lowers it to 0.
        Assert.Equal(1, Measurements(14));
        Assert.Equal(0, Measurements(1));
        Assert.Contains("Quality decrease to " + QualitySettings.Names[0], Infos());
        // At level 0 there is nothing lower, so another 15 low measurements switch off the main
        // camera's post-processing.
        Measurements(15);
        Assert.False(cam.RenderPostProcessing);

        fps.v = 60;
        // Recovery takes 15 good measurements per step: the first 15 bring back post-processing
        // with the level still at 0, and the next 15 raise it to 1.
        Assert.Equal(0, Measurements(15));
        Assert.True(cam.RenderPostProcessing);
        Assert.Equal(1, Measurements(15));
        Assert.True(top >= 1);
    }

    [Theory]
    [InlineData(0, QualityChoice.Auto, QualityChoice.Low, null)]
    [InlineData(1, QualityChoice.Low, QualityChoice.Medium, 0)]
    [InlineData(3, QualityChoice.High, QualityChoice.Auto, 2)]
    [InlineData(4, QualityChoice.Auto, QualityChoice.Low, null)] // an edited preferences file
    [InlineData(-1, QualityChoice.Auto, QualityChoice.Low, null)]
    public void QualityChoice_FromItsStoredNumber_CyclesAndNamesItsLevel(int stored, QualityChoice choice, QualityChoice next, int? level)
    {
        // Stored numbers outside the known choices, such as 4 or -1, become Auto. Auto has no
        // level of its own, hence null, while Low is level 0 and High is level 2; after High the
        // cycle returns to Auto.
        var c = QualityChoices.FromStored(stored);
        Assert.Equal((choice, next, level), (c, c.Next(), c.Level()));
    }

    [Theory]
    [InlineData(ScriptableSocialsManager.Social.Twitter, "https://twitter.com/maker")]
    [InlineData(ScriptableSocialsManager.Social.Youtube, "https://www.youtube.com/channel/maker")]
    public void Socials_OpenTheProfileOnTheChosenHost(ScriptableSocialsManager.Social social, string expected)
    {
        var s = DataAsset.Create<ScriptableSocialsManager>("Socials");
        s.twitterName = s.youtubeName = "maker";
        Assert.Equal(expected, s.AddressOf(social));
        s.OpenSocial(social);
        Assert.Contains("Open URL: " + expected, Infos());
    }

    [Fact]
    public void Socials_ANameCannotLeaveTheHost_AndAnUnknownNetworkIsRefused()
    {
        var s = DataAsset.Create<ScriptableSocialsManager>("Socials");
        s.instagramName = "../../evil.example/x?y=1";
        // The address is parsed before it is checked, because parsing collapses unescaped dot
        // segments and splits off a query. The slashes in the name must arrive escaped, leaving a
        // single path segment on the expected host.
        Assert.StartsWith("https://www.instagram.com/", new Uri(s.AddressOf(ScriptableSocialsManager.Social.Instagram)).AbsoluteUri);
        Assert.Equal("www.instagram.com", new Uri(s.AddressOf(ScriptableSocialsManager.Social.Instagram)).Host);
        Assert.DoesNotContain("/", new Uri(s.AddressOf(ScriptableSocialsManager.Social.Instagram)).AbsolutePath.TrimStart('/'));
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => s.AddressOf((ScriptableSocialsManager.Social)7));
        Assert.Equal("social", ex.ParamName);
    }

    [Fact]
    public void SimpleLog_WritesAtItsLevel()
    {
        var log = new GameObject("note").AddComponent<SimpleLog>();
        log.Message = "hello";
        log.LogType = SimpleLog.Type.Warning;
        log.Log();
        log.LogType = SimpleLog.Type.Exception;
        // Text passed to Log is written in place of Message, at the level set in LogType.
        log.Log("boom");
        Assert.Equal(new[] { "hello" }, Warnings());
        Assert.Contains(Capture.Entries, e => e.Level == LogLevel.Exception && e.Message == "boom");
        // A number outside the enum must throw and not fall back to some level.
        log.LogType = (SimpleLog.Type)9;
        Assert.Throws<ArgumentOutOfRangeException>(() => log.Log());
    }
}
