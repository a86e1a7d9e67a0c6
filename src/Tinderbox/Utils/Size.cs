namespace Tinderbox.Utils;

/// <summary>Size classes of counted objects; the value is the index into the per-size counters.</summary>
public enum Size
{
    Tiny = 0,
    Small = 1,
    Medium = 2,
    Large = 3,
    Extra = 4,
}
