/*
 * Checks how messages sent by method name find their receivers among the components of an object
 * and its children. Listeners count or record what they hear, so each test can tell who was
 * reached, with which overload, and whether an error was logged.
 */
namespace Gravelrun.Platform.Tests.Core.Behavior;

public class MessageTests
{
    sealed class Listener : Behaviour
    {
        public List<string> Heard = new();
        /// <summary>
        /// Private on purpose of the test: delivery goes by name and must find non-public handlers
        /// too.
        /// </summary>
        void LevelClear() => Heard.Add("clear");
        void Damage(float amount) => Heard.Add($"damage {amount}");
        void Pick() => Heard.Add("pick()");
        void Pick(int n) => Heard.Add($"pick({n})");
    }

    sealed class OtherListener : Behaviour
    {
        public int Clears;
        public void LevelClear() => Clears++;
    }

    sealed class Deaf : Behaviour { }

    [Fact]
    public void A_message_reaches_every_component_of_the_object_that_has_the_method()
    {
        using var run = new HeadlessRunner();
        var o = Objects.Create("o");
        var a = o.AddComponent<Listener>();
        o.AddComponent<Deaf>();
        var b = o.AddComponent<OtherListener>();
        var disabled = o.AddComponent<OtherListener>();
        disabled.Enabled = false;
        var childListener = Objects.Create("child", o).AddComponent<OtherListener>();

        o.SendMessage("LevelClear");
        Assert.Equal(new[] { "clear" }, a.Heard);
        Assert.Equal(1, b.Clears);
        // Switching a component off does not make it deaf; only an inactive object, tested at the
        // end, stops delivery.
        Assert.Equal(1, disabled.Clears);
        Assert.Equal(0, childListener.Clears);

        // A broadcast includes the object itself as well as its children, so "clear" shows up
        // twice in the first listener's list below.
        o.BroadcastMessage("LevelClear");
        Assert.Equal(1, childListener.Clears);

        o.SendMessage("Damage", 2.5f);
        o.SendMessage("Pick");
        o.SendMessage("Pick", 3);
        // A message without a receiver is silently dropped; the error count must stay zero.
        o.SendMessage("Nobody");
        Assert.Equal(new[] { "clear", "clear", "damage 2.5", "pick()", "pick(3)" }, a.Heard);
        Assert.Equal(0, run.Log.ErrorCount);

        o.SetActive(false);
        o.SendMessage("LevelClear");
        // Still 2, from the send and the broadcast: the inactive object did not receive the third
        // message.
        Assert.Equal(2, b.Clears);
    }

    sealed class Thrower : Behaviour
    {
        void Go() => throw new InvalidOperationException("broken handler");
    }

    [Fact]
    public void A_failing_receiver_is_logged_and_the_others_still_hear_it()
    {
        using var run = new HeadlessRunner();
        var o = Objects.Create("o");
        o.AddComponent<Thrower>();
        // Added after the thrower, so its count shows delivery going on past the exception.
        var after = o.AddComponent<GoCounter>();
        o.SendMessage("Go");
        Assert.Equal(1, after.Count);
        Assert.Equal(1, run.Log.ErrorCount);
        Assert.Contains(run.Log.Lines, l => l.Message.Contains("broken handler"));
    }

    sealed class GoCounter : Behaviour
    {
        public int Count;
        void Go() => Count++;
    }
}
