// The time left until the photo of the running step: a ring that empties and the whole seconds left. Starts at each
// step start and reads the step's waiting time once the photo rig has published it (two frames later, the moment
// the step sequence reads it too); hides itself when the photo is taken.
using Engine;
using Engine.UI;
using Tinderbox.Events;
using Tinderbox.Variables;

namespace ShutterRush.UI;

public sealed class UIPhotoTimer : Component
{
    public SimpleEventSO? sequenceStart;
    public SimpleEventSO? takePhotoEvent;
    public FloatVariable? timeBeforePicture;
    public Image? ring;
    public TMP_Text? seconds;

    /// <summary>What is shown and hidden with the timer (the ring's holder).</summary>
    public GameObject? holder;

    [NonSerialized] private float _total;
    [NonSerialized] private float _left;
    [NonSerialized] private bool _running;
    [NonSerialized] private SimpleEventListenerComponent? _startListener, _photoListener;
    [NonSerialized] private Action? _firstFrameEnd, _begin;

    public float Left => _left;
    public bool Running => _running;

    protected override void Awake()
    {
        _firstFrameEnd = FirstFrameEnd;
        _begin = Begin;
        if (sequenceStart is not null) _startListener = Listen(sequenceStart, OnStepStart);
        if (takePhotoEvent is not null) _photoListener = Listen(takePhotoEvent, OnPhoto);
        Show(false);
    }

    private SimpleEventListenerComponent Listen(SimpleEventSO e, Action response)
    {
        var l = GameObject.AddComponent<SimpleEventListenerComponent>();
        l.AddCallback(response);
        l.AddGameEvent(e);
        return l;
    }

    // Two frame ends later, as the step sequence does; timers on delegates made once, so a step start makes no garbage.
    public void OnStepStart() => CallAtEndOfFrame(_firstFrameEnd ??= FirstFrameEnd);

    private void FirstFrameEnd() => CallAtEndOfFrame(_begin ??= Begin);

    private void Begin()
    {
        _total = Math.Max(0.01f, timeBeforePicture?.v ?? 1f);
        _left = _total;
        _running = true;
        Show(true);
        Draw();
    }

    public void OnPhoto()
    {
        _running = false;
        _left = 0f;
        Draw();
        Show(false);
    }

    protected override void Update()
    {
        if (!_running) return;
        _left = Math.Max(0f, _left - Time.DeltaTime);
        Draw();
    }

    private void Draw()
    {
        if (ring is not null) ring.FillAmount = _total > 0f ? _left / _total : 0f;
        if (seconds is not null) seconds.Text = Shown(_left);
    }

    /// <summary>Whole seconds left, rounded up, so "1" shows until the very moment of the photo.</summary>
    public static string Shown(float left) => Tinderbox.Utils.NumberText.Of((int)MathF.Ceiling(Math.Max(0f, left) - 0.0001f));

    private void Show(bool on)
    {
        if (holder is not null && holder.ActiveSelf != on) holder.SetActive(on);
    }
}
