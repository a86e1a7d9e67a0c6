using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Tinderbox.Variables;

namespace Tinderbox.Controllers;

/// <summary>
/// A floating stick: the drag from where the finger went down, in viewport units times <see cref="sensibility"/>,
/// written to <see cref="direction"/> (length at most 1) every held frame and (0, 0) on release. Vertical travel is
/// scaled by the screen's height over width so both ways feel alike. A press that an interface element took
/// (a button) never moves the stick. The ring and knob sit on a pixel-scaled overlay, anchored at their lower-left.
/// </summary>
public class JoystickController : TouchControl
{
    /// <summary>Half the ring's and the knob's sizes (256 and 64 pixels).</summary>
    public const float RingHalfSize = 128f;
    public const float KnobHalfSize = 32f;

    public float sensibility = 1f;
    public bool isStatic;
    public float followSpeed = 1f;
    public Camera? cam;
    public Vector2Variable? direction;
    public bool showJoystickUI = true;
    public GameObject? outline;
    public GameObject? center;

    [NonSerialized] private bool _isTouching;
    [NonSerialized] private Vector2 _currPos;
    [NonSerialized] private Vector2 _startPos;
    [NonSerialized] private RectTransform? outlineRect;
    [NonSerialized] private RectTransform? centerRect;
    [NonSerialized] private bool _ignoringPress;
    [NonSerialized] private float _screenRatio;

    public JoystickController() => _screenRatio = CurrentScreenRatio();

    /// <summary>Screen height over width: read when the stick is made and again at every press, so a window resized
    /// between two drags still counts both ways alike (it stays fixed during a drag).</summary>
    public float ScreenRatio => _screenRatio;

    private static float CurrentScreenRatio()
    {
        var display = EngineLoop.Current is { } loop ? DisplayState.Of(loop) : null;
        return display is null ? (float)DisplayState.DefaultHeight / DisplayState.DefaultWidth : (float)display.Height / display.Width;
    }

    public bool IsTouching => _isTouching;

    /// <summary>The stick's origin, viewport position.</summary>
    public Vector2 StartPosition => _startPos;

    protected override void Start()
    {
        outlineRect = outline?.Transform as RectTransform;
        centerRect = center?.Transform as RectTransform;
        if (cam is null || cam.IsDestroyed) cam = Camera.Main;
        if (direction is null) Log.Warning($"{Name}: the joystick has no direction variable to write.", this);
    }

    protected override void OnTouchDown()
    {
        // A press on a button or panel belongs to the interface, down to its release.
        _ignoringPress = EventSystem.IsPressOverGameObject();
        if (_ignoringPress) return;
        _screenRatio = CurrentScreenRatio();
        _isTouching = true;
        _currPos = Vector2.Zero;
        _startPos = PointerViewport();
        if (showJoystickUI) ShowImages(true);
        // A tap shorter than a frame is over already: without this the ring would stay up until the next press.
        if (Input.GetMouseButtonUp(0)) OnTouchUp();
    }

    protected override void OnTouchHold()
    {
        if (_ignoringPress || !_isTouching) return;
        var v = PointerViewport();
        _currPos = v;
        var d = new Vector2((v.X - _startPos.X) * sensibility, (v.Y - _startPos.Y) * _screenRatio * sensibility);
        if (!isStatic && d.LengthSquared() > 0.45f) _startPos += d * MathUtil.Clamp01(Time.DeltaTime * followSpeed);
        if (direction is not null) direction.v = MathUtil.ClampMagnitude(d * sensibility, 1f);
    }

    protected override void OnTouchUp()
    {
        if (_ignoringPress)
        {
            _ignoringPress = false;
            return;
        }
        _currPos = Vector2.Zero;
        if (direction is not null) direction.v = Vector2.Zero;
        _isTouching = false;
        if (showJoystickUI) ShowImages(false);
    }

    protected override void Update()
    {
        base.Update();
        if (!showJoystickUI || !_isTouching || cam is null) return;
        var s = cam.ViewportToScreenPoint(new Vector3(_startPos, 0f));
        var origin = new Vector2(s.X, s.Y);
        if (outlineRect is not null) outlineRect.AnchoredPosition = origin - new Vector2(RingHalfSize);
        if (centerRect is not null) centerRect.AnchoredPosition = origin - new Vector2(KnobHalfSize) + (direction?.v ?? Vector2.Zero) * RingHalfSize;
    }

    private Vector2 PointerViewport()
    {
        var c = cam ??= Camera.Main;
        var p = Input.MousePosition;
        if (c is null) return new Vector2(p.X / Screen.Width, p.Y / Screen.Height);
        var v = c.ScreenToViewportPoint(p);
        return new Vector2(v.X, v.Y);
    }

    private void ShowImages(bool show)
    {
        outline?.SetActive(show);
        center?.SetActive(show);
    }
}
