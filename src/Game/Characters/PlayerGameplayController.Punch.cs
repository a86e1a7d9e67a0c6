// Punching: every frame a character looks for another punchable body right ahead and swings when its punch is ready;
// the swing opens the fist's trigger, and a body it touches is stunned for a second and pushed along the puncher's
// facing. Faces, sounds, impact particles and (for the player) haptics and a camera shake go with it.
using System.Numerics;
using Engine;
using Engine.Physics;
using Tinderbox.Managers;

namespace ShutterRush.Characters;

public sealed partial class PlayerGameplayController
{
    public const int PunchBufferSize = 16;
    public const float PunchReachAhead = 0.5f;
    public const float PunchReachRadius = 0.8f;
    public const float PunchCooldown = 1.5f;
    public const float PunchSlowFactor = 0.25f;
    public const float PunchSlowDuration = 0.5f;
    public const float StunDuration = 1f;
    public const float StunPushSpeed = 3.5f;
    public const float FaceDuration = 1.5f;

    /// <summary>The punch animation's event at the start of the swing: the fist is live from here.</summary>
    public void EnablePunchTrigger()
    {
        if (hitTrigger is not null) hitTrigger.Enabled = true;
    }

    /// <summary>The punch animation's event at the end of the swing.</summary>
    public void DisablePunchTrigger()
    {
        if (hitTrigger is not null) hitTrigger.Enabled = false;
    }

    private void PunchCheck()
    {
        var t = _transform ?? Transform;
        var centre = t.Position + t.Forward * PunchReachAhead;
        int found = Physics.OverlapSphereNonAlloc(centre, PunchReachRadius, playerColliders!, whatCanBePunched);
        // The character's own body lies inside the sphere and counts as one.
        if (found > 1 && canHit && !waiting) Punch();
    }

    private void Punch()
    {
        anim?.SetTrigger(PunchID);
        PlaySound("Punch");
        // The player feels the swing itself (a light tap); the landing gives the stronger success buzz.
        if (!isAI) vibrationManager?.Haptic(Engine.Haptics.HapticTypes.LightImpact);
        eyesController?.SetEyesForLimitedTime(EyesController.RandomPunch(), FaceDuration);
        mouthController?.SetMouthForLimitedTime(MouthController.RandomPunch(), FaceDuration);
        canHit = false;
        moveSpeed *= PunchSlowFactor;
        // Timers rather than sequences: every punch and every hit would otherwise make garbage.
        CallAfter(PunchCooldown, _punchReady ??= PunchReady);
        CallAfter(PunchSlowDuration, _endPunchSlowDown ??= EndPunchSlowDown);
    }

    private void PunchReady()
    {
        canHit = true;
        if (isFreezed) Freeze();
    }

    private void EndPunchSlowDown() => moveSpeed = moveSpeedBase?.v ?? 0f;

    protected override void OnTriggerEnter(Collider other)
    {
        var t = _transform ?? Transform;
        if (whatCanBePunched.Contains(other.GameObject.Layer) && other.Transform != t && !stunned)
        {
            if (punchParticles is not null)
            {
                punchParticles.Transform.Position = other.ClosestPoint(t.Position);
                punchParticles.Play();
                PlaySound("Hit");
                if (!isAI) vibrationManager?.HapticSuccess();
            }
            var victim = other.GetComponent<PlayerGameplayController>() ?? other.AttachedRigidbody?.GetComponent<PlayerGameplayController>();
            if (victim is not null && victim != this) victim.SetStunned(t.Forward);
        }
        CameraTriggerEnter(other);
    }

    /// <summary>Stuns this character for a second, pushing it along <paramref name="dir"/> (the facing of who hit it).</summary>
    public void SetStunned(Vector3 dir)
    {
        punchDirection = dir;
        anim?.SetTrigger(Hit);
        // The hit reaction cuts the swing short, before its closing event: the fist must not stay live.
        DisablePunchTrigger();
        if (!isAI) vibrationManager?.HapticFailure();
        StartStunTimer();
        eyesController?.SetEyesForLimitedTime(EyesController.RandomStunned(), FaceDuration);
        mouthController?.SetMouthForLimitedTime(MouthController.RandomStunned(), FaceDuration);
        PlaySound("Squeeck");
        if (!isAI) impulseSource?.GenerateImpulse();
    }

    // Each hit runs its own timer; the first to end finishes the stun.
    private void StartStunTimer()
    {
        if (!CallAfter(StunDuration, _endStun ??= EndStun)) return;
        moveSpeed = 0f;
        canMove = false;
        stunned = true;
    }

    private void EndStun()
    {
        canMove = true;
        stunned = false;
        moveSpeed = moveSpeedBase?.v ?? 0f;
        if (isFreezed) Freeze();
    }

    private void StunMove()
    {
        var t = _transform ?? Transform;
        if (_rb is null)
        {
            t.Position += punchDirection * Time.DeltaTime * StunPushSpeed;
            return;
        }
        // The body moves only at physics steps, and frames outnumber them; the pushes of frames between two steps
        // add up, or a faster display would push less (at 144 frames a second, a third of the distance).
        _stunPush += punchDirection * Time.DeltaTime * StunPushSpeed;
        _rb.MovePosition(t.Position + _stunPush);
    }

    private static void PlaySound(string name) => AudioManager.instance.Play(name);
}
