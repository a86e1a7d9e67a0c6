// Handles to the parts of a character made by CharacterTemplate, kept on its root so code that spawns, steers or
// photographs it finds them without searching by name. A copy made with Instantiate points at its own parts.
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;

namespace ShutterRush.Characters;

public sealed class CharacterRig : Component
{
    /// <summary>Bodies, skins, hair and head attachment of this character.</summary>
    public CustomizableController? looks;

    /// <summary>The item catalogue the look lists were built from (for a change of colour).</summary>
    public ShutterRush.Content.ItemCatalog? catalog;

    /// <summary>The body surface shown now.</summary>
    public Renderer? body => looks?.SkinRenderer ?? looks?.CurrentAvatar?.GameObject.GetComponent<SkinnedMeshRenderer>();

    /// <summary>Feet and fists: tinted a shade darker than the body.</summary>
    public MeshRenderer[] accents = Array.Empty<MeshRenderer>();

    /// <summary>Sleeves: tinted a shade lighter than the body.</summary>
    public MeshRenderer[] sleeves = Array.Empty<MeshRenderer>();

    public MeshRenderer? eyes;
    public MeshRenderer? mouth;

    /// <summary>The punching (right) fist's trigger volume; disabled except during the punch swing.</summary>
    public SphereCollider? hitTrigger;

    public Transform? leftFist;
    public Transform? rightFist;

    public Animator? animator;
    public Rigidbody? rigidbody;
    public CapsuleCollider? capsule;
    public EyesController? eyesController;
    public MouthController? mouthController;

    /// <summary>The participant colour the character wears now.</summary>
    public Color color = Color.White;

    /// <summary>Dresses this character in <paramref name="c"/>: its skin families in that colour (the look kept),
    /// accents and sleeves in shades of it (their own material copies).</summary>
    public void SetColor(Color c)
    {
        color = c;
        if (looks is not null && catalog is not null)
        {
            var look = looks.CurrentLook;
            looks.materials = LookArt.Current().Families(c, catalog);
            looks.ShowLook(look);
        }
        foreach (var r in accents)
            if (r?.Material is { } am) am.Color = CharacterPalette.Shade(c, -0.22f);
        foreach (var r in sleeves)
            if (r?.Material is { } sm) sm.Color = CharacterPalette.Shade(c, 0.12f);
    }
}
