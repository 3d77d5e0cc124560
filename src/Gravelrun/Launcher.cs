using Gravelrun.Platform.Core;

namespace Gravelrun;

/// <summary>Parses the command line and runs the game in a window (or prints why it cannot).</summary>
public static class Launcher
{
    public static int Run(string[] args)
    {
        CommandLine options;
        try { options = CommandLine.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"gravelrun: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help) { Console.WriteLine(CommandLine.Usage); return 0; }
        Console.Error.WriteLine("gravelrun: the window backend is not built yet.");
        return 1;
    }
}
