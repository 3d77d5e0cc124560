using Gravelrun.Game.Tests.Driving.Regression;

namespace Gravelrun.Game.Tests;

/// <summary>
/// The test assembly run as a program: tests that compare runs across processes start it with a task name and
/// read what it prints. The test host never calls this.
/// </summary>
public static class ChildProcess
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == CrossProcessTests.DrivesTask)
        {
            foreach (var line in CrossProcessTests.DriveHashes()) Console.WriteLine(line);
            return 0;
        }
        Console.Error.WriteLine("usage: Gravelrun.Game.Tests " + CrossProcessTests.DrivesTask);
        return 2;
    }

    /// <summary>Runs this assembly in a new process with the arguments; returns its exit code and output.</summary>
    public static (int Code, string Output, string Errors) Run(params string[] args)
    {
        string self = typeof(ChildProcess).Assembly.Location;
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(self);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(5))) { p.Kill(entireProcessTree: true); return (-1, output.Result, "timed out"); }
        return (p.ExitCode, output.Result, errors.Result);
    }
}
