using System.Diagnostics;
using System.Diagnostics.Tracing;

namespace Gravelrun.Bench;

/// <summary>
/// Warm-up to steady state: the runtime recompiles hot code at full optimisation only after it has run a while,
/// so a figure taken too early measures the compiler, not the game. Runs a block of work again and again until
/// two successive blocks take times within 5 % of each other (after at least a minimum of wall time), or a
/// wall-time cap is reached.
/// </summary>
static class SteadyState
{
    public const double Agreement = 0.05;

    /// <summary>Returns the wall seconds spent, the blocks run, and whether the blocks came to agree.</summary>
    public static (double Seconds, int Blocks, bool Settled) WarmUp(Action block, double minSeconds = 3, double maxSeconds = 40)
    {
        var wall = Stopwatch.StartNew();
        double last = double.NaN;
        int blocks = 0;
        while (true)
        {
            var sw = Stopwatch.StartNew();
            block();
            double t = sw.Elapsed.TotalSeconds;
            blocks++;
            bool agree = !double.IsNaN(last) && Math.Abs(t - last) <= Agreement * Math.Max(t, last);
            last = t;
            double spent = wall.Elapsed.TotalSeconds;
            if ((agree && spent >= minSeconds) || spent >= maxSeconds) return (spent, blocks, agree);
        }
    }

    public static string Describe(in (double Seconds, int Blocks, bool Settled) w) =>
        $"{w.Seconds:0.0} s, {w.Blocks} blocks, {(w.Settled ? "settled within 5 %" : "not settled: the machine is busy")}";
}

/// <summary>
/// What the measured code allocates, by type: the runtime reports a sample about every 100 KB allocated with
/// the type that crossed the mark. Enough to name the biggest source of garbage in a long run.
/// </summary>
sealed class AllocationSampler : EventListener
{
    const long GcKeyword = 0x1;
    readonly Dictionary<string, int> _samples = new();
    volatile bool _on;

    /// <summary>Samples from now on, adding to what was sampled before.</summary>
    public void Start() => _on = true;
    public void Stop() => _on = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        string type = i >= 0 && e.Payload?[i] is string s ? s : "(unknown type)";
        lock (_samples) _samples[type] = _samples.GetValueOrDefault(type) + 1;
    }

    /// <summary>The most sampled type and its share, or null when nothing was sampled.</summary>
    public string? Largest()
    {
        lock (_samples)
        {
            if (_samples.Count == 0) return null;
            var top = _samples.MaxBy(kv => kv.Value);
            int all = _samples.Values.Sum();
            return $"{top.Key} ({top.Value} of {all} samples of about 100 KB)";
        }
    }

    /// <summary>The most sampled types, largest first, as "type: samples" lines.</summary>
    public IEnumerable<string> Top(int count)
    {
        lock (_samples)
            return _samples.OrderByDescending(kv => kv.Value).Take(count).Select(kv => $"{kv.Key}: {kv.Value}").ToList();
    }
}
