/*
 * Checks the game's generated sound clips: that they are registered by name, loud enough, of
 * sensible length and free of clicks. Two name lists split the clips into loops, judged at the
 * wrap from last sample to first, and one-shots, judged at their two ends. The lists feed the
 * theories, one case per name, and the registration test walks both.
 */
using Gravelrun.Content.Sound;
using Gravelrun.Platform.Audio;

namespace Gravelrun.Game.Tests.Sound.Behavior;

public class GameSoundsTests
{
    /// <summary>
    /// A new clip has to be added to the list that fits how it is played, as the two groups face
    /// different checks.
    /// </summary>
    static readonly string[] Loops =
    {
        "engine_idle", "engine_low", "engine_mid", "engine_high", "wind", "brake", "skid_asphalt", "skid_dirt",
        "skid_grass", "skid_mud", "skid_sand", "turbo", "nitrous", "reverse_beep", "music_menu", "music_level", "underwater",
    };

    static readonly string[] OneShots =
    {
        "engine_start", "gear_shift", "crash", "crash2", "crash3", "blowoff", "blowoff2", "button_click", "dino_call",
        "dino_call2", "dino_call3", "dino_call4", "dino_call5", "dino_step", "dino_hit", "dino_bite", "dino_splash", "water_flush",
    };

    public static TheoryData<string> LoopNames => new(Loops);
    public static TheoryData<string> OneShotNames => new(OneShots);

    [Fact]
    public void Every_clip_is_registered_by_name_and_a_missing_name_plays_silence()
    {
        using var run = new HeadlessRunner(setup: GameSounds.RegisterAll);
        foreach (var name in Loops.Concat(OneShots))
            Assert.True(run.Engine.Assets.Contains<AudioClip>(name), $"clip '{name}' should be registered");
        // An unknown name yields a clip of zeros and a log line naming it, so a caller gets
        // something playable instead of null.
        var missing = run.Engine.Assets.Get<AudioClip>("no_such_clip");
        Assert.NotNull(missing);
        Assert.All(missing!.Samples, v => Assert.Equal(0f, v));
        Assert.Contains(run.Log.Lines, l => l.Message.Contains("no_such_clip"));
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loops_are_audible_short_and_wrap_without_a_click(string name)
    {
        var c = GameSounds.Clips[name];
        float peak = c.Samples.Max(MathF.Abs);
        // The upper bound of 1 is full scale; samples beyond it would be cut off on playback.
        Assert.True(peak is > 0.3f and <= 1f, $"{name} should be audible and within full scale (peak {peak:0.00})");
        bool music = name.StartsWith("music_");
        // Music must last 20 to 30 s, other loops 0.5 to 5 s.
        float max = music ? 30f : 5f;
        Assert.True(c.Length >= 0.5f && c.Length <= max, $"{name} lasts {c.Length:0.00} s, expected 0.5..{max}");
        if (music) Assert.True(c.Length >= 20f, $"{name} is a loop of 20 s or more");

        var s = c.Samples;
        float inside = 0;
        // The second difference measures how sharply the wave bends at a sample: 0, 0.1, 0.2 gives
        // 0, while 0, 0.1, 0 gives 0.2. The largest value inside the clip is the yardstick for the
        // seam.
        for (int i = 1; i < s.Length - 1; i++) inside = MathF.Max(inside, MathF.Abs(s[i + 1] - 2 * s[i] + s[i - 1]));
        // Takes the same measure at the last and first samples with the neighbours wrapped around,
        // as in playback. Comparing just the end values would miss a sudden change of slope.
        float seam = MathF.Max(MathF.Abs(s[0] - 2 * s[^1] + s[^2]), MathF.Abs(s[1] - 2 * s[0] + s[^1]));
        Assert.True(seam <= inside, $"{name}: the wrap bends the wave by {seam:0.0000}, more than anywhere inside ({inside:0.0000})");
    }

    [Theory]
    [MemberData(nameof(OneShotNames))]
    public void One_shots_are_brief_and_start_and_end_quietly(string name)
    {
        var c = GameSounds.Clips[name];
        Assert.True(c.Length is > 0.01f and <= 2f, $"{name} lasts {c.Length:0.00} s");
        Assert.True(c.Samples.Max(MathF.Abs) is > 0.3f and <= 1f, $"{name} should be audible and within full scale");
        // One-shots start from and return to silence, so a large first or last sample would be
        // heard as a jump.
        Assert.True(MathF.Abs(c.Samples[0]) < 0.05f && MathF.Abs(c.Samples[^1]) < 0.05f, $"{name} should not click at its ends");
    }

    [Fact]
    public void Clips_are_made_once_per_process()
    {
        var first = GameSounds.Clips;
        // The same object must come back each time; making the clips again would repeat the work
        // and give callers different instances.
        Assert.Same(first, GameSounds.Clips);
        Assert.Same(first["wind"], GameSounds.Clips["wind"]);
    }
}
