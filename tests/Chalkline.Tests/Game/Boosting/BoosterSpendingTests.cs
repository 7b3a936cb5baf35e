/*
 * Pins down when a press on a booster spends one from the store, when it is refused, and what the
 * bar shows in both cases. Tests seed counts through the world's Prefs before the level loads and
 * read them back through the static PlayerPrefs, so both must reach the same store. Most then send
 * the first prisoner off, press, and run one frame before checking. A refused press has to leave
 * the count as it was, and a successful one lowers it by exactly one.
 */
using Chalkline.Engine;
using Chalkline.Game.Boosting;

namespace Chalkline.Tests.Game.Boosting;

public class BoosterSpendingTests
{
    [Theory]
    [InlineData("Acceleration")]
    [InlineData("Magnet")]
    [InlineData("Invisibility")]
    public void With_a_count_of_zero_a_press_does_nothing(string booster)
    {
        var host = new FixtureLevel().Start();
        host.SendFirst();
        host.Press(booster);
        host.Frame();
        Assert.Equal("0", host.CountLabel(booster));
        Assert.Equal(0f, host.Fill(booster));
        // No count was seeded, so every sign of an effect must be missing: fill for all three
        // boosters, speed for acceleration, visibility for invisibility.
        Assert.Equal(FixtureLevel.PrisonerSpeed, host.Follower(0).Speed);
        Assert.True(host.BoostersOf(0).isVisible);
    }

    // The magnet lasts a second longer: the default character's bonus.
    [Theory]
    [InlineData("Acceleration", 1f)]
    [InlineData("Magnet", 2f)]
    [InlineData("Invisibility", 1f)]
    public void A_press_spends_one_dims_the_icon_and_shows_the_new_count(string booster, float seconds)
    {
        var host = new FixtureLevel().Start(beforeLoad: w => w.Prefs.SetInt(booster, 2));
        host.SendFirst();
        Assert.Equal("2", host.CountLabel(booster));

        host.Press(booster);
        host.Frame();

        // The store is lowered when the effect starts, not when it ends, and the label agrees with
        // it within the same frame.
        Assert.Equal(1, PlayerPrefs.GetInt(booster));
        Assert.Equal("1", host.CountLabel(booster));
        Assert.Equal(Color.FromBytes(255, 255, 255, 150), host.IconTint(booster));
        // Sampling 0.1 before and 0.1 after the expected end pins the dimming (alpha 150 of 255)
        // to the length of the effect.
        host.Advance(seconds - 0.1f);
        Assert.Equal(Color.FromBytes(255, 255, 255, 150), host.IconTint(booster));
        host.Advance(0.2f);
        Assert.Equal(Color.FromBytes(255, 255, 255, 255), host.IconTint(booster));
        Assert.Equal(0f, host.Fill(booster));
    }

    [Fact]
    public void The_labels_follow_the_store_every_frame()
    {
        var host = new FixtureLevel().Start();
        // Written to the store after the level has started, so a label filled just once at load
        // would still read 0.
        PlayerPrefs.SetInt("Stun", 4);
        host.Frame();
        Assert.Equal("4", host.CountLabel("Stun"));
    }

    [Fact]
    public void A_count_label_emptied_by_something_else_is_written_again_while_the_store_stands_still()
    {
        var host = new FixtureLevel().Start(beforeLoad: w => w.Prefs.SetInt("Hack", 3));
        host.Frame();
        var label = host.World.FindActive("Hack")!.GetComponentInChildren<Chalkline.Engine.UI.Text>()!;
        Assert.Equal("3", label.Value);

        // The store stays at 3 here, so a bar that rewrote its label only when the count changed
        // would leave it empty.
        label.Value = "";
        host.Frame();

        Assert.Equal("3", label.Value);
    }

    [Fact]
    public void Only_the_current_prisoner_carries_a_booster_out()
    {
        var host = new FixtureLevel().Start(beforeLoad: w => w.Prefs.SetInt("Acceleration", 3));
        host.SendFirst();
        host.Release();
        host.Press("Acceleration");
        host.Frame();

        // Release has run twice by now, yet one press takes a single booster (3 to 2) and doubles
        // the speed of prisoner 0 while prisoner 1 keeps the base speed.
        Assert.Equal(2, PlayerPrefs.GetInt("Acceleration"));
        Assert.Equal(FixtureLevel.PrisonerSpeed * 2, host.Follower(0).Speed);
        Assert.Equal(FixtureLevel.PrisonerSpeed, host.Follower(1).Speed);
    }

    [Fact]
    public void Magnet_needs_a_route_on_the_current_prisoner()
    {
        var host = new FixtureLevel().Start(beforeLoad: w => w.Prefs.SetInt("Magnet", 1));
        // Nothing has been drawn or released yet, so the press is refused and the one magnet is
        // kept for the second try below.
        host.Press("Magnet");
        host.Frame();
        Assert.Equal(1, PlayerPrefs.GetInt("Magnet"));

        host.SendFirst();
        host.Press("Magnet");
        host.Frame();
        Assert.Equal(0, PlayerPrefs.GetInt("Magnet"));
    }

    [Fact]
    public void A_second_magnet_while_one_runs_is_refused_and_spends_nothing()
    {
        var host = new FixtureLevel().Start(beforeLoad: w =>
        {
            w.Prefs.SetInt("Magnet", 2);
            w.Prefs.SetInt("MagnetUp", 2);
        });
        host.SendFirst();
        host.Press("Magnet");
        host.Frame();
        // Upgrade level 2 plus the default character's second keeps the first magnet running for 3
        // seconds, so this press surely falls inside its run.
        host.Press("Magnet");
        host.Frame();
        Assert.Equal(1, PlayerPrefs.GetInt("Magnet"));
        // Counts live magnet objects in the world, because a second one could be created even if
        // the store were left alone.
        Assert.Single(host.World.Objects, o => !o.IsDestroyed && o.GetComponent<Magnit>() is not null);
    }

    [Theory]
    [InlineData("Acceleration", "Invisibility")]
    [InlineData("Invisibility", "Acceleration")]
    public void Acceleration_and_invisibility_exclude_each_other(string first, string second)
    {
        var host = new FixtureLevel().Start(beforeLoad: w =>
        {
            w.Prefs.SetInt("Acceleration", 1);
            w.Prefs.SetInt("Invisibility", 1);
            w.Prefs.SetInt("AccelerationUp", 3);
            w.Prefs.SetInt("InvisibilityUp", 3);
        });
        host.SendFirst();
        host.Press(first);
        host.Frame();
        // Level 3 keeps the first effect running for 3 seconds, so one frame later the other
        // booster meets it and must stay unspent, whichever came first.
        host.Press(second);
        host.Frame();
        Assert.Equal(0, PlayerPrefs.GetInt(first));
        Assert.Equal(1, PlayerPrefs.GetInt(second));
    }

    [Fact]
    public void Pressing_acceleration_again_while_it_runs_spends_nothing()
    {
        var host = new FixtureLevel().Start(beforeLoad: w => w.Prefs.SetInt("Acceleration", 2));
        host.SendFirst();
        host.Press("Acceleration");
        host.Frame();
        host.Press("Acceleration");
        host.Frame();
        Assert.Equal(1, PlayerPrefs.GetInt("Acceleration"));
        // If the second press were applied on top of the first, the speed would be four times the
        // base instead of two.
        Assert.Equal(FixtureLevel.PrisonerSpeed * 2, host.Follower(0).Speed);
    }
}
