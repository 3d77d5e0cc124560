/*
 * Checks that objects made while a scene is being built wake only after the builder has finished,
 * so OnCreate and OnEnable see fields set after AddComponent. The probe copies what it sees on
 * waking, and the test compares those copies after the load.
 */
namespace Gravelrun.Platform.Tests.Core.Behavior;

public class SceneBuildWakeTests
{
    sealed class NeedsFields : Behaviour
    {
        public string? clip;
        public SceneObject? panel;
        public string seenOnCreate = "not woken";
        public bool panelActiveOnEnable;
        public int creates;
        /// <summary>
        /// "null" means woken without a clip, while the initial "not woken" means this never ran.
        /// </summary>
        protected internal override void OnCreate() { creates++; seenOnCreate = clip ?? "null"; }
        protected internal override void OnEnable() => panelActiveOnEnable = panel?.ActiveSelf ?? false;
    }

    [Fact]
    public void Creation_callbacks_of_a_built_scene_see_the_fields_the_builder_set_afterwards()
    {
        NeedsFields? a = null, hidden = null, copy = null;
        using var run = new HeadlessRunner(setup: e => e.Scenes.Register(0, "built", _ =>
        {
            a = Objects.Create("A").AddComponent<NeedsFields>();
            a.clip = "music_menu";
            var panel = Objects.Create("Panel");
            a.panel = panel;
            // Switched off after it was assigned; waking A during the build would have recorded it
            // as active.
            panel.SetActive(false);

            hidden = Objects.Create("Hidden").AddComponent<NeedsFields>();
            hidden.clip = "late";
            hidden.Owner.SetActive(false);

            // Copied from an object not yet awake, so the copy sleeps too and takes the new clip
            // before its OnCreate.
            copy = Objects.Instantiate(a.Owner).GetComponent<NeedsFields>();
            copy!.clip = "copy";
        }));
        run.LoadScene("built");
        Assert.Equal("music_menu", a!.seenOnCreate);
        Assert.False(a.panelActiveOnEnable, "the panel was already switched off when the scene woke");
        Assert.Equal("copy", copy!.seenOnCreate);
        Assert.Equal("not woken", hidden!.seenOnCreate);   // switched off during the build: asleep until switched on
        hidden.Owner.SetActive(true);
        Assert.Equal("late", hidden.seenOnCreate);
        // Waking at the end of the build must not repeat the creation callback.
        Assert.Equal(1, a.creates);

        // Outside a build, waking is immediate as before.
        var now = Objects.Create("Now").AddComponent<NeedsFields>();
        Assert.Equal("null", now.seenOnCreate);
    }
}
