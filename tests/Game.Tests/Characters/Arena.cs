/*
 * Supplies the world that character tests act in. The constructor needs a current EngineLoop; it
 * applies the layer rules and creates one set of event and variable assets, which all characters
 * made from the same arena share, so raising StepStart or moving Stick reaches each of them that
 * listens. Character assembles a bare figure by hand, with flags for its optional parts, while
 * Templated takes the game's own figure and hands it the same assets through Wiring. CameraVolume
 * adds the trigger box that stands for the photo camera's view.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Effects;
using Engine.Haptics;
using Engine.Physics;
using Engine.Rendering;
using ShutterRush.Characters;
using ShutterRush.Navigation;
using ShutterRush.Scenes;
using ShutterRush.Services;
using Tinderbox.Events;
using Tinderbox.Variables;

namespace Game.Tests.Characters;

/// <summary>
/// A floor, the shared assets the characters are wired to, and physics characters built the way the template is
/// (capsule body on the character layer, a fist trigger ahead on the fist layer, an animator with Blend/Punch/Hit),
/// on the game's layers with the game's layer rules.
/// Build it inside a test's loop.
/// </summary>
public sealed class Arena
{
    /// <summary>
    /// These are layer indices, not masks; the code below shifts 1 by them where a mask is wanted.
    /// </summary>
    public const int CharacterLayer = GameLayers.Character, FistLayer = GameLayers.Fist, CameraLayer = GameLayers.PhotoField;

    public readonly SimpleEventSO StepStart, TakePhoto;
    public readonly IntVariable CurrentStep;
    public readonly TransformListVariable CamPositions;
    public readonly FloatVariable Speed;
    public readonly Vector2Variable Stick;
    public readonly ScriptableVibrationManager Haptics;
    /// <summary>What the haptics asked the device for.</summary>
    public readonly RecordingHapticsDevice Felt = new();

    public Arena(float speed = 5f, bool floor = true)
    {
        // The game's own layer rules, not a copy: a test world cannot let layers meet that the game keeps apart.
        GameLayers.Apply();
        StepStart = DataAsset.Create<SimpleEventSO>("sequenceStart");
        TakePhoto = DataAsset.Create<SimpleEventSO>("takePhoto");
        CurrentStep = DataAsset.Create<IntVariable>("currentStep");
        CamPositions = DataAsset.Create<TransformListVariable>("camPositions");
        // Created disabled so that the initial value is in place before the enable step runs; with
        // Create the asset would already be enabled when the value arrives. The haptic switch and
        // the vibration manager below follow the same order, and the switch must be enabled before
        // the manager that refers to it.
        Speed = DataAsset.CreateDisabled<FloatVariable>("moveSpeed");
        Speed.InitialValue = speed;
        Speed.RunEnable();
        Stick = DataAsset.Create<Vector2Variable>("movementInput");
        var hapticSwitch = DataAsset.CreateDisabled<BoolVariable>("isHaptic");
        hapticSwitch.InitialValue = true;
        hapticSwitch.RunEnable();
        Haptics = DataAsset.CreateDisabled<ScriptableVibrationManager>("haptics");
        Haptics.isHaptic = hapticSwitch;
        Haptics.RunEnable();
        // Replaces the loop's haptics device with the recorder, so a test can read the requests
        // from Felt. Without a current loop this line throws.
        EngineLoop.Current!.UseHaptics(Felt);
        if (floor)
        {
            var ground = new GameObject("Ground");
            ground.AddComponent<PlaneCollider>();
        }
    }

    /// <summary>The character's animator set-up; with <paramref name="swing"/> the punch opens and closes the fist.</summary>
    public static AnimatorController Controller(bool swing)
    {
        // The three parameters exist in both set-ups, so code that sets Punch or Hit finds them
        // even when no state answers.
        var c = new AnimatorController("Character")
            .AddParameter("Blend", AnimatorControllerParameterType.Float)
            .AddParameter("Punch", AnimatorControllerParameterType.Trigger)
            .AddParameter("Hit", AnimatorControllerParameterType.Trigger);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        // Without the swing there is only Idle: triggers move nothing and no animation event
        // touches the fist, which leaves a test free to drive it directly.
        if (!swing) return c;
        // The event names must match methods on the character. The fist is open between 0.1 and
        // 0.3 of a clip 0.4 long.
        var punch = layer.AddState("Punch", new AnimationClip("Punch", 0.4f)
            .AddEvent(0.1f, "EnablePunchTrigger").AddEvent(0.3f, "DisablePunchTrigger"));
        var hit = layer.AddState("Hit", new AnimationClip("Hit", 0.4f));
        idle.AddTransition(punch).When(AnimatorConditionMode.If, "Punch");
        punch.AddTransition(idle).WithExitTime(1f);
        // A hit can start from any state, so it may cut a punch short; Punch and Hit otherwise
        // return to Idle by exit time alone, with no condition.
        layer.AddAnyStateTransition(hit).When(AnimatorConditionMode.If, "Hit");
        hit.AddTransition(idle).WithExitTime(1f);
        return c;
    }

    /// <summary>A character standing at <paramref name="position"/> facing <paramref name="yaw"/> degrees from +z.</summary>
    public PlayerGameplayController Character(string name, Vector3 position, float yaw = 0f, bool ai = true,
        bool particles = true, bool agent = false, bool swing = false)
    {
        var go = new GameObject(name) { Layer = CharacterLayer };
        go.Transform.SetPositionAndRotation(position, MathUtil.Euler(0f, yaw, 0f));
        // Kept inactive until every field below is assigned, so the components do not wake up with
        // missing references. SetActive(true) must stay last.
        go.SetActive(false);
        var rb = go.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        var body = go.AddComponent<CapsuleCollider>();
        body.Radius = 0.4f;
        body.Height = 1.6f;
        // Half the height, which puts the capsule's bottom at the object's origin: 0.8 - 1.6 / 2 =
        // 0. Position is therefore where the feet stand.
        body.Center = new Vector3(0f, 0.8f, 0f);
        go.AddComponent<Animator>().Controller = Controller(swing);
        go.AddComponent<EyesController>().eyeRenderer = FaceSurface(go, "Eyes");
        go.AddComponent<MouthController>().mouthRenderer = FaceSurface(go, "Mouth");

        var fist = new GameObject(name + " Fist") { Layer = FistLayer };
        fist.Transform.SetParent(go.Transform, false);
        // With a radius of 0.3 the fist covers 0.3 to 0.9 ahead of the origin, so it reaches 0.5
        // beyond the body's radius of 0.4.
        fist.Transform.LocalPosition = new Vector3(0f, 0.9f, 0.6f);
        var trigger = fist.AddComponent<SphereCollider>();
        trigger.Radius = 0.3f;
        trigger.IsTrigger = true;
        // Starts closed; otherwise it would touch others before a punch opens it.
        trigger.Enabled = false;

        ParticleSystem? impact = null;
        if (particles)
        {
            var fx = new GameObject(name + " Impact");
            fx.Transform.SetParent(go.Transform, false);
            impact = fx.AddComponent<ParticleSystem>();
            impact.PlayOnAwake = false;
        }
        // Only a character that is not AI gets an impulse source.
        if (!ai) go.AddComponent<ImpulseSource>();
        if (agent) go.AddComponent<PFController>().minTimeBetweenPFJobs = 0.5f;

        var c = go.AddComponent<PlayerGameplayController>();
        c.isAI = ai;
        // A mask has one bit per layer: index 3, for instance, becomes 1 << 3 = 8.
        c.whatisCamera = 1 << CameraLayer;
        c.whatCanBePunched = 1 << CharacterLayer;
        c.hitTrigger = trigger;
        c.takePhotoEvent = TakePhoto;
        c.sequenceStart = StepStart;
        c.currentStep = CurrentStep;
        c.camPositions = CamPositions;
        c.movementInput = Stick;
        c.moveSpeedBase = Speed;
        c.vibrationManager = Haptics;
        c.punchParticles = impact;
        go.SetActive(true);
        return c;
    }

    /// <summary>
    /// Makes a child renderer with a material of its own, so changing one character's face does not
    /// show on another's.
    /// </summary>
    private static MeshRenderer FaceSurface(GameObject character, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(character.Transform, false);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(name);
        return r;
    }

    /// <summary>
    /// Each read builds a new object around the same shared assets. The destination noise is zero,
    /// so it adds no random offset to where characters head.
    /// </summary>
    public CharacterWiring Wiring => new()
    {
        sequenceStart = StepStart,
        takePhotoEvent = TakePhoto,
        currentStep = CurrentStep,
        camPositions = CamPositions,
        moveSpeedBase = Speed,
        movementInput = Stick,
        vibrationManager = Haptics,
        whatisCamera = 1 << CameraLayer,
        whatCanBePunched = 1 << CharacterLayer,
        randomDestinationNoise = Vector2.Zero,
    };

    /// <summary>The game's own character (CharacterTemplate, with its swing opening the fist) with the gameplay on.</summary>
    public PlayerGameplayController Templated(string name, Vector3 position, float yaw = 0f, bool ai = true, int colour = 0)
    {
        // The yaw is set before Equip adds the gameplay, so the controller starts out facing the
        // right way.
        var go = CharacterTemplate.Create(CharacterPalette.ForParticipant(colour), position, name);
        go.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
        return CharacterGameplay.Equip(go, Wiring, ai);
    }

    /// <summary>A box trigger on the photo camera's layer.</summary>
    public static BoxCollider CameraVolume(Vector3 centre, Vector3 size)
    {
        var go = new GameObject("Camera Volume") { Layer = CameraLayer };
        go.Transform.Position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        // A trigger reports overlaps without pushing bodies away, so characters can walk into the
        // volume.
        box.IsTrigger = true;
        return box;
    }
}
