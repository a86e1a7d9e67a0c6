namespace ShutterRush;

/// <summary>A character's look as indices into its <see cref="CustomizableController"/>'s lists.</summary>
public readonly record struct CharacterLook(int Avatar, int SkinMat, int HairMat, int HairType, int Variant, int HeadAttach);
