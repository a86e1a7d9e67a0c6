/*
 * Builds the characters and faces samples as scenes and checks the character rigs found in them.
 * Both tests fetch a sample from the catalog, register its Build under a scene name, load that
 * scene and let it run before they search for components.
 */
using Engine;
using ShutterRush.Characters;
using ShutterRush.Samples;
using Tinderbox.Controllers;

namespace Game.Tests.Samples;

public sealed class CharactersSampleTests : LoopFixture
{
    [Fact]
    public void CharactersSample_ShowsFourColoursAndFaces_WithTheJoystickDragging()
    {
        var sample = SampleCatalog.Find("characters")!;
        Loop.Scenes.Register("Sample", sample.Build);
        Loop.Scenes.LoadScene("Sample");
        Run(1.5);

        var rigs = Component.FindObjectsOfType<CharacterRig>();
        Assert.Equal(4, rigs.Length);
        Assert.Equal(4, rigs.Select(r => r.color).Distinct().Count());
        // As many distinct eye states as rigs means that no two rigs share one.
        Assert.Equal(4, rigs.Select(r => r.eyesController!.eyeState).Distinct().Count());
        var stick = Component.FindObjectOfType<JoystickController>()!;
        Assert.True(stick.IsTouching);
        Assert.True(stick.outline!.ActiveInHierarchy && stick.center!.ActiveInHierarchy);
        // The lower bound rejects a stick at rest, the upper one a direction longer than a unit
        // vector.
        Assert.InRange(stick.direction!.v.Length(), 0.2f, 1f);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void FacesSample_ShowsEveryExpressionOnce()
    {
        var sample = SampleCatalog.Find("faces")!;
        Loop.Scenes.Register("Sample", sample.Build);
        Loop.Scenes.LoadScene("Sample");
        Run(0.2);
        var rigs = Component.FindObjectsOfType<CharacterRig>();
        // Sorted states must be exactly 0 to 8, so a missing, repeated or tenth face fails.
        Assert.Equal(Enumerable.Range(0, 9), rigs.Select(r => (int)r.eyesController!.eyeState).Order());
        // Eyes and mouth are compared by number, so both enums must keep the same order.
        Assert.All(rigs, r => Assert.Equal((int)r.eyesController!.eyeState, (int)r.mouthController!.MouthState));
        Assert.Empty(Warnings());
    }
}
