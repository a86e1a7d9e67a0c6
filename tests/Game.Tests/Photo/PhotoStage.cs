/*
 * Puts a photo level together piece by piece, on top of the assets and wiring inherited from
 * PhotoStageAssets. Participant i is entry i of Participants, Players, Records, Distances and
 * Scores, and AddParticipant keeps these lists equally long. AddInterface has to come last: it
 * takes its size from the number of participants and its picture from the rig's camera.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using ShutterRush.Characters;
using ShutterRush.Flow;
using ShutterRush.Photo;
using Tinderbox.Events;
using Tinderbox.Variables;

namespace Game.Tests.Photo;

/// <summary>
/// A photo level built in code: the shared assets, capsule participants on the player layer, photo spots, the
/// photo rig and the results interface. Participants stand still where they are put.
/// </summary>
internal sealed class PhotoStage : PhotoStageAssets
{
    public const int PlayerLayer = ShutterRush.Characters.CharacterTemplate.CharacterLayer;
    public const int FieldLayer = PhotoRig.FIELD_LAYER;

    public readonly SimpleEventSO LevelBegin = DataAsset.Create<SimpleEventSO>("levelBegin");

    public static readonly Color[] Colours =
    [
        Color.FromHex("#FF6B6B"), Color.FromHex("#FFD93D"), Color.FromHex("#4D96FF"), Color.FromHex("#6BCB77"),
        Color.FromHex("#C77DFF"), Color.FromHex("#FF9F45"), Color.FromHex("#5EEAD4"), Color.FromHex("#F472B6"),
    ];

    public readonly List<GameObject> Participants = new();
    /// <summary>
    /// Null until AddRig has run; AddInterface reads it without a check.
    /// </summary>
    public PhotoRig Rig = null!;
    public PhotoInterface? Ui;

    /// <summary>A participant standing with its feet at <paramref name="feet"/>, listed at the next index.</summary>
    public GameObject AddParticipant(Vector3 feet)
    {
        int i = Participants.Count;
        var go = new GameObject(i == 0 ? "Player" : $"Rival {i}") { Layer = PlayerLayer };
        go.Transform.Position = feet;
        var capsule = go.AddComponent<CapsuleCollider>();
        // With a height of 2, a centre at 1 puts the capsule's lower end at the feet, so the
        // transform's position is the ground point.
        capsule.Center = new Vector3(0f, 1f, 0f);
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        var rb = go.AddComponent<Rigidbody>();
        // Kinematic, so neither gravity nor contacts move the participant from its place.
        rb.IsKinematic = true;
        // The field expects a layer mask, so the layer number is turned into a single bit.
        go.AddComponent<PlayerGameplayController>().whatisCamera = 1 << FieldLayer;
        go.AddComponent<EyesController>();
        Participants.Add(go);
        Players.Add(go.Transform);
        // Colours repeat after eight participants: index 8 gets the colour of index 0 again.
        Records.Add(new PlayerInfos(i, go.Name, Colours[i % Colours.Length]));
        Distances.Add(0f);
        Scores.Add(0);
        return go;
    }

    public Transform AddSpot(Vector3 position, float yaw = 0f, PhotoSpotInfos? settings = null, Vector3? offset = null, float? time = null)
    {
        var go = new GameObject($"Spot {Spots.Count}");
        go.Transform.Position = position;
        go.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
        // Without an offset or a time the spot gets no PhotoSpotInfos at all, which is how tests
        // get a spot without settings. If only one is given, the other falls back to no offset or
        // 15 s.
        if (offset is not null || time is not null)
        {
            var infos = go.AddComponent<PhotoSpotInfos>();
            infos.PFTargetOffset = offset ?? Vector3.Zero;
            infos.timeBeforePicture = time ?? 15f;
        }
        Spots.Add(go.Transform);
        return go.Transform;
    }

    /// <summary>The rig at <paramref name="position"/> looking along +z, wired to the stage's assets and awake.</summary>
    public PhotoRig AddRig(Vector3 position, float yaw = 0f)
    {
        var (w, h) = PhotoInterface.PhotoTextureSize;
        Rig = WireRig(PhotoRig.Build(new RenderTexture(w, h, "Photo"), position, yaw));
        return Rig;
    }

    public PhotoInterface AddInterface()
    {
        // The participant count is read once here, so participants added later are not included in
        // it.
        var ui = WireInterface(PhotoInterface.Build(Rig.PhotoCamera.TargetTexture!, Participants.Count), Rig);
        Ui = ui;
        return ui;
    }

    public EyesController Eyes(int i) => Participants[i].GetComponent<EyesController>()!;
    public PlayerGameplayController Gameplay(int i) => Participants[i].GetComponent<PlayerGameplayController>()!;
}
