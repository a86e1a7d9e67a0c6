// Twelve characters in a row of three ranks, together wearing every body, skin finish, tone, hair shape, hair
// colour and head attachment of the item catalogue, seen from close by.
using System.Numerics;
using Engine;
using Engine.Rendering;
using ShutterRush.Characters;
using ShutterRush.Content;
using ShutterRush.Scenes;

namespace ShutterRush.Samples;

public sealed class LooksSample : ISampleScene
{
    public string Name => "looks";

    public string Description => "every body, skin, hair shape and colour and head attachment of the wardrobe, on twelve characters";

    public void Build(Scene scene)
    {
        var kit = new SceneKit();
        SceneKit.Sun(new Vector3(45f, 160f, 0f), new Color(1f, 0.96f, 0.9f), 0.9f);
        SceneKit.MainCamera(new Vector3(0f, 4.2f, 10.5f), new Vector3(0f, 0.9f, 0f), 40f);
        var ground = kit.Solid("Ground", kit.Plane, ShowcaseScene.Grass, Vector3.Zero, new Vector3(3f, 1f, 3f));
        ground.GetComponent<MeshRenderer>()!.ReceiveShadows = true;
        var catalog = ItemCatalog.For(EngineLoop.Current!);
        var slots = Enum.GetValues<WardrobeSlot>();
        for (int i = 0; i < 12; i++)
        {
            int row = i / 4, col = i % 4;
            var go = CharacterTemplate.Create(CharacterPalette.ForParticipant(i), new Vector3((col - 1.5f) * 1.5f, 0f, -row * 1.6f + 1.2f), $"Character {i}");
            var rig = CharacterTemplate.Rig(go)!;
            rig.rigidbody!.IsKinematic = true;
            // Character i wears item i of every slot (wrapping), so twelve of them show every item.
            var choice = slots.Select(s => i % catalog.Slot(s).Count).ToArray();
            rig.looks!.ShowLook(catalog.ToLook(choice));
        }
    }
}
