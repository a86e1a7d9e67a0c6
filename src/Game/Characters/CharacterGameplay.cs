// Puts the gameplay on a character made by CharacterTemplate: the gameplay component wired to the shared assets of a
// level, the navigation agent for a rival, the punch impact effect and, for the player's character, the camera-shake
// source. Used by whoever makes the player and rival templates (spawner set-up, samples, headless runs).
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Physics;
using ShutterRush.Navigation;
using ShutterRush.Services;
using Tinderbox.Events;
using Tinderbox.Variables;

namespace ShutterRush.Characters;

/// <summary>The shared assets every character of a level is wired to.</summary>
public sealed class CharacterWiring
{
    public SimpleEventSO? sequenceStart;
    public SimpleEventSO? takePhotoEvent;
    public IntVariable? currentStep;
    public TransformListVariable? camPositions;
    public FloatVariable? moveSpeedBase;
    public Vector2Variable? movementInput;
    public ScriptableVibrationManager? vibrationManager;

    /// <summary>Layers of the photo camera's trigger volume.</summary>
    public LayerMask whatisCamera;

    /// <summary>Punchable layers; by default the characters' bodies.</summary>
    public LayerMask whatCanBePunched = 1 << CharacterTemplate.CharacterLayer;

    /// <summary>Range of the random offset rivals add to each destination, per world axis.</summary>
    public Vector2 randomDestinationNoise = new(-1f, 1f);

    /// <summary>Least real time between two path requests of one rival.</summary>
    public float minTimeBetweenPFJobs = 0.5f;

    /// <summary>The same wiring with a stick value of its own (a party human's).</summary>
    public CharacterWiring With(Vector2Variable stick)
    {
        var copy = (CharacterWiring)MemberwiseClone();
        copy.movementInput = stick;
        return copy;
    }
}

public static class CharacterGameplay
{
    public const string ImpactName = "Punch Impact";

    /// <summary>
    /// Adds the gameplay to <paramref name="character"/> (a CharacterTemplate root, in a scene or a template).
    /// The object is switched off while its parts are added, so the gameplay wakes with every field set.
    /// </summary>
    public static PlayerGameplayController Equip(GameObject character, CharacterWiring wiring, bool isAI)
    {
        ArgumentNullException.ThrowIfNull(character);
        ArgumentNullException.ThrowIfNull(wiring);
        bool wasActive = character.ActiveSelf;
        character.SetActive(false);

        if (isAI)
        {
            var agent = character.AddComponent<PFController>();
            agent.randomDestinationNoise = wiring.randomDestinationNoise;
            agent.minTimeBetweenPFJobs = wiring.minTimeBetweenPFJobs;
        }
        else
        {
            CameraShake(character);
        }

        var rig = CharacterTemplate.Rig(character);
        var c = character.AddComponent<PlayerGameplayController>();
        c.isAI = isAI;
        c.whatisCamera = wiring.whatisCamera;
        c.whatCanBePunched = wiring.whatCanBePunched;
        c.takePhotoEvent = wiring.takePhotoEvent;
        c.sequenceStart = wiring.sequenceStart;
        c.currentStep = wiring.currentStep;
        c.camPositions = wiring.camPositions;
        c.movementInput = wiring.movementInput;
        c.moveSpeedBase = wiring.moveSpeedBase;
        c.vibrationManager = wiring.vibrationManager;
        c.hitTrigger = rig?.hitTrigger ?? FindHitTrigger(character);
        c.punchParticles = PunchImpact(character.Transform);

        character.SetActive(wasActive);
        return c;
    }

    /// <summary>
    /// The impact effect of a landed punch: a quick white-yellow flash and a ring of warm sparks that fly out and
    /// fall. It waits under the puncher and is moved to the point of contact on each hit.
    /// </summary>
    public static ParticleSystem PunchImpact(Transform parent)
    {
        var flashObject = parent.GameObject.IsTemplate ? GameObject.CreateTemplate(ImpactName) : new GameObject(ImpactName);
        flashObject.Transform.SetParent(parent, false);
        flashObject.Transform.LocalPosition = new Vector3(0f, 1f, 0.6f);
        var flash = flashObject.AddComponent<ParticleSystem>();
        flash.PlayOnAwake = false;
        flash.Duration = 0.1f;
        flash.Bursts = new List<ParticleBurst> { new(0f, 5) };
        flash.MaxParticles = 8;
        flash.StartLifetimeMin = 0.2f;
        flash.StartLifetimeMax = 0.3f;
        flash.StartSpeedMin = 0.3f;
        flash.StartSpeedMax = 0.8f;
        flash.StartSizeMin = 0.5f;
        flash.StartSizeMax = 0.7f;
        flash.EndSizeMultiplier = 1.5f;
        flash.StartColor = new Color(1f, 1f, 0.85f, 1f);
        flash.EndColor = new Color(1f, 0.85f, 0.3f, 0f);

        var sparksObject = parent.GameObject.IsTemplate ? GameObject.CreateTemplate("Sparks") : new GameObject("Sparks");
        sparksObject.Transform.SetParent(flashObject.Transform, false);
        var sparks = sparksObject.AddComponent<ParticleSystem>();
        sparks.PlayOnAwake = false;
        sparks.Duration = 0.1f;
        sparks.Bursts = new List<ParticleBurst> { new(0f, 16) };
        sparks.MaxParticles = 24;
        sparks.StartLifetimeMin = 0.35f;
        sparks.StartLifetimeMax = 0.6f;
        sparks.StartSpeedMin = 2.5f;
        sparks.StartSpeedMax = 4.5f;
        sparks.StartSizeMin = 0.16f;
        sparks.StartSizeMax = 0.26f;
        sparks.EndSizeMultiplier = 0.4f;
        sparks.GravityModifier = 0.6f;
        sparks.Drag = 2.5f;
        sparks.ShapeRadius = 0.15f;
        sparks.StartColor = new Color(1f, 0.8f, 0.2f, 1f);
        sparks.EndColor = new Color(1f, 0.35f, 0.1f, 0f);
        return flash;
    }

    /// <summary>The player's camera-shake source: a short, sharp recoil felt by the camera's impulse listener.</summary>
    public static ImpulseSource CameraShake(GameObject character)
    {
        var source = character.GetComponent<ImpulseSource>() ?? character.AddComponent<ImpulseSource>();
        source.Shape = ImpulseShape.Recoil;
        source.DefaultVelocity = new Vector3(0.12f, -0.28f, 0f);
        source.Duration = 0.35f;
        return source;
    }

    private static Collider? FindHitTrigger(GameObject character)
    {
        foreach (var c in character.GetComponentsInChildren<Collider>(true))
            if (c.IsTrigger && c.GameObject.Layer == CharacterTemplate.FistLayer) return c;
        return null;
    }
}
