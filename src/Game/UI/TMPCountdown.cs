// An on-screen countdown (3, 2, 1 ... "GO!"): each step punches the number, the last steps can be stylised with a
// colour, a size and the "Countdown" sound. One countdown per component at a time; a new start stops the old one.
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Tinderbox.Managers;
using Tinderbox.Variables;

namespace ShutterRush.UI;

public class TMPCountdown : Component
{
    public const string CountdownSound = "Countdown";

    public bool useStartIntVar;
    public bool useStartFloatVar;
    public int startVal = 3;
    public IntVariable? startValIntVar;
    public FloatVariable? startValFloatVar;
    public int finishVal;
    public float stepDuration = 1f;
    public string endingText = "GO!";
    public bool clearOnFinish;
    public bool onStart;
    public bool stylisedEnd;
    public Color stylizedColor = Color.FromHex("#FF4D6D");
    public int stylizedFontSize = 160;

    [NonSerialized] private TMP_Text? text;
    [NonSerialized] private bool ascending;
    [NonSerialized] private int currentVal;
    [NonSerialized] private Color defaultColor;
    [NonSerialized] private int defaultFontSize;
    [NonSerialized] private bool sfxStarted;
    [NonSerialized] private bool _remembered;
    [NonSerialized] private Coroutine? _running;
    [NonSerialized] private Tween? _punch;

    public int CurrentVal => currentVal;
    /// <summary>
    /// Stays true while the ending text is held for its last step, not just while numbers are
    /// counting.
    /// </summary>
    public bool IsRunning => _running is { IsDone: false };

    protected override void Start()
    {
        Remember();
        if (onStart) StartCountdown();
    }

    /// <summary>
    /// Captures the label's normal colour and size once, before any stylised step can change them,
    /// so a restart during the stylised steps does not take those as the defaults. StartCountdown
    /// calls it too, as it may run before Start.
    /// </summary>
    private void Remember()
    {
        if (_remembered) return;
        text = GetComponent<TMP_Text>() ?? throw new InvalidOperationException($"TMPCountdown on \"{Name}\" needs a text on the same object.");
        defaultColor = text.Color;
        defaultFontSize = (int)text.FontSize;
        _remembered = true;
    }

    public void StartCountdown()
    {
        Remember();
        // The int variable wins over the float one, and a switch that is on without its variable
        // falls through to the next choice. The float is truncated: 3.9 starts at 3.
        int start = useStartIntVar && startValIntVar is not null ? startValIntVar.v
            : useStartFloatVar && startValFloatVar is not null ? (int)startValFloatVar.v
            : startVal;
        currentVal = start;
        // The direction is fixed here for the whole run. With start equal to finishVal it is
        // irrelevant, because the loop ends before the first step.
        ascending = start < finishVal;
        Show(currentVal);
        if (_running is not null) StopCoroutine(_running);
        _running = StartCoroutine(Countdown());
    }

    private void Show(int value) => text!.Text = value.ToString(CultureInfo.InvariantCulture);

    private IEnumerator Countdown()
    {
        sfxStarted = false;
        while (true)
        {
            yield return new WaitForSeconds(stepDuration);
            // Checked after the wait, so the finish value also stays up for a full step. Counting
            // 3 to 0 with one-second steps shows 3, 2, 1, 0, then the ending text at four seconds,
            // and the run ends at five.
            if (currentVal == finishVal) break;
            currentVal += ascending ? 1 : -1;
            Show(currentVal);
            // Finishing the previous punch first brings the scale back to rest; otherwise a short
            // stepDuration would start the new punch from a half-punched scale.
            _punch.Complete();
            _punch = Transform.DOPunchScale(System.Numerics.Vector3.One, 0.2f, 10, 1f);
            // Tested only after a step, so the starting number is never stylised: from 3 to 0 the
            // styled numbers are 2, 1 and 0, from 10 they are 3 to 0.
            if (stylisedEnd && Math.Abs(currentVal - finishVal) <= 3)
            {
                // The sound is started once per run, at the first stylised step, not at each
                // number.
                if (!sfxStarted)
                {
                    AudioManager.instance.Play(CountdownSound);
                    sfxStarted = true;
                }
                text!.Color = stylizedColor;
                text.FontSize = stylizedFontSize;
            }
        }
        text!.Text = endingText;
        if (stylisedEnd)
        {
            text.Color = defaultColor;
            text.FontSize = defaultFontSize;
        }
        yield return new WaitForSeconds(stepDuration);
        if (clearOnFinish) text.Text = "";
    }
}
