// Steers one party human's character: every frame its device's stick goes into the character's own stick value;
// while the device is away (a gamepad unplugged, a peer dropped) or the human is a bot, the bot steers instead, and
// the device takes over again the frame it is back. The nameplate says when the bot has a human's character.
using System.Numerics;
using Engine;
using Engine.Rendering;
using ShutterRush.Scenes;
using Tinderbox.Variables;

namespace ShutterRush.Party;

public sealed class HumanSteering : Component
{
    public const string BotMark = " (bot)";

    public PartyHuman human = null!;
    public GameAssets assets = null!;

    /// <summary>The character's own stick value (its gameplay reads it).</summary>
    public Vector2Variable output = null!;

    /// <summary>The nameplate over the character's head; marked while the bot steers for an absent device.</summary>
    public WorldText? nameplate;

    [NonSerialized] private readonly BotSteering _bot = new();
    [NonSerialized] private bool _deviceWasThere = true;
    [NonSerialized] private object? _state;

    /// <summary>Whether the bot steers this frame (a bot human, or its device is away).</summary>
    public bool BotSteers => human.Input.IsBot || !human.Input.IsConnected;

    protected override void Update()
    {
        var input = human.Input;
        bool there = input.IsConnected;
        if (!input.IsBot && there != _deviceWasThere)
        {
            _deviceWasThere = there;
            _bot.Reset();
            Log.Info(there ? $"{human.Name}: {input.Label} is back and steers again." : $"{human.Name}: {input.Label} is gone; the bot steers until it is back.", this);
            if (nameplate is not null) nameplate.Text = there ? human.Name : human.Name + BotMark;
        }
        var state = assets.gameState.v;
        if (!ReferenceEquals(state, _state))
        {
            _state = state;
            _bot.Reset();
        }
        Vector2 stick;
        if (!BotSteers) stick = input.Read();
        else if (ReferenceEquals(state, assets.playingState)) stick = _bot.Steer(Transform, assets.currentStep.v, assets.camPositions, Time.DeltaTime);
        else stick = Vector2.Zero;
        if (output.v != stick) output.v = stick;
    }

    // Switched off halfway through a move: let go of the character rather than leave it running.
    protected override void OnDisable()
    {
        if (output is not null && output.v != Vector2.Zero) output.v = Vector2.Zero;
    }
}
