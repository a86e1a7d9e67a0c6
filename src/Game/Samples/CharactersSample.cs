// Four characters in the participant colours, each with another expression, on a small stage seen from the
// photo camera's height.
using System.Numerics;
using Engine;
using Engine.Rendering;
using ShutterRush.Characters;
using ShutterRush.Scenes;

namespace ShutterRush.Samples;

public sealed class CharactersSample : ISampleScene
{
    public string Name => "characters";

    public string Description => "the character in four colours and four expressions, with the joystick";

    public void Build(Scene scene)
    {
        var kit = new SceneKit();
        SceneKit.Sun(new Vector3(45f, 160f, 0f), new Color(1f, 0.96f, 0.9f), 0.9f);
        SceneKit.MainCamera(new Vector3(0f, 2.8f, 11f), new Vector3(0f, 0.6f, 0f), 40f);
        var ground = kit.Solid("Ground", kit.Plane, ShowcaseScene.Grass, Vector3.Zero, new Vector3(3f, 1f, 3f));
        ground.GetComponent<MeshRenderer>()!.ReceiveShadows = true;

        (EyesController.EyePosition eyes, MouthController.MouthPosition mouth, float blend)[] looks =
        {
            (EyesController.EyePosition.normal, MouthController.MouthPosition.normal, 0f),
            (EyesController.EyePosition.happy, MouthController.MouthPosition.happy, 0f),
            (EyesController.EyePosition.angry, MouthController.MouthPosition.angry, 0f),
            (EyesController.EyePosition.stunted, MouthController.MouthPosition.stunted, 0f),
        };
        for (int i = 0; i < looks.Length; i++)
        {
            var go = CharacterTemplate.Create(CharacterPalette.ForParticipant(i), new Vector3((i - 1.5f) * 1.2f, 0f, -MathF.Abs(i - 1.5f) * 0.6f), $"Character {i}");
            go.Transform.Rotation = MathUtil.Euler(0f, (i - 1.5f) * -8f, 0f);
            var rig = CharacterTemplate.Rig(go)!;
            rig.rigidbody!.IsKinematic = true;
            rig.eyesController!.ChangeEyeOffset(looks[i].eyes);
            rig.mouthController!.ChangeMouthOffset(looks[i].mouth);
            rig.animator!.SetFloat("Blend", looks[i].blend);
        }
    }
}
