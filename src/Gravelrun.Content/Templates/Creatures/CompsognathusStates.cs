using Gravelrun.Platform.Animation;

namespace Gravelrun.Content.Templates.Creatures;

/// <summary>
/// The Compsognathus animation graph. Parameters, in this order: "Attack" (bool), "OnGround" (bool, so the
/// creature can jump), "Move" (int), "Idle" (int), "Turn" (float), "Pitch" (float, unused by this species).
///
/// How the values pick states (the player control writes them; states are "Comp|..."):
/// - "Idle" -1 from any state: Die. Leaving -1 while in Die: Die-, then IdleA.
/// - On the ground, "Move": 0 IdleA, 1 Walk, 2 Run, -1 Walk-, 10 Strafe+ (steps left), -10 Strafe-, 3 a jump
///   (IdleJumpStart from standing, RunJumpStart from Walk or Run). A jump start runs to its end, then JumpIdle;
///   from there "OnGround" lands it (IdleJumpEnd, or RunJumpEnd while "Move" is 1 or 2), and "Attack" bites in the
///   air (JumpAtk). "OnGround" false on any standing or moving state also goes to JumpIdle (a fall).
/// - From IdleA, "Idle": 1..4 IdleB..IdleE, 5 (eat) and 6 (drink) EatA, then EatB while held, EatC on release;
///   7 ToSleep, then Sleep while held. Each idle returns to IdleA when "Idle" changes; "Attack" while eating or
///   drinking bites the ground (GroundAtk).
/// - "Attack" standing: IdleAtk1, held on through IdleAtk2 and IdleAtk3 as a combination; with a hard turn
///   ("Turn" beyond ±2) the leaping IdleAtk3 comes first. Moving: RunAtk1, and RunAtk2 if still held after one pass.
///   Running with an idle key held growls (RunGrowl).
/// Attacks, jump starts and landings, eating in and out, falling asleep and dying do not loop, so their
/// normalised times can be compared with fixed points of the clip; everything else loops.
/// </summary>
public static class CompsognathusStates
{
    public const string Prefix = CompsognathusSkeleton.Species + "|";

    public static readonly string[] Names =
    {
        "IdleA", "IdleB", "IdleC", "IdleD", "IdleE", "Walk", "Walk-", "Run", "RunGrowl", "RunAtk1", "RunAtk2",
        "Strafe-", "Strafe+", "IdleAtk1", "IdleAtk2", "IdleAtk3", "GroundAtk", "IdleJumpStart", "RunJumpStart",
        "JumpIdle", "IdleJumpEnd", "RunJumpEnd", "JumpAtk", "ToSleep", "Sleep", "EatA", "EatB", "EatC", "Die", "Die-",
    };

    static readonly HashSet<string> OneShot = new(StringComparer.Ordinal)
    {
        "RunAtk2", "IdleAtk1", "IdleAtk2", "IdleAtk3", "GroundAtk", "IdleJumpStart", "RunJumpStart", "IdleJumpEnd",
        "RunJumpEnd", "JumpAtk", "ToSleep", "EatA", "EatC", "Die", "Die-",
    };

    public static AnimationGraph Build()
    {
        var g = new AnimationGraph("Compsognathus") { SkeletonRoot = CompsognathusSkeleton.Root };
        g.AddBool("Attack");
        g.AddBool("OnGround", true);
        g.AddInt("Move");
        g.AddInt("Idle");
        g.AddFloat("Turn");
        g.AddFloat("Pitch");

        var clips = CompsognathusClips.Build();
        var s = new Dictionary<string, AnimationState>(StringComparer.Ordinal);
        foreach (var name in Names) s[name] = g.AddState(Prefix + name, clips[name], 1f, loop: !OneShot.Contains(name));
        g.DefaultState = s["IdleA"];

        const ConditionKind Eq = ConditionKind.Equals, Ne = ConditionKind.NotEquals;
        const ConditionKind Gt = ConditionKind.Greater, Lt = ConditionKind.Less;
        const ConditionKind On = ConditionKind.IsTrue, Off = ConditionKind.IsFalse;

        // Death overrides everything; getting up again when "Idle" leaves -1.
        g.FromAnyState(s["Die"], 0.2f).When("Idle", Eq, -1);
        s["Die"].To(s["Die-"], 0.3f).When("Idle", Ne, -1);
        s["Die-"].To(s["IdleA"], 0.3f).AfterExitTime(1f);

        // Ground locomotion: every moving state reaches every other by "Move".
        var gaits = new (string State, int Move)[] { ("IdleA", 0), ("Walk", 1), ("Run", 2), ("Walk-", -1), ("Strafe+", 10), ("Strafe-", -10) };
        foreach (var (from, _) in gaits)
        {
            var state = s[from];
            state.To(s["JumpIdle"], 0.2f).When("OnGround", Off);
            state.To(s[from is "Walk" or "Run" ? "RunJumpStart" : "IdleJumpStart"], 0.1f).When("Move", Eq, 3);
            if (from is "Walk" or "Run") state.To(s["RunAtk1"], 0.1f).When("Attack", On);
            foreach (var (to, move) in gaits)
                if (to != from) state.To(s[to], from == "IdleA" || to == "IdleA" ? 0.2f : 0.25f).When("Move", Eq, move);
        }
        var idleA = s["IdleA"];
        idleA.To(s["IdleAtk3"], 0.1f).When("Attack", On).When("Turn", Gt, 2f);
        idleA.To(s["IdleAtk3"], 0.1f).When("Attack", On).When("Turn", Lt, -2f);
        idleA.To(s["IdleAtk1"], 0.1f).When("Attack", On);
        for (int i = 1; i <= 4; i++) idleA.To(s["Idle" + (char)('A' + i)], 0.3f).When("Idle", Eq, i);
        idleA.To(s["EatA"], 0.25f).When("Idle", Eq, 5);
        idleA.To(s["EatA"], 0.25f).When("Idle", Eq, 6);
        idleA.To(s["ToSleep"], 0.3f).When("Idle", Eq, 7);

        for (int i = 1; i <= 4; i++)
        {
            var idle = s["Idle" + (char)('A' + i)];
            idle.To(idleA, 0.3f).When("Idle", Ne, i);
        }

        // Standing attacks chain while the button stays down.
        s["IdleAtk1"].To(s["IdleAtk2"], 0.1f).AfterExitTime(0.9f).When("Attack", On);
        s["IdleAtk2"].To(s["IdleAtk3"], 0.1f).AfterExitTime(0.9f).When("Attack", On);
        s["IdleAtk3"].To(s["IdleAtk1"], 0.1f).AfterExitTime(0.95f).When("Attack", On).When("Move", Eq, 0);
        foreach (var atk in new[] { "IdleAtk1", "IdleAtk2", "IdleAtk3" }) s[atk].To(idleA, 0.2f).AfterExitTime(1f);

        // Running attacks and growls.
        s["RunAtk1"].To(s["RunAtk2"], 0.1f).AfterExitTime(1f).When("Attack", On);
        s["RunAtk1"].To(s["Run"], 0.2f).When("Attack", Off).When("Move", Eq, 2);
        s["RunAtk1"].To(s["Walk"], 0.2f).When("Attack", Off).When("Move", Eq, 1);
        s["RunAtk1"].To(idleA, 0.2f).When("Attack", Off);
        s["RunAtk2"].To(s["Run"], 0.2f).AfterExitTime(1f).When("Move", Eq, 2);
        s["RunAtk2"].To(s["Walk"], 0.2f).AfterExitTime(1f).When("Move", Eq, 1);
        s["RunAtk2"].To(idleA, 0.2f).AfterExitTime(1f);
        s["Run"].To(s["RunGrowl"], 0.2f).When("Idle", Gt, 0).When("Idle", Lt, 5);
        s["RunGrowl"].To(s["Run"], 0.2f).When("Idle", Eq, 0).When("Move", Eq, 2);
        s["RunGrowl"].To(idleA, 0.2f).When("Move", Ne, 2);

        // Jumps: start, air, landing.
        s["IdleJumpStart"].To(s["JumpIdle"], 0.1f).AfterExitTime(1f);
        s["RunJumpStart"].To(s["JumpIdle"], 0.1f).AfterExitTime(1f);
        s["JumpIdle"].To(s["JumpAtk"], 0.1f).When("Attack", On);
        s["JumpIdle"].To(s["RunJumpEnd"], 0.1f).AfterExitTime(0.5f).When("OnGround", On).When("Move", Gt, 0).When("Move", Lt, 3);
        s["JumpIdle"].To(s["IdleJumpEnd"], 0.1f).AfterExitTime(0.5f).When("OnGround", On);
        s["JumpAtk"].To(s["IdleJumpEnd"], 0.1f).AfterExitTime(1f).When("OnGround", On);
        s["JumpAtk"].To(s["JumpIdle"], 0.1f).AfterExitTime(1f);
        s["IdleJumpEnd"].To(idleA, 0.2f).AfterExitTime(1f);
        s["RunJumpEnd"].To(s["Run"], 0.15f).AfterExitTime(1f).When("Move", Eq, 2);
        s["RunJumpEnd"].To(s["Walk"], 0.15f).AfterExitTime(1f).When("Move", Eq, 1);
        s["RunJumpEnd"].To(idleA, 0.2f).AfterExitTime(1f);

        // Eating and drinking, and biting the ground meanwhile.
        foreach (var eat in new[] { "EatA", "EatB" }) s[eat].To(s["GroundAtk"], 0.1f).When("Attack", On);
        s["EatA"].To(s["EatB"], 0.1f).AfterExitTime(1f).When("Idle", Gt, 4).When("Idle", Lt, 7);
        s["EatA"].To(s["EatC"], 0.2f).AfterExitTime(1f);
        s["EatB"].To(s["EatC"], 0.2f).When("Idle", Lt, 5);
        s["EatB"].To(s["EatC"], 0.2f).When("Idle", Gt, 6);
        s["EatC"].To(idleA, 0.25f).AfterExitTime(1f);
        s["GroundAtk"].To(s["EatB"], 0.15f).AfterExitTime(1f).When("Idle", Gt, 4).When("Idle", Lt, 7);
        s["GroundAtk"].To(idleA, 0.25f).AfterExitTime(1f);

        // Sleep.
        s["ToSleep"].To(s["Sleep"], 0.3f).AfterExitTime(1f).When("Idle", Eq, 7);
        s["ToSleep"].To(idleA, 0.6f).When("Idle", Ne, 7);
        s["Sleep"].To(idleA, 0.9f).When("Idle", Ne, 7);
        return g;
    }
}
