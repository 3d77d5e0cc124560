/*
 * Follows one ScriptedInput through three frames laid over the same RawInput. ApplyTo merges the
 * script into whatever the raw state already holds, so the test itself resets raw values between
 * frames where a backend would supply new ones.
 */
using Gravelrun.Platform.Backend;
using Gravelrun.Platform.Input;

namespace Gravelrun.Platform.Tests.Rendering.Api;

/// <summary>The smoke run's script laid over the window's input.</summary>
public class ScriptedInputTests
{
    [Fact]
    public void Script_adds_to_real_input_taps_last_one_frame_and_the_mouse_reports_its_motion()
    {
        var script = new ScriptedInput();
        var raw = new RawInput();
        raw.Keys[(int)Key.A] = true;            // the real keyboard holds A
        raw.MousePosition = new Vector2(5, 5);
        script.HoldKey(Key.W);
        script.TapKey(Key.Space);
        script.MoveMouse(100, 50);

        script.ApplyTo(raw);
        Assert.True(raw.Keys[(int)Key.A] && raw.Keys[(int)Key.W], "scripted keys join the real ones");
        Assert.True(raw.Taps[(int)Key.Space]);
        Assert.Equal(new Vector2(100, 50), raw.MousePosition);
        // The first scripted position has no earlier one to be measured from, so the jump from (5,
        // 5) is not reported as motion.
        Assert.Equal(Vector2.Zero, raw.MouseDelta);

        // Cleared by hand so that a tap seen after the next ApplyTo could only come from the
        // script.
        Array.Clear(raw.Taps);
        script.MoveMouse(110, 40);
        script.ApplyTo(raw);
        Assert.False(raw.Taps[(int)Key.Space], "a tap lasts one frame");
        Assert.True(raw.Keys[(int)Key.W], "a held key stays held");
        Assert.Equal(new Vector2(10, -10), raw.MouseDelta);

        script.ReleaseAll();
        raw.MousePosition = new Vector2(7, 7);
        // The earlier merge left W set in the raw state, so it has to be cleared to show that the
        // script no longer presses it.
        raw.Keys[(int)Key.W] = false;
        script.ApplyTo(raw);
        Assert.False(raw.Keys[(int)Key.W]);
        Assert.Equal(new Vector2(7, 7), raw.MousePosition);
    }
}
