// Dresses the player's character in what the wardrobe says it wears: when it is shown, and again whenever the
// wardrobe changes (a purchase or a new choice), so the photos and the ranking show the player's own look.
using Engine;

namespace ShutterRush.Characters;

public sealed class WornLook : Component
{
    public Wardrobe? wardrobe;
    public CustomizableController? looks;

    protected override void OnEnable()
    {
        if (wardrobe is null) return;
        wardrobe.Changed += Apply;
        Apply();
    }

    protected override void OnDisable()
    {
        if (wardrobe is not null) wardrobe.Changed -= Apply;
    }

    public void Apply()
    {
        if (wardrobe is not null && looks is not null) looks.ShowLook(wardrobe.Look);
    }
}
