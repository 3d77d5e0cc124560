namespace Gravelrun.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0) { System.Console.Error.WriteLine("usage: bench NAME"); return 2; }
        switch (args[0])
        {
            case "physics": return PhysicsBench.Run(args);
            case "audio": return AudioBench.Run();
            case "gui": return GuiBench.Run(args);
            default: System.Console.Error.WriteLine($"unknown bench '{args[0]}'"); return 2;
        }
    }
}
