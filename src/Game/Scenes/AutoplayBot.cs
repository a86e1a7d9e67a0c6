// Plays the game by itself (--autoplay): presses play in the menu and Next after the ranking, through the
// interface like the Enter key does, and during a level writes the same stick input as the joystick, heading for
// the current step's photo position round the walls of the grid. In a party it only presses the buttons: each
// human's own steering asks the bot when it has no device of its own.
using System.Numerics;
using Engine;
using Engine.UI;

namespace ShutterRush.Scenes;

public sealed class AutoplayBot : Component
{
    public GameAssets assets = null!;

    /// <summary>The character the bot steers through the shared stick value; none: buttons only.</summary>
    public Transform? player;

    /// <summary>Seconds in the menu before pressing play (the cast pops in meanwhile) and on the ranking before Next.</summary>
    public float menuWait = 3.2f;
    public float rankingWait = 2.5f;

    [NonSerialized] private float _inState;
    [NonSerialized] private object? _state;
    [NonSerialized] private readonly BotSteering _steering = new();

    /// <summary>Closer than this to the photo position the bot stands still.</summary>
    public float arriveRadius
    {
        get => _steering.arriveRadius;
        set => _steering.arriveRadius = value;
    }

    protected override void Update()
    {
        var state = assets.gameState.v;
        if (!ReferenceEquals(state, _state))
        {
            _state = state;
            _inState = 0f;
            _steering.Reset();
        }
        _inState += Time.DeltaTime;
        if (ReferenceEquals(state, assets.menuState))
        {
            Stop();
            if (_inState >= menuWait) Press();
        }
        else if (ReferenceEquals(state, assets.levelCompletedState))
        {
            Stop();
            if (_inState >= rankingWait) Press();
        }
        else if (player is not null)
        {
            var stick = _steering.Steer(player, assets.currentStep.v, assets.camPositions, Time.DeltaTime);
            if (stick == Vector2.Zero) Stop();
            else assets.movementInput.v = stick;
        }
    }

    /// <summary>Presses the screen's default button (play, Next), as Enter does; once per state.</summary>
    private void Press()
    {
        _inState = float.NegativeInfinity;
        EventSystem.Current.Submit();
    }

    private void Stop()
    {
        if (player is not null && assets.movementInput.v != Vector2.Zero) assets.movementInput.v = Vector2.Zero;
    }
}
