// The participant record and its list asset. The record lives beside the list variables because the library's
// list asset holds it; the game's flow writes the records and the results read them.
using Engine;

namespace Tinderbox.Variables;

/// <summary>A plain value: every read is a copy, so change a field by reading, changing and writing back the entry.</summary>
public struct PlayerInfos : IEquatable<PlayerInfos>
{
    /// <summary>The character's child index under the spawner: 0 the player, 1 to N the rivals.</summary>
    public int id;

    public string name;

    public Color color;

    public PlayerInfos(int id, string name, Color color)
    {
        this.id = id;
        this.name = name;
        this.color = color;
    }

    public readonly bool Equals(PlayerInfos other) => id == other.id && name == other.name && color == other.color;
    public override readonly bool Equals(object? obj) => obj is PlayerInfos p && Equals(p);
    public override readonly int GetHashCode() => HashCode.Combine(id, name, color);
    public static bool operator ==(PlayerInfos a, PlayerInfos b) => a.Equals(b);
    public static bool operator !=(PlayerInfos a, PlayerInfos b) => !a.Equals(b);
    public override readonly string ToString() => $"{id} {name} {color}";
}

/// <summary>Entry i describes the character with child index i; entries are authored and overwritten by index.</summary>
public class PlayerInfosListVariable : BaseListVariable<PlayerInfos>
{
}
