namespace Gravelrun.Bench; public static class Program { public static int Main(string[] args) { System.Console.Error.WriteLine("usage: bench NAME"); return 2; } }
