namespace ShutterRush;

/// <summary>The player's quality choice: follow the frame rate, or one fixed level (stored as its number).</summary>
public enum QualityChoice
{
    Auto = 0,
    Low = 1,
    Medium = 2,
    High = 3,
}

public static class QualityChoices
{
    /// <summary>The stored number as a choice; anything unknown (an edited preferences file) is Auto.</summary>
    public static QualityChoice FromStored(int value) => Enum.IsDefined((QualityChoice)value) ? (QualityChoice)value : QualityChoice.Auto;

    /// <summary>The fixed quality level of a choice (0 Low to 2 High); null for Auto.</summary>
    public static int? Level(this QualityChoice choice) => choice == QualityChoice.Auto ? null : (int)choice - 1;

    /// <summary>The next choice in the settings panel's cycle: Auto, Low, Medium, High, Auto...</summary>
    public static QualityChoice Next(this QualityChoice choice) => (QualityChoice)(((int)FromStored((int)choice) + 1) % 4);

    /// <summary>The choice named on the command line (auto, low, medium, high; any case), or null.</summary>
    public static QualityChoice? Parse(string text) => text.ToLowerInvariant() switch
    {
        "auto" => QualityChoice.Auto,
        "low" => QualityChoice.Low,
        "medium" => QualityChoice.Medium,
        "high" => QualityChoice.High,
        _ => null,
    };

    public static string Caption(this QualityChoice choice) => choice.ToString().ToUpperInvariant();
}
