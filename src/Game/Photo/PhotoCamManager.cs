// The photo rig: moves to each step's spot and publishes the spot's waiting time; on the take-photo event judges
// every participant (active, seen by a ray from the lens, inside the camera's trigger volume), stores squared
// distances or 500 in the shared distance list, shows happy or sad faces, raises photo-taken, fires the flash and
// lets the render-texture camera capture one frame (also saved to the gallery when the game keeps one).
// Returns to its starting pose when the level is completed. Talks to others through the shared assets only.
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using ShutterRush.Characters;
using ShutterRush.Flow;
using Tinderbox.Events;
using Tinderbox.Managers;
using Tinderbox.Variables;

namespace ShutterRush.Photo;

public sealed class PhotoCamManager : Component
{
    public const float RIG_MOVE_DURATION = 1f;
    public const float AIM_HEIGHT = 1f;
    public const float RAY_LENGTH = 10f;
    public const float FACE_TIME = 0.5f;
    public const float CAPTURE_DELAY = 0.15f;
    public const float FLASH_PEAK = 1350f;
    public const float FLASH_UP = 0.025f;
    public const float FLASH_DOWN = 0.05f;
    /// <summary>The share of the peak the flash keeps from its burst until the capture frame is drawn: a fill light for
    /// the photo (the burst itself, this close to the lens, would burn the faces out to white).</summary>
    public const float FLASH_HOLD = 0.005f;
    public const float SHAKE = 1f / 3f;
    public const float SHAKE_DURATION = 0.5f;
    public const string INACTIVE_WARNING = "try to check player distance but it is inactive. (";

    public TransformListVariable? camSpotTransforms;
    public TransformListVariable? playerTransforms;
    public FloatListVariable? distanceList;
    public IntVariable? currentStep;
    public FloatVariable? timeBeforePicture;
    public SimpleEventSO? sequenceStart;
    public SimpleEventSO? takePhoto;
    public SimpleEventSO? photoTaken;
    public SimpleEventSO? levelCompleted;
    /// <summary>The lens: where the visibility rays start.</summary>
    public Transform? cameraTransform;
    /// <summary>The flash; its parent is the part of the rig that shakes on a photo.</summary>
    public Light? cameraLight;
    /// <summary>Renders the photo; its object stays inactive except during the capture frame.</summary>
    public Camera? renderTextureCam;
    public LayerMask playerLayer;
    /// <summary>The player's level number, only for the gallery's file names (optional).</summary>
    public IntVariable? levelNumber;

    /// <summary>Off on an online client: the host judged the photo, its points are already in the distance list and
    /// the faces come with the snapshots; the rig only takes the picture.</summary>
    public bool judgesParticipants = true;

    [NonSerialized] private List<EyesController?> _playerEyesControllers = new();
    [NonSerialized] private Action? _flashDown;
    [NonSerialized] private Action? _capture, _captured;
    [NonSerialized] private int _captureStep;
    [NonSerialized] private List<PlayerGameplayController?> _gameplayControllers = new();
    [NonSerialized] public Vector3 startingPos;
    [NonSerialized] public Vector3 startingEulRot;

    protected override void Awake()
    {
        _capture = Capture;
        _captured = Captured;
        _flashDown = FlashDown;
        Listen(sequenceStart, AnimToCurrentSpot);
        Listen(takePhoto, TakePhoto);
        Listen(levelCompleted, AnimToStartingPos);
    }

    private void Listen(SimpleEventSO? e, Action callback)
    {
        if (e is null) return;
        var listener = GameObject.AddComponent<SimpleEventListenerComponent>();
        listener.AddGameEvent(e);
        listener.AddCallback(callback);
    }

    protected override void Start()
    {
        startingPos = Transform.Position;
        startingEulRot = Transform.EulerAngles;
        _playerEyesControllers.Clear();
        _gameplayControllers.Clear();
        int n = playerTransforms?.v?.Count ?? 0;
        for (int i = 0; i < n; i++)
        {
            var root = playerTransforms![i];
            _playerEyesControllers.Add(root?.GameObject.GetComponent<EyesController>());
            _gameplayControllers.Add(root?.GameObject.GetComponent<PlayerGameplayController>());
        }
    }

    private void AnimToCurrentSpot()
    {
        if (camSpotTransforms?.v is null || currentStep is null) return;
        int step = currentStep.v;
        if (step < 0 || step >= camSpotTransforms.Count) return;
        var spot = camSpotTransforms[step];
        if (spot is null) return;
        var dest = spot.Position;
        if (spot.GameObject.GetComponent<PhotoSpotInfos>() is { } infos)
        {
            dest += infos.PFTargetOffset;
            if (timeBeforePicture is not null) timeBeforePicture.v = infos.timeBeforePicture;
        }
        AnimToDest(dest, spot.EulerAngles, RIG_MOVE_DURATION);
    }

    private void AnimToStartingPos() => AnimToDest(startingPos, startingEulRot, RIG_MOVE_DURATION);

    private void AnimToDest(Vector3 dest, Vector3 eulRot, float dur)
    {
        Transform.DOMove(dest, dur).SetRecyclable();
        Transform.DOLocalRotate(eulRot, dur, RotateMode.Fast).SetRecyclable();
    }

    private void TakePhoto()
    {
        AudioManager.instance.Play("Camera");
        // The capture: the render-texture camera is on for one frame, CAPTURE_DELAY after the photo.
        _captureStep = currentStep?.v ?? 0;
        CallAfter(CAPTURE_DELAY, _capture!);

        int n = judgesParticipants ? playerTransforms?.v?.Count ?? 0 : 0;
        var origin = (cameraTransform ?? Transform).Position;
        for (int i = 0; i < n; i++)
        {
            var root = playerTransforms![i];
            if (root is null || !root.GameObject.ActiveSelf)
            {
                Log.Warning(INACTIVE_WARNING + (root?.GameObject.Name ?? "missing") + ")", this);
                // An absent participant is out of the photo; its stale value would otherwise rank it.
                Store(i, PhotoScoring.NOT_IN_PHOTO);
                continue;
            }
            var v = root.Position - origin;
            bool seen = Physics.Raycast(origin, v + Vector3.UnitY * AIM_HEIGHT, out var hit, RAY_LENGTH, playerLayer)
                && hit.Transform == root;
            var gameplay = ControllerAt(_gameplayControllers, i, root);
            bool inPhoto = seen && gameplay is { isInsideCamTrigger: true };
            var face = inPhoto ? EyesController.RandomHappy() : EyesController.RandomSad();
            ControllerAt(_playerEyesControllers, i, root)?.SetEyesForLimitedTime(face, FACE_TIME);
            Store(i, PhotoScoring.StoredValue(inPhoto, v));
        }
        photoTaken?.Raise();

        if (cameraLight is { } flash)
        {
            // The burst as before (up, then down), but down only to a glow held until the capture frame has been
            // drawn (Snapshot lets it go out): the photo itself is lit by the flash without burning out the faces
            // nearest the lens; the photo's own timings stay as they are.
            DOTween.Kill(flash);
            flash.DOIntensity(FLASH_PEAK, FLASH_UP).OnComplete(_flashDown ??= FlashDown).SetRecyclable();
            flash.Transform.Parent?.DOPunchScale(new Vector3(SHAKE), SHAKE_DURATION, 10, 1f).SetRecyclable();
        }
    }

    private void Store(int i, float value)
    {
        if (distanceList?.v is null) return;
        if (i < distanceList.Count) distanceList[i] = value;
        else Log.Warning($"{Name}: the distance list {distanceList.Name} has no entry {i}.", this);
    }

    // Participants listed after the rig started are looked up when first judged.
    private static T? ControllerAt<T>(List<T?> list, int i, Transform root) where T : Component
    {
        while (list.Count <= i) list.Add(null);
        var c = list[i];
        if (c is null || c.IsDestroyed || c.Transform != root) list[i] = c = root.GameObject.GetComponent<T>();
        return c;
    }

    // By the capture the photo is judged: the player's (participant 0's) points as the scoring will give them.
    private int? PlayerPoints()
    {
        if (distanceList?.v is not { Count: > 0 } d) return null;
        var ranked = new List<(int index, int points)>();
        PhotoScoring.Rank(d, PhotoScoring.DefaultPoints, ranked);
        foreach (var (i, p) in ranked)
            if (i == 0) return p;
        return 0;
    }

    private void Capture()
    {
        if (renderTextureCam is not { } cam)
        {
            FadeFlash();
            return;
        }
        cam.GameObject.SetActive(true);
        if (cam.TargetTexture is { } rt && PhotoGallery.Of(EngineLoop.Current) is { } gallery) Keep(rt, gallery);
        CallAtEndOfFrame(_captured!);
    }

    // Apart from Capture: the values the read-back keeps would otherwise be gathered on every capture, gallery or not.
    private void Keep(RenderTexture rt, PhotoGallery gallery)
    {
        int level = levelNumber?.v ?? 0, step = _captureStep;
        int? points = PlayerPoints();
        rt.RequestReadback(pixels => gallery.Save(pixels, level, step, DateTime.Now, points));
    }

    // The capture frame has been drawn.
    private void Captured()
    {
        renderTextureCam?.GameObject.SetActive(false);
        FadeFlash();
    }

    // The burst's way down to the glow, on the light the burst went up on.
    private void FlashDown() => cameraLight?.DOIntensity(FLASH_PEAK * FLASH_HOLD, FLASH_DOWN).SetRecyclable();

    private void FadeFlash()
    {
        if (cameraLight is not { } flash) return;
        DOTween.Kill(flash);
        flash.DOIntensity(0f, FLASH_DOWN).SetRecyclable();
    }
}
