// Base of everything drawn from a mesh. Holds shared material assets and, on demand, the renderer's own copies:
// reading Material makes (once) a private instance so tinting one character leaves the others alone.
using System.Numerics;

namespace Engine.Rendering;

public abstract class Renderer : Component
{
    private Material?[] _materials = new Material?[1];
    [NonSerialized] private bool[]? _owned;

    /// <summary>Draw a soft round shadow on the ground below this renderer.</summary>
    public bool CastShadows { get; set; }

    /// <summary>Whether blob shadows of other renderers may fall on this one (only its top face counts).</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>
    /// Metres: the size this renderer's level of detail follows when it is bigger than the renderer's own, so the
    /// parts of one figure (a body, its face, fists and feet) change detail together; 0 means its own size.
    /// </summary>
    public float DetailSize { get; set; }

    /// <summary>Metres: the size the level of detail is chosen by (the bounding box's diagonal, or <see cref="DetailSize"/> if bigger).</summary>
    public float DetailReferenceSize => MathF.Max(2f * Bounds.Extents.Length(), DetailSize);

    /// <summary>The mesh this renderer draws now, or null.</summary>
    public abstract Mesh? DrawnMesh { get; }

    /// <summary>The first material asset (shared with every renderer that uses it).</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            _materials[0] = value;
            if (_owned is { Length: > 0 }) _owned[0] = false;
        }
    }

    /// <summary>All material slots (a copy; assign a new array to change them).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _materials = (Material?[])value.Clone();
            _owned = null;
        }
    }

    public int MaterialCount => _materials.Length;

    /// <summary>This renderer's own copy of the first material, made from the shared one on first access.</summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? OwnMaterial(0) : null;
        set
        {
            SharedMaterial = value;
            if (value is not null) MarkOwned(0);
        }
    }

    /// <summary>Own copies of every slot (made on first access); assigning sets the slots to the given instances.</summary>
    public Material?[] Materials
    {
        get
        {
            var result = new Material?[_materials.Length];
            for (int i = 0; i < result.Length; i++) result[i] = OwnMaterial(i);
            return result;
        }
        set
        {
            SharedMaterials = value;
            for (int i = 0; i < _materials.Length; i++) MarkOwned(i);
        }
    }

    /// <summary>The material the renderer draws slot <paramref name="index"/> with (own copy if made, else the asset).</summary>
    public Material? GetDrawnMaterial(int index) => (uint)index < (uint)_materials.Length ? _materials[index] : null;

    /// <summary>Whether slot <paramref name="index"/> holds this renderer's own copy.</summary>
    public bool HasOwnMaterial(int index) => _owned is not null && (uint)index < (uint)_owned.Length && _owned[index];

    private Material? OwnMaterial(int i)
    {
        var m = _materials[i];
        if (m is null || HasOwnMaterial(i)) return m;
        var copy = new Material(m) { Name = m.Name + " (Instance)" };
        _materials[i] = copy;
        MarkOwned(i);
        return copy;
    }

    private void MarkOwned(int i)
    {
        if (_owned is null || _owned.Length != _materials.Length)
        {
            var o = new bool[_materials.Length];
            if (_owned is not null) Array.Copy(_owned, o, Math.Min(_owned.Length, o.Length));
            _owned = o;
        }
        _owned[i] = true;
    }

    /// <summary>The world-space box around the drawn mesh.</summary>
    public MeshBounds Bounds
    {
        get
        {
            var mesh = DrawnMesh;
            var m = Transform.LocalToWorldMatrix;
            return mesh is null ? new MeshBounds(Transform.Position, Vector3.Zero) : mesh.Bounds.Transformed(m);
        }
    }

    protected override void OnEnable() => RenderWorld.Of(this)?.Add(this);

    protected override void OnDisable() => RenderWorld.Of(this)?.Remove(this);
}
