namespace Engine.Rendering;

/// <summary>Material property identifiers. An identifier is a stable hash of the name, so it is the same in every loop.</summary>
public static class Shader
{
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return NameHash.Of(name);
    }
}

/// <summary>FNV-1a over the UTF-16 code units: stable across runs and processes (unlike string.GetHashCode).</summary>
internal static class NameHash
{
    public static int Of(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                h = (h ^ (byte)c) * 16777619;
                h = (h ^ (byte)(c >> 8)) * 16777619;
            }
            return (int)h;
        }
    }
}
