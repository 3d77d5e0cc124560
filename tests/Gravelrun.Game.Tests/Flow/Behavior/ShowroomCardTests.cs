/*
 * Steps the showroom to a vehicle and compares its card and the not-enough-coins note with the
 * stored coins and ownership. Pressing a buy button either takes the price and marks the vehicle
 * owned, or raises the note and leaves the preferences alone; the note goes on the next step or by
 * itself after a time.
 */
using Gravelrun.Game.game_flow;

namespace Gravelrun.Game.Tests.Flow.Behavior;

/// <summary>The showroom's card names the vehicle on show with its top speed, drive and price, and BUY without
/// enough coins says so.</summary>
public class ShowroomCardTests
{
    [Theory]
    [InlineData(0, "TRUCK", "110 km/h", "rear wheels", "PRICE  free")]
    [InlineData(1, "COMBAT BUGGY", "150 km/h + nitrous", "rear wheels", "PRICE  1500 coins")]
    [InlineData(2, "ARMY CAR", "130 km/h", "all four wheels", "PRICE  2000 coins")]
    [InlineData(3, "QUAD BIKE", "95 km/h", "rear wheels", "PRICE  2500 coins")]
    public void The_card_describes_the_vehicle_on_show(int index, string name, string speed, string drive, string price)
    {
        using var g = new FlowGame(startScene: 1);
        for (int i = 0; i < index; i++) g.Click("NextButton");
        g.Frames();
        Assert.Equal(name, g.Text("VehicleCard/VehicleName"));
        // Only the end is compared, so a caption in front of the value may change freely.
        Assert.EndsWith(speed, g.Text("VehicleCard/TopSpeed"));
        Assert.EndsWith(drive, g.Text("VehicleCard/Drive"));
        Assert.Equal(price, g.Text("VehicleCard/Price"));
    }

    [Fact]
    public void Buy_without_enough_coins_says_so_and_changes_nothing()
    {
        using var g = new FlowGame(startScene: 1);
        // One coin below vehicle 1's price of 1500, the closest balance that must be refused.
        g.SetPref("coins", 1499);
        g.Click("NextButton");
        g.Frames();
        // Checked before the press, so the note seen later is known to come from the buy button.
        Assert.False(g.Visible("NotEnoughCoins"));
        g.Click("BuyButton1");
        g.Frames();
        Assert.Equal("NOT ENOUGH COINS: 1500 needed, you have 1499", g.Text("NotEnoughCoins/Text"));
        Assert.Equal(1499, g.Pref("coins"));
        Assert.Equal(0, g.Pref("lockedcar1"));
        // Stepping on takes the note away with the card it was about.
        g.Click("NextButton");
        g.Frames();
        Assert.False(g.Visible("NotEnoughCoins"));
    }

    [Fact]
    public void Buy_with_the_price_buys_without_a_note_and_the_card_shows_it_owned()
    {
        using var g = new FlowGame(startScene: 1);
        g.SetPref("coins", 1500);
        g.Click("NextButton");
        g.Click("BuyButton1");
        g.Frames();
        Assert.False(g.Visible("NotEnoughCoins"));
        Assert.Equal(1, g.Pref("lockedcar1"));
        // Once lockedcar1 is 1, the price line reads OWNED instead of the coins.
        Assert.Equal("OWNED", g.Text("VehicleCard/Price"));
    }

    [Fact]
    public void The_note_goes_after_a_few_seconds()
    {
        using var g = new FlowGame(startScene: 1);
        g.Click("NextButton");
        // No coins were set, so the fresh balance of 0 makes this press fail and raises the note.
        g.Click("BuyButton1");
        g.Frames();
        Assert.True(g.Visible("NotEnoughCoins"));
        // Nothing is pressed meanwhile, so the note has to time out by itself within 3.5 s.
        g.Runner.RunSeconds(3.5f);
        Assert.False(g.Visible("NotEnoughCoins"));
        Assert.True(g.Visible("BuyButton1"), "the vehicle is still for sale");
        Assert.NotNull(JeepSelection.instance);
    }
}
