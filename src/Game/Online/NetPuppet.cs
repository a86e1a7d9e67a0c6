// A character on an online client: no gameplay of its own, it shows what the host's snapshots say. Placement,
// heading and the run blend come every frame; a punch or a stun that begins starts its animation (and sound) once;
// faces change when the host's do. Its physics body is kinematic, so nothing here pushes it around.
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using ShutterRush.Characters;
using Tinderbox.Managers;

namespace ShutterRush.Online;

public sealed class NetPuppet : Component
{
    [NonSerialized] private Animator? _anim;
    [NonSerialized] private EyesController? _eyes;
    [NonSerialized] private MouthController? _mouth;
    [NonSerialized] private CharacterFlags _flags;
    [NonSerialized] private bool _seen;

    /// <summary>Whether sounds of punches and stuns play (off for everyone but the window's client).</summary>
    public bool sounds = true;

    protected override void Awake()
    {
        _anim = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        _eyes = GetComponent<EyesController>();
        _mouth = GetComponent<MouthController>();
        if (GetComponent<Rigidbody>() is { } rb)
        {
            rb.IsKinematic = true;
            rb.UseGravity = false;
        }
    }

    // The punch and hit clips call these on the host's gameplay; a puppet has no fist of its own to switch.
    public void EnablePunchTrigger() { }
    public void DisablePunchTrigger() { }

    /// <summary>Shows <paramref name="c"/>; <paramref name="position"/> replaces its placement (the prediction's, for the client's own character).</summary>
    public void Apply(in CharacterState c, Vector3 position)
    {
        if (GameObject.ActiveSelf != c.Active) GameObject.SetActive(c.Active);
        if (!c.Active)
        {
            _seen = false;
            return;
        }
        Transform.SetPositionAndRotation(position, MathUtil.Euler(0f, c.Yaw, 0f));
        _anim?.SetFloat(PlayerGameplayController.Blend, c.Blend);
        var rising = _seen ? c.Flags & ~_flags : CharacterFlags.None;
        if ((rising & CharacterFlags.Punching) != 0)
        {
            _anim?.SetTrigger(PlayerGameplayController.PunchID);
            if (sounds && AudioManager.HasInstance) AudioManager.instance.Play("Punch");
        }
        if ((rising & CharacterFlags.Stunned) != 0)
        {
            _anim?.SetTrigger(PlayerGameplayController.Hit);
            if (sounds && AudioManager.HasInstance) AudioManager.instance.Play("Hit");
        }
        _flags = c.Flags;
        _seen = true;
        if (_eyes is not null && (byte)_eyes.eyeState != c.Eyes) _eyes.ChangeEyeOffset((EyesController.EyePosition)c.Eyes);
        if (_mouth is not null && (byte)_mouth.MouthState != c.Mouth) _mouth.ChangeMouthOffset((MouthController.MouthPosition)c.Mouth);
    }
}
