// Small helpers for scenes built by code: shapes with a lit material, a sun, a camera.
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace ShutterRush.Scenes;

/// <summary>
/// Builds scene objects from parts it caches: a shape property or Paint makes its mesh or material
/// on first use and hands out the same instance afterwards, and Solid joins the two in a new
/// object. The caches belong to the kit, so objects share parts only when built through the same
/// instance. Sun and MainCamera are static and touch neither cache.
/// </summary>
internal sealed class SceneKit
{
    private readonly Dictionary<string, Mesh> _meshes = new();
    private readonly Dictionary<Color, Material> _materials = new();

    public Mesh Box => Shape("box", () => Mesh.CreateBox());
    public Mesh Capsule => Shape("capsule", () => Mesh.CreateCapsule());
    public Mesh Sphere => Shape("sphere", () => Mesh.CreateSphere());
    public Mesh Cylinder => Shape("cylinder", () => Mesh.CreateCylinder());
    public Mesh Plane => Shape("plane", () => Mesh.CreatePlane());

    /// <summary>
    /// The key alone decides the result and make runs only on a miss, so a new shape needs its own
    /// key or it gets another's mesh.
    /// </summary>
    private Mesh Shape(string key, Func<Mesh> make)
    {
        if (!_meshes.TryGetValue(key, out var m)) _meshes[key] = m = make();
        return m;
    }

    /// <summary>
    /// Objects of equal colour share one material, so changing it later recolours them all.
    /// </summary>
    public Material Paint(Color c)
    {
        if (!_materials.TryGetValue(c, out var m)) _materials[c] = m = new Material($"Paint {c}") { Color = c };
        return m;
    }

    public GameObject Solid(string name, Mesh mesh, Color color, Vector3 position, Vector3? scale = null, Transform? parent = null, bool castShadow = false)
    {
        var go = new GameObject(name);
        // With a parent, the position and scale below are relative to it; without one they are
        // world values.
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale ?? Vector3.One;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = Paint(color);
        r.CastShadows = castShadow;
        return go;
    }

    public static Light Sun(Vector3 eulerDegrees, Color color, float intensity = 1f)
    {
        var go = new GameObject("Sun");
        go.Transform.Rotation = MathUtil.Euler(eulerDegrees.X, eulerDegrees.Y, eulerDegrees.Z);
        var l = go.AddComponent<Light>();
        l.Type = LightType.Directional;
        l.Color = color;
        l.Intensity = intensity;
        return l;
    }

    public static Camera MainCamera(Vector3 position, Vector3 lookAt, float fov = 55f)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        // LookAt aims from the current position, so the position must be set first.
        go.Transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }
}
