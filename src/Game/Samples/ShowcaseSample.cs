// The first scene the game showed: a sunny field with crates, bobbing runners, confetti, a photo camera whose picture
// sits framed in the corner, and the title over it all.
using Engine;
using ShutterRush.Scenes;

namespace ShutterRush.Samples;

public sealed class ShowcaseSample : ISampleScene
{
    public string Name => "showcase";

    public string Description => "the showcase field: runners, crates, confetti, the title and the photo inset";

    public void Build(Scene scene) => ShowcaseScene.Build(scene);
}
