// Four characters in the participant colours, each with another expression, on a small stage seen from the
// photo camera's height, and the floating joystick steering the front one. Until the first real press the sample
// drags the stick in a slow circle by itself, so a screenshot shows the joystick in use.
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using ShutterRush.Characters;
using ShutterRush.Scenes;
using ShutterRush.UI;
using Tinderbox.Controllers;
using Tinderbox.Variables;

namespace ShutterRush.Samples;

public sealed class CharactersSample : ISampleScene
{
    public string Name => "characters";

    public string Description => "the character in four colours and four expressions, with the joystick";

    public void Build(Scene scene)
    {
        var kit = new SceneKit();
        SceneKit.Sun(new Vector3(45f, 160f, 0f), new Color(1f, 0.96f, 0.9f), 0.9f);
        SceneKit.MainCamera(new Vector3(0f, 2.8f, 11f), new Vector3(0f, 0.6f, 0f), 40f);
        var ground = kit.Solid("Ground", kit.Plane, ShowcaseScene.Grass, Vector3.Zero, new Vector3(3f, 1f, 3f));
        ground.GetComponent<MeshRenderer>()!.ReceiveShadows = true;

        (EyesController.EyePosition eyes, MouthController.MouthPosition mouth)[] looks =
        {
            (EyesController.EyePosition.happy, MouthController.MouthPosition.happy),
            (EyesController.EyePosition.angry, MouthController.MouthPosition.angry),
            (EyesController.EyePosition.stunted, MouthController.MouthPosition.stunted),
            (EyesController.EyePosition.star, MouthController.MouthPosition.star),
        };
        var stick = DataAsset.Create<Vector2Variable>("Sample Move Input");
        for (int i = 0; i < looks.Length; i++)
        {
            var go = CharacterTemplate.Create(CharacterPalette.ForParticipant(i), new Vector3((i - 1.5f) * 1.2f, 0f, -MathF.Abs(i - 1.5f) * 0.6f), $"Character {i}");
            go.Transform.Rotation = MathUtil.Euler(0f, (i - 1.5f) * -8f, 0f);
            var rig = CharacterTemplate.Rig(go)!;
            rig.rigidbody!.IsKinematic = true;
            rig.eyesController!.ChangeEyeOffset(looks[i].eyes);
            rig.mouthController!.ChangeMouthOffset(looks[i].mouth);
            if (i == 1) go.AddComponent<StickRunner>().input = stick;
        }

        var joystick = JoystickArt.CreateJoystick(stick, sensibility: 2.5f);
        joystick.GameObject.AddComponent<DemoDrag>();
    }

    /// <summary>Walks a character along the stick (screen up is away from the camera), near its starting spot.</summary>
    private sealed class StickRunner : Component
    {
        public Vector2Variable? input;
        private Vector3 _home;
        private CharacterRig? _rig;

        protected override void Start()
        {
            _home = Transform.Position;
            _rig = CharacterTemplate.Rig(GameObject);
        }

        protected override void Update()
        {
            var d = input?.v ?? Vector2.Zero;
            // The camera looks along -z: the screen's right is world -x, its up world -z.
            var move = new Vector3(-d.X, 0f, -d.Y);
            _rig?.animator?.SetFloat("Blend", d.LengthSquared(), 0.2f, Time.DeltaTime);
            if (move.LengthSquared() < 0.01f) return;
            Transform.Rotation = MathUtil.Slerp(Transform.Rotation, MathUtil.LookRotation(move), 10f * Time.DeltaTime);
            var p = Transform.Position + move * 2.5f * Time.DeltaTime - _home;
            Transform.Position = _home + MathUtil.ClampMagnitude(p, 1.2f);
        }
    }

    /// <summary>Drags the pointer in a circle until the real mouse moves, by wrapping the window's input device.</summary>
    private sealed class DemoDrag : Component
    {
        protected override void Start()
        {
            var state = InputState.Of(EngineLoop.Current!);
            state.Device = new DragDevice(state.Device);
        }

        private sealed class DragDevice : IInputDevice
        {
            private readonly IInputDevice _inner;
            private Vector2? _firstMouse;
            private Vector2 _written;
            private bool _real;
            private int _frame;

            public DragDevice(IInputDevice inner) => _inner = inner;

            public void Poll(InputState state)
            {
                _inner.Poll(state);
                // A device without a mouse leaves last frame's (scripted) position in place.
                _firstMouse ??= state.MousePosition;
                if (state.MousePosition != _firstMouse && state.MousePosition != _written) _real = true;
                if (_real) return;
                _frame++;
                float w = Screen.Width, h = Screen.Height;
                var origin = new Vector2(w * 0.5f, h * 0.2f);
                // Press, pull towards the lower left (the runner comes to the camera), then circle slowly.
                float a = -MathF.PI / 2f - 0.8f + _frame * 0.01f;
                float reach = MathF.Min(1f, _frame / 20f) * w * 0.09f;
                state.SetMouseButton(0, true);
                state.MousePosition = _written = origin + new Vector2(MathF.Cos(a), MathF.Sin(a)) * reach;
            }
        }
    }
}
