// The interface's colours: bright, saturated party colours on white cards, dark ink for text on light, white on colour.
using Engine;

namespace ShutterRush.UI;

public static class UiPalette
{
    public static readonly Color Ink = Color.FromHex("#2B2D42");
    public static readonly Color InkSoft = Color.FromHex("#5C5F7A");
    public static readonly Color Card = Color.FromHex("#FFFFFF");
    public static readonly Color CardShade = Color.FromHex("#EEF1FA");
    public static readonly Color Primary = Color.FromHex("#FF7A2F");   // play, next
    public static readonly Color Secondary = Color.FromHex("#4D96FF"); // settings, secondary actions
    public static readonly Color Success = Color.FromHex("#3CCB7F");
    public static readonly Color Accent = Color.FromHex("#FFC83D");    // stars, the current level, highlights
    public static readonly Color Danger = Color.FromHex("#FF4D6D");    // the last seconds of a countdown
    public static readonly Color Purple = Color.FromHex("#8E6CFF");
    public static readonly Color Muted = Color.FromHex("#D9D4E8");     // switches off, greyed buttons
    public static readonly Color Upcoming = Color.FromHex("#A39CC4");  // levels still to come (white numbers stay readable)
    public static readonly Color SkyTop = Color.FromHex("#6FA8FF");
    public static readonly Color SkyBottom = Color.FromHex("#B48CFF");
    public static readonly Color Shadow = new(0.08f, 0.06f, 0.2f, 0.28f);

    /// <summary>The darker edge under a chunky button or slot of <paramref name="c"/>.</summary>
    public static Color Lip(Color c) => new(c.r * 0.72f, c.g * 0.68f, c.b * 0.78f, c.a);
}
