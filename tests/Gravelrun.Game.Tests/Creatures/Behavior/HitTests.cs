/*
 * Builds collisions by hand and passes them to the victim's handler, so the effect of a blow can
 * be checked without waiting for bodies to touch. Pair prepares an attacker and a victim with
 * known numbers, Blow describes the contact, and Hit delivers it. The handler changes both sides:
 * the victim loses health and its jaw opens, while the attacker gets a target and a mood. The last
 * two tests step real frames instead, to check the jaw closing and an attack made with the mouse.
 */
using Gravelrun.Game.Creatures;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Game.Tests.Creatures.Behavior;

/// <summary>What a blow between two creatures does: the damage table, armour, the reaction and the attacker's mood.</summary>
public class HitTests
{
    /// <summary>
    /// The part is looked up by name among the attacker's descendants, since the name of the
    /// hitting collider decides the damage. A missing part throws at once, so a wrong name cannot
    /// pass as a harmless blow.
    /// </summary>
    static Collision Blow(shared attacker, shared victim, string part)
    {
        var hitter = attacker.Owner.FindDescendant(part)?.GetComponent<Collider>()
                     ?? throw new Xunit.Sdk.XunitException($"the creature should have a '{part}' collider");
        var own = victim.Owner.GetComponentInChildren<Collider>()!;
        var c = new Collision { Collider = hitter, ThisCollider = own };
        c.Contacts.Add(new ContactPoint { Point = victim.Placement.Position + Vector3.UnitY * victim.size, ThisCollider = own, OtherCollider = hitter });
        return c;
    }

    /// <summary>
    /// Scale, damage, armour and health are fixed so that the expected losses are plain numbers.
    /// IsAttacking must be set, because contact with a creature that is not attacking does no harm.
    /// </summary>
    static (shared attacker, shared victim) Pair(CreatureGame g, string victimRegime = "Carnivorous", float armor = 10f)
    {
        var attacker = g.Creature(1);
        var victim = g.Creature(2);
        attacker.SetScale(1f);
        victim.SetScale(1f);
        attacker.Damage = 10f;
        victim.Armor = armor;
        victim.regime = victimRegime;
        attacker.IsAttacking = true;
        victim.Health = 100f;
        return (attacker, victim);
    }

    static void Hit(shared victim, Collision c) => victim.ManageCollision(c, comp.MAXPITCH, comp.MAXCROUCH, new List<AudioSource>(), null, null, null, null);

    [Theory]
    [InlineData("jaw0", "Herbivorous", 2f)]
    [InlineData("jaw0", "Carnivorous", 1f)]
    [InlineData("head", "Carnivorous", 2f)]
    [InlineData("head", "Herbivorous", 0.5f)]
    public void Damage_depends_on_the_part_that_hits_and_what_the_victim_eats(string part, string regime, float loss)
    {
        using var g = new CreatureGame();
        var (attacker, victim) = Pair(g, regime);
        Hit(victim, Blow(attacker, victim, part));
        // With damage and armour both 10, the loss is 2 for a jaw on a plant eater and 1 on a meat
        // eater; for the head it is 0.5 and 2.
        Assert.Equal(100f - loss, victim.Health, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    public void No_armour_at_all_still_gives_a_finite_health(float armor)
    {
        using var g = new CreatureGame();
        var (attacker, victim) = Pair(g, armor: armor);
        // Zero damage against zero armour is the 0 / 0 case, which gives NaN in a plain float
        // division. The second blow, with damage 10, covers division of a positive number by zero.
        attacker.Damage = 0f;
        Hit(victim, Blow(attacker, victim, "jaw0"));
        Assert.True(float.IsFinite(victim.Health), $"health became {victim.Health}");
        attacker.Damage = 10f;
        Hit(victim, Blow(attacker, victim, "jaw0"));
        Assert.True(float.IsFinite(victim.Health), $"health became {victim.Health}");
        g.Frames();
        // A frame has to pass before health is brought to exactly 0; straight after the blow it
        // only has to be finite.
        Assert.Equal(0f, victim.Health);
    }

    [Fact]
    public void The_first_blow_opens_the_jaw_and_the_attacker_hunts_until_the_jaw_closes()
    {
        using var g = new CreatureGame();
        var (attacker, victim) = Pair(g);
        Hit(victim, Blow(attacker, victim, "jaw0"));
        Assert.Equal(32f, victim.jaw_T);
        Assert.Equal(comp.MAXPITCH * 0.5f, victim.spineY_T);
        Assert.Equal("Hunt", attacker.behavior);
        Assert.Same(victim.Owner, attacker.objectTGT);
        // No frame has run since the blow, so the counter still holds its full starting value.
        Assert.Equal(2500f, attacker.actioncount);

        // Zeroed as a probe: with the jaw still open, a second blow must not bend the spine again.
        // The damage still counts, so two blows of 1 leave 98.
        victim.spineY_T = 0f;
        Hit(victim, Blow(attacker, victim, "jaw0"));
        Assert.Equal(0f, victim.spineY_T);
        Assert.Equal(98f, victim.Health, 3);
    }

    [Fact]
    public void Body_contact_or_a_creature_not_attacking_does_no_harm()
    {
        using var g = new CreatureGame();
        var (attacker, victim) = Pair(g);
        // The attacker is attacking here, so only the choice of part keeps the blow harmless; the
        // next case uses a harmful part with the attack switched off.
        Hit(victim, Blow(attacker, victim, "root"));
        Assert.Equal(100f, victim.Health);
        attacker.IsAttacking = false;
        Hit(victim, Blow(attacker, victim, "jaw0"));
        Assert.Equal(100f, victim.Health);
        Assert.Equal(0f, victim.jaw_T);
    }

    [Fact]
    public void With_jaw_open_thirty_two_degrees_it_closes_in_sixty_four_frames()
    {
        using var g = new CreatureGame();
        var s = g.Selected;
        s.jaw_T = 32f;
        // Closing by 0.5 a frame, the jaw has 32 - 31.5 = 0.5 left after 63 frames and reaches 0
        // on the next.
        g.Frames(63);
        Assert.True(s.jaw_T > 0f);
        g.Frames();
        Assert.Equal(0f, s.jaw_T);
    }

    [Fact]
    public void A_player_attack_in_the_scene_hurts_the_creature_in_front()
    {
        using var g = new CreatureGame();
        var me = g.Selected;
        var prey = g.Creature(1);
        var p = me.Placement;
        // Broadside just in front of the head, where the lunge of a standing attack lands.
        var head = me.FixedHeadPos;
        // The prey takes its X and Z from the attacker's head but its height from the attacker's
        // position, so it stands level with the attacker and is not lifted to head height.
        prey.Placement.Position = new Vector3(head.X, p.Position.Y, head.Z) + p.Forward * 0.08f;
        prey.Placement.Rotation = p.Rotation * Platform.Mathematics.Rotation.Euler(0f, 90f, 0f);
        float before = prey.Health;
        g.Runner.MouseButton(0, true);
        // The button stays down while frames run, and the wait ends at the first loss of health or
        // after 4 seconds.
        bool hurt = g.Runner.RunUntil(() => prey.Health < before, 4f);
        g.Runner.MouseButton(0, false);
        // Accepts either sign, since the attack may be over once the prey is hurt. If it fails, no
        // attack was seen; if only the next check fails, the attack missed.
        Assert.True(me.IsAttacking || hurt, "holding the left button should attack");
        Assert.True(hurt, $"the creature in front should be hurt (health {prey.Health})");
    }
}
