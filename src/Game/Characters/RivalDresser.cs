// Completes a rival's random look each time it is enabled, after the looks component has drawn its body, hair
// shape and tone: a skin finish among the skin families, a hair colour among the hair families (never the skin's
// own colour) and a head attachment. Every draw comes from the loop's seeded generator, so a seeded run dresses
// everybody the same way.
using Engine;

namespace ShutterRush.Characters;

public sealed class RivalDresser : Component
{
    public CustomizableController? looks;

    /// <summary>How many of the material families, from the first, are skins; the rest are hair colours.</summary>
    public int skinFamilies = 1;

    protected override void OnEnable()
    {
        if (looks is null || looks.materials.Length == 0) return;
        int skins = Math.Clamp(skinFamilies, 1, looks.materials.Length);
        int hairs = looks.materials.Length - skins;
        var look = looks.CurrentLook;
        looks.ShowLook(look with
        {
            SkinMat = Rand.Range(0, skins),
            HairMat = hairs > 0 ? skins + Rand.Range(0, hairs) : look.HairMat,
            HeadAttach = Rand.Range(0, Math.Max(looks.headAttachs.Length, 1)),
        });
    }
}
