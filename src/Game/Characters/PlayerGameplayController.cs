// The gameplay state of one character, the player's or a rival's: turns a planar input into moves and turns of the
// character's rigid body, follows the photo steps (rivals are sent to each step's photo position and hold still after
// each photo), can freeze the character, and tracks whether it stands in the photo camera's trigger volume.
// Punching, getting hit and stun live in PlayerGameplayController.Punch.cs. Main thread only.
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;
using ShutterRush.Navigation;
using ShutterRush.Services;
using Tinderbox.Events;
using Tinderbox.Variables;

namespace ShutterRush.Characters;

public sealed partial class PlayerGameplayController : Component
{
    public LayerMask whatisCamera;
    public bool isAI;
    public SimpleEventSO? takePhotoEvent;
    /// <summary>The player's stick: x to the right, y forward, length at most 1.</summary>
    public Vector2Variable? movementInput;
    public Vector3 destination;
    public IntVariable? currentStep;
    public SimpleEventSO? sequenceStart;
    public TransformListVariable? camPositions;
    public Vector3 punchDirection;
    public LayerMask whatCanBePunched;
    public Collider? hitTrigger;
    /// <summary>Normal speed in world units per second.</summary>
    public FloatVariable? moveSpeedBase;
    /// <summary>Fraction of the remaining turn taken per physics step (not scaled by time).</summary>
    public float desiredRotationSpeed = 0.1f;
    /// <summary>Threshold on the squared input length.</summary>
    public float deadZone = 0.1f;
    public float StartAnimTime = 0.3f;
    public float StopAnimTime = 0.15f;
    public Rig? headLookRig;
    public ScriptableVibrationManager? vibrationManager;
    public ParticleSystem? punchParticles;

    [NonSerialized] public bool canHit;
    [NonSerialized] public bool canMove;
    [NonSerialized] public bool stunned;
    [NonSerialized] public bool waiting;
    [NonSerialized] public bool isInsideCamTrigger;
    [NonSerialized] public bool isFreezed;
    [NonSerialized] public Collider?[] playerColliders = new Collider?[PunchBufferSize];
    [NonSerialized] public EyesController? eyesController;
    [NonSerialized] public MouthController? mouthController;
    [NonSerialized] private Rigidbody? _rb;
    [NonSerialized] private float moveSpeed;
    [NonSerialized] public Animator? anim;
    [NonSerialized] public Camera? cam;
    [NonSerialized] public float InputX;
    [NonSerialized] public float InputZ;
    [NonSerialized] public Vector3 desiredMoveDirection;
    [NonSerialized] private PFController? _pfController;
    [NonSerialized] private Transform? _transform;
    [NonSerialized] public ImpulseSource? impulseSource;
    // Timer callbacks, made once (a method group makes a new delegate every time it is passed).
    [NonSerialized] private Action? _punchReady, _endPunchSlowDown, _endStun, _endWaitForPicture;
    // Stun push asked for since the last physics step (see StunMove).
    [NonSerialized] private Vector3 _stunPush;

    public static readonly int Blend = Animator.StringToHash("Blend");
    public static readonly int PunchID = Animator.StringToHash("Punch");
    public static readonly int Hit = Animator.StringToHash("Hit");

    public float MoveSpeed => moveSpeed;

    /// <summary>The navigation agent of a rival (none on the player's character).</summary>
    public PFController? PathAgent => _pfController;

    protected override void Awake()
    {
        // Made here, not at the first punch or photo, so the first ones in play allocate nothing.
        _punchReady = PunchReady;
        _endPunchSlowDown = EndPunchSlowDown;
        _endStun = EndStun;
        _endWaitForPicture = EndWaitForPicture;
        _pfController = GetComponent<PFController>();
        eyesController = GetComponent<EyesController>();
        mouthController = GetComponent<MouthController>();

        if (sequenceStart is null)
        {
            Log.Warning($"{Name}: no step-start event, the character will never move or punch.", this);
        }
        else
        {
            var onStep = GameObject.AddComponent<SimpleEventListenerComponent>();
            onStep.AddGameEvent(sequenceStart);
            onStep.AddCallback(ResetStates);
            if (isAI)
            {
                if (_pfController is null) Log.Warning($"{Name}: a rival without a navigation agent stays where it is.", this);
                else
                {
                    onStep.AddCallback(_pfController.ResetGrid);
                    onStep.AddCallback(SetAgentDestination);
                }
            }
        }

        if (isAI && takePhotoEvent is not null)
        {
            var onPhoto = GameObject.AddComponent<SimpleEventListenerComponent>();
            onPhoto.AddGameEvent(takePhotoEvent);
            onPhoto.AddCallback(WaitForPicture);
        }
    }

    protected override void Start()
    {
        anim = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        _rb = GetComponent<Rigidbody>();
        _transform = Transform;
        cam = Camera.Main;
        moveSpeed = moveSpeedBase?.v ?? 0f;
        if (!isAI) impulseSource = GetComponent<ImpulseSource>();
    }

    protected override void Update()
    {
        if (isFreezed) return;
        if (stunned) StunMove();
        if (!isAI && movementInput is not null)
        {
            var input = movementInput.v;
            InputX = input.X;
            InputZ = input.Y;
        }
        PunchCheck();
    }

    protected override void FixedUpdate()
    {
        // This step carries out the stun push asked for so far.
        _stunPush = Vector3.Zero;
        if (!isAI && canMove) MoveAndRotate(InputX, InputZ);
    }

    protected override void OnDisable()
    {
        // A deactivated character hears no exit from the volume it stood in; it must not count as inside when it returns.
        isInsideCamTrigger = false;
        // Deactivation ends the stun and slow-down timers without their endings: a character shown again would slide
        // on with the stun push, or crawl, until the next step start.
        stunned = false;
        _stunPush = Vector3.Zero;
        if (moveSpeedBase is not null && _transform is not null) moveSpeed = moveSpeedBase.v;
    }

    /// <summary>Moves and turns the character for one physics step (or damps its run animation towards standing).</summary>
    public void MoveAndRotate(float inputX, float inputZ)
    {
        float dt = Time.DeltaTime;
        float s = inputX * inputX + inputZ * inputZ;
        if (s < deadZone)
        {
            anim?.SetFloat(Blend, s, StopAnimTime, dt);
            return;
        }
        if (s == deadZone) return;

        anim?.SetFloat(Blend, s, StartAnimTime, dt);
        desiredMoveDirection = isAI ? new Vector3(inputX, 0f, inputZ) : CameraRelative(inputX, inputZ);
        if (new Vector3(inputX, 0f, inputZ).Length() < 0.01f) return;
        if (desiredMoveDirection.LengthSquared() < 1e-12f) return;

        var t = _transform ?? Transform;
        var target = t.Position + desiredMoveDirection * dt * moveSpeed;
        var turn = MathUtil.Slerp(t.Rotation, MathUtil.LookRotation(desiredMoveDirection, Vector3.UnitY), desiredRotationSpeed);
        if (_rb is not null)
        {
            _rb.MovePosition(target);
            _rb.MoveRotation(turn);
        }
        else
        {
            t.SetPositionAndRotation(target, turn);
        }
    }

    /// <summary>The stick turned into a ground-plane direction as seen from the camera, whatever the camera's pitch.</summary>
    private Vector3 CameraRelative(float inputX, float inputZ)
    {
        if (cam is null || cam.IsDestroyed) return new Vector3(inputX, 0f, inputZ);
        var ct = cam.Transform;
        var forward = Flatten(ct.Forward);
        // A camera looking straight down has no horizontal forward; its up vector then points "ahead" on screen.
        if (forward == Vector3.Zero) forward = Flatten(ct.Up);
        var right = Flatten(ct.Right);
        return forward * inputZ + right * inputX;
    }

    private static Vector3 Flatten(Vector3 v) => MathUtil.NormalizeSafe(new Vector3(v.X, 0f, v.Z));

    private void ResetStates()
    {
        canHit = true;
        canMove = true;
        stunned = false;
        waiting = false;
        if (hitTrigger is not null) hitTrigger.Enabled = false;
        isFreezed = false;
    }

    /// <summary>Sends a rival to the photo position of the current step; past the last position it keeps its destination.</summary>
    public void SetAgentDestination()
    {
        if (currentStep is null || camPositions is null || _pfController is null) return;
        int step = currentStep.v;
        var positions = camPositions.v;
        if (positions is null || step < 0 || step >= positions.Count) return;
        var spot = positions[step];
        if (spot is null) return;
        destination = spot.Position;
        _pfController.SetDestination(destination);
    }

    private void WaitForPicture()
    {
        waiting = true;
        canMove = false;
        destination = Transform.Position;
        _pfController?.SetDestination(destination);
        CallAfter(Rand.Range(2.5f, 3f), _endWaitForPicture ??= EndWaitForPicture);
    }

    private void EndWaitForPicture()
    {
        canMove = true;
        waiting = false;
    }

    /// <summary>Stops the character, movement and punching, until the next step start.</summary>
    public void Freeze()
    {
        canHit = false;
        canMove = false;
        waiting = true;
        isFreezed = true;
        if (_rb is not null)
        {
            _rb.Velocity = Vector3.Zero;
            _rb.AngularVelocity = Vector3.Zero;
        }
        MoveAndRotate(0f, 0f);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (whatisCamera.Contains(other.GameObject.Layer)) isInsideCamTrigger = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (whatisCamera.Contains(other.GameObject.Layer)) isInsideCamTrigger = false;
    }

    private void CameraTriggerEnter(Collider other)
    {
        if (whatisCamera.Contains(other.GameObject.Layer)) isInsideCamTrigger = true;
    }
}
