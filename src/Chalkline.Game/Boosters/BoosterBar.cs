/*
 * Creates the level screen's booster controls, shop panel and targeting hint entirely in code,
 * then animates the hint while a target is awaited. Build is the entry point: it makes the bar
 * under the given canvas, adds the slots from left to right, passes the next free x to the shop
 * builder and finally wires up the hint. After that the shop runs on two button listeners that
 * toggle its panel, while TargetingHint polls two static Boosters flags in its Update. The hint
 * recolours hazard meshes in place and remembers their first colours, which it puts back once
 * neither flag is set.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Rendering;
using Chalkline.Engine.UI;

namespace Chalkline.Game.Boosting;

/// <summary>
/// Builds the booster bar of the level screen: five controls, each with its button and fill on
/// the control itself, its icon on the first child and its count on a badge; a shop button that
/// opens the in-level shop panel with its "Back" control; and the targeting hint.
/// </summary>
public static class BoosterBar
{
    /// <summary>
    /// Order here is order on the bar. Name becomes the name of the control object and, with "Slot"
    /// added, of its parent: "Magnet" sits inside "MagnetSlot". Icon is used as the sprite name.
    /// </summary>
    public static readonly (string Name, string Icon)[] Controls =
    [
        ("Acceleration", "lightning"),
        ("Magnet", "magnet"),
        ("Invisibility", "eye"),
        ("Hack", "chip"),
        ("Stun", "stun"),
    ];

    /// <summary>
    /// The hint is placed relative to this value too, at 1640 - 150 = 1490 with a height of 120, so
    /// changing it moves bar and hint together and keeps the 30 units between them.
    /// </summary>
    public const float BarTop = 1640f;
    public const float BarHeight = 250f;

    private static readonly Color SlotColor = Color.FromHex(0x2B3A4A, 0.92f);
    private static readonly Color FillColor = Color.FromHex(0x7FD1FF, 0.55f);
    private static readonly Color BadgeColor = Color.FromHex(0xFFB347);

    public static void Build(World world, Transform canvas)
    {
        var bar = world.CreateObject("BoosterBar", canvas);
        bar.AddComponent<RectTransform>().SetRect(0, BarTop, UiSystem.ReferenceWidth, BarHeight);
        var background = bar.AddComponent<Image>();
        background.Color = Color.FromHex(0x1B2430, 0.85f);
        background.CornerRadius = 40f;
        background.BlocksPointer = true;

        // Five slots and the shop button fit the width with a margin on both sides.
        const float slot = 170f;
        const float gap = 12f;
        var x = 24f;
        foreach (var (name, icon) in Controls)
        {
            BuildControl(world, bar.Transform, name, icon, x, slot);
            x += slot + gap;
        }

        // After the loop x has moved past the last slot and its gap: 24 + 5 * (170 + 12) = 934.
        // The shop button therefore spans 938 to 1050, and a wider slot or gap, or another
        // control, pushes it right.
        BuildShop(world, canvas, bar.Transform, x);

        var hint = world.CreateObject("TargetHint", canvas);
        hint.AddComponent<RectTransform>().SetRect(60, BarTop - 150, UiSystem.ReferenceWidth - 120, 120);
        var hintPanel = hint.AddComponent<Image>();
        hintPanel.Color = Color.FromHex(0x102030, 0.85f);
        hintPanel.CornerRadius = 30f;
        var hintText = world.CreateObject("TargetHintText", hint.Transform);
        hintText.AddComponent<RectTransform>().Stretch(12);
        var label = hintText.AddComponent<Text>();
        label.FontSize = 44f;
        label.Color = Color.FromHex(0x9FE3FF);
        // Added after the Image on the same object, because Awake looks that Image up once and
        // keeps it. Label is set from here since the text lives on a child object.
        hint.AddComponent<TargetingHint>().Label = label;
    }

    /// <summary>
    /// Nests slot, control, then icon and badge. The icon has to be created before the badge to
    /// stay the control's first child.
    /// </summary>
    private static void BuildControl(World world, Transform bar, string name, string icon, float x, float size)
    {
        var slot = world.CreateObject(name + "Slot", bar);
        // With a size of 170 the slot covers 40 to 210 of the bar's 250, leaving 40 above and
        // below.
        slot.AddComponent<RectTransform>().SetRect(x, 40, size, size);
        var slotImage = slot.AddComponent<Image>();
        slotImage.Color = SlotColor;
        slotImage.CornerRadius = 36f;

        var control = world.CreateObject(name, slot.Transform);
        control.AddComponent<RectTransform>().Stretch();
        var fill = control.AddComponent<Image>();
        fill.Color = FillColor;
        fill.CornerRadius = 36f;
        fill.FillMethod = FillMethod.Radial360;
        // The fill starts empty and the count below starts at "0"; nothing in this class changes
        // either one afterwards.
        fill.FillAmount = 0f;
        control.AddComponent<Button>();

        var iconObject = world.CreateObject("Icon", control.Transform);
        iconObject.AddComponent<RectTransform>().Stretch(34);
        var iconImage = iconObject.AddComponent<Image>();
        iconImage.Sprite = icon;
        iconImage.Color = Color.White;

        var badge = world.CreateObject("Badge", control.Transform);
        // For a size of 170 this is x 100 to 176 and y 108 to 172, so the badge hangs slightly
        // over the control's corner.
        badge.AddComponent<RectTransform>().SetRect(size - 70, size - 62, 76, 64);
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.Color = BadgeColor;
        badgeImage.CornerRadius = 32f;
        var count = world.CreateObject("Count", badge.Transform);
        count.AddComponent<RectTransform>().Stretch();
        var countText = count.AddComponent<Text>();
        countText.FontSize = 40f;
        countText.Color = Color.FromHex(0x1B2430);
        countText.Value = "0";
    }

    private static void BuildShop(World world, Transform canvas, Transform bar, float x)
    {
        var open = world.CreateObject("Shop", bar);
        open.AddComponent<RectTransform>().SetRect(x + 4, 53, 112, 136);
        var openImage = open.AddComponent<Image>();
        openImage.Color = Color.FromHex(0x3C8D5A);
        openImage.CornerRadius = 30f;
        var openButton = open.AddComponent<Button>();
        var cart = world.CreateObject("Icon", open.Transform);
        cart.AddComponent<RectTransform>().Stretch(22);
        cart.AddComponent<Image>().Sprite = "cart";

        var panel = world.CreateObject("InLevelShop", canvas);
        panel.AddComponent<RectTransform>().Stretch();
        var shade = panel.AddComponent<Image>();
        shade.Color = new Color(0.05f, 0.07f, 0.1f, 0.8f);
        shade.BlocksPointer = true;
        var card = world.CreateObject("ShopCard", panel.Transform);
        card.AddComponent<RectTransform>().SetRect(90, 520, 900, 760);
        var cardImage = card.AddComponent<Image>();
        cardImage.Color = Color.FromHex(0xF4F1EA);
        cardImage.CornerRadius = 48f;
        var title = world.CreateObject("ShopTitle", card.Transform);
        title.AddComponent<RectTransform>().SetRect(0, 40, 900, 100);
        var titleText = title.AddComponent<Text>();
        titleText.Value = "Shop";
        titleText.FontSize = 72f;
        titleText.Color = Color.FromHex(0x1B2430);
        var note = world.CreateObject("ShopNote", card.Transform);
        note.AddComponent<RectTransform>().SetRect(60, 200, 780, 300);
        var noteText = note.AddComponent<Text>();
        noteText.Value = "Boosters will be on sale here soon.";
        noteText.FontSize = 48f;
        noteText.Color = Color.FromHex(0x4A5868);

        var back = world.CreateObject("Back", card.Transform);
        back.AddComponent<RectTransform>().SetRect(250, 580, 400, 130);
        var backImage = back.AddComponent<Image>();
        backImage.Color = Color.FromHex(0x2B3A4A);
        backImage.CornerRadius = 40f;
        var backButton = back.AddComponent<Button>();
        var backLabel = world.CreateObject("BackText", back.Transform);
        backLabel.AddComponent<RectTransform>().Stretch();
        var backText = backLabel.AddComponent<Text>();
        backText.Value = "Back";
        backText.FontSize = 56f;

        // Both listeners capture the panel, so they are attached once it exists. It is hidden
        // last, which makes the shop start closed with its contents already built.
        openButton.AddListener(() => panel.SetActive(true));
        backButton.AddListener(() => panel.SetActive(false));
        panel.SetActive(false);
    }
}

/// <summary>While Hack or Stun waits for its target: a hint line, and the hazards that can be picked pulse.</summary>
public sealed class TargetingHint : Behaviour
{
    public const string HackHint = "Tap a laser or a detector to hack it";
    public const string StunHint = "Tap a guard to stun him";
    private static readonly Color Highlight = new(0.3f, 0.9f, 1f, 0.55f);

    /// <summary>
    /// Colour of each mesh before its first tint. An entry lives until Restore, and an empty map
    /// means nothing is tinted.
    /// </summary>
    private readonly Dictionary<MeshRenderer, Color> lit = new();
    /// <summary>
    /// Reused for every hazard, so the per-frame search needs no new list each time.
    /// </summary>
    private readonly List<MeshRenderer> scratch = new();

    public Text? Label;
    private Image? panel;

    protected override void Awake() => panel = GetComponent<Image>();

    protected override void Update()
    {
        var hack = Boosters.waitTarget;
        var stun = Boosters.waitTargetAlive;
        var on = hack || stun;
        if (panel is not null)
        {
            // The image and label are switched instead of the whole object, which stays active so
            // that this Update can show them again.
            panel.Enabled = on;
        }

        if (Label is not null)
        {
            Label.Enabled = on;
            // If both flags are set, the hack text wins, although both groups of hazards pulse
            // below.
            Label.Value = hack ? HackHint : stun ? StunHint : "";
        }

        if (!on)
        {
            Restore();
            return;
        }

        var lists = HazardLists.Current;
        if (lists is null)
        {
            return;
        }

        // Swings between 0 and 1 about every 0.79 s (2π / 8): 0 gives a mesh its own colour, 1 the
        // full highlight.
        var pulse = 0.5f + (0.5f * MathF.Sin(Time.timeSinceLevelLoad * 8f));
        if (hack)
        {
            Light(lists.Laser, pulse);
            Light(lists.Detector, pulse);
            Light(lists.Detector2, pulse);
        }

        if (stun)
        {
            Light(lists.Policeman, pulse);
        }
    }

    private void Light(List<GameObject> hazards, float pulse)
    {
        foreach (var hazard in hazards)
        {
            if (!hazard.Exists())
            {
                continue;
            }

            scratch.Clear();
            hazard.GetComponentsInChildren(scratch);
            foreach (var mesh in scratch)
            {
                // The colour is read only on first sight. On later frames the material already
                // holds a blended colour, and storing that would make the tint build up and lose
                // the real original.
                if (!lit.TryGetValue(mesh, out var original))
                {
                    original = mesh.Material.Color;
                    lit[mesh] = original;
                }

                // Blends from the stored original, not from the current colour. The alpha target
                // is the larger of the two, so an opaque mesh stays at 1, while one at 0.2 rises
                // to 0.55 at the peak and sits at 0.375 when pulse is 0.5.
                var c = Vector4.Lerp(new Vector4(original.R, original.G, original.B, original.A), new Vector4(Highlight.R, Highlight.G, Highlight.B, MathF.Max(original.A, Highlight.A)), pulse);
                mesh.Material.Color = new Color(c.X, c.Y, c.Z, c.W);
            }
        }
    }

    /// <summary>
    /// Runs on every frame without targeting, hence the early return when nothing is tinted.
    /// </summary>
    private void Restore()
    {
        if (lit.Count == 0)
        {
            return;
        }

        foreach (var (mesh, color) in lit)
        {
            // A mesh may have been destroyed while it was tinted; its entry is skipped and goes
            // with the rest.
            if (mesh.Exists())
            {
                mesh.Material.Color = color;
            }
        }

        // Forgetting the colours makes the next targeting read them afresh, so a change made in
        // between is kept.
        lit.Clear();
    }
}
