using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Rendering;
using Engine.UI;
using ShutterRush.Characters;
using ShutterRush.Content;
using ShutterRush.Flow;
using ShutterRush.Scenes;

namespace Game.Tests.Scenes;

/// <summary>The characters of the real game scene: wired, running to the step's spot, stopping for the photo.</summary>
public sealed class GameplayInGameTests : LoopFixture
{
    [Fact]
    public void InALevel_RivalsRunToTheStepsSpot_AndWaitAfterThePhoto_WhileThePlayerSteers()
    {
        Loop.SetService(LevelCatalog.Load(LevelCatalog.BuiltInFolder));
        Loop.SetService(new GameConfig { Rivals = 3 });
        BootScene.Register(Loop);
        GameScene.Register(Loop);
        SceneManager.LoadScene(0);
        Run(1.0);
        var a = GameAssets.For(Loop);
        Run(3.0); // the cast is placed
        var cast = Component.FindObjectOfType<PlayerSpawner>()!.Transform.Children
            .Select(t => t.GetComponent<PlayerGameplayController>()!).ToArray();
        Assert.Equal(4, cast.Length);
        Assert.False(cast[0].isAI);
        Assert.All(cast.Skip(1), c => Assert.True(c.isAI && c.PathAgent is not null));
        Assert.NotNull(Camera.Main!.GetComponent<ImpulseListener>());

        bool stepStarted = false, photo = false;
        EventSystem.Current.Submit(); // play
        for (double t = 0; t < 10 && !stepStarted; t += 0.1)
        {
            Run(0.1);
            stepStarted = cast[1].canMove;
        }
        Assert.True(stepStarted, "the first step never started");
        var spot = a.camPositions[a.currentStep.v]!.Position;
        var before = cast.Skip(1).Select(c => Flat(c.Transform.Position - spot).Length()).ToArray();

        // The player runs forward, as the joystick or the keys would make it.
        var start = cast[0].Transform.Position;
        a.movementInput.v = new Vector2(0f, 1f);
        for (double t = 0; t < 30 && !photo; t += 0.1)
        {
            Run(0.1);
            photo = cast[1].waiting;
        }
        a.movementInput.v = Vector2.Zero;
        Assert.True(Flat(cast[0].Transform.Position - start).Length() > 2f, "the player's character did not run");
        var after = cast.Skip(1).Select(c => Flat(c.Transform.Position - spot).Length()).ToArray();
        for (int i = 0; i < before.Length; i++)
            // Closer by a good stretch, or in the crowd round the spot (a rival punched aside may stand a body or two out).
            Assert.True(after[i] < before[i] - 1.5f || after[i] < 4.5f, $"rival {i + 1} went from {before[i]:0.0} to {after[i]:0.0} units off the spot");

        Assert.True(photo, "no photo within the step");
        Assert.All(cast.Skip(1), c => Assert.False(c.canMove));
        Assert.True(cast[0].canMove);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
