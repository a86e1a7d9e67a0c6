// Where a party human's steering comes from: a half of the keyboard, a gamepad, the pointer's drag, the bot, or a
// value pushed from outside (a network peer). Each source names its device, so two humans never share one, and says
// whether the device is there; a source that is away leaves its character to the bot until it is back.
// Read on the main thread, once a frame, by the human's steering.
using System.Numerics;
using Engine;
using Engine.Input;
using Tinderbox.Controllers;
using Tinderbox.Variables;

namespace ShutterRush.Party;

public abstract class HumanInput
{
    /// <summary>The device's identity: two humans with the same one are refused.</summary>
    public abstract string Device { get; }

    /// <summary>What a player reads on the join screen ("WASD + Space").</summary>
    public abstract string Label { get; }

    /// <summary>Whether the device is there this frame; when it is not, the bot steers.</summary>
    public virtual bool IsConnected => true;

    /// <summary>The bot plays this human all the time (--party with --autoplay).</summary>
    public virtual bool IsBot => false;

    /// <summary>The stick value an on-screen joystick must write for this source (the pointer's), else null.</summary>
    public virtual Vector2Variable? JoystickValue => null;

    /// <summary>This frame's stick: x to the right, y forward, length at most 1.</summary>
    public abstract Vector2 Read();

    /// <summary>Whether this device's join button (join, then ready) went down this frame.</summary>
    public virtual bool JoinPressed() => false;

    /// <summary>Whether this device's leave button went down this frame.</summary>
    public virtual bool LeavePressed() => false;

    /// <summary>
    /// Whether the menus need this device's join button passed on as Enter (a gamepad's A); the keyboard and the
    /// pointer reach the menus by themselves.
    /// </summary>
    public virtual bool PressesMenusThroughJoin => false;

    /// <summary>What joins, readies and leaves with this device, for the join screen ("Space: ready · Q: leave").</summary>
    public virtual string Keys => "";

    public override string ToString() => Label;

    public const float GamepadDeadZone = 0.2f;

    /// <summary>W, A, S, D to steer; Space joins, Q leaves.</summary>
    public static HumanInput Wasd() => new KeyboardHalf("keys:wasd", "WASD", "Space", "Q", KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.Space, KeyCode.Q);

    /// <summary>The arrow keys to steer; Enter joins, Backspace leaves.</summary>
    public static HumanInput Arrows() => new KeyboardHalf("keys:arrows", "Arrows", "Enter", "Backspace", KeyCode.UpArrow, KeyCode.LeftArrow, KeyCode.DownArrow, KeyCode.RightArrow, KeyCode.Return, KeyCode.Backspace);

    /// <summary>Gamepad <paramref name="pad"/> (0 to 3): the left stick steers, A joins.</summary>
    public static HumanInput Gamepad(int pad) => new GamepadInput(pad);

    /// <summary>The mouse or touch drag: reads the stick value the on-screen joystick writes.</summary>
    public static HumanInput Pointer(Vector2Variable joystick) => new PointerInput(joystick);

    /// <summary>The bot plays this human.</summary>
    public static HumanInput Bot(int slot) => new BotInput(slot);

    private sealed class KeyboardHalf(string device, string label, string joinName, string leaveName, KeyCode up, KeyCode left, KeyCode down, KeyCode right, KeyCode join, KeyCode leave) : HumanInput
    {
        public override string Device => device;
        public override string Label => label;
        public override string Keys => $"{joinName}: ready · {leaveName}: leave";
        public override bool LeavePressed() => Input.GetKeyDown(leave);

        public override Vector2 Read()
        {
            var v = new Vector2(Held(right) - Held(left), Held(up) - Held(down));
            return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
        }

        public override bool JoinPressed() => Input.GetKeyDown(join);

        private static float Held(KeyCode k) => Input.GetKey(k) ? 1f : 0f;
    }

    private sealed class GamepadInput : HumanInput
    {
        private readonly int _pad;

        public GamepadInput(int pad)
        {
            if ((uint)pad >= InputState.MaxGamepads) throw new ArgumentOutOfRangeException(nameof(pad), pad, $"Gamepads are numbered 0 to {InputState.MaxGamepads - 1}.");
            _pad = pad;
        }

        public override string Device => "pad:" + _pad;
        public override string Label => $"Gamepad {_pad + 1}";
        public override string Keys => "A: ready · B: leave";
        public override bool IsConnected => Input.IsGamepadConnected(_pad);
        public override bool LeavePressed() => Input.GetGamepadButtonDown(_pad, GamepadButtons.B);
        public override bool PressesMenusThroughJoin => true;
        public override Vector2 Read() => KeyboardStickController.StickBeyondDeadZone(Input.GetGamepadStick(_pad), GamepadDeadZone);
        public override bool JoinPressed() => Input.GetGamepadButtonDown(_pad, GamepadButtons.A);
    }

    private sealed class PointerInput(Vector2Variable joystick) : HumanInput
    {
        public override string Device => "pointer";
        public override string Label => "Mouse / touch";
        public override string Keys => "tap READY · × to leave";
        public override Vector2Variable JoystickValue => joystick;
        public override Vector2 Read() => joystick.v;
    }

    private sealed class BotInput(int slot) : HumanInput
    {
        public override string Device => "bot:" + slot;
        public override string Label => "Bot";
        public override bool IsBot => true;
        public override Vector2 Read() => Vector2.Zero;
    }
}
