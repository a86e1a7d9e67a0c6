/*
 * Steps the punch sample to frame 90 and checks that its four characters are in the middle of a
 * swing that has landed. The audio setup is created before the scene loads, and the checks hold
 * for that one frame, so a change to the sample's timing can break them.
 */
using Engine;
using Engine.Animation;
using ShutterRush.Characters;
using ShutterRush.Samples;

namespace Game.Tests.Samples;

public class PunchSampleTests : LoopFixture
{
    [Fact]
    public void AtFrameNinety_FourCharactersAreMidSwing_WithFourDifferentFaces_SparksAtTheBags()
    {
        ShutterRush.Content.AudioSetup.Create(); // as the game host does before a sample
        Loop.Scenes.Register("Sample", SampleCatalog.Find("punch")!.Build);
        Loop.Scenes.LoadScene("Sample");
        Frames(90);

        var cast = Component.FindObjectsOfType<PlayerGameplayController>();
        Assert.Equal(4, cast.Length);
        var punch = Animator.StringToHash("Punch");
        Assert.All(cast, c =>
        {
            // Checking both flags keeps a stunned character from passing as one that cannot hit
            // because it is swinging.
            Assert.False(c.canHit);
            Assert.False(c.stunned);
            Assert.True(c.anim!.GetCurrentAnimatorStateInfo(0).IsName("Punch"), $"{c.Name} is not swinging");
            Assert.True(c.punchParticles!.IsAlive(), $"{c.Name}'s punch did not land");
        });
        Assert.Equal(4, cast.Select(c => c.eyesController!.eyeState).Distinct().Count());
    }
}
