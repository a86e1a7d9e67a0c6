// The rendering benchmark's scene: the showcase lighting with 50 capsules and 100 boxes on a field.
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace ShutterRush.Scenes;

/// <summary>
/// Builds a repeatable scene for measuring rendering: a sun, a fixed camera and a ground plane,
/// then two interleaved grids of shapes that cycle through the showcase palette, with a Spinner on
/// each box.
/// </summary>
public static class BenchScene
{
    public const string Name = "RenderBench";
    public const int Capsules = 50;
    public const int Boxes = 100;

    public static void Build(Scene scene)
    {
        var kit = new SceneKit();
        SceneKit.Sun(new Vector3(50f, -35f, 0f), new Color(1f, 0.95f, 0.86f), 0.85f);
        SceneKit.MainCamera(new Vector3(0f, 14f, -18f), new Vector3(0f, 0f, 2f));
        kit.Solid("Ground", kit.Plane, ShowcaseScene.Grass, Vector3.Zero, new Vector3(6f, 1f, 6f));
        for (int i = 0; i < Boxes; i++)
        {
            // i % 10 is the column and the integer division i / 10 the row, so box 0 stands at x
            // -9.9, z -6.9.
            float x = (i % 10 - 4.5f) * 2.2f, z = (i / 10 - 4.5f) * 2.2f + 3f;
            kit.Solid("Box", kit.Box, ShowcaseScene.Palette[i % ShowcaseScene.Palette.Length], new Vector3(x, 0.4f, z), new Vector3(0.8f), castShadow: true)
                .AddComponent<Spinner>();
        }
        for (int i = 0; i < Capsules; i++)
        {
            // Shifted to the middle of four boxes: capsule 0 is at x -8.8, z -5.8, between the box
            // rows at -6.9 and -4.7.
            float x = (i % 10 - 4.5f) * 2.2f + 1.1f, z = (i / 10 - 2f) * 4.4f + 3f;
            kit.Solid("Capsule", kit.Capsule, ShowcaseScene.Palette[(i + 2) % ShowcaseScene.Palette.Length], new Vector3(x, 1f, z), castShadow: true);
        }
    }
}
