// Numbers on the command lines of the bench commands (soak, searches): a wrong one ends the run with one line that
// names it, not a stack trace.
using System.Globalization;

namespace Benchmarks;

internal sealed class CommandArgsException(string message) : Exception(message);

internal static class CommandArgs
{
    /// <summary>The whole number <paramref name="args"/>[<paramref name="at"/>], given for <paramref name="name"/>, at least <paramref name="least"/>.</summary>
    public static int Number(IReadOnlyList<string> args, int at, string name, int least)
    {
        if (at >= args.Count) throw new CommandArgsException($"{name} needs a number after it.");
        if (!int.TryParse(args[at], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value < least)
            throw new CommandArgsException($"{name} must be a whole number of at least {least}, not '{args[at]}'.");
        return value;
    }
}
