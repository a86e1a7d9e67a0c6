// The 3 x 3 expression atlas shared by the eyes and the mouth: which cell each expression value shows, as the
// texture offset of a one-cell window. Rows count from the bottom (y = 0 is the bottom row); offsets step by 0.33.
using System.Numerics;

namespace ShutterRush.Characters;

public static class FaceAtlas
{
    /// <summary>The texture scale of a face material: one cell wide and high.</summary>
    public const float CellStep = 0.33f;

    /// <summary>Number of expressions (values 0 to 8).</summary>
    public const int ExpressionCount = 9;

    private static readonly Vector2[] s_offsets =
    {
        new(0f, 0f), new(0.33f, 0f), new(0.66f, 0f),       // normal, happy, angry
        new(0f, 0.66f), new(0.33f, 0.66f), new(0.66f, 0.66f), // dead, sad, stunted
        new(0f, 0.33f), new(0.33f, 0.33f), new(0.66f, 0.33f), // wink, bored, star
    };

    /// <summary>The offset of expression <paramref name="value"/>; a value outside 0 to 8 shows the first cell.</summary>
    public static Vector2 CellOffset(int value) => (uint)value < (uint)s_offsets.Length ? s_offsets[value] : Vector2.Zero;

    /// <summary>Steps an expression index by one (back when <paramref name="left"/>), wrapping within 0 to 8.</summary>
    public static int Step(int index, bool left)
    {
        int next = (index + (left ? -1 : 1)) % ExpressionCount;
        return next < 0 ? next + ExpressionCount : next;
    }

    // The random picks: a uniform draw of 0 to 3 mapped through one of these rows.
    internal static readonly int[] HappyPicks = { 1, 6, 8, 0 };   // happy, wink, star, normal
    internal static readonly int[] SadPicks = { 2, 3, 4, 7 };     // angry, dead, sad, bored
    internal static readonly int[] StunnedPicks = { 5, 3, 4, 5 }; // stunted, dead, sad, stunted
    internal static readonly int[] PunchPicks = { 2, 6, 1, 7 };   // angry, wink, happy, bored

    internal static int Pick(int[] row) => row[Engine.Rand.Range(0, 4)];
}
