/*
 * Presses the buttons of the main menu (scene 0) and the showroom (scene 1) and checks what they
 * show, store and open. Tests start a headless FlowGame, whose constructor loads the start scene
 * and steps one frame; clicks then drive the screens, and results are read back as visible
 * objects, label texts and integer preferences. Two tests open a second game on the first one's
 * data directory to see what was kept. AudioListener.Volume is static, so some sound tests set it
 * by hand to learn whether a scene writes it.
 */
using Gravelrun.Game.game_flow;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Gui;

namespace Gravelrun.Game.Tests.Flow.Behavior;

public class MenuAndShowroomTests
{
    /// <summary>
    /// Reads the flag without pressing, because FlowGame.Click fails on a button that takes no
    /// presses. Get throws first if no active object has that name.
    /// </summary>
    static bool Interactable(FlowGame g, string name) => g.Get(name).GetComponent<UiButton>()!.Interactable;

    [Fact]
    public void Fresh_install_walks_from_the_menu_to_level_selection_with_defaults()
    {
        using var g = new FlowGame();
        Assert.Equal("0", g.Text("Coins"));
        Assert.True(g.Visible("SoundOnButton") && !g.Visible("SoundOffButton"), "with sound on only the sound-on button should show");

        g.Click("PlayButton");
        Assert.True(g.Visible("LoadingPanel"), "Play should show the loading panel at once");
        Assert.Equal(0, g.Scene);
        // Brackets the delay: still scene 0 after 0.45 s, then scene 1 within another 0.2 s. A
        // load that comes at once or takes a full second fails.
        g.Runner.RunSeconds(0.45f);
        Assert.Equal(0, g.Scene);
        Assert.True(g.Runner.RunUntil(() => g.Scene == 1, 0.2f), "the showroom should load half a second after Play");
        // RunUntil stops as soon as the scene index changes, so one more frame runs before the
        // labels are read.
        g.Frames();

        Assert.Equal("0", g.Text("coins_text"));
        Assert.True(g.Visible("Truck") && !g.Visible("Combat") && !g.Visible("ArmyCar") && !g.Visible("Scooter"), "the showroom opens on the truck alone");
        Assert.False(g.Visible("PrevButton"), "no previous vehicle before the first");
        Assert.True(g.Visible("NextButton") && g.Visible("PlayButton") && !g.Visible("LockedImage"));
        // The chosen scheme is the one button that takes no presses; the other two stay
        // interactable.
        Assert.False(Interactable(g, "TiltButton"), "tilt is the scheme of a fresh install");
        Assert.True(Interactable(g, "ButtonsButton") && Interactable(g, "WheelButton"));

        g.Click("NextButton");
        g.Frames();
        Assert.Equal(1, g.Pref("selectedCar"));
        Assert.True(g.Visible("Combat") && !g.Visible("Truck"), "next shows vehicle 1");
        Assert.True(g.Visible("LockedImage") && g.Visible("BuyButton1") && !g.Visible("PlayButton"), "vehicle 1 is locked with its buy button");
        Assert.Equal("1500", g.Text("car_lock"));

        // Stepping back is needed before Play: locked vehicle 1 hides PlayButton, and the click
        // would not find it.
        g.Click("PrevButton");
        g.ClickAndLoad("PlayButton", 2);
        Assert.Equal(0, g.Pref("selectedCar"));
        Assert.False(g.Visible("Lock1"), "level 1 is always open");
        for (int n = 2; n <= 10; n++) Assert.True(g.Visible("Lock" + n), $"level {n} should be locked on a fresh install");
    }

    /// <summary>
    /// Each row is a vehicle, its price and the price shown one step further on; null marks vehicle
    /// 3, the last, which has no next.
    /// </summary>
    [Theory]
    [InlineData(1, 1500, "2000")]
    [InlineData(2, 2000, "2500")]
    [InlineData(3, 2500, null)]
    public void Buying_needs_the_whole_price(int vehicle, int price, string? nextPriceShown)
    {
        using var g = new FlowGame(startScene: 1);
        // The showroom opens on vehicle 0, so n presses reach vehicle n; locked vehicles can be
        // stepped past.
        for (int i = 0; i < vehicle; i++) g.Click("NextButton");
        g.Frames();

        // The coins change while the showroom is open, so the purchase has to read the balance
        // when pressed. For vehicle 1, 1499 stays 1499 and 1500 becomes 0.
        g.SetPref("coins", price - 1);
        g.Click("BuyButton" + vehicle);
        Assert.Equal(price - 1, g.Pref("coins"));
        Assert.Equal(0, g.Pref("lockedcar" + vehicle));
        Assert.True(g.Visible("BuyButton" + vehicle) && !g.Visible("PlayButton"), "one coin short leaves the vehicle locked");

        g.SetPref("coins", price);
        g.Click("BuyButton" + vehicle);
        g.Frames();
        Assert.Equal(0, g.Pref("coins"));
        Assert.Equal(1, g.Pref("lockedcar" + vehicle));
        Assert.True(g.Visible("PlayButton") && !g.Visible("LockedImage") && !g.Visible("BuyButton" + vehicle), "a bought vehicle offers Play");
        Assert.Equal(vehicle < 3, g.Visible("NextButton"));
        if (nextPriceShown != null)
        {
            g.Click("NextButton");
            g.Frames();
            Assert.Equal(nextPriceShown, g.Text("car_lock"));
        }
    }

    [Fact]
    public void The_charged_price_is_the_scenes_not_the_label()
    {
        using var g = new FlowGame(startScene: 1);
        var sel = JeepSelection.instance!;
        // Only the manager's field changes, after the scene is up, so the label still reads 2000.
        // With 900 coins a charge by the label would be refused; the field's 700 leaves 200.
        sel.price_car2 = 700;
        g.Click("NextButton");
        g.Click("NextButton");
        g.Frames();
        Assert.Equal("2000", g.Text("car_lock"));
        g.SetPref("coins", 900);
        g.Click("BuyButton2");
        Assert.Equal(200, g.Pref("coins"));
        Assert.Equal(1, g.Pref("lockedcar2"));
    }

    [Theory]
    [InlineData(0, "Truck")]
    [InlineData(1, "Combat")]
    [InlineData(2, "ArmyCar")]
    [InlineData(3, "Scooter")]
    public void The_platform_shows_exactly_the_vehicle_on_show(int index, string model)
    {
        using var g = new FlowGame(startScene: 1);
        for (int i = 0; i < index; i++) g.Click("NextButton");
        g.Frames();
        // Checks all four models, so one left standing from an earlier step fails as surely as a
        // missing one.
        foreach (var other in new[] { "Truck", "Combat", "ArmyCar", "Scooter" })
            Assert.True(g.Visible(other) == (other == model), $"at index {index} only {model} should stand on the platform ({other} is {(g.Visible(other) ? "shown" : "hidden")})");
    }

    [Fact]
    public void The_showroom_reopens_on_vehicle_zero_but_keeps_the_last_choice_until_a_step()
    {
        using var g = new FlowGame(startScene: 1);
        // Marks vehicle 1 as bought before stepping to it; otherwise Play would be hidden there.
        g.SetPref("lockedcar1", 1);
        g.Click("NextButton");
        g.ClickAndLoad("PlayButton", 2);
        Assert.Equal(1, g.Pref("selectedCar"));
        g.ClickAndLoad("BackButton", 1);
        Assert.True(g.Visible("Truck") && !g.Visible("Combat"));
        // The stored choice and the model on show differ here: reopening displays the truck but
        // does not write 0 over the 1.
        Assert.Equal(1, g.Pref("selectedCar"));
        g.ClickAndLoad("BackButton", 0);
    }

    [Theory]
    [InlineData("ButtonsButton", 1)]
    [InlineData("WheelButton", 2)]
    [InlineData("TiltButton", 0)]
    public void Scheme_buttons_store_the_scheme_and_mark_the_chosen_one(string button, int scheme)
    {
        using var g = new FlowGame(startScene: 1);
        // Tilt is already chosen on a fresh install and its button takes no presses, so another
        // scheme must be picked before Tilt can be clicked.
        if (scheme == 0) g.Click("WheelButton");
        g.Click(button);
        Assert.Equal(scheme, g.Pref("controls"));
        foreach (var b in new[] { "TiltButton", "ButtonsButton", "WheelButton" })
            Assert.Equal(b != button, Interactable(g, b));
        // The stored scheme is shown as chosen when the showroom opens again.
        g.ClickAndLoad("BackButton", 0);
        g.ClickAndLoad("PlayButton", 1);
        Assert.False(Interactable(g, button));
    }

    [Fact]
    public void Sound_switch_holds_in_every_later_screen()
    {
        using var g = new FlowGame();
        g.Click("SoundOnButton");
        g.Frames();
        // The stored switch is inverted: 1 means off, 0 means on.
        Assert.Equal(1, g.Pref("audio"));
        Assert.True(g.Visible("SoundOffButton") && !g.Visible("SoundOnButton"), "after switching off the sound-off button shows");
        Assert.Equal(0f, AudioListener.Volume);

        // Both screens have a button named PlayButton: the menu's leads to scene 1, the showroom's
        // to scene 2.
        foreach (var (button, scene) in new[] { ("PlayButton", 1), ("PlayButton", 2) })
        {
            g.ClickAndLoad(button, scene);
            // Raising the volume by hand shows that the scene applies the stored switch itself;
            // without this the menu's 0 would simply carry over and the check would prove nothing.
            AudioListener.Volume = 1f;
            g.Frames();
            Assert.True(AudioListener.Volume == 0f, $"scene {scene} should keep the sound off");
        }
        g.Click("LevelButton1");
        Assert.True(g.Runner.RunUntil(() => g.Scene == 3, 2f));
        AudioListener.Volume = 1f;
        g.Frames(2);
        Assert.True(AudioListener.Volume == 0f, "the level should keep the sound off");
    }

    [Theory]
    [InlineData(0, 1f, true)]
    [InlineData(1, 0f, false)]
    public void The_menu_shows_the_stored_sound_switch_from_its_first_frame(int audio, float volume, bool onButton)
    {
        // A fresh directory name per run keeps stored preferences from leaking between rows or
        // runs.
        var dir = Path.Combine(Path.GetTempPath(), "gravelrun-flow-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first game is disposed before the second opens the same directory, so the value
            // must have reached the disk by then.
            using (var first = new FlowGame(dir)) { first.SetPref("audio", audio); first.Frames(); }
            // No extra frames are stepped, so the checks see the state after the constructor's
            // single step. The game is disposed when the try block ends, before the directory is
            // deleted.
            using var g = new FlowGame(dir);
            Assert.Equal(volume, AudioListener.Volume);
            Assert.Equal(onButton, g.Visible("SoundOnButton"));
            Assert.Equal(!onButton, g.Visible("SoundOffButton"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void An_unknown_sound_value_leaves_volume_and_buttons_alone()
    {
        using var g = new FlowGame();
        g.SetPref("audio", 2);
        // 0.4 is neither the on nor the off volume, so a write of either would show.
        AudioListener.Volume = 0.4f;
        g.Frames(3);
        Assert.Equal(0.4f, AudioListener.Volume);
        Assert.True(g.Visible("SoundOnButton") && !g.Visible("SoundOffButton"));
    }

    [Fact]
    public void The_menu_coin_label_shows_the_older_total()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gravelrun-flow-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Coins and coins are two separate keys that differ only in case. The menu label reads
            // the first, so 340 must appear and 9000 must not.
            using (var first = new FlowGame(dir)) { first.SetPref("Coins", 340); first.SetPref("coins", 9000); first.Frames(); }
            using var g = new FlowGame(dir);
            Assert.Equal("340", g.Text("Coins"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Quit_asks_first_and_the_pages_open_from_settings()
    {
        using var g = new FlowGame();
        g.Click("QuitButton");
        Assert.True(g.Visible("QuitPanel") && !g.Visible("MainMenu"));
        g.Click("QuitNoButton");
        Assert.True(!g.Visible("QuitPanel") && g.Visible("MainMenu"));
        Assert.False(g.Engine.App.QuitRequested);

        // Only the developer page is configured; the privacy page is left to its default address.
        g.Engine.Settings.Set(Main_Manager.DeveloperPageSetting, "https://example.org/studio");
        var browser = new List<string>();
        g.Engine.App.LaunchBrowser = true;
        // Replaces the process start, so no real browser opens, and records the arguments it would
        // have been given.
        g.Engine.App.StartProcess = psi => { browser.AddRange(psi.ArgumentList); return true; };
        g.Click("PrivacyButton");
        g.Click("MoreButton");
        g.Click("ShareButton");
        // Three presses give two addresses, in this order.
        Assert.Equal(new[] { Main_Manager.DefaultPrivacyUrl, "https://example.org/studio" }, g.Engine.App.OpenedAddresses);
        Assert.Equal(g.Engine.App.OpenedAddresses, browser);

        g.Click("QuitButton");
        g.Click("QuitYesButton");
        Assert.True(g.Engine.App.QuitRequested);
    }

    [Theory]
    [InlineData("Extra_RenderTest", 80)]
    [InlineData("Extra_AdTest", 90)]
    public void The_extras_panel_reaches_the_other_scenes(string button, int scene)
    {
        using var g = new FlowGame();
        g.Click("ExtrasButton");
        Assert.True(g.Visible("ExtrasPanel") && !g.Visible("MainMenu"));
        // Goes back and in again, so the panel is shown to reopen after being closed.
        g.Click("ExtrasBackButton");
        Assert.True(!g.Visible("ExtrasPanel") && g.Visible("MainMenu"));
        g.Click("ExtrasButton");
        g.Click(button);
        // There is no wait here, unlike after Play: the scene must have changed within the two
        // frames of the click.
        Assert.Equal(scene, g.Scene);
    }
}
