// Portraits of the ranked characters in their own looks: a small studio far below the level holds one stand-in
// character and one camera per ranking row; when the rows are filled, each stand-in takes the colour and the look
// of the participant its row shows, and its camera films head and shoulders into the texture drawn over the row's
// avatar. The stand-ins and cameras are awake only while the ranking is shown.
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using ShutterRush.Characters;
using Tinderbox.Variables;

namespace ShutterRush.Photo;

public sealed class RankingPortraits : Component
{
    public static readonly Vector3 StudioPlace = new(0f, -340f, 0f);

    public UIRankingPanel? ranking;
    public TransformListVariable? playerTransforms;

    [NonSerialized] private readonly List<(CharacterRig Rig, GameObject Camera, RawImage Picture)> _booths = new();
    [NonSerialized] private int[] _shown = Array.Empty<int>();

    /// <summary>Builds one booth per ranking row; the pictures go over each row's avatar.</summary>
    public void Build()
    {
        if (ranking is null) return;
        var studio = new GameObject("Ranking Studio");
        studio.Transform.Position = StudioPlace;
        for (int k = 0; k < ranking.playerRanks.Length; k++)
        {
            var at = new Vector3(k * 6f, 0f, 0f);
            var stand = CharacterTemplate.Create(Color.White, at, "Portrait " + k, studio.Transform);
            var rig = CharacterTemplate.Rig(stand)!;
            rig.rigidbody!.IsKinematic = true;
            var texture = new RenderTexture(128, 128, "Portrait " + k);
            var camGo = new GameObject("Portrait Camera " + k);
            camGo.Transform.SetParent(studio.Transform, false);
            camGo.Transform.LocalPosition = at + new Vector3(0f, 1.45f, 2.4f);
            camGo.Transform.LocalRotation = MathUtil.LookRotation(at + new Vector3(0f, 1.2f, 0f) - camGo.Transform.LocalPosition);
            var cam = camGo.AddComponent<Camera>();
            cam.FieldOfView = 30f;
            cam.TargetTexture = texture;
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.ClearColor = Color.White;
            cam.RenderPostProcessing = false;
            var lamp = new GameObject("Lamp");
            lamp.Transform.SetParent(camGo.Transform, false);
            var light = lamp.AddComponent<Light>();
            light.Intensity = 1f;
            light.Range = 6f;
            camGo.SetActive(false);
            stand.SetActive(false);
            RawImage? picture = null;
            if (ranking.playerRanks[k].avatar is { } avatar)
            {
                var rt = (RectTransform)GameObject.CreateWith<RectTransform>("Portrait").Transform;
                rt.SetParent(avatar.Transform, false);
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                rt.SizeDelta = new Vector2(20f, 20f);
                picture = rt.GameObject.AddComponent<RawImage>();
                picture.Texture = texture;
                picture.RaycastTarget = false;
                rt.GameObject.SetActive(false);
            }
            _booths.Add((rig, camGo, picture!));
        }
        _shown = Enumerable.Repeat(-1, _booths.Count).ToArray();
    }

    protected override void OnEnable()
    {
        foreach (var b in _booths)
        {
            b.Rig.GameObject.SetActive(true);
            b.Camera.SetActive(true);
        }
        Array.Fill(_shown, -1);
    }

    protected override void OnDisable()
    {
        foreach (var b in _booths)
        {
            if (EngineObject.IsAlive(b.Camera)) b.Camera.SetActive(false);
            if (EngineObject.IsAlive(b.Rig)) b.Rig.GameObject.SetActive(false);
        }
    }

    protected override void LateUpdate()
    {
        if (ranking is null || playerTransforms?.v is not { } players) return;
        for (int k = 0; k < _booths.Count; k++)
        {
            int p = ranking.playerRanks[k].participant;
            if (p == _shown[k]) continue;
            _shown[k] = p;
            var (rig, _, picture) = _booths[k];
            bool known = p >= 0 && p < players.Count && players[p] is { } t && CharacterTemplate.Rig(t.GameObject) is { looks: not null };
            picture?.GameObject.SetActive(known);
            if (!known) continue;
            var source = CharacterTemplate.Rig(players[p]!.GameObject)!;
            rig.SetColor(source.color);
            // A pale ground of the participant's colour behind the portrait, covering the row's plain face.
            _booths[k].Camera.GetComponent<Camera>()!.ClearColor = CharacterPalette.Shade(source.color, 0.6f);
            rig.looks!.ShowLook(source.looks!.CurrentLook);
        }
    }
}
