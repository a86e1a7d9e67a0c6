// A sliding on/off switch: a knob that slides across a coloured background while two icons cross-fade. Its state at
// creation comes from a plain stored integer under an authored key (1 or absent = on); the switch never writes that
// key itself, its responses do where wanted. All switches share one progress value while sliding (per running game).
using System.Numerics;
using Engine;
using Engine.UI;
using Tinderbox.Events;

namespace Tinderbox.Utils.UI;

public class ToggleController : Component
{
    private sealed class SharedProgress
    {
        public float T;
    }

    public bool isOn;
    /// <summary>The stored-preference key read at creation; only read, never used to build anything else.</summary>
    public string playerPrefPropertie = "";
    public Color onColorBg = Color.FromHex("#4CD964");
    public Color offColorBg = Color.FromHex("#C9C3D6");
    public Image? toggleBgImage;
    public GameObject? handle;
    [NonSerialized] private RectTransform? handleTransform;
    [NonSerialized] private float handleSize;
    [NonSerialized] private float onPosX;
    [NonSerialized] private float offPosX;
    /// <summary>Margin between the knob and the ends of the track.</summary>
    public float handleOffset;
    public GameObject? onIcon;
    public GameObject? offIcon;
    public BetterEvent onOn;
    public BetterEvent onOff;
    /// <summary>Progress per second; each frame advances it four times, so a switch lasts about 1 / (4 × speed) s.</summary>
    public float speed = 2f;
    [NonSerialized] private bool switching;

    /// <summary>The progress shared by every sliding switch of the running game, 0 when none slides.</summary>
    public static float t
    {
        get => Progress.T;
        set => Progress.T = value;
    }

    private static SharedProgress Progress =>
        (EngineLoop.Current ?? throw new InvalidOperationException("ToggleController needs a running engine loop.")).GetService(static _ => new SharedProgress());

    public bool IsSwitching => switching;
    public float OnPosX => onPosX;
    public float OffPosX => offPosX;

    protected override void Awake()
    {
        handleTransform = handle?.Transform as RectTransform;
        handleSize = handleTransform?.Size.X ?? 0f;
        Log.Info("handle size : " + handleSize, this);
        float w = (Transform as RectTransform)?.Size.X ?? 0f;
        Log.Info("toggle size : " + w, this);
        onPosX = w / 2f - handleSize / 2f - handleOffset;
        Log.Info("on pos : " + onPosX, this);
        offPosX = -onPosX;
        Log.Info("off pos : " + offPosX, this);
        isOn = StoredState(playerPrefPropertie) == 1;
    }

    // An empty key means "no stored state" rather than a lookup of the empty name.
    private static int StoredState(string? key) => string.IsNullOrEmpty(key) ? 1 : PlayerPrefs.GetInt(key, 1);

    protected override void Start()
    {
        if (toggleBgImage is not null) toggleBgImage.Color = isOn ? onColorBg : offColorBg;
        var pos = new Vector2(isOn ? onPosX : offPosX, 0f);
        setposition(pos);
        Log.Info("handle position : " + pos, this);
        onIcon?.SetActive(isOn);
        offIcon?.SetActive(!isOn);
        SetIconAlpha(onIcon, isOn ? 1f : 0f);
        SetIconAlpha(offIcon, isOn ? 0f : 1f);
    }

    public void Switching() => switching = true;

    protected override void Update()
    {
        if (!switching) return;
        if (onIcon is { ActiveSelf: false } || offIcon is { ActiveSelf: false })
        {
            onIcon?.SetActive(true);
            offIcon?.SetActive(true);
        }
        float step = speed * Time.DeltaTime;
        var progress = Progress;

        progress.T += step;
        if (toggleBgImage is not null)
            toggleBgImage.Color = Color.Lerp(isOn ? onColorBg : offColorBg, isOn ? offColorBg : onColorBg, progress.T);

        progress.T += step;
        SetIconAlpha(onIcon, isOn ? MathUtil.Lerp(1f, 0f, progress.T) : MathUtil.Lerp(0f, 1f, progress.T));

        progress.T += step;
        SetIconAlpha(offIcon, isOn ? MathUtil.Lerp(0f, 1f, progress.T) : MathUtil.Lerp(1f, 0f, progress.T));

        progress.T += step;
        float x = MathUtil.Lerp(isOn ? onPosX : offPosX, isOn ? offPosX : onPosX, progress.T);
        if (progress.T > 1f)
        {
            switching = false;
            progress.T = 0f;
            isOn = !isOn;
            // The colour and icon steps of this last frame saw a progress just short of 1: finish them exactly.
            if (toggleBgImage is not null) toggleBgImage.Color = isOn ? onColorBg : offColorBg;
            SetIconAlpha(onIcon, isOn ? 1f : 0f);
            SetIconAlpha(offIcon, isOn ? 0f : 1f);
            DoYourStaff();
        }
        setposition(new Vector2(x, 0f));
    }

    private static void SetIconAlpha(GameObject? icon, float alpha)
    {
        if (icon?.GetComponent<CanvasGroup>() is { } g) g.Alpha = alpha;
    }

    public void DoYourStaff()
    {
        Log.Info(isOn ? "True" : "False", this);
        if (isOn) onOn.Invoke();
        else onOff.Invoke();
    }

#pragma warning disable IDE1006 // authored responses call it by this name
    public void setposition(Vector2 pos)
#pragma warning restore IDE1006
    {
        if (handleTransform is not null) handleTransform.AnchoredPosition = pos;
    }
}
