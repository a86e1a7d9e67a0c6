/*
 * Stands in as a loop's device without rendering: HapticsSystem calls Send, and the list grows
 * until Clear.
 */
namespace Engine.Haptics;

/// <summary>Keeps every request it is sent, in order, for tests and diagnostics.</summary>
public sealed class RecordingHapticsDevice : IHapticsDevice
{
    private readonly List<HapticCommand> _commands = new();

    public HapticsPlatform Platform { get; set; } = HapticsPlatform.Other;

    /// <summary>
    /// False takes HapticsSystem down its fallback branches.
    /// </summary>
    public bool SupportsPatterns { get; set; } = true;

    /// <summary>
    /// A live view, so Clear also empties a list read earlier.
    /// </summary>
    public IReadOnlyList<HapticCommand> Commands => _commands;

    public void Send(in HapticCommand command) => _commands.Add(command);

    public int Count(HapticCommandKind kind) => _commands.Count(c => c.Kind == kind);

    public int CountPattern(HapticTypes type) => _commands.Count(c => c.Kind == HapticCommandKind.Pattern && c.Type == type);

    public void Clear() => _commands.Clear();
}
