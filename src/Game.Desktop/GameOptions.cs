/*
 * Turns the command-line arguments into one set of run options that GameHost.Run and
 * OnlineRun.Start read later. Parse walks the arguments once, left to right; its local functions
 * share the loop's index, so each option consumes its own values. Rules that involve two options
 * are checked only after the loop, because options may come in any order. Every refusal is an
 * ArgumentException whose text names the option, and no half-filled object is returned. The
 * setters are private, so the values stay as Parse left them.
 */
using System.Globalization;

namespace ShutterRush;

/// <summary>The command line of the game. Unknown options and bad values are reported, never guessed.</summary>
public sealed class GameOptions
{
    /// <summary>
    /// Also swaps the real clock for a manual one that steps 1/60 s and the audio device for a
    /// silent one, and Parse refuses the options that need a window.
    /// </summary>
    public bool Headless { get; private set; }
    /// <summary>
    /// Null lets GameHost pick the budget: N times its per-level limit with --levels (outside a
    /// sample), no practical limit for a joined client, 600 headless, 60 with a screenshot, else no
    /// practical limit.
    /// </summary>
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    public bool Fullscreen { get; private set; }
    public int? Seed { get; private set; }
    /// <summary>
    /// Null means the default preference folder and default log path; when set, the log file moves
    /// into a "logs" folder below it as well.
    /// </summary>
    public string? DataDir { get; private set; }
    /// <summary>
    /// When set, GameHost returns right after the export, so no engine loop is built; the data
    /// folder must still be usable and not held by another copy.
    /// </summary>
    public string? ExportSoundsDir { get; private set; }
    public bool Help { get; private set; }
    public bool BenchRender { get; private set; }
    /// <summary>What --bench-render draws: null for the plain shapes, "game" for the game scene.</summary>
    public string? BenchRenderScene { get; private set; }
    public bool NoMsaa { get; private set; }
    /// <summary>--quality: the quality for this run instead of the stored choice.</summary>
    public QualityChoice? Quality { get; private set; }
    /// <summary>--bench-slow MS: milliseconds the render bench adds to every frame (to watch Auto step down and back up).</summary>
    public int BenchSlowMs { get; private set; }
    /// <summary>
    /// The name is not checked here: GameHost looks it up, and prints the catalogue for "list" or
    /// for a name it does not find.
    /// </summary>
    public string? Sample { get; private set; }
    public bool NoPhotos { get; private set; }
    public bool Autoplay { get; private set; }
    /// <summary>
    /// Parse itself sets this to 1 for a headless --level run without --levels, so a value here
    /// does not prove that the user typed the option.
    /// </summary>
    public int? Levels { get; private set; }
    /// <summary>--level: the one level file to play (reloaded in the window when it is saved).</summary>
    public string? LevelFile { get; private set; }
    /// <summary>
    /// The number asked for, not always the number used: when hosting, GameHost adds the seats for
    /// friends and caps the sum at MaxRivals.
    /// </summary>
    public int Rivals { get; private set; } = DefaultRivals;
    /// <summary>--party N: humans in a party game, all played by the bot (with --autoplay).</summary>
    public int? Party { get; private set; }
    /// <summary>
    /// Gives a windowed run the same manual 1/60 s clock that headless runs have; an online run
    /// with it is paced to real time by OnlineRun.Pace.
    /// </summary>
    public bool FixedStep { get; private set; }
    /// <summary>--host [PORT]: the UDP port to host an online game on (the default port when none is given).</summary>
    public int? HostPort { get; private set; }
    /// <summary>--join ADDRESS[:PORT]: the online game to join.</summary>
    public string? Join { get; private set; }
    /// <summary>--find ADDRESS[:PORT]: where the Join list asks for games instead of broadcasting.</summary>
    public string? FindAt { get; private set; }
    /// <summary>--name NAME: the name other players see online.</summary>
    public string? PlayerName { get; private set; }
    public bool ReportMemory { get; private set; }
    /// <summary>--trace-state: the file that gets every frame's state digest.</summary>
    public string? TraceStatePath { get; private set; }
    /// <summary>Frames (inclusive) whose objects --trace-state also writes out one by one.</summary>
    public (int From, int To)? TraceObjects { get; private set; }

    public const int DefaultRivals = 7;
    /// <summary>
    /// Bounds --rivals and also the sum GameHost builds for a host, so raising it changes both.
    /// </summary>
    public const int MaxRivals = 40;
    public const int MinWindowSize = 64;
    /// <summary>Largest window side: what graphics drivers commonly allow; the screen may allow less (then the window shrinks to it).</summary>
    public const int MaxWindowSize = 16384;

    /// <summary>
    /// Plain text, not interpolated: the defaults and limits quoted in it (540 x 960, 64 to 16384,
    /// 0 to 40, 7, the port) do not follow the constants and must be edited along with them. The
    /// indentation of the closing quotes is cut from every line, so no line of text may start
    /// further left than they do.
    /// </summary>
    public const string Usage = """
        Usage: ShutterRush [options]

          --headless            run without a window (no rendering, silent audio)
          --frames N            run N frames, then exit
          --screenshot PATH     write a PNG of the last frame to PATH, a name ending in .png (use with --frames)
          --width W --height H  window size in pixels, 64 to 16384 and at most the screen (default 540 x 960)
          --fullscreen          start in fullscreen (F11 toggles)
          --seed N              seed the random numbers for a reproducible run
          --data-dir DIR        keep preferences and logs in DIR instead of the user's folders
          --export-sounds DIR   write every synthesized sound as a WAV file into DIR (one per clip: every effect
                                variant and each music track: MenuTheme, LevelTheme, BonusTheme), then exit
          --bench-render        draw 50 capsules and 100 boxes without vsync and print the frame rate (the
                                yardstick: full size and detail, soft shadows; --quality draws it at that level)
          --bench-render game   the same for the game scene, played by the bot (with --rivals N, --fixed-step)
          --no-msaa             never draw 4x multisampled, whatever the quality level
          --quality Q           auto, low, medium or high for this run (the settings panel's choice is stored)
          --bench-slow MS       with --bench-render game: add MS milliseconds to every frame for the first half of the
                                run (Auto then steps the quality down, and back up once the delay ends)
          --sample NAME         open a sample scene instead of the game (--sample list names them)
          --no-photos           do not save the photos as PNG files in the data folder's "photos" gallery
          --autoplay            a simple bot plays for you (presses play and Next, runs to the photo spot)
          --levels N            play N levels, then exit (with --headless: one result line per level)
          --level FILE          play this one level file instead of the game's levels; in the window it is built
                                again whenever the file is saved (a broken save shows its errors and the last
                                good version plays on); with --headless it is played once (result line printed)
          --rivals N            computer rivals in every level, 0 to 40 (default 7)
          --party N             a party of N humans (2 to 4), each played by the bot (needs --autoplay); the rivals
                                fill the rest of the cast (--rivals + 1 characters in all)
          --fixed-step          advance the game 1/60 s every frame, however long drawing takes (reproducible screenshots)
          --report-memory       after each level, print the managed memory in use to the error stream (soak runs)
          --trace-state FILE    write each frame's state digest to FILE: two runs with the same seed write the same file
                                (a frame range after FILE, like 600-700, adds every object's placement in those frames)
          --host [PORT]         host an online game on UDP port PORT (default 47420); friends join with --join
                                or with Join in the menu; up to 8 humans, the bot holds every free seat
          --join ADDRESS[:PORT] join the online game hosted at ADDRESS (port 47420 unless given)
          --name NAME           your name in online games (letters and digits, at most 12)
          --find ADDRESS[:PORT] the menu's Join list asks ADDRESS for its game instead of asking the local network
          --help                show this text
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> naming the offending option.</summary>
    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var o = new GameOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument whatever it looks like, so --seed can be given -5. Moving i
            // here makes the loop's own i++ step past the value: for "--frames 10 --headless", i
            // goes from 0 to 1 for the "10", then to 2 for --headless.
            string Next()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"Option {a} needs a value.");
                return args[++i];
            }
            // Parses independently of the system's culture. A number too large for an int, such as
            // 2147483648, fails TryParse and gets the same message as text or a value below min.
            int NextInt(int min)
            {
                var s = Next();
                if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min)
                    throw new ArgumentException($"Option {a} needs a whole number of at least {min}, not \"{s}\".");
                return v;
            }
            int NextSize()
            {
                int v = NextInt(MinWindowSize);
                if (v > MaxWindowSize)
                    throw new ArgumentException($"Option {a} takes at most {MaxWindowSize} pixels (the largest window graphics drivers allow), not {v}.");
                return v;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = NextInt(1); break;
                case "--screenshot": o.ScreenshotPath = CheckedScreenshotPath(Next()); break;
                case "--width": o.Width = NextSize(); break;
                case "--height": o.Height = NextSize(); break;
                case "--fullscreen": o.Fullscreen = true; break;
                // The lowest int as minimum lets every whole number that fits through, negative
                // ones included.
                case "--seed": o.Seed = NextInt(int.MinValue); break;
                case "--data-dir":
                    o.DataDir = Next();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) throw new ArgumentException("Option --data-dir needs a folder name, not an empty text.");
                    break;
                case "--export-sounds": o.ExportSoundsDir = Next(); break;
                // Only sets the flag; parsing goes on, so a bad option elsewhere on the line still
                // throws.
                case "--help" or "-h": o.Help = true; break;
                case "--bench-render":
                    o.BenchRender = true;
                    // The value is optional: an argument that starts with a dash is left for the
                    // loop as the next option, while anything else is taken as the scene and must
                    // be "game".
                    if (i + 1 < args.Count && !args[i + 1].StartsWith('-'))
                    {
                        o.BenchRenderScene = Next();
                        if (o.BenchRenderScene != "game") throw new ArgumentException($"Option --bench-render draws the plain shapes or \"game\", not \"{o.BenchRenderScene}\".");
                    }
                    break;
                case "--no-msaa": o.NoMsaa = true; break;
                case "--quality":
                    var q = Next();
                    o.Quality = QualityChoices.Parse(q) ?? throw new ArgumentException($"Option --quality takes auto, low, medium or high, not \"{q}\".");
                    break;
                case "--bench-slow":
                    o.BenchSlowMs = NextInt(0);
                    if (o.BenchSlowMs > 1000) throw new ArgumentException($"Option --bench-slow takes at most 1000 milliseconds, not {o.BenchSlowMs}.");
                    break;
                case "--sample": o.Sample = Next(); break;
                case "--no-photos": o.NoPhotos = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--host":
                    // The default goes in first and stays unless a port follows; an argument
                    // starting with a dash is the next option.
                    o.HostPort = ShutterRush.Online.NetProtocol.DefaultPort;
                    if (i + 1 < args.Count && !args[i + 1].StartsWith('-'))
                    {
                        var p = Next();
                        // NumberStyles.None accepts digits only, so "+80" or " 80" is refused, as
                        // are 0 and 65536.
                        if (!int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535)
                            throw new ArgumentException($"Option --host takes a port from 1 to 65535, not \"{p}\".");
                        o.HostPort = port;
                    }
                    break;
                case "--join": o.Join = Next(); break;
                case "--find": o.FindAt = Next(); break;
                case "--name":
                    // The stored name is the cleaned one, which may differ from what was typed; a
                    // null result is refused here instead of falling back to the default name.
                    o.PlayerName = ShutterRush.Online.NetProtocol.CleanName(Next(), ShutterRush.Online.HostLink.SeatNameLength)
                        ?? throw new ArgumentException("Option --name needs letters or digits.");
                    break;
                case "--fixed-step": o.FixedStep = true; break;
                case "--report-memory": o.ReportMemory = true; break;
                case "--levels": o.Levels = NextInt(1); break;
                case "--level":
                    o.LevelFile = Next();
                    if (string.IsNullOrWhiteSpace(o.LevelFile)) throw new ArgumentException("Option --level needs a level file name, not an empty text.");
                    break;
                case "--trace-state":
                    o.TraceStatePath = Next();
                    if (string.IsNullOrWhiteSpace(o.TraceStatePath)) throw new ArgumentException("Option --trace-state needs a file name, not an empty text.");
                    // The range is optional and recognised by not starting with a dash:
                    // "--trace-state run.txt 600-700" sets it, "--trace-state run.txt --headless"
                    // leaves it null.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith('-')) o.TraceObjects = FrameRange(Next());
                    break;
                case "--party":
                    o.Party = NextInt(2);
                    if (o.Party > ShutterRush.Party.PartySetup.MaxHumans) throw new ArgumentException($"Option --party takes 2 to {ShutterRush.Party.PartySetup.MaxHumans} humans, not {o.Party}.");
                    break;
                case "--rivals":
                    o.Rivals = NextInt(0);
                    if (o.Rivals > MaxRivals) throw new ArgumentException($"Option --rivals takes at most {MaxRivals} rivals, not {o.Rivals}.");
                    break;
                default: throw new ArgumentException($"Unknown option \"{a}\". Try --help.");
            }
        }
        if (o.HostPort is not null && o.Join is not null) throw new ArgumentException("--host and --join exclude each other: a game either hosts or joins.");
        if ((o.HostPort is not null || o.Join is not null) && o.Party is not null) throw new ArgumentException("--party is for one screen; online games take --host or --join.");
        // Must stay ahead of the next step, which fills Levels by itself: here a value can only
        // come from an explicit --levels.
        if (o.Join is not null && o.Levels is not null) throw new ArgumentException("--levels is the host's choice; a game that joins plays until the host ends.");
        // One level file without a window: play it once and print its result line.
        if (o.LevelFile is not null && o.Headless && o.Levels is null) o.Levels = 1;
        if (o.ScreenshotPath is not null && o.Headless) throw new ArgumentException("--screenshot needs a window; drop --headless (use xvfb-run on a server).");
        if (o.Party is not null && !o.Autoplay)
            throw new ArgumentException("--party N lets the bot play every human and needs --autoplay; to play with friends, choose Party in the menu.");
        if (o.BenchRender && o.Headless) throw new ArgumentException("--bench-render needs a window; drop --headless (use xvfb-run on a server).");
        return o;
    }

    /// <summary>
    /// Both ends are digits only and the first may not exceed the second: "600-700" gives (600,
    /// 700) and "5-5" a single frame, while "600", "600-" and "700-600" are refused.
    /// </summary>
    private static (int, int) FrameRange(string s)
    {
        var parts = s.Split('-');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int from)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int to) && from <= to)
            return (from, to);
        throw new ArgumentException($"Option --trace-state takes a frame range like 600-700 after the file name, not \"{s}\".");
    }

    // The screenshot is written at the end of the run: a name that cannot be written is refused before it starts.
    private static string CheckedScreenshotPath(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("Option --screenshot needs a file name, not an empty text.");
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"Option --screenshot writes a PNG image: the file name must end in .png, not \"{path}\".");
        string full;
        try
        {
            // Makes the path absolute, so the walk below can climb to the root even from a bare
            // "shot.png"; the file need not exist.
            full = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            // The system's message may end in a full stop; it is trimmed because this sentence
            // adds its own after the bracket.
            throw new ArgumentException($"Option --screenshot: \"{path}\" is not a usable file name ({ex.Message.TrimEnd('.')}).");
        }
        if (Directory.Exists(full)) throw new ArgumentException($"Option --screenshot: \"{path}\" is a folder, not a file name.");
        // Climbs to the nearest parent that exists. Missing folders are passed over, a folder ends
        // the search, a file refuses the path: for "/tmp/a/b.png", a missing "a" leads on to
        // "/tmp", but a file named "a" is an error. Above the root GetDirectoryName gives null,
        // which ends the loop.
        for (var up = Path.GetDirectoryName(full); up is not null; up = Path.GetDirectoryName(up))
        {
            if (Directory.Exists(up)) break;
            if (File.Exists(up)) throw new ArgumentException($"Option --screenshot: \"{up}\" is a file, so \"{path}\" cannot be written below it.");
        }
        // Returns the path as typed, not the absolute form, which served only the checks; a
        // relative name is still resolved against the working directory when it is used.
        return path;
    }
}
