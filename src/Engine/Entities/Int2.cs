namespace Engine.Entities;

/// <summary>A pair of 32-bit signed integers (grid cells, sizes) for entity components.</summary>
public record struct Int2(int x, int y)
{
    public static Int2 operator +(Int2 a, Int2 b) => new(a.x + b.x, a.y + b.y);

    public override readonly string ToString() => $"({x}, {y})";
}
