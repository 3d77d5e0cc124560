/*
 * Checks how a creature finds the height it stands on and how it tells shallow water from deep.
 * Most tests place the creature and call GetGroundAlt or InWaterVolume directly, so no frame moves
 * it between setup and check. Both methods report through posY and the state flags, and
 * GetGroundAlt also turns the body a little on each call. The lake test runs whole frames instead,
 * so that the scene itself sets the water flags.
 */
using Gravelrun.Content.Scenes.Creatures;
using Gravelrun.Game.common;
using Gravelrun.Game.Creatures;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Game.Tests.Creatures.Behavior;

/// <summary>Ground following on the terrain and by ray, and the water states, on a creature of the creature scene.</summary>
public class GroundAndWaterTests
{
    static shared Place(CreatureGame g, Vector3 at, bool raycast = false)
    {
        var s = g.Selected;
        g.Manager.UseRaycast = raycast;
        // Both flags are cleared so that water met earlier cannot influence the ground check.
        s.IsInWater = s.IsOnWater = false;
        s.Placement.Position = at;
        return s;
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.99f, true)]
    [InlineData(1.01f, false)]
    [InlineData(3f, false)]
    public void Within_one_scale_above_the_terrain_counts_as_on_the_ground(float scalesAbove, bool onGround)
    {
        using var g = new CreatureGame();
        var s = g.Selected;
        float ground = CreatureScene.Height(-20f, -10f);
        // The limit is one XScale, and 0.99 and 1.01 test it closely from both sides.
        Place(g, new Vector3(-20f, ground + scalesAbove * s.XScale, -10f));
        s.GetGroundAlt(false, 0f);
        Assert.Equal(onGround, s.IsOnGround);
        // The terrain object sits below the water: the ground height read must be the world one.
        Assert.Equal(ground, s.posY, 1);
    }

    [Fact]
    public void Off_the_height_map_the_creature_stands_at_its_own_height_and_rights_itself()
    {
        using var g = new CreatureGame();
        var s = Place(g, new Vector3(500f, 7f, 500f));
        s.Placement.Rotation = Rotation.Euler(30f, 90f, 10f);
        // The target keeps the yaw of 90 and drops pitch and roll, so this angle measures only how
        // far the body leans.
        float tiltBefore = Rotation.Angle(s.Placement.Rotation, Rotation.Euler(0f, 90f, 0f));
        s.GetGroundAlt(false, 0f);
        Assert.Equal(7f, s.posY);
        Assert.True(s.IsOnGround);
        float tiltAfter = Rotation.Angle(s.Placement.Rotation, Rotation.Euler(0f, 90f, 0f));
        // One call makes only part of the correction, so the lean has to shrink but need not
        // vanish.
        Assert.True(tiltAfter < tiltBefore, $"the body should blend upright ({tiltBefore} -> {tiltAfter} degrees)");
        Assert.Equal(90f, s.Placement.EulerAngles.Y, 0);
    }

    [Fact]
    public void By_ray_with_no_ground_below_the_creature_is_in_the_air()
    {
        using var g = new CreatureGame();
        // At a height of 40 the ray meets no ground, and posY then falls back to 0, unlike off the
        // height map, where it takes the creature's own height.
        var s = Place(g, new Vector3(-20f, 40f, -10f), raycast: true);
        s.GetGroundAlt(false, 0f);
        Assert.Equal(0f, s.posY);
        Assert.False(s.IsOnGround);

        float ground = CreatureScene.Height(-20f, -10f);
        Place(g, new Vector3(-20f, ground + 0.2f * s.XScale, -10f), raycast: true);
        s.GetGroundAlt(false, 0f);
        Assert.True(s.IsOnGround, "standing on the terrain, the ray should find it");
        Assert.Equal(ground, s.posY, 1);
    }

    [Fact]
    public void On_a_slope_the_body_tilts_at_most_twenty_degrees_pitch_and_eight_roll()
    {
        using var g = new CreatureGame();
        var s = g.Selected;
        // The lake's banks are the steepest ground; stand across and along one and let the blend settle.
        var at = new Vector3(CreatureScene.LakeCentre.X - CreatureScene.LakeRadius * 0.7f, 0f, CreatureScene.LakeCentre.Z);
        at.Y = CreatureScene.Height(at.X, at.Z);
        // The position is reset each round but the rotation is kept, so the small turns add up
        // until the tilt settles.
        for (int i = 0; i < 400; i++)
        {
            Place(g, at);
            s.GetGroundAlt(false, 0f);
        }
        var e = s.Placement.EulerAngles;
        // Euler angles may come back as 350 for a tilt of -10, so angleDiff brings them to a
        // signed value near zero. The extra 0.01 allows for rounding.
        Assert.InRange(Helpers.angleDiff(0f, e.X), -20.01f, 20.01f);
        Assert.InRange(Helpers.angleDiff(0f, e.Z), -8.01f, 8.01f);
    }

    [Theory]
    [InlineData(0f, true, false)]      // the surface exactly at the root bone: still shallow
    [InlineData(-0.3f, true, false)]
    [InlineData(0.3f, false, true)]
    public void Water_up_to_the_root_bone_is_shallow_and_deeper_swims(float aboveRoot, bool onWater, bool inWater)
    {
        using var g = new CreatureGame();
        var s = g.Selected;
        // The root bone is size above the creature's position, so aboveRoot is how far the surface
        // lies over that bone, negative when below it.
        float surface = s.Placement.Position.Y + s.size + aboveRoot;
        s.InWaterVolume(surface);
        Assert.Equal(onWater, s.IsOnWater);
        Assert.Equal(inWater, s.IsInWater);
        // Only a swimming creature takes the surface as its height, so posY is not checked in the
        // shallow cases.
        if (inWater) Assert.Equal(surface, s.posY);
    }

    [Fact]
    public void Walked_into_the_lake_a_creature_swims_at_the_surface_and_tires()
    {
        using var g = new CreatureGame();
        var s = g.Selected;
        var c = CreatureScene.LakeCentre;
        s.Placement.Position = new Vector3(c.X, CreatureScene.WaterLevel - 0.2f, c.Z);
        Assert.True(g.Runner.RunUntil(() => s.IsInWater, 2f), "deep in the lake the creature should swim");
        // One assignment sets the creature and the reference value, so any drop below 80 comes
        // from the 60 frames that follow.
        float health = s.Health = 80f;
        g.Frames(60);
        Assert.True(s.IsInWater);
        Assert.False(s.IsOnGround);
        Assert.True(s.Health < health, "swimming should drain health");
        Assert.InRange(s.Placement.Position.Y, CreatureScene.WaterLevel - 1.5f, CreatureScene.WaterLevel + 0.5f);

        // Starts just above dry ground, where neither water flag may remain.
        s.Placement.Position = new Vector3(-20f, CreatureScene.Height(-20f, -10f) + 0.1f, -10f);
        Assert.True(g.Runner.RunUntil(() => !s.IsInWater && !s.IsOnWater, 1f), "out of the lake both water flags should clear");
    }
}
