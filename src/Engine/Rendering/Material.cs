// Surface description: a main colour, a main texture with offset and scale ("_BaseMap"), and free named floats,
// colours and textures. Materials are shared assets; Renderer.Material hands out a per-renderer copy.
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Values live in four dictionaries keyed by property id, and the string overloads only look up the
/// id and forward to the int ones. Colours, textures and texture transforms pass their id through
/// Canon on both read and write, so old and new names reach one entry. A new accessor for these
/// must do the same, and its setter must raise Version.
/// </summary>
public sealed class Material : EngineObject
{
    public const string BaseMapName = "_BaseMap";
    public const string BaseColorName = "_BaseColor";

    public static readonly int BaseMapId = Shader.PropertyToID(BaseMapName);
    public static readonly int BaseColorId = Shader.PropertyToID(BaseColorName);
    /// <summary>
    /// These two ids exist for Canon to replace: "_MainTex" becomes "_BaseMap" and "_Color" becomes
    /// "_BaseColor".
    /// </summary>
    private static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    private static readonly int ColorId = Shader.PropertyToID("_Color");

    private readonly Dictionary<int, Color> _colors = new();
    private readonly Dictionary<int, float> _floats = new();
    private readonly Dictionary<int, Texture?> _textures = new();
    /// <summary>
    /// An id without an entry counts as scale 1 and offset 0, which TexTransform supplies.
    /// </summary>
    private readonly Dictionary<int, Vector4> _texTransforms = new(); // xy scale, zw offset

    public Material(string name = "Material")
    {
        Name = name;
        // Stored up front so that a new material reads as white instead of the default Color that
        // GetColor gives for a missing entry.
        _colors[BaseColorId] = Color.White;
    }

    /// <summary>A copy of <paramref name="source"/> with every property (the copy is independent).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        // The source's keys have already been through Canon where needed, so entries are copied as
        // they are. Writing to the dictionaries directly leaves the copy's Version at 0, whatever
        // the source's is.
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        // Only the reference is copied: both materials then point at the same Texture object,
        // though either can be given another one later.
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in source._texTransforms) _texTransforms[kv.Key] = kv.Value;
        Unlit = source.Unlit;
        Transparent = source.Transparent;
        RenderQueue = source.RenderQueue;
    }

    /// <summary>Draws without lighting (faces, signs, sky props).</summary>
    public bool Unlit { get; set; }

    /// <summary>Blends by alpha and draws after opaque surfaces.</summary>
    public bool Transparent { get; set; }

    /// <summary>Order among materials of the same kind; lower draws first.</summary>
    public int RenderQueue { get; set; }

    /// <summary>Changes on every property write, so backends can cache per version.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => GetColor(BaseColorId);
        set => SetColor(BaseColorId, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(BaseMapId);
        set => SetTexture(BaseMapId, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(BaseMapId);
        set => SetTextureOffset(BaseMapId, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(BaseMapId);
        set => SetTextureScale(BaseMapId, value);
    }

    // The older names of the main colour and texture point at the same properties.
    private static int Canon(int id) => id == MainTexId ? BaseMapId : id == ColorId ? BaseColorId : id;

    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Color GetColor(int id) => _colors.TryGetValue(Canon(id), out var c) ? c : default;
    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);
    public void SetColor(int id, Color value)
    {
        _colors[Canon(id)] = value;
        Version++;
    }

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    /// <summary>
    /// Floats skip Canon, so the old and new names are separate entries here. A missing float reads
    /// as 0, and only HasProperty can tell that from a stored 0.
    /// </summary>
    public float GetFloat(int id) => _floats.TryGetValue(id, out var f) ? f : 0f;
    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value)
    {
        _floats[id] = value;
        Version++;
    }

    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    /// <summary>
    /// Null means either no entry or a stored null; after SetTexture(id, null) the key remains and
    /// HasProperty reports true.
    /// </summary>
    public Texture? GetTexture(int id) => _textures.TryGetValue(Canon(id), out var t) ? t : null;
    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);
    public void SetTexture(int id, Texture? value)
    {
        _textures[Canon(id)] = value;
        Version++;
    }

    public Vector2 GetTextureOffset(string name) => GetTextureOffset(Shader.PropertyToID(name));
    public Vector2 GetTextureOffset(int id)
    {
        var t = TexTransform(id);
        return new Vector2(t.Z, t.W);
    }

    public void SetTextureOffset(string name, Vector2 value) => SetTextureOffset(Shader.PropertyToID(name), value);
    public void SetTextureOffset(int id, Vector2 value)
    {
        // Scale and offset share one vector, so the current scale is read first and written back
        // beside the new offset. With scale (2, 2), setting offset (0.5, 0) stores (2, 2, 0.5, 0).
        var t = TexTransform(id);
        _texTransforms[Canon(id)] = new Vector4(t.X, t.Y, value.X, value.Y);
        Version++;
    }

    public Vector2 GetTextureScale(string name) => GetTextureScale(Shader.PropertyToID(name));
    public Vector2 GetTextureScale(int id)
    {
        var t = TexTransform(id);
        return new Vector2(t.X, t.Y);
    }

    public void SetTextureScale(string name, Vector2 value) => SetTextureScale(Shader.PropertyToID(name), value);
    public void SetTextureScale(int id, Vector2 value)
    {
        // The mirror of SetTextureOffset: Z and W carry the existing offset over, so the two
        // setters can be called in either order.
        var t = TexTransform(id);
        _texTransforms[Canon(id)] = new Vector4(value.X, value.Y, t.Z, t.W);
        Version++;
    }

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));
    public bool HasProperty(int id)
    {
        id = Canon(id);
        // The base map counts as present even when nothing was set for it. The base colour needs
        // no such case, because both constructors leave an entry for it.
        return _colors.ContainsKey(id) || _floats.ContainsKey(id) || _textures.ContainsKey(id) || _texTransforms.ContainsKey(id) || id == BaseMapId;
    }

    private Vector4 TexTransform(int id) => _texTransforms.TryGetValue(Canon(id), out var t) ? t : new Vector4(1, 1, 0, 0);
}
