namespace ShutterRush.Content;

/// <summary>The choices a look is made of, in the wardrobe's order.</summary>
public enum WardrobeSlot
{
    Body,
    Skin,
    Tone,
    Hair,
    HairColour,
    Head,
}

/// <summary>One wardrobe item: <paramref name="Shape"/> names the piece the game builds for it; a price of 0 is
/// everybody's from the start.</summary>
public sealed record WardrobeItem(string Id, WardrobeSlot Slot, string Shape, string Name, int Price)
{
    public bool Free => Price == 0;
}
