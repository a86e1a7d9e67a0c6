/*
 * Checks when a renderer shares a material asset and when it gets a copy of its own. Reading
 * Material creates the copy, SharedMaterial leaves the asset shared, and GetDrawnMaterial shows
 * which of the two is in use. MakeRenderer gives each test a box renderer that starts on the
 * shared asset. A last test covers property names and ids.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

public sealed class MaterialTests : LoopFixture
{
    private static MeshRenderer MakeRenderer(Material shared)
    {
        var go = new GameObject("Body");
        go.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateBox();
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = shared;
        return r;
    }

    [Fact]
    public void Material_IsARendererOwnCopy_MadeOnce_AndLeavesTheAssetAlone()
    {
        var asset = new Material("Face") { Color = Color.White };
        asset.SetTextureScale(Material.BaseMapName, new Vector2(0.33f, 0.33f));
        var a = MakeRenderer(asset);
        var b = MakeRenderer(asset);

        // The first read makes the copy, with the asset's texture scale in it; the second read
        // must return that same copy.
        var own = a.Material!;
        Assert.NotSame(asset, own);
        Assert.Same(own, a.Material);
        Assert.Equal(new Vector2(0.33f, 0.33f), own.GetTextureScale(Material.BaseMapId));

        own.Color = Color.Red;
        // Written by id and read back by name below, so both forms must reach the same property.
        own.SetTextureOffset(Shader.PropertyToID("_BaseMap"), new Vector2(0.66f, 0.33f));
        Assert.Equal(Color.White, asset.Color);
        Assert.Equal(Vector2.Zero, asset.GetTextureOffset("_BaseMap"));
        Assert.Same(asset, b.SharedMaterial);
        Assert.Equal(new Vector2(0.66f, 0.33f), a.GetDrawnMaterial(0)!.GetTextureOffset("_BaseMap"));
        // The second renderer never read Material, so it still draws the asset itself.
        Assert.Same(asset, b.GetDrawnMaterial(0));
    }

    [Fact]
    public void Instantiate_GivesTheCopyItsOwnInstanceOnAccess()
    {
        var asset = new Material("Skin");
        var template = MakeRenderer(asset);
        template.Material!.Color = Color.Blue;

        // The source already owns a blue copy when it is cloned. Recolouring the clone must not
        // reach it.
        var copy = EngineObject.Instantiate(template.GameObject).GetComponent<MeshRenderer>()!;
        copy.Material!.Color = Color.Green;

        Assert.Equal(Color.Blue, template.Material!.Color);
        Assert.Equal(Color.Green, copy.Material!.Color);
        Assert.NotSame(template.Material, copy.Material);
    }

    [Fact]
    public void AssigningASharedMaterial_DropsTheOwnCopy()
    {
        var first = new Material("A") { Color = Color.Red };
        var second = new Material("B") { Color = Color.Blue };
        var r = MakeRenderer(first);
        // The read is needed for its side effect: without it there would be no own copy for the
        // next assignment to drop.
        _ = r.Material;
        r.SharedMaterial = second;
        Assert.Same(second, r.GetDrawnMaterial(0));
        Assert.Equal(Color.Blue, r.Material!.Color);
        Assert.NotSame(second, r.Material);
    }

    [Fact]
    public void PropertyIds_AreStableAndTheOldMainNamesAlias()
    {
        Assert.Equal(Shader.PropertyToID("_BaseMap"), Material.BaseMapId);
        Assert.NotEqual(Shader.PropertyToID("_BaseMap"), Shader.PropertyToID("_BaseColor"));
        var m = new Material();
        var tex = new Texture2D(2, 2);
        // The older names must write to the same slots as MainTexture and Color, which are read
        // back below.
        m.SetTexture("_MainTex", tex);
        m.SetColor("_Color", Color.Yellow);
        Assert.Same(tex, m.MainTexture);
        Assert.Equal(Color.Yellow, m.Color);
        Assert.Equal(Vector2.One, m.MainTextureScale);
    }
}
