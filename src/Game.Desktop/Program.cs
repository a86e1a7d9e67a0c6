/*
 * Parses the command line into options, then either answers a help request or hands over to the
 * host, whose result becomes the exit code.
 */
using Engine;

namespace ShutterRush;

public static class Program
{
    public static int Main(string[] args)
    {
        GameOptions options;
        try
        {
            options = GameOptions.Parse(args);
        }
        catch (ArgumentException ex)
        {
            // Only ArgumentException from parsing lands here; any other exception type propagates
            // out of Main.
            Console.Error.WriteLine(Printable.Escape(ex.Message)); // it quotes what was typed
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(GameOptions.Usage);
            return 0;
        }
        return GameHost.Run(options);
    }
}
