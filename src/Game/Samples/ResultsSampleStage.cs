// The little world the photo and ranking samples share: a sunny stage with a spot marker, six characters in the
// participant colours around it, the photo rig facing them and the results interface, wired through their own
// shared assets as a level would wire them.
using System.Numerics;
using Engine;
using Engine.Rendering;
using ShutterRush.Characters;
using ShutterRush.Flow;
using ShutterRush.Photo;
using ShutterRush.Scenes;
using Tinderbox.Variables;

namespace ShutterRush.Samples;

internal sealed class ResultsSampleStage : PhotoStageAssets
{
    public readonly PhotoRig Rig;
    public readonly PhotoInterface Ui;

    // Feet positions around the spot at the origin; the rig looks at them from +z.
    private static readonly Vector3[] Cast =
    [
        new(0.1f, 0f, 0.5f), new(-1.6f, 0f, 0.1f), new(1.7f, 0f, -0.2f), new(-0.8f, 0f, -1.5f), new(1.0f, 0f, -1.7f),
        new(3.6f, 0f, 1.4f), new(-4.2f, 0f, -3.5f), new(2.2f, 0f, -5.5f),
    ];

    public ResultsSampleStage(int[] totals)
    {
        var kit = new SceneKit();
        SceneKit.Sun(new Vector3(50f, 200f, 0f), new Color(1f, 0.95f, 0.86f), 0.9f);
        SceneKit.MainCamera(new Vector3(0f, 5.5f, 12f), new Vector3(0f, 0.8f, 0f), 50f);
        RenderSettings.FogStartDistance = 18f;
        RenderSettings.FogEndDistance = 55f;
        var ground = kit.Solid("Ground", kit.Plane, ShowcaseScene.Grass, Vector3.Zero, new Vector3(4f, 1f, 4f));
        ground.GetComponent<MeshRenderer>()!.ReceiveShadows = true;
        kit.Solid("Path", kit.Box, Color.FromHex("#F4E3C1"), new Vector3(0f, -0.45f, 0f), new Vector3(4f, 1f, 20f));
        kit.Solid("Spot", kit.Cylinder, Color.FromHex("#FFD93D"), new Vector3(0f, 0.01f, 0f), new Vector3(2.6f, 0.02f, 2.6f));
        kit.Solid("Crate", kit.Box, Color.FromHex("#FF9F45"), new Vector3(-3f, 0.6f, -2f), new Vector3(1.2f, 1.2f, 1.2f), castShadow: true);
        kit.Solid("Crate", kit.Box, Color.FromHex("#4D96FF"), new Vector3(3.3f, 0.75f, -2.6f), new Vector3(1.5f, 1.5f, 1.5f), castShadow: true)
            .Transform.Rotation = MathUtil.Euler(0f, 30f, 0f);

        var spot = new GameObject("Spot 0");
        spot.Transform.Rotation = MathUtil.Euler(0f, 180f, 0f);
        var infos = spot.AddComponent<PhotoSpotInfos>();
        infos.PFTargetOffset = new Vector3(0f, 0f, 5f);
        infos.timeBeforePicture = 3f;
        Spots.Add(spot.Transform);

        var names = UsernameList.list;
        for (int i = 0; i < totals.Length; i++)
        {
            var colour = CharacterPalette.ForParticipant(i);
            var c = CharacterTemplate.Create(colour, Cast[i % Cast.Length], i == 0 ? "Player" : $"Rival {i}");
            // Facing the rig (it stands on +z).
            c.Transform.Rotation = MathUtil.Euler(0f, -Cast[i % Cast.Length].X * 8f, 0f);
            var rig = CharacterTemplate.Rig(c)!;
            rig.rigidbody!.IsKinematic = true;
            // Set up asleep, so the gameplay wakes with its events in place (it stands still: nobody steers it).
            c.SetActive(false);
            var gameplay = c.AddComponent<PlayerGameplayController>();
            gameplay.whatisCamera = 1 << PhotoRig.FIELD_LAYER;
            gameplay.sequenceStart = SequenceStart;
            c.SetActive(true);
            Players.Add(c.Transform);
            Records.Add(new PlayerInfos(i, i == 0 ? "You" : names[(i * 97) % names.Count], colour));
            Distances.Add(0f);
            Scores.Add(totals[i]);
        }

        var (w, h) = PhotoInterface.PhotoTextureSize;
        Rig = WireRig(PhotoRig.Build(new RenderTexture(w, h, "Photo") { AntiAliasing = 4 }, new Vector3(0f, 0f, 5f), 180f));
        Ui = WireInterface(PhotoInterface.Build(Rig.PhotoCamera.TargetTexture!, totals.Length), Rig);
    }
}
