/*
 * Checks that ids are positive and distinct across objects, components and the parts of a copy.
 */
namespace Gravelrun.Platform.Tests.Core.Api;

public class InstanceIdTests
{
    sealed class Marker : Behaviour { public int value; }

    [Fact]
    public void Objects_and_components_have_distinct_numbers_and_a_copy_gets_its_own()
    {
        using var run = new HeadlessRunner();
        var a = Objects.Create("a");
        var b = Objects.Create("b", a);
        var m = a.AddComponent<Marker>();
        m.value = 3;
        var copy = Objects.Instantiate(a);
        var copied = copy.GetComponent<Marker>()!;
        // Covers a child and a component next to their copies, since an id cloned along with the
        // other data would show up as a duplicate.
        int[] ids = [a.InstanceId, b.InstanceId, m.InstanceId, copy.InstanceId, copy.GetChild(0).InstanceId, copied.InstanceId];
        Assert.Equal(ids.Length, ids.Distinct().Count());
        Assert.All(ids, id => Assert.True(id > 0));
        Assert.Equal(3, copied.value);
    }
}
