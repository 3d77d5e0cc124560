/*
 * Checks when RaylibBackend.DisplayProblem returns null, meaning a window may open, and when it
 * returns a message.
 */
using Gravelrun.Platform.Backend;

namespace Gravelrun.Platform.Tests.Rendering.Robustness;

public class WindowRefusalTests
{
    /// <summary>
    /// Either variable is enough, and an empty one counts as unset.
    /// </summary>
    [Theory]
    [InlineData(null, null, true)]
    [InlineData("", "", true)]
    [InlineData(":99", null, false)]
    [InlineData(null, "wayland-0", false)]
    public void The_window_refuses_without_a_display_and_names_xvfb(string? display, string? wayland, bool refused)
    {
        // Answers from the test case, so the machine's own display settings cannot change the
        // result.
        string? Env(string name) => name == "DISPLAY" ? display : name == "WAYLAND_DISPLAY" ? wayland : null;
        var problem = RaylibBackend.DisplayProblem(Env, needsDisplayVariable: true);
        if (!refused) { Assert.Null(problem); return; }
        Assert.NotNull(problem);
        Assert.Contains("xvfb-run -a", problem);
    }

    [Fact]
    public void Systems_without_display_variables_are_not_refused()
    {
        Assert.Null(RaylibBackend.DisplayProblem(_ => null, needsDisplayVariable: false));
    }
}
