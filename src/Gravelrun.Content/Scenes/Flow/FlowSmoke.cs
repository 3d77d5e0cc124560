namespace Gravelrun.Content.Flow;

/// <summary>Screenshots of flow states a plain scene load does not reach.</summary>
public static class FlowSmoke
{
    public static void Plan() { }
}
