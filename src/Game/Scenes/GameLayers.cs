// The one place that says which of the game's layers meet. The game scene, the character template and the photo
// rig apply it to their loop; test arenas apply the same rules, so a test world cannot differ from the game's.
using Engine;
using Engine.Physics;
using ShutterRush.Characters;
using ShutterRush.Photo;

namespace ShutterRush.Scenes;

public static class GameLayers
{
    public const int Character = CharacterTemplate.CharacterLayer;
    public const int Fist = CharacterTemplate.FistLayer;
    public const int PhotoField = PhotoRig.FIELD_LAYER;

    /// <summary>
    /// Names the character, fist and photo-field layers in the running loop and sets which of them meet: a fist
    /// touches bodies only, never another fist, the photo field or the ground, so a swing into the field does not
    /// put its owner in the photo. Idempotent; does nothing without a running loop.
    /// </summary>
    public static void Apply()
    {
        if (EngineLoop.Current is null) return;
        Name(Character, CharacterTemplate.CharacterLayerName);
        Name(Fist, CharacterTemplate.FistLayerName);
        Name(PhotoField, PhotoRig.FIELD_LAYER_NAME);
        Physics.IgnoreLayerCollision(Fist, Fist);
        Physics.IgnoreLayerCollision(Fist, PhotoField);
        Physics.IgnoreLayerCollision(Fist, 0);
    }

    private static void Name(int layer, string name)
    {
        if (LayerMask.LayerToName(layer).Length == 0) LayerMask.SetLayerName(layer, name);
    }
}
