// The palette rule that keeps every level readable whatever colours its file gives: the ground no brighter than
// light characters need to stand out from it, every wall a clear step of brightness away from the ground, and the
// fog (what distant ground fades to) about as bright as the ground itself, so the far half of a tall screen is not
// washed out to the pale sky. Plain colours in, plain colours out; the hue of each colour is kept.
using Engine;

namespace ShutterRush.Content;

public static class LevelPalette
{
    /// <summary>The brightest a ground may be: white, yellow and pale characters stay clearly lighter.</summary>
    public const float MaxGroundLuma = 0.66f;

    /// <summary>The least difference in brightness between a wall and the ground it stands on.</summary>
    public const float WallGap = 0.15f;

    /// <summary>How much brighter than the ground the fog may be.</summary>
    public const float FogAboveGround = 0.06f;

    /// <summary>Perceived brightness, 0 to 1 (Rec. 709 weights on the colour as authored).</summary>
    public static float Luma(Color c) => c.Grayscale;

    /// <summary>The ground as drawn: its own colour, darkened (same hue) when it is brighter than <see cref="MaxGroundLuma"/>.</summary>
    public static Color Ground(Color ground) => AtMost(ground, MaxGroundLuma);

    /// <summary>A wall as drawn on <paramref name="ground"/> (a drawn ground colour): darker than a light ground, lighter than a dark one, by <see cref="WallGap"/> at least.</summary>
    public static Color Wall(Color wall, Color ground)
    {
        float lw = Luma(wall), lg = Luma(ground);
        if (MathF.Abs(lw - lg) >= WallGap) return wall;
        if (lg >= 0.5f || lg + WallGap > 1f) return AtMost(wall, lg - WallGap);
        // Lighten towards white until the gap is there.
        float target = lg + WallGap;
        float t = lw >= 1f ? 0f : (target - lw) / (1f - lw);
        return new Color(wall.r + (1f - wall.r) * t, wall.g + (1f - wall.g) * t, wall.b + (1f - wall.b) * t, wall.a);
    }

    /// <summary>The fog for a sky's <paramref name="horizon"/> over a drawn <paramref name="ground"/>: halfway between them, no brighter than the ground by more than <see cref="FogAboveGround"/>.</summary>
    public static Color Fog(Color horizon, Color ground)
    {
        var mix = new Color((horizon.r + ground.r) / 2f, (horizon.g + ground.g) / 2f, (horizon.b + ground.b) / 2f, 1f);
        return AtMost(mix, Luma(ground) + FogAboveGround);
    }

    private static Color AtMost(Color c, float luma)
    {
        float l = Luma(c);
        if (l <= luma || l <= 0f) return c;
        float k = Math.Max(0f, luma) / l;
        return new Color(c.r * k, c.g * k, c.b * k, c.a);
    }
}
