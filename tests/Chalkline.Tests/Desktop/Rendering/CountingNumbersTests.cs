/*
 * Drives the real menu scene without a window and checks what UiMotion makes of it: counting
 * numbers, flights of bought items into their slots, landing bumps and refusal shakes. DrawnMenu
 * plays the renderer: each frame steps the game, calls Begin, asks for the place of the visible
 * graphics and the number of the counting labels, then calls End. It keeps those answers for the
 * tests to read until the next frame. Tests press controls by path, which draws a frame as well,
 * then collect readings over a stretch of time and compare them with the label texts, which hold
 * the true values.
 */
using System.Numerics;
using Chalkline.Desktop.Rendering;
using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Economy;
using Chalkline.Tests.Game;

namespace Chalkline.Tests.Desktop.Rendering;

/// <summary>
/// The menu and its shop drawn frame by frame as the UI renderer draws them: which number each
/// counting label shows, where bought items fly, and what shakes.
/// </summary>
internal sealed class DrawnMenu
{
    /// <summary>
    /// Holds the last frame only. A label that is hidden or not marked as counting has no entry, so
    /// asking for it throws rather than giving a stale number.
    /// </summary>
    private readonly Dictionary<Text, int> shown = new();
    /// <summary>
    /// Filled for the active images and texts of the last frame, and cleared with the numbers at
    /// the start of the next.
    /// </summary>
    private readonly Dictionary<Component, (float Scale, Vector2 Offset, float Alpha)> placed = new();

    /// <summary>
    /// Preferences go in before the scene loads, so that the menu is built from them. The closing
    /// draw gives the motion a first frame, with old numbers that later changes can count from.
    /// </summary>
    public DrawnMenu(int money, bool reduced = false, float piggy = 0f)
    {
        Game = new GameWorld();
        Game.World.Prefs.SetInt("Money", money);
        Game.World.Prefs.SetFloat("ThriftBox", piggy);
        Game.World.Prefs.SetInt("ReduceMotion", reduced ? 1 : 0);
        Game.Host.LoadScene("Menu");
        Draw();
    }

    public GameWorld Game { get; }

    /// <summary>
    /// One instance lives through the scene loads of a test, so what it remembers of earlier frames
    /// carries over.
    /// </summary>
    public UiMotion Motion { get; } = new();

    public World World => Game.World;

    /// <summary>One frame stepped and its UI recorded: every counting label shown asks for its number.</summary>
    public void Draw()
    {
        // The game steps first, so that the recorded frame already shows what a press just before
        // it changed.
        Game.Host.Frame();
        Motion.Begin(World);
        shown.Clear();
        placed.Clear();
        foreach (var component in World.UI.DrawList)
        {
            // The draw list can hold graphics whose object is inactive; they are skipped, as a
            // player would not see them.
            if (component is not (Image or Text) || !component.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            // A scale of 1 and a zero offset go in, so whatever else comes out was added by the
            // motion.
            placed[component] = Motion.Place(component, 1f, Vector2.Zero);
            if (component is Text { Counting: true } label)
            {
                // When Counted returns false the label is drawn from its own text. Parsing that
                // text also fails the test if a counting label ever holds something other than a
                // whole number.
                shown[label] = Motion.Counted(label, out var number) ? number : int.Parse(label.Value, System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        Motion.End();
    }

    /// <summary>How a graphic was drawn in the last frame (scale, offset and opacity at a UI scale of 1).</summary>
    public (float Scale, Vector2 Offset, float Alpha) Placed(string path) => placed[Find(path).GetComponent<Image>() ?? (Component)Label(path)];

    /// <summary>Presses a control the way a click does, then draws the frame it happened in.</summary>
    public void Press(string path)
    {
        // The press must succeed, or later checks would measure a menu in which nothing happened.
        // The per-frame counters read after this call belong to the frame drawn here.
        Assert.True(Game.Host.Press(path), $"{path} could not be pressed");
        Draw();
    }

    public Text Label(string path) => Find(path).GetComponent<Text>()!;

    /// <summary>Scrolls the shop page so the object at <paramref name="path"/> sits just under its top, as a player's wheel would, then draws.</summary>
    public void ScrollToTop(string page, string path)
    {
        var scroll = Find(page).GetComponent<ScrollRect>()!;
        var view = Find(page).GetComponent<RectTransform>()!.Rect;
        // Moves the page by the distance between the two tops, less 20 units of room. With the
        // view at 100 and the object at 400 the offset grows by 280.
        scroll.ScrollOffset += Find(path).GetComponent<RectTransform>()!.Rect.Y - view.Y - 20f;
        Draw();
    }

    /// <summary>The number the label was drawn with in the last frame.</summary>
    public int Shown(string path) => shown[Label(path)];

    public GameObject Find(string path)
    {
        // The first name is looked up in the whole world, hidden objects included, and each later
        // name below the object found before it. A name that is not found ends the walk and throws
        // with the full path.
        var parts = path.Split('/');
        var obj = World.FindIncludingInactive(parts[0]);
        for (var i = 1; i < parts.Length && obj is not null; i++)
        {
            obj = ShopController.Find(obj.Transform, parts[i]);
        }

        return obj ?? throw new InvalidOperationException($"no {path}");
    }

    /// <summary>Frames drawn over <paramref name="seconds"/>, with what <paramref name="read"/> reads after each.</summary>
    public List<T> Over<T>(float seconds, Func<T> read)
    {
        var frames = new List<T>();
        // A frame is drawn whenever the time so far is below the limit, so the last one may run
        // past it: 0.05 seconds at 0.02 a frame gives three frames.
        for (var t = 0f; t < seconds; t += Game.Host.FrameTime)
        {
            Draw();
            frames.Add(read());
        }

        return frames;
    }
}

public class CountingNumbersTests
{
    [Theory]
    [InlineData(1000, 950)]
    [InlineData(0, 1234)]
    [InlineData(5, 7)]
    [InlineData(-20, 30)]
    [InlineData(int.MaxValue - 500, int.MaxValue)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void A_count_moves_only_towards_the_new_number_never_past_it_and_lands_on_it_exactly(int from, int to)
    {
        // Samples 0 to 100 cover the whole count in hundredths, so index 50 is half time and the
        // last index is the exact end.
        var samples = Enumerable.Range(0, 101).Select(i => UiMotion.CountedValue(from, to, i * UiMotion.CountSeconds / 100.0, UiMotion.CountSeconds)).ToList();

        // Time before the start gives the old number, and time long after the end gives the new
        // one, without running on.
        Assert.Equal(from, UiMotion.CountedValue(from, to, -0.1, UiMotion.CountSeconds));
        Assert.Equal(from, samples[0]);
        Assert.Equal(to, samples[^1]);
        Assert.Equal(to, UiMotion.CountedValue(from, to, 10.0, UiMotion.CountSeconds));
        // The sums are done in long because int.MinValue minus int.MaxValue is -4294967295, which
        // does not fit in an int.
        var direction = Math.Sign((long)to - from);
        // Neighbouring samples may be equal: from 5 to 7 there are three whole numbers for 101
        // samples. A step against the direction fails.
        Assert.All(samples.Zip(samples.Skip(1)), p => Assert.True(Math.Sign((long)p.Second - p.First) is 0 || Math.Sign((long)p.Second - p.First) == direction,
            $"{p.First} then {p.Second} on the way from {from} to {to}"));
        Assert.All(samples, s => Assert.InRange((long)s, Math.Min((long)from, to), Math.Max((long)from, to)));
        // Short counts are left out because rounding decides them: from 5 to 7 the number would
        // have to be 7 at half time already.
        if (Math.Abs((long)to - from) > 10)
        {
            // Quick at first: past half the way before half the time.
            var half = samples[50];
            // From 1000 to 950 the half-time number has to be more than 25 away from 1000, so
            // below 975.
            Assert.True(Math.Abs((long)half - from) > Math.Abs((long)to - from) / 2, $"{half} at half time from {from} to {to}");
        }
    }

    [Fact]
    public void A_purchase_writes_the_true_balance_at_once_while_the_drawing_counts_down_to_it_and_then_holds_still()
    {
        var menu = new DrawnMenu(money: 1000);
        menu.Press("Shop");
        // Gives the opened shop some frames to come in before anything is measured; the values
        // read are thrown away.
        menu.Over(0.3f, () => 0);
        Assert.Equal(1000, menu.Shown("ShopWindow/Coins"));

        menu.Press("BuyMagnet");

        Assert.Equal("950", menu.Label("ShopWindow/Coins").Value);
        // Press has drawn a frame already, so its number and its ticks are taken before the loop
        // adds those of later frames.
        var drawn = new List<int> { menu.Shown("ShopWindow/Coins") };
        var ticks = menu.Motion.CountTicksLastFrame;
        // The extra 0.05 seconds carry the last frame past the end of the count.
        drawn.AddRange(menu.Over(UiMotion.CountSeconds + 0.05f, () =>
        {
            ticks += menu.Motion.CountTicksLastFrame;
            return menu.Shown("ShopWindow/Coins");
        }));

        Assert.Equal(1000, drawn[0]);
        Assert.Contains(drawn, static n => n is > 950 and < 1000);
        Assert.True(drawn.Zip(drawn.Skip(1)).All(static p => p.Second <= p.First), string.Join(" ", drawn));
        Assert.Equal(950, drawn[^1]);
        // Ticks are spaced by at least TickGapSeconds, which bounds them by the gaps that fit in
        // the count, plus one for the first tick.
        Assert.InRange(ticks, 2, (int)(UiMotion.CountSeconds / UiMotion.TickGapSeconds) + 1);

        // Landed: the label is drawn from its own text again, and nothing is left moving.
        Assert.False(menu.Motion.Counted(menu.Label("ShopWindow/Coins"), out _));
        // A bump may outlast the count, so the motion gets that much longer before it has to be
        // idle.
        menu.Over(UiMotion.BumpSeconds, () => 0);
        Assert.False(menu.Motion.Busy);
    }

    [Fact]
    public void With_reduce_motion_a_number_jumps_and_nothing_flies_or_shakes()
    {
        var menu = new DrawnMenu(money: 1000, reduced: true);
        menu.Press("Shop");
        menu.Over(0.3f, () => 0);

        menu.Press("BuyMagnet");

        Assert.Equal(950, menu.Shown("ShopWindow/Coins"));
        Assert.Equal(0, menu.Motion.FlightsStartedLastFrame);
        // The purchase still leaves a slot motion under reduced motion; Flies is what tells it
        // from a flight.
        var only = Assert.Single(menu.Motion.SlotMotions.ToArray());
        Assert.False(only.Flies);

        // The slot only fades up, in place.
        var (scale, offset, alpha) = menu.Placed("Magnet/Badge");
        Assert.Equal((1f, Vector2.Zero), (scale, offset));
        // Below 1 shows that the fade is under way in the frame of the purchase, and 0.3 that the
        // slot never starts out invisible.
        Assert.InRange(alpha, 0.3f, 0.99f);

        // Leaves too few coins for the upgrade, so this press is refused and would shake the
        // button if motion were not reduced.
        menu.Game.World.Prefs.SetInt("Money", 10);
        menu.Press("UpgradeMagnet");
        Assert.All(menu.Over(UiMotion.RefusalShakeSeconds, () => menu.Placed("UpgradeMagnet").Offset), static o => Assert.Equal(Vector2.Zero, o));
    }

    [Fact]
    public void A_label_that_comes_into_view_shows_its_number_at_once()
    {
        var menu = new DrawnMenu(money: 400);
        // The balance changes while the shop is closed, so its label has no number on screen to
        // count from.
        menu.Game.World.Prefs.SetInt("Money", 900);
        menu.Press("Shop");

        // The shop opened after the balance changed: it shows the balance it opens with.
        Assert.Equal(900, menu.Shown("ShopWindow/Coins"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_broken_piggy_bank_leaves_the_balance_as_it_was_until_its_coins_land_then_counts_them_in(bool menuLoadedAgain)
    {
        var menu = new DrawnMenu(money: 1000, piggy: 200f);
        if (menuLoadedAgain)
        {
            // As forgetting the progress does: the same screen, built anew.
            menu.Game.Host.LoadScene("Menu");
            // Draws the rebuilt labels once before the bank is broken, as the constructor did for
            // the first scene.
            menu.Draw();
        }

        menu.Press("PiggyBank");
        menu.Over(0.3f, () => 0);

        menu.Press("PiggyYes");

        Assert.Equal("1200", menu.Label("MoneyBar/Money").Value);
        // Read after the press has drawn its frame, so the times below count from the frame in
        // which the coins set off.
        var start = menu.World.Time.UnscaledTime;
        var drawn = menu.Over(1.2f, () => (At: menu.World.Time.UnscaledTime - start, Shown: menu.Shown("MoneyBar/Money")));
        // Coins land one after another; index 0 is the first and SpillCoins - 1 the last. The
        // balance must stand still before the one and be complete after the other.
        var firstLanding = UiMotion.SpillLanding(0, reduced: false);
        var lastLanding = UiMotion.SpillLanding(UiMotion.SpillCoins - 1, reduced: false);

        // Frames do not fall exactly on a landing, so 0.02 seconds on either side of the first and
        // last are left unchecked.
        Assert.All(drawn.Where(f => f.At < firstLanding - 0.02), static f => Assert.Equal(1000, f.Shown));
        Assert.Contains(drawn, f => f.At > firstLanding && f.At < lastLanding && f.Shown is > 1000 and < 1200);
        Assert.All(drawn.Where(f => f.At >= lastLanding + 0.02), static f => Assert.Equal(1200, f.Shown));
    }
}

public class PurchaseFlightTests
{
    /// <summary>
    /// Opens the shop and lets it come in, so that positions and scales read later come from the
    /// purchase and not from the page opening.
    /// </summary>
    private static DrawnMenu Shop(int money, bool reduced = false)
    {
        var menu = new DrawnMenu(money, reduced);
        menu.Press("Shop");
        menu.Over(0.3f, () => 0);
        return menu;
    }

    [Theory]
    [InlineData("BuyMagnet", "Magnet/Badge", "magnet")]
    [InlineData("BuyHack", "Hack/Badge", "chip")]
    [InlineData("UpgradeMagnet", "Magnet/UpgradeStrip/2s", "magnet")]
    public void A_bought_booster_or_upgrade_starts_exactly_one_flight_into_its_slot(string control, string slot, string icon)
    {
        var menu = Shop(money: 5000);
        // Brings the slot's card into sight, since an item flies only to a slot the player can
        // see. The card is the first part of the path, such as Magnet.
        menu.ScrollToTop("PageBoosters", slot.Split('/')[0]);

        menu.Press(control);

        // This counter covers one frame, so it has to be read straight after the press.
        Assert.Equal(1, menu.Motion.FlightsStartedLastFrame);
        var flight = Assert.Single(menu.Motion.SlotMotions.ToArray());
        Assert.True(flight.Flies);
        Assert.Same(menu.Find(slot).Transform, flight.Slot);
        Assert.Equal(icon, flight.Icon);
        Assert.Equal((0f, 0f), menu.Motion.FlightAt(flight)!.Value);

        // On its way it rises above the straight line and goes only forward; then it lands once.
        var path = menu.Over(UiMotion.FlightSeconds - 0.02f, () => menu.Motion.FlightAt(flight));
        // The readings stop 0.02 seconds short of the landing, so each one must still find the
        // flight in the air. The null-forgiving reads below rely on this check.
        Assert.All(path, static p => Assert.NotNull(p));
        Assert.True(path.Zip(path.Skip(1)).All(static p => p.Second!.Value.Along >= p.First!.Value.Along));
        Assert.Contains(path, static p => p!.Value.Lift > UiMotion.FlightLift * 0.8f);
        // The landing is reported in a single frame, so the sum over the frames around it counts
        // how often the flight landed.
        var landed = menu.Over(0.1f, () => menu.Motion.FlightsLandedLastFrame).Sum();
        Assert.Equal(1, landed);
        Assert.Null(menu.Motion.FlightAt(flight));
    }

    [Fact]
    public void A_bought_boosters_count_changes_as_its_icon_lands_and_its_badge_bumps()
    {
        var menu = Shop(money: 5000);
        var before = menu.Shown("Magnet/Badge/Count");

        menu.Press("BuyMagnet");

        // The text carries the new count at once; only the drawn number waits for the icon.
        Assert.Equal((before + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), menu.Label("Magnet/Badge/Count").Value);
        var frames = menu.Over(UiMotion.FlightSeconds + UiMotion.BumpSeconds,
            () => (Count: menu.Shown("Magnet/Badge/Count"), Scale: menu.Placed("Magnet/Badge").Scale, Flying: menu.Motion.SlotMotions.ToArray().Any(f => menu.Motion.FlightAt(f) is not null)));

        // In the air the badge must show the old count at its plain size; a bump that starts early
        // fails here.
        Assert.All(frames.Where(static f => f.Flying), f => Assert.Equal((before, 1f), (f.Count, f.Scale)));
        Assert.All(frames.Where(static f => !f.Flying), f => Assert.Equal(before + 1, f.Count));
        Assert.Contains(frames, static f => !f.Flying && f.Scale > 1.1f);
        Assert.Equal(1f, frames[^1].Scale, 2);
    }

    [Fact]
    public void Boosters_bought_in_a_row_keep_the_old_count_until_the_last_lands_and_bump_their_badge_as_one_would()
    {
        var menu = Shop(money: 5000);
        var before = menu.Shown("Magnet/Badge/Count");

        // Each press draws a frame, so the three flights set off one frame apart and overlap for
        // most of their way.
        menu.Press("BuyMagnet");
        menu.Press("BuyMagnet");
        menu.Press("BuyMagnet");

        var frames = menu.Over(UiMotion.FlightSeconds + UiMotion.BumpSeconds + 0.1f, () => (
            Count: menu.Shown("Magnet/Badge/Count"),
            Scale: menu.Placed("Magnet/Badge").Scale,
            Flying: menu.Motion.SlotMotions.ToArray().Count(f => menu.Motion.FlightAt(f) is not null)));
        Assert.All(frames.Where(static f => f.Flying > 0), f => Assert.Equal(before, f.Count));
        Assert.All(frames.Where(static f => f.Flying == 0), f => Assert.Equal(before + 3, f.Count));
        // Proves that all three were in the air together, without which the checks above would say
        // little about overlapping flights.
        Assert.Contains(frames, static f => f.Flying == 3);

        // No taller than the swell of a single purchase.
        var single = Shop(money: 5000);
        // A second menu with one purchase supplies the peak scale to compare with, so the test
        // holds whatever size the bump is set to.
        single.Press("BuyMagnet");
        var once = single.Over(UiMotion.FlightSeconds + UiMotion.BumpSeconds, () => single.Placed("Magnet/Badge").Scale).Max();
        Assert.All(frames, f => Assert.InRange(f.Scale, 1f, once + 0.001f));
        // The badge must still swell by at least half as much as for one purchase: if that peaks
        // at 1.2, some frame has to pass 1.1.
        Assert.Contains(frames, f => f.Scale > 1f + ((once - 1f) / 2f));
    }

    [Fact]
    public void A_refused_price_pressed_again_and_again_shakes_no_further_than_one_refusal()
    {
        // Too little for the magnet, so every press below is refused.
        var menu = Shop(money: 30);
        var offsets = new List<float>();

        // Pressed once a swing, so the older shakes would swing in step with the newest.
        var swing = (UiMotion.RefusalShakeSeconds / 3f) - menu.Game.Host.FrameTime;
        for (var i = 0; i < 6; i++)
        {
            menu.Press("BuyMagnet");
            offsets.Add(menu.Placed("BuyMagnet").Offset.X);
            offsets.AddRange(menu.Over(swing, () => menu.Placed("BuyMagnet").Offset.X));
        }

        // Shows that the price did shake, since offsets of zero would also pass the range check.
        Assert.Contains(offsets, static x => MathF.Abs(x) > 3f);
        Assert.All(offsets, static x => Assert.InRange(x, -UiMotion.RefusalShakeReach, UiMotion.RefusalShakeReach));
    }

    [Fact]
    public void A_bought_character_flies_into_its_portrait()
    {
        var menu = Shop(money: 5000);
        menu.Press("SkinHeader");

        menu.Press("Krystal/Buy");

        var flight = Assert.Single(menu.Motion.SlotMotions.ToArray());
        Assert.Same(menu.Find("Krystal/Portrait").Transform, flight.Slot);
        Assert.Equal("prisoner", flight.Icon);
    }

    [Theory]
    [InlineData("Portrait", true)]
    [InlineData("Buy", false)]
    public void A_bought_character_flies_only_when_its_portrait_is_in_sight_and_otherwise_bumps_it_in_place(string atTop, bool flies)
    {
        var menu = Shop(money: 5000);
        menu.Press("SkinHeader");
        // Scrolled so that the card's portrait, or only its price button, sits at the top of the page.
        menu.ScrollToTop("PageSkins", "Krystal/" + atTop);
        // The button has to be in sight in both cases, so that the portrait alone decides whether
        // the icon flies.
        Assert.False(menu.World.UI.IsScrolledOutOfView(menu.Find("Krystal/Buy").GetComponent<Button>()!));

        menu.Press("Krystal/Buy");

        var motion = Assert.Single(menu.Motion.SlotMotions.ToArray());
        // A slot motion is made in both cases; without a flight it only carries the bump.
        Assert.Equal(flies, motion.Flies);
        Assert.Equal(flies ? 1 : 0, menu.Motion.FlightsStartedLastFrame);
        if (!flies)
        {
            // Out of sight above: no icon leaves the page for it, the coins still count down.
            Assert.Null(menu.Motion.FlightAt(motion));
            Assert.True(menu.Motion.Busy);
        }
    }

    [Theory]
    [InlineData("SkinHeader")]
    [InlineData("Back")]
    public void A_flight_whose_page_is_hidden_in_the_air_is_drawn_no_more_and_lands_silently(string control)
    {
        var menu = Shop(money: 5000);
        menu.Press("BuyMagnet");
        var flight = Assert.Single(menu.Motion.SlotMotions.ToArray());
        // The flight must be in the air before its page goes, or its absence afterwards would
        // prove nothing.
        Assert.NotNull(menu.Motion.FlightAt(flight));

        // One control changes to the other page of the shop, the other leaves the shop; both hide
        // the slot.
        menu.Press(control);

        var frames = menu.Over(UiMotion.FlightSeconds + 0.1f, () => (Drawn: menu.Motion.FlightAt(flight) is not null, Landed: menu.Motion.FlightsLandedLastFrame));
        Assert.All(frames, static f => Assert.False(f.Drawn));
        Assert.All(frames, static f => Assert.Equal(0, f.Landed));
    }

    [Theory]
    [InlineData("BuyMagnet", "SkinHeader", "BoosterHeader", "Magnet/Badge")]
    [InlineData("BuyMagnet", "Back", "Shop", "Magnet/Badge")]
    [InlineData("UpgradeMagnet", "SkinHeader", "BoosterHeader", "Magnet/UpgradeStrip/2s/Lit")]
    public void A_flight_hidden_in_the_air_stays_gone_when_its_page_shows_again_and_its_slot_shows_what_it_holds(
        string control, string hide, string show, string slot)
    {
        var menu = Shop(money: 5000);
        var before = menu.Shown("Magnet/Badge/Count");
        menu.Press(control);
        Assert.Single(menu.Motion.SlotMotions.ToArray());

        // Each press draws its frame, so the page is hidden in one drawn frame before it comes
        // back.
        menu.Press(hide);
        menu.Press(show);

        // The slot is drawn as the rest of its page (which may still be coming in), neither bumped nor unlit.
        var frames = menu.Over(UiMotion.FlightSeconds + UiMotion.BumpSeconds, () => (
            Drawn: menu.Motion.SlotMotions.ToArray().Any(f => menu.Motion.FlightAt(f) is not null),
            Landed: menu.Motion.FlightsLandedLastFrame,
            Slot: menu.Placed(slot),
            Page: menu.Placed("BuyHack"),
            Count: menu.Shown("Magnet/Badge/Count")));
        Assert.All(frames, static f => Assert.False(f.Drawn));
        Assert.All(frames, static f => Assert.Equal(0, f.Landed));
        // BuyHack stands for the page, as nothing was bought with it. Comparing with it instead of
        // with 1 lets the page's own entrance scale and fade both.
        Assert.All(frames, static f => Assert.Equal((f.Page.Scale, f.Page.Alpha), (f.Slot.Scale, f.Slot.Alpha)));
        // An upgrade leaves the number of boosters alone, so only the purchase adds one.
        var bought = control == "BuyMagnet" ? 1 : 0;
        Assert.All(frames, f => Assert.Equal(before + bought, f.Count));
    }

    [Fact]
    public void A_purchase_refused_for_too_few_coins_flies_nothing_and_shakes_its_price_and_the_balance()
    {
        var menu = Shop(money: 30);
        var balance = menu.Label("ShopWindow/Coins");

        menu.Press("BuyMagnet");

        Assert.Equal(0, menu.Motion.FlightsStartedLastFrame);
        Assert.Empty(menu.Motion.SlotMotions.ToArray());
        // Read together in each frame, so that the price, the balance and its coin can be compared
        // at the same moment of the shake.
        var frames = menu.Over(UiMotion.RefusalShakeSeconds + 0.05f, () => (
            Price: menu.Placed("BuyMagnet").Offset,
            Balance: menu.Placed("ShopWindow/Coins").Offset,
            Coin: menu.Placed("ShopCard/CoinIcon").Offset,
            Other: menu.Placed("BuyHack").Offset));

        // Price and balance swing in step, and the coin moves exactly with its number, so the pair
        // does not drift apart.
        Assert.Contains(frames, static f => MathF.Abs(f.Price.X) > 3f && f.Price.X == f.Balance.X && f.Coin == f.Balance);
        Assert.All(frames, static f => Assert.Equal(0f, f.Price.Y));
        Assert.All(frames, static f => Assert.Equal(Vector2.Zero, f.Other));
        // The readings go 0.05 seconds past the shake, so the last one has to be back in place.
        Assert.Equal(Vector2.Zero, frames[^1].Price);
        Assert.Equal("30", balance.Value);
    }
}
