using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Rendering;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Boosting;

/// <summary>
/// Builds the booster bar of the level screen: five controls, each with its button and fill on
/// the control itself, its icon on the first child and its count on a badge; the cart button of
/// the shop; and the targeting hint.
/// </summary>
public static class BoosterBar
{
    /// <summary>Builds the bar of a catalog's boosters (the shipped ones unless given) and returns its shop button.</summary>
    public static Button Build(World world, Texts texts, Transform canvas, GameCatalog? catalog = null)
    {
        var boosters = (catalog ?? GameCatalog.Shipped).Bar;
        var background = UiKit.Panel(world, canvas, "BoosterBar", 0, ScreenLayout.BoosterBarTop, ScreenLayout.Width, ScreenLayout.BoosterBarHeight, Palette.BoosterBar, 40f);
        background.BlocksPointer = true;
        var bar = background.Transform;

        // The slots and the shop button (120 wide) fit the width with a margin on both sides; more boosters, smaller slots.
        const float margin = 24f;
        const float gap = 12f;
        var slot = MathF.Min(170f, (ScreenLayout.Width - (2 * margin) - 120f - (boosters.Count * gap)) / Math.Max(1, boosters.Count));
        var x = margin;
        foreach (var booster in boosters)
        {
            BuildControl(world, bar, booster.Name, booster.Icon, x, slot);
            x += slot + gap;
        }

        var shop = BuildShop(world, bar, x);

        var hint = UiKit.Panel(world, canvas, "TargetHint", 60, ScreenLayout.BoosterBarTop - 150, UiSystem.ReferenceWidth - 120, 120, Palette.HintPanel, 30f);
        var label = UiKit.Value(world, hint.Transform, "TargetHintText", "", 12, 12, UiSystem.ReferenceWidth - 144, 96, 44f, Palette.HintText);
        var targeting = hint.GameObject.AddComponent<TargetingHint>();
        targeting.Label = label;
        targeting.Texts = texts;
        return shop;
    }

    private static void BuildControl(World world, Transform bar, string name, string icon, float x, float size)
    {
        var slot = UiKit.Panel(world, bar, name + "Slot", x, 40, size, size, Palette.BoosterSlot);

        // The control itself carries the button and the fill; its first child is the icon.
        var fill = UiKit.Panel(world, slot.Transform, name, 0, 0, size, size, Palette.BoosterFill);
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0f;
        var control = fill.Transform;
        control.GameObject.AddComponent<Button>();
        UiKit.Icon(world, control, "Icon", icon, 34, 34, size - 68, Palette.BoosterIcon);

        var badge = UiKit.Panel(world, control, "Badge", size - 70, size - 62, 76, 64, Palette.BoosterBadge, 32f);
        // A count of four digits or more shrinks rather than breaks in the small badge.
        var count = UiKit.Value(world, badge.Transform, "Count", "0", 0, 0, 76, 64, 40f, Palette.BoosterBadgeText);
        count.GameObject.AddComponent<NumberFit>();
        count.Counting = true;
    }

    /// <summary>The cart button that opens the shop; the scene binds it to the shop it builds.</summary>
    private static Button BuildShop(World world, Transform bar, float x)
    {
        var openImage = UiKit.Panel(world, bar, "Shop", x + 4, 53, 112, 136, Palette.ShopButton, 30f);
        var openButton = openImage.GameObject.AddComponent<Button>();
        UiKit.Icon(world, openImage.Transform, "Icon", "cart", 22, 34, 68, Palette.BoosterIcon);
        return openButton;
    }
}

/// <summary>While Hack or Stun waits for its target: a hint line, and the hazards that can be picked pulse.</summary>
public sealed class TargetingHint : Behaviour
{
    private static readonly Color Highlight = Palette.TargetGlow;

    private readonly Dictionary<MeshRenderer, Color> lit = new();
    private readonly List<MeshRenderer> scratch = new();

    public Text? Label;
    public Texts Texts = Texts.KeysOnly;
    private Image? panel;
    private string hackHint = "";
    private string stunHint = "";

    protected override void Awake()
    {
        panel = GetComponent<Image>();
        hackHint = Texts[TextKeys.HackHint];
        stunHint = Texts[TextKeys.StunHint];
    }

    protected override void Update()
    {
        var hack = Boosters.waitTarget;
        var stun = Boosters.waitTargetAlive;
        var on = hack || stun;
        if (panel is not null)
        {
            panel.Enabled = on;
        }

        if (Label is not null)
        {
            Label.Enabled = on;
            Label.Value = hack ? hackHint : stun ? stunHint : "";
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
                if (!lit.TryGetValue(mesh, out var original))
                {
                    original = mesh.Material.Color;
                    lit[mesh] = original;
                }

                var c = Vector4.Lerp(new Vector4(original.R, original.G, original.B, original.A), new Vector4(Highlight.R, Highlight.G, Highlight.B, MathF.Max(original.A, Highlight.A)), pulse);
                mesh.Material.Color = new Color(c.X, c.Y, c.Z, c.W);
            }
        }
    }

    private void Restore()
    {
        if (lit.Count == 0)
        {
            return;
        }

        foreach (var (mesh, color) in lit)
        {
            if (mesh.Exists())
            {
                mesh.Material.Color = color;
            }
        }

        lit.Clear();
    }
}
