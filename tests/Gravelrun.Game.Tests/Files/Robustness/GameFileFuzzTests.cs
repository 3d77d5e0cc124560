using System.Text.Json.Nodes;
using Gravelrun.Content.Scenes.Levels;
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Backend;
using Gravelrun.Platform.Tests;

namespace Gravelrun.Game.Tests.Files.Robustness;

/// <summary>
/// The files the game loads, damaged on purpose (seeded): the level data, the GUI font and the vehicle settings
/// asset. None may throw, take unbounded memory, or pass a value the game cannot use; each problem is
/// said in one line naming where it is.
/// </summary>
public class GameFileFuzzTests
{
    static readonly string ShippedLevels = File.ReadAllText(LevelData.DefaultPath);

    /// <summary>The shipped level file with one change made to its JSON.</summary>
    static string Levels(Action<JsonNode> change)
    {
        var root = JsonNode.Parse(ShippedLevels)!;
        change(root);
        return root.ToJsonString();
    }

    public static TheoryData<string, string, string> BadLevels() => new()
    {
        // A path point far away used to need gigabytes of path samples.
        { Levels(r => r["levels"]![1]!["path"]![3] = new JsonArray(1e9, 10, 0)), "level 2", "path point 3" },
        // A countdown of 1e30 overflowed the timer label.
        { Levels(r => r["levels"]![4]!["countdown"] = 1e30), "level 5", "countdown" },
        { Levels(r => r["levels"]![2]!["hills"]![0]!["radius"] = 1e9), "level 3", "hill" },
        { Levels(r => r["levels"]![0]!["start"]!["position"] = new JsonArray(0, 1e7, 0)), "level 1", "start position" },
        { Levels(r => r["levels"]![6]!["obstacles"]![0]!["size"] = new JsonArray(1, -2, 1)), "level 7", "obstacle size" },
        { Levels(r => r["levels"]![7]!["path"] = new JsonArray(Enumerable.Range(0, 5000).Select(i => (JsonNode)new JsonArray(0, 10, i * 0.1)).ToArray())), "level 8", "points" },
        // A huge terrain took minutes, then all the memory.
        { Levels(r => r["terrain"]!["size"] = 1e9), "terrain", "terrain" },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void An_out_of_range_level_field_is_named_and_the_level_replaced(string json, string where, string field)
    {
        var lines = new List<string>();
        var set = LevelSet.Parse(json, lines.Add);
        Assert.Equal(10, set.Levels.Count);
        Assert.Contains(lines, l => l.Contains(where) && l.Contains(field));
        Assert.All(set.Levels, l => Assert.True(l.Path.Length is > 1 and < 20000 && l.Countdown is > 0 and <= 3600, $"level {l.Number} is not playable"));
        Assert.InRange(set.Terrain.Size, 100, 8192);
        // Only the damaged level falls back; the others are as shipped.
        var shipped = LevelSet.Parse(ShippedLevels, null);
        int same = set.Levels.Count(l => l.Path.Length == shipped.Get(l.Number)!.Path.Length && l.Countdown == shipped.Get(l.Number)!.Countdown);
        Assert.True(same >= (where == "terrain" ? 0 : 9), $"{same} levels kept");
    }

    [Fact]
    public void Damaged_level_files_never_throw_and_stay_bounded()
    {
        var good = System.Text.Encoding.UTF8.GetBytes(ShippedLevels);
        foreach (var bad in Fuzz.Mutations(good, new Random(31), 120))
        {
            var lines = new List<string>();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var set = LevelSet.Parse(System.Text.Encoding.UTF8.GetString(bad), lines.Add);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(used < 200L * 1024 * 1024, $"reading a damaged file allocated {used / 1048576} MB");
            Assert.Equal(10, set.Levels.Count);
            Assert.All(set.Levels, l => Assert.True(l.Path.Length is > 1 and <= 20000 && float.IsFinite(l.Countdown) && l.Countdown is > 0 and <= 3600));
            Assert.True(set.Terrain.Size <= 8192 && set.Terrain.Resolution <= 2049);
            // One line per problem, each short enough to read.
            Assert.Equal(set.Problems.Count, lines.Count);
            Assert.All(lines, l => Assert.True(l.Length < 600, l));
        }
    }

    [Fact]
    public void The_font_check_passes_the_shipped_font_and_refuses_damaged_copies_without_throwing()
    {
        var font = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Art", "Fonts", "DejaVuSans.ttf"));
        Assert.Null(FontFileCheck.Problem(font));
        var random = new Random(41);
        int refused = 0, n = 0;
        foreach (var bad in Fuzz.Mutations(font, random, 200))
        {
            n++;
            var problem = FontFileCheck.Problem(bad);
            if (problem != null) refused++;
            // Cut short by more than the table padding, or random bytes: always refused.
            bool truncated = bad.Length < font.Length - 4 && font.AsSpan(0, bad.Length).SequenceEqual(bad);
            if (truncated || bad.Length < 4096) Assert.NotNull(problem);
        }
        // Offsets and counts written far out of range.
        for (int i = 0; i < 200; i++)
        {
            var bad = (byte[])font.Clone();
            int at = random.Next(bad.Length / 4) * 4;
            bad[at] = bad[at + 1] = bad[at + 2] = bad[at + 3] = 0xFF;
            FontFileCheck.Problem(bad);
        }
        Assert.True(refused > n / 2, $"only {refused} of {n} damaged fonts were refused");
    }

    [Fact]
    public void Damaged_vehicle_settings_never_throw_and_leave_only_usable_numbers()
    {
        var good = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "Velk Assets", "Velk_Settings.json"));
        string root = Path.Combine(Path.GetTempPath(), "gravelrun-asset-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Velk Assets"));
        try
        {
            foreach (var bad in Fuzz.Mutations(good, new Random(53), 80))
            {
                File.WriteAllBytes(Path.Combine(root, "Velk Assets", "Velk_Settings.json"), bad);
                using var run = new HeadlessRunner();
                run.Engine.Resources.Root = root;
                var s = Velk_Settings.Instance;
                float[] numbers = [s.fixedTimeStep, s.maxAngularVelocity, s.UIButtonSensitivity, s.UIButtonGravity, s.gyroSensitivity,
                    s.maxGearShiftingSoundVolume, s.maxCrashSoundVolume, s.maxWindSoundVolume, s.maxBrakeSoundVolume];
                Assert.All(numbers, v => Assert.True(float.IsFinite(v) && v >= 0, $"{v}"));
                Assert.True(s.fixedTimeStep is > 0 and <= 0.1f);
            }
        }
        finally { Directory.Delete(root, true); }
    }
}
