using System.Globalization;
using Engine;
using Engine.UI;
using Tinderbox.Variables;

namespace Tinderbox.Utils.Timers;

/// <summary>Shows a time variable as minutes and seconds ("2:05"), once at start and, when refreshed, every few frames.</summary>
public class TimeDisplayer : Component
{
    public FloatVariable? timer;
    public bool isRefreshed;
    /// <summary>Frames between refreshes (lower than 1 counts as every frame).</summary>
    public int refreshInterval = 1;

    [NonSerialized] private TMP_Text? _timeText;
    [NonSerialized] private float _minutes;
    [NonSerialized] private float _seconds;
    // The whole minutes and seconds last shown: the text is made again only when they change.
    [NonSerialized] private int _shownMinutes = -1, _shownSeconds = -1;

    protected override void Start()
    {
        _timeText = GetComponent<TMP_Text>();
        DisplayTime();
    }

    protected override void Update()
    {
        int every = refreshInterval < 1 ? 1 : refreshInterval;
        if (isRefreshed && Time.FrameCount % every == 0) DisplayTime();
    }

    public void DisplayTime()
    {
        float time = timer?.v ?? 0f;
        Split(time, out _minutes, out _seconds);
        if (_timeText is null) return;
        int m = (int)MathF.Round(_minutes, MidpointRounding.AwayFromZero), sec = (int)MathF.Round(_seconds, MidpointRounding.AwayFromZero);
        if (m == _shownMinutes && sec == _shownSeconds && _timeText.Text.Length > 0) return;
        _shownMinutes = m;
        _shownSeconds = sec;
        _timeText.Text = Format(_minutes, _seconds);
    }

    /// <summary>Whole minutes and the seconds past them (same sign as the time, at most 59); both 0 before zero.</summary>
    public static void Split(float time, out float minutes, out float seconds)
    {
        minutes = MathF.Floor(time / 60f);
        seconds = MathF.Min(time % 60f, 59f);
        if (minutes < 0f)
        {
            minutes = 0f;
            seconds = 0f;
        }
    }

    public static string Format(float minutes, float seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", minutes, seconds);

    /// <summary>The text shown for <paramref name="time"/> seconds.</summary>
    public static string Format(float time)
    {
        Split(time, out var m, out var s);
        return Format(m, s);
    }
}
