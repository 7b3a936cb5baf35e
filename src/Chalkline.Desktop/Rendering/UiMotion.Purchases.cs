using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Economy;

namespace Chalkline.Desktop.Rendering;

/// <summary>
/// A purchase seen in the drawing: the bought item's icon lifts off its price button and flies in an
/// arc into its slot on the card (the count's badge, the newly lit upgrade mark, the character's
/// portrait), which bumps as it lands. A press refused for too few coins shakes the price button
/// and the shop's balance. "Reduce motion": no flight and no shake, the slot only fades up. A slot
/// out of sight (scrolled off its page) only bumps, and a flight whose page or window is hidden in
/// the air is over: shown again, its slot holds what was bought, with no icon still on its way.
/// </summary>
public sealed partial class UiMotion
{
    public const float FlightSeconds = 0.5f;
    public const float FlightLift = 120f;
    public const float BumpSeconds = 0.3f;
    public const float BumpPixels = 28f;
    public const float BumpLeast = 0.08f;
    public const float BumpMost = 0.3f;
    public const float ReducedFadeSeconds = 0.25f;
    public const float RefusalShakeSeconds = 0.35f;
    public const float RefusalShakeReach = 14f;

    private const int MostSlotMotions = 8;

    private readonly List<ShopItem> shopItems = new(32);
    private readonly SlotMotion[] slotMotions = new SlotMotion[MostSlotMotions];
    private readonly Shake[] shakes = new Shake[MostSlotMotions];
    private int slotMotionCount;
    private int shakeCount;

    // The moment of the frame before, so a landing between two frames is seen once.
    private double seenUntil = double.NegativeInfinity;

    /// <summary>Flights that began in the last frame recorded.</summary>
    public int FlightsStartedLastFrame { get; private set; }

    /// <summary>Flights that reached their slot in the last frame recorded.</summary>
    public int FlightsLandedLastFrame { get; private set; }

    /// <summary>The purchases being shown: in the air, or their slot still bumping.</summary>
    public ReadOnlySpan<SlotMotion> SlotMotions => slotMotions.AsSpan(0, slotMotionCount);

    /// <summary>
    /// How far a bought item is on its flight (0 at its price button, 1 in its slot) and how high
    /// it has lifted above the straight line (reference pixels), or null while it is not in the air.
    /// </summary>
    public (float Along, float Lift)? FlightAt(in SlotMotion motion)
    {
        // A slot whose page or window was hidden mid-air takes nothing more: the icon would fly over what replaced it.
        if (!motion.Flies || !motion.Slot.GameObject.ActiveInHierarchy)
        {
            return null;
        }

        var since = now - motion.Start;
        if (since < 0 || since >= FlightSeconds)
        {
            return null;
        }

        var t = (float)(since / FlightSeconds);
        // Off the button briskly, easing into the slot, over an arc that tops out early.
        var along = t * t * (3f - (2f * t));
        return (along, FlightLift * MathF.Sin(MathF.PI * MathF.Pow(t, 0.8f)));
    }

    /// <summary>
    /// A slot's size and opacity <paramref name="seconds"/> after its item landed: a quick swell and
    /// back, by about the same few pixels whatever the slot's size (<paramref name="extent"/>, its
    /// longer side); without motion it keeps its size and fades up instead.
    /// </summary>
    public static (float Scale, float Alpha) SlotBump(double seconds, bool reduced, float extent)
    {
        if (seconds < 0)
        {
            return (1f, 1f);
        }

        if (reduced)
        {
            var faded = Math.Clamp((float)(seconds / ReducedFadeSeconds), 0f, 1f);
            return (1f, 0.35f + (0.65f * faded));
        }

        if (seconds >= BumpSeconds)
        {
            return (1f, 1f);
        }

        var u = (float)(seconds / BumpSeconds);
        var reach = Math.Clamp(BumpPixels / MathF.Max(extent, 1f), BumpLeast, BumpMost);
        return (1f + (reach * MathF.Sin(MathF.PI * u) * (1f - (0.5f * u))), 1f);
    }

    /// <summary>The sideways shake (reference pixels) of a refused purchase's price and balance; none without motion.</summary>
    public static float RefusalShake(double seconds, bool reduced)
    {
        if (reduced || seconds < 0 || seconds >= RefusalShakeSeconds)
        {
            return 0f;
        }

        var t = (float)(seconds / RefusalShakeSeconds);
        return RefusalShakeReach * (1f - t) * MathF.Sin(t * MathF.PI * 6f);
    }

    private bool ShopItemsGone => shopItems.Count > 0 && shopItems[0].Item.IsDestroyed;

    // The screen's shop items, found once a screen: each counts its own purchases and refusals.
    private void FindShopItems(World world)
    {
        shopItems.Clear();
        foreach (var item in world.FindComponents<Buy>(includeInactive: true))
        {
            shopItems.Add(new ShopItem { Item = item, Purchases = item.Purchases, Refusals = item.Refusals });
        }

        Array.Clear(slotMotions);
        Array.Clear(shakes);
        slotMotionCount = 0;
        shakeCount = 0;
    }

    private void SeePurchases(World world)
    {
        FlightsStartedLastFrame = 0;
        FlightsLandedLastFrame = 0;
        Expire();
        for (var i = 0; i < shopItems.Count; i++)
        {
            var seen = shopItems[i];
            var item = seen.Item;
            if (item.Purchases != seen.Purchases && item.LandingSlot is { } slot)
            {
                var flies = !reduced && item.SlotIcon.Length > 0 && InView(world, slot);
                Add(slotMotions, ref slotMotionCount, new SlotMotion(item, slot, item.SlotIcon, now, flies));
                FlightsStartedLastFrame += flies ? 1 : 0;
            }

            if (item.Refusals != seen.Refusals && !reduced)
            {
                Add(shakes, ref shakeCount, new Shake(item, now));
            }

            seen.Purchases = item.Purchases;
            seen.Refusals = item.Refusals;
            shopItems[i] = seen;
        }
    }

    // Drops what has settled; counts the flights that landed since the frame before.
    private void Expire()
    {
        var kept = 0;
        for (var i = 0; i < slotMotionCount; i++)
        {
            var m = slotMotions[i];
            var landing = m.Landing;
            if (m.Flies && landing <= now && landing > seenUntil && m.Slot.GameObject.ActiveInHierarchy)
            {
                FlightsLandedLastFrame++;
            }

            // A flight whose page or window was hidden in the air is over: shown again, its slot simply holds what was bought.
            var hiddenInAir = m.Flies && landing > now && !m.Slot.GameObject.ActiveInHierarchy;
            if (!hiddenInAir && now - landing < MathF.Max(BumpSeconds, ReducedFadeSeconds) && !m.Slot.GameObject.IsDestroyed)
            {
                slotMotions[kept++] = m;
            }
        }

        Array.Clear(slotMotions, kept, slotMotionCount - kept);
        slotMotionCount = kept;

        kept = 0;
        for (var i = 0; i < shakeCount; i++)
        {
            if (now - shakes[i].Start < RefusalShakeSeconds)
            {
                shakes[kept++] = shakes[i];
            }
        }

        Array.Clear(shakes, kept, shakeCount - kept);
        shakeCount = kept;
        seenUntil = now;
    }

    // The oldest gives way when too many are shown at once.
    private static void Add<T>(T[] list, ref int count, T motion)
    {
        if (count == list.Length)
        {
            Array.Copy(list, 1, list, 0, count - 1);
            count--;
        }

        list[count++] = motion;
    }

    // A slot the player can see land: shown, its middle inside the window and inside its scroll area's view
    // (a character's portrait may be scrolled out above while its price button is still in sight).
    private static bool InView(World world, Transform slot)
    {
        if (!slot.GameObject.ActiveInHierarchy || slot.GameObject.GetComponent<RectTransform>() is not { } box)
        {
            return false;
        }

        var middle = box.Rect.Center;
        if (!world.UI.WindowArea.Contains(middle))
        {
            return false;
        }

        for (var t = slot.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ScrollRect>() is not null)
            {
                return t.GameObject.GetComponent<RectTransform>() is not { } view || view.Rect.Contains(middle);
            }
        }

        return true;
    }

    /// <summary>When the last item flying into <paramref name="slot"/> lands there, if one is on its way.</summary>
    private double? LandingIn(Transform? slot)
    {
        double? last = null;
        for (var i = 0; slot is not null && i < slotMotionCount; i++)
        {
            if (slotMotions[i].Slot == slot && slotMotions[i].Flies && slotMotions[i].Landing > now)
            {
                last = Math.Max(last ?? double.NegativeInfinity, slotMotions[i].Landing);
            }
        }

        return last;
    }

    // A slot and what sits in it bump about its centre; a refused price and the balance shake.
    private (float Scale, Vector2 Offset, float Alpha) PlaceInSlotMotion(Component graphic, float scale, Vector2 offset, float alpha)
    {
        var t = graphic.Transform;

        // Several items bought in a row into one slot bump it as one would, not one swell on another.
        var bump = 1f;
        var fade = 1f;
        RectTransform? bumped = null;
        for (var i = 0; i < slotMotionCount; i++)
        {
            var m = slotMotions[i];
            if (m.Flies && now < m.Landing && m.Item.IsUpgrade && t.Parent == m.Slot && m.Slot.GetChild(0) == t)
            {
                // An upgrade's mark lights as its icon lands (its light is its first child, as the item lights it).
                alpha = 0f;
            }

            if ((t == m.Slot || t.Parent == m.Slot) && m.Slot.GameObject.GetComponent<RectTransform>() is { } box)
            {
                var r = box.Rect;
                var (swell, shown) = SlotBump(now - m.Landing, reduced, MathF.Max(r.Width, r.Height));
                bump = MathF.Max(bump, swell);
                fade = MathF.Min(fade, shown);
                bumped = box;
            }
        }

        if (bumped is not null)
        {
            (scale, offset) = ScaledAbout(bumped, bump, scale, offset);
            alpha *= fade;
        }

        // Presses refused in a quick row: the newest shake moves what it shakes, the older ones give way.
        for (var i = shakeCount - 1; i >= 0; i--)
        {
            var item = shakes[i].Item;
            if (IsBalance(graphic, item.Window?.Money) || t.IsChildOf(item.Transform))
            {
                offset.X += RefusalShake(now - shakes[i].Start, reduced) * scale;
                break;
            }
        }

        return (scale, offset, alpha);
    }

    // The shop's balance: its label and the coin beside it.
    private static bool IsBalance(Component graphic, Text? balance) =>
        balance is not null && (graphic == balance || (graphic is Image && graphic.Transform.Parent == balance.Transform.Parent &&
            string.Equals(graphic.GameObject.Name, CoinIconName, StringComparison.Ordinal)));

    /// <summary>One purchase shown: what was bought, the slot it goes to, its icon, when it was paid and whether it flies.</summary>
    public readonly record struct SlotMotion(Buy Item, Transform Slot, string Icon, double Start, bool Flies)
    {
        /// <summary>When it reaches its slot: after its flight, or at once without one.</summary>
        public double Landing => Flies ? Start + FlightSeconds : Start;
    }

    private readonly record struct Shake(Buy Item, double Start);

    private struct ShopItem
    {
        public Buy Item;
        public int Purchases;
        public int Refusals;
    }
}
