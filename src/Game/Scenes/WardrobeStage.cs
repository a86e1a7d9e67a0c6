// The wardrobe's small stage, far below the level: a round platform, the player's character turning on it and a
// camera filming it into a texture the wardrobe screen shows. The whole stage sleeps until the wardrobe opens.
using System.Numerics;
using Engine;
using Engine.Rendering;
using ShutterRush.Characters;

namespace ShutterRush.Scenes;

public static class WardrobeStage
{
    public static readonly Vector3 Place = new(0f, -300f, 0f);

    /// <summary>The stage (asleep), its character's looks and the texture it is filmed into.</summary>
    public static (CustomizableController Looks, GameObject Stage, RenderTexture Texture) Build(Color colour)
    {
        var root = new GameObject("Wardrobe Stage");
        root.Transform.Position = Place;
        var kit = new SceneKit();
        kit.Solid("Platform", Mesh.CreateCylinder(1.1f, 0.2f, 40), Color.FromHex("#FFFFFF"), new Vector3(0f, -0.1f, 0f), Vector3.One, root.Transform);
        kit.Solid("Rim", Mesh.CreateCylinder(1.2f, 0.12f, 40), Color.FromHex("#FFD93D"), new Vector3(0f, -0.16f, 0f), Vector3.One, root.Transform);

        var character = CharacterTemplate.Create(colour, Vector3.Zero, "Wardrobe Character", root.Transform);
        var rig = CharacterTemplate.Rig(character)!;
        rig.rigidbody!.IsKinematic = true;
        character.AddComponent<Spinner>().DegreesPerSecond = 40f;

        var texture = new RenderTexture(560, 640, "Wardrobe Stage") { AntiAliasing = 4 };
        var camGo = new GameObject("Wardrobe Camera");
        camGo.Transform.SetParent(root.Transform, false);
        camGo.Transform.LocalPosition = new Vector3(0f, 1.55f, 4.2f);
        camGo.Transform.LocalRotation = MathUtil.LookRotation(new Vector3(0f, 0.95f, 0f) - camGo.Transform.LocalPosition);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 34f;
        cam.TargetTexture = texture;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.ClearColor = Color.FromHex("#CFE3FF");
        cam.RenderPostProcessing = false;
        // A soft light from in front: the level's sun may come from behind the stage.
        var lamp = new GameObject("Wardrobe Lamp");
        lamp.Transform.SetParent(camGo.Transform, false);
        lamp.Transform.LocalPosition = new Vector3(0.8f, 0.6f, 0.3f);
        var light = lamp.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Intensity = 1.1f;
        light.Range = 9f;
        root.SetActive(false);
        return (rig.looks!, root, texture);
    }
}
