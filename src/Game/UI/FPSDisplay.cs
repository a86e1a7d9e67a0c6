using Engine;
using Engine.UI;
using Tinderbox.Variables;

namespace ShutterRush.UI;

/// <summary>Shows the measured frame rates on three labels while the panel switch is on, coloured by thresholds; formats no text per frame.</summary>
public class FPSDisplay : Component
{
    /// <summary>"00" to "199": entry i is i with at least two digits.</summary>
    public static readonly string[] stringsFrom00To199 = Enumerable.Range(0, 200).Select(i => i.ToString("00", System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    public BoolVariable? isFPSPanelActive;
    public IntVariable? averageFPS;
    public IntVariable? highFPS;
    public IntVariable? lowFPS;
    public TMP_Text? highestFPSLabel;
    public TMP_Text? averageFPSLabel;
    public TMP_Text? lowestFPSLabel;
    /// <summary>Authored from the highest threshold down; the first whose minimum the value reaches gives the colour.</summary>
    public FPSColor[] coloring = [];

    [NonSerialized] private FPSCounter? fpsCounter;

    public FPSCounter? Counter => fpsCounter;

    protected override void Awake() => fpsCounter = GetComponent<FPSCounter>();

    protected override void Update()
    {
        if (isFPSPanelActive is null || !isFPSPanelActive.v) return;
        if (highFPS is not null) Display(highestFPSLabel, highFPS.v);
        if (averageFPS is not null) Display(averageFPSLabel, averageFPS.v);
        if (lowFPS is not null) Display(lowestFPSLabel, lowFPS.v);
    }

    private void Display(TMP_Text? label, int fps)
    {
        if (label is null) return;
        label.Text = Text(fps);
        if (ColorFor(coloring, fps) is { } c) label.Color = c;
    }

    public static string Text(int fps) => stringsFrom00To199[Math.Clamp(fps, 0, 199)];

    /// <summary>The colour of the first entry whose minimum is at most <paramref name="fps"/>, or null when none is.</summary>
    public static Color? ColorFor(FPSColor[] coloring, int fps)
    {
        foreach (var c in coloring)
            if (c.minimumFPS <= fps) return c.color;
        return null;
    }
}
