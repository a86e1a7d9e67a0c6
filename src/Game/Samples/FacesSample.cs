// Every expression of the face atlas on its own character, in a three-by-three grid in atlas value order
// (normal, happy, angry; dead, sad, stunned; wink, bored, star), eyes and mouth showing the same value.
using System.Numerics;
using Engine;
using Engine.Rendering;
using ShutterRush.Characters;
using ShutterRush.Scenes;

namespace ShutterRush.Samples;

public sealed class FacesSample : ISampleScene
{
    public string Name => "faces";

    public string Description => "all nine expressions of the eyes and the mouth, one character each";

    public void Build(Scene scene)
    {
        var kit = new SceneKit();
        SceneKit.Sun(new Vector3(40f, 170f, 0f), new Color(1f, 0.97f, 0.92f), 0.9f);
        SceneKit.MainCamera(new Vector3(0f, 3.2f, 13.5f), new Vector3(0f, 1.4f, 0f), 36f);
        kit.Solid("Ground", kit.Plane, ShowcaseScene.Grass, Vector3.Zero, new Vector3(3f, 1f, 3f)).GetComponent<MeshRenderer>()!.ReceiveShadows = true;
        for (int value = 0; value < FaceAtlas.ExpressionCount; value++)
        {
            int row = value / 3, col = value % 3;
            // Rows stand on steps going back and up, so every face shows.
            var at = new Vector3((1 - col) * 1.25f, row * 0.9f, -row * 1.6f);
            if (row > 0) kit.Solid("Step", kit.Box, Color.FromHex("#F4E3C1"), at - new Vector3(0f, 0.45f, 0f), new Vector3(4.2f, 0.9f, 1.4f));
            var go = CharacterTemplate.Create(CharacterPalette.ForParticipant(value), at, $"Face {value}");
            var rig = CharacterTemplate.Rig(go)!;
            rig.rigidbody!.IsKinematic = true;
            rig.eyesController!.ChangeEyeOffset((EyesController.EyePosition)value);
            rig.mouthController!.ChangeMouthOffset((MouthController.MouthPosition)value);
        }
    }
}
