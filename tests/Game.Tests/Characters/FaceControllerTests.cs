/*
 * Tests the controllers that show expressions on a character's eyes and mouth by shifting the
 * texture offset to a cell of the atlas. Face builds a character with both controllers, and its
 * surfaces start from one shared material, so a controller that wrote to the shared one would be
 * noticed. The tests cover the offset for each value, expressions that end after a time, stepping
 * through the values, and the random picks. Offset reads what the renderer draws, while eyeState
 * and MouthState give the logical value, and many tests check both.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using ShutterRush.Characters;
using Eye = ShutterRush.Characters.EyesController.EyePosition;
using Mouth = ShutterRush.Characters.MouthController.MouthPosition;

namespace Game.Tests.Characters;

public sealed class FaceControllerTests : LoopFixture
{
    /// <summary>
    /// A scale of 0.33 shows about a third of the texture each way, one cell of a 3 × 3 atlas.
    /// </summary>
    private readonly Material _shared = new("Face") { MainTextureScale = new Vector2(0.33f, 0.33f) };

    private (EyesController eyes, MouthController mouth) Face(bool withMouth = true)
    {
        var go = new GameObject("Character");
        var eyes = go.AddComponent<EyesController>();
        eyes.eyeRenderer = Surface(go, "Eyes");
        var mouth = go.AddComponent<MouthController>();
        // Left out, the mouth controller exists but its renderer stays null.
        if (withMouth) mouth.mouthRenderer = Surface(go, "Mouth");
        return (eyes, mouth);
    }

    private MeshRenderer Surface(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = _shared;
        return r;
    }

    /// <summary>
    /// Reads the drawn material rather than SharedMaterial, so a renderer's own copy is what
    /// counts.
    /// </summary>
    private static Vector2 Offset(Renderer? r) => r!.GetDrawnMaterial(0)!.GetTextureOffset("_BaseMap");

    /// <summary>
    /// The column is value % 3 and the rows run 0, 0.66, 0.33: value 5 is column 2 of the second
    /// row, (0.66, 0.66). Values outside 0 to 8 show the first cell.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(1, 0.33f, 0f)]
    [InlineData(2, 0.66f, 0f)]
    [InlineData(3, 0f, 0.66f)]
    [InlineData(4, 0.33f, 0.66f)]
    [InlineData(5, 0.66f, 0.66f)]
    [InlineData(6, 0f, 0.33f)]
    [InlineData(7, 0.33f, 0.33f)]
    [InlineData(8, 0.66f, 0.33f)]
    [InlineData(9, 0f, 0f)]
    [InlineData(-1, 0f, 0f)]
    public void ChangeOffset_ShowsTheCellOfTheValue_OnTheRenderersOwnMaterial(int value, float x, float y)
    {
        var (eyes, mouth) = Face();
        // Moves away from the first cell beforehand, so the rows that expect (0, 0) prove a change
        // and not just the starting state.
        eyes.ChangeEyeOffset(Eye.star);
        mouth.ChangeMouthOffset(Mouth.star);

        eyes.ChangeEyeOffset((Eye)value);
        mouth.ChangeMouthOffset((Mouth)value);

        Assert.Equal(new Vector2(x, y), Offset(eyes.eyeRenderer));
        Assert.Equal(new Vector2(x, y), Offset(mouth.mouthRenderer));
        // The state keeps the value as given, even 9 or -1, though the picture falls back to the
        // first cell.
        Assert.Equal((Eye)value, eyes.eyeState);
        Assert.Equal((Mouth)value, mouth.MouthState);
        Assert.Equal(Vector2.Zero, _shared.MainTextureOffset);
        Assert.True(eyes.eyeRenderer!.HasOwnMaterial(0));
    }

    [Fact]
    public void TwoCharacters_SharingOneMaterial_ShowTheirOwnFaces()
    {
        var (a, _) = Face();
        var (b, _) = Face();
        a.ChangeEyeOffset(Eye.dead);
        b.ChangeEyeOffset(Eye.wink);
        Assert.Equal(new Vector2(0f, 0.66f), Offset(a.eyeRenderer));
        Assert.Equal(new Vector2(0f, 0.33f), Offset(b.eyeRenderer));
    }

    [Fact]
    public void LimitedTime_ShowsAtOnce_ThenNormalAfterGameTime()
    {
        var (eyes, mouth) = Face();
        eyes.SetEyesForLimitedTime(Eye.happy, 0.5f);
        mouth.SetMouthForLimitedTime(Mouth.sad, 0.5f);
        Assert.Equal(Eye.happy, eyes.eyeState);
        Assert.Equal(new Vector2(0.33f, 0f), Offset(eyes.eyeRenderer));
        Assert.Equal(Mouth.sad, mouth.MouthState);

        // Just short of the 0.5 s limit; the next Run brings the total to 0.55 s, past it.
        Run(0.45);
        Assert.Equal(Eye.happy, eyes.eyeState);
        Run(0.1);
        Assert.Equal(Eye.normal, eyes.eyeState);
        Assert.Equal(Vector2.Zero, Offset(eyes.eyeRenderer));
        Assert.Equal(Mouth.normal, mouth.MouthState);
    }

    [Fact]
    public void LimitedTime_WithTimeScaleZero_KeepsTheExpression()
    {
        var (eyes, mouth) = Face();
        // The timer counts game time, which stands still at scale 0, so 3 s of running does not
        // end the expression.
        Loop.Time.TimeScale = 0f;
        eyes.SetEyesForLimitedTime(Eye.happy, 0.5f);
        mouth.SetMouthForLimitedTime(Mouth.happy, 0.5f);
        Run(3);
        Assert.Equal(Eye.happy, eyes.eyeState);
        Assert.Equal(Mouth.happy, mouth.MouthState);
    }

    [Fact]
    public void LimitedTime_FirstTimerToRunOut_ReturnsToNormal_EvenDuringALaterExpression()
    {
        var (eyes, mouth) = Face();
        eyes.SetEyesForLimitedTime(Eye.angry, 1.5f);
        mouth.SetMouthForLimitedTime(Mouth.angry, 1.5f);
        Run(1.0);
        // Does not cancel the first timer. That one is due at 1.5 s and this one at 2.5 s, so sad
        // lasts about 0.5 s instead of 1.5 s.
        eyes.SetEyesForLimitedTime(Eye.sad, 1.5f);
        mouth.SetMouthForLimitedTime(Mouth.sad, 1.5f);
        Run(0.45);
        Assert.Equal(Eye.sad, eyes.eyeState);
        Run(0.1); // 1.55 s after the first call
        Assert.Equal(Eye.normal, eyes.eyeState);
        Assert.Equal(Mouth.normal, mouth.MouthState);
    }

    [Fact]
    public void Switch_WrapsAtBothEnds()
    {
        var (eyes, mouth) = Face();
        // True steps backwards, from normal, the first value, round to star, the last; false steps
        // forwards.
        eyes.SwitchEyes(true);
        mouth.SwitchMouth(true);
        Assert.Equal(Eye.star, eyes.eyeState);
        Assert.Equal(Mouth.star, mouth.MouthState);
        eyes.SwitchEyes(false);
        mouth.SwitchMouth(false);
        Assert.Equal(Eye.normal, eyes.eyeState);
        Assert.Equal(Mouth.normal, mouth.MouthState);
        // Ten steps through nine values go once round and one further, from normal to happy.
        for (int i = 0; i < 10; i++) eyes.SwitchEyes(false);
        Assert.Equal(Eye.happy, eyes.eyeState);
    }

    [Fact]
    public void MouthWithoutRenderer_LimitedTimeDoesNothing()
    {
        var (_, mouth) = Face(withMouth: false);
        // Without a renderer the call leaves even the state alone, and it logs no warning.
        mouth.SetMouthForLimitedTime(Mouth.happy, 0.2f);
        Assert.Equal(Mouth.normal, mouth.MouthState);
        Run(0.5);
        Assert.Equal(Mouth.normal, mouth.MouthState);
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// Four equally likely slots per pick, so a value listed twice should come up half the time: 5
    /// in the stunned tables, against a quarter for 3 and 4.
    /// </summary>
    public static TheoryData<string, Func<int>, int[]> Picks => new()
    {
        // pick, the values it may return, weighted as drawn from 0..3
        { "eyes happy", () => (int)EyesController.RandomHappy(), new[] { 1, 6, 8, 0 } },
        { "eyes sad", () => (int)EyesController.RandomSad(), new[] { 2, 3, 4, 7 } },
        { "eyes stunned", () => (int)EyesController.RandomStunned(), new[] { 5, 3, 4, 5 } },
        { "eyes punch", () => (int)EyesController.RandomPunch(), new[] { 2, 6, 1, 7 } },
        { "mouth happy", () => (int)MouthController.RandomHappy(), new[] { 1, 6, 8, 0 } },
        { "mouth sad", () => (int)MouthController.RandomSad(), new[] { 2, 3, 4, 7 } },
        { "mouth stunned", () => (int)MouthController.RandomStunned(), new[] { 5, 3, 4, 5 } },
        { "mouth punch", () => (int)MouthController.RandomPunch(), new[] { 2, 6, 1, 7 } },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void RandomPicks_ComeFromTheirSet_WithTheTablesFrequencies(string pick, Func<int> draw, int[] table)
    {
        // With 8000 draws the standard error of a share is below 0.006, so the 0.03 tolerance is
        // over five times that and a chance failure is very unlikely.
        const int n = 8000;
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < n; i++)
        {
            int v = draw();
            counts[v] = counts.GetValueOrDefault(v) + 1;
        }
        Assert.True(counts.Keys.All(table.Contains), $"{pick} gave {string.Join(", ", counts.Keys)}");
        // Distinct checks a repeated value once, against its combined share. A value that was
        // never drawn counts as 0 and fails.
        foreach (var value in table.Distinct())
        {
            double expected = table.Count(t => t == value) / 4.0;
            double got = counts.GetValueOrDefault(value) / (double)n;
            Assert.True(Math.Abs(got - expected) < 0.03, $"{pick}: {value} came {got:P1} of the time, not {expected:P0}");
        }
    }
}
