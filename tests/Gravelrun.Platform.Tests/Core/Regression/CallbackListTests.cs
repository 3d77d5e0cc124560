namespace Gravelrun.Platform.Tests.Core.Regression;

public class CallbackListTests
{
    sealed class Actor : Behaviour
    {
        public int Frames;
        public Action? Act;
        protected internal override void OnFrame() { Frames++; Act?.Invoke(); Act = null; }
    }

    [Fact]
    public void Removing_behaviours_mid_pass_skips_only_them_and_keeps_the_order()
    {
        using var run = new HeadlessRunner();
        var o = Objects.Create("o");
        var list = Enumerable.Range(0, 6).Select(_ => o.AddComponent<Actor>()).ToArray();
        run.Step();
        var order = new List<int>();
        for (int i = 0; i < list.Length; i++) { int k = i; list[i].Act = () => order.Add(k); }
        // The first one switches off the two after it and destroys the last at once.
        list[0].Act = () => { order.Add(0); list[1].Enabled = false; list[2].Enabled = false; Objects.DestroyImmediate(list[5]); };
        run.Step();
        Assert.Equal(new[] { 0, 3, 4 }, order);
        list[1].Enabled = true;
        run.Step();
        // Back on: it joins again; the one still off and the destroyed one stay out.
        Assert.Equal(new[] { 3, 2, 1, 3, 3, 1 }, list.Select(a => a.Frames));
    }
}
