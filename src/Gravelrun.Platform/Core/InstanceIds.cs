namespace Gravelrun.Platform.Core;

/// <summary>Hands out the per-object instance numbers: unique for the whole run, never reused.</summary>
static class InstanceIds
{
    static int _last;

    public static int Next() => Interlocked.Increment(ref _last);
}
