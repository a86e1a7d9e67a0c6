namespace Engine.Rendering;

/// <summary>
/// A renderer that carries its own mesh (bodies, eyebrows). There is no bone skinning: the mesh follows this
/// object's transform, and animated child transforms move child renderers.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? SharedMesh { get; set; }

    /// <summary>Optional transform the mesh is placed under instead of this object.</summary>
    public Transform? RootBone { get; set; }

    public override Mesh? DrawnMesh => SharedMesh;
}
