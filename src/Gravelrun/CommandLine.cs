/*
 * Turns the argument array into an options object in one left-to-right pass, throwing
 * ArgumentException at the first argument it cannot accept. Launcher.Run catches that, prints the
 * message with Usage and returns 2. Scene names and folders are stored as given; Launcher checks
 * them afterwards.
 */
namespace Gravelrun;

/// <summary>The game's command-line options.</summary>
public sealed class CommandLine
{
    public string? Scene;
    public string? DataDir;
    public int Width = 1280;
    public int Height = 720;
    /// <summary>
    /// Tell an explicit size from the default: with --width 1280 Launcher must use 1280, but with
    /// no option it asks the settings first.
    /// </summary>
    public bool WidthGiven, HeightGiven;
    public bool Fullscreen;
    public bool Mute;
    public bool Help;
    public string? SmokeDir;

    public const string Usage =
        "Usage: gravelrun [options]\n" +
        "  --scene NAME|INDEX   start in this scene of the build list (default: the main menu)\n" +
        "  --data-dir DIR       keep progress, settings and the log in DIR\n" +
        "  --width W --height H window size in pixels (default 1280x720)\n" +
        "  --fullscreen         start full screen\n" +
        "  --mute               no sound\n" +
        "  --smoke DIR          load every scene with scripted input, save DIR/<index>-<name>.png, exit non-zero on errors\n" +
        "                       (with --scene, only that scene)\n" +
        "  --help               this text";

    public static CommandLine Parse(string[] args)
    {
        var o = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Advances the loop's own index, so the value is not read again as an option. Any text
            // is accepted: "--scene --mute" sets Scene to "--mute" and leaves Mute false.
            string Next()
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"{a} needs a value.");
                return args[++i];
            }
            int NextSize()
            {
                var v = Next();
                if (!int.TryParse(v, out int n) || n < 160 || n > 16384) throw new ArgumentException($"{a} needs a size in pixels between 160 and 16384, not '{v}'.");
                return n;
            }
            switch (a)
            {
                case "--scene": o.Scene = Next(); break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--width": o.Width = NextSize(); o.WidthGiven = true; break;
                case "--height": o.Height = NextSize(); o.HeightGiven = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--mute": o.Mute = true; break;
                case "--smoke": o.SmokeDir = Next(); break;
                // Parsing goes on after this, so a bad argument later in the line still throws
                // instead of showing the help.
                case "--help": case "-h": o.Help = true; break;
                default: throw new ArgumentException($"unknown option '{a}'.");
            }
        }
        return o;
    }
}
