using System.Collections;
using Engine;
using Engine.Input;

namespace Tinderbox.CharacterControllers;

/// <summary>Feeds a platformer controller from "Horizontal", "Jump" and "Crouch"; a jump press is kept until the next physics step.</summary>
public sealed class PlayerInputController : Component
{
    public BaseCharacterController? controller;
    public bool fakeMove;

    [NonSerialized] private float _horizontalMove;
    [NonSerialized] private bool _jump;
    [NonSerialized] private bool _crouch;

    public float HorizontalMove => _horizontalMove;

    protected override void Update()
    {
        // A faked run only takes over the steering: jumping and crouching stay with the player.
        if (!fakeMove) _horizontalMove = Input.GetAxis("Horizontal");
        if (Input.GetButtonDown("Jump")) _jump = true;
        if (Input.GetButtonDown("Crouch")) _crouch = true;
        else if (Input.GetButtonUp("Crouch")) _crouch = false;
    }

    protected override void FixedUpdate()
    {
        controller?.Move(_horizontalMove, _crouch, _jump);
        _jump = false;
    }

    public void MoveForSeconds(float s) => StartCoroutine(MoveFor(s));

    private IEnumerator MoveFor(float s)
    {
        _horizontalMove = 1f;
        yield return new WaitForSeconds(s);
        _horizontalMove = 0f;
    }
}
