/*
 * Calls the food search directly on the selected creature and checks the two places where it
 * leaves its answer, vectorTGT for the spot and objectTGT for the object. A success must fill
 * them, and a failure must leave vectorTGT at zero. The creature's regime, its size and the
 * terrain decide what counts as food, so each test sets these before searching. Spots supplies
 * real terrain positions for the grass cases.
 */
using Gravelrun.Content.Scenes.Creatures;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Game.Tests.Creatures.Behavior;

/// <summary>Food search for meat eaters (a carcass close by), grazers (grass under them) and browsers (a tree).</summary>
public class FoodTests
{
    [Theory]
    [InlineData(true, 0.5f, true)]
    [InlineData(true, 3f, false)]    // beyond twice its half height
    [InlineData(false, 0.5f, false)] // alive is no meal
    public void A_meat_eater_finds_a_carcass_within_reach(bool dead, float reachFraction, bool found)
    {
        using var g = new CreatureGame();
        var eater = g.Selected;
        var other = g.Creature(1);
        other.IsDead = dead;
        // The fraction is of a reach of two scales: 0.5 puts the body one scale away and 3 puts it
        // six scales away.
        other.Placement.Position = eater.Placement.Position + Vector3.UnitX * (2f * eater.scale * reachFraction);
        Assert.Equal(found, eater.FindPlayerFood());
        if (found)
        {
            Assert.Same(other.Owner, eater.objectTGT);
            Assert.Equal(other.Placement.Position, eater.vectorTGT);
        }
        else
        {
            Assert.Null(eater.objectTGT);
            Assert.Equal(Vector3.Zero, eater.vectorTGT);
        }
    }

    /// <summary>A dry spot with grass in the first detail layer, and one with none.</summary>
    static (Vector3 grass, Vector3 bare) Spots(CreatureGame g)
    {
        var t = g.Manager.terrain!;
        var d = t.Data!;
        Vector3? grass = null, bare = null;
        // The outer loop ends once both spots are known, while the inner one finishes its row; the
        // ??= below keeps the first match of each kind.
        for (int z = 10; z < d.DetailResolution - 10 && (grass == null || bare == null); z++)
            for (int x = 10; x < d.DetailResolution - 10; x++)
            {
                // Turns a detail cell into the world position of its centre. On a terrain 200 wide
                // with 100 cells, cell 10 lies 10.5 / 100 * 200 = 21 from the terrain's corner.
                var p = new Vector3(t.Position.X + (x + 0.5f) / d.DetailResolution * d.Size.X, 0f, t.Position.Z + (z + 0.5f) / d.DetailResolution * d.Size.Z);
                p.Y = CreatureScene.Height(p.X, p.Z);
                bool any = d.GetDetailDensity(x, z, 0) > 0 || d.GetDetailDensity(x, z, 1) > 0;
                if (any && d.GetDetailDensity(x, z, 0) > 0) grass ??= p;
                // Bare ground must lack both detail layers and lie above 0.5 to be dry.
                if (!any && p.Y > 0.5f) bare ??= p;
            }
        // If the terrain has no such spot, reading Value throws and the test stops here.
        return (grass!.Value, bare!.Value);
    }

    [Fact]
    public void A_grazer_eats_the_grass_it_stands_on_and_finds_none_on_bare_ground()
    {
        using var g = new CreatureGame();
        var s = g.Selected;
        s.regime = "Herbivorous";
        var (grass, bare) = Spots(g);
        s.Placement.Position = grass;
        Assert.True(s.FindPlayerFood());
        Assert.Equal(grass.X, s.vectorTGT.X, 2);
        Assert.Equal(grass.Z, s.vectorTGT.Z, 2);
        Assert.Equal(CreatureScene.Height(grass.X, grass.Z), s.vectorTGT.Y, 1);
        Assert.Null(s.objectTGT);

        // The search on grass has just filled vectorTGT, so the zero below also shows that a
        // failed search clears it.
        s.Placement.Position = bare;
        Assert.False(s.FindPlayerFood());
        Assert.Equal(Vector3.Zero, s.vectorTGT);
    }

    [Fact]
    public void A_browser_finds_a_tree_within_reach_and_a_plant_eater_without_terrain_finds_nothing()
    {
        using var g = new CreatureGame();
        var s = g.Selected;
        s.regime = "Herbivorous";
        s.size = 9f;
        var pos = new Vector3(-60f, CreatureScene.Height(-60f, -60f), -60f);
        s.Placement.Position = pos;
        // Nothing is in reach before the post exists, so the later find can only come from the
        // post.
        Assert.False(s.FindPlayerFood());

        var post = new SceneObject("Tall Tree") { Layer = CreatureScene.TreeLayer };
        // The trunk's centre is 1.5 scales away and its box is 0.3 scales thick, so its near face
        // is at 1.35 scales, inside the reach of two.
        post.Placement.Position = pos + new Vector3(0f, 10f, 1.5f * s.scale);
        post.AddComponent<BoxCollider>().Size = new Vector3(0.3f * s.scale, 30f, 0.3f * s.scale);
        g.Frames();
        // The frame above may have moved the creature, so it is put back to keep the distance
        // exact.
        s.Placement.Position = pos;
        Assert.True(s.FindPlayerFood(), "a tree trunk within twice the half height should be found");
        Assert.True(s.vectorTGT.Z > pos.Z, "the hit lies on the tree's side");

        // The post still stands, so the failure comes from the missing terrain alone.
        g.Manager.terrain = null;
        Assert.False(s.FindPlayerFood());
        Assert.Equal(Vector3.Zero, s.vectorTGT);
    }
}
