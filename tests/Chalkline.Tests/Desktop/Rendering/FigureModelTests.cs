/*
 * Checks the list of parts FigureModel.Build makes for a look and a pose, without drawing it. The
 * parts have no names, so the tests recognise a head, hand, shoe or stripe by its colour slot, its
 * mesh, and the size and position in its matrix. A change to the sizes or slots in the model can
 * therefore break a filter here although the figure still looks right. Most tests go through
 * Parts, which also makes sure the buffer did not fill up.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Chalkline.Desktop.Rendering;
using Chalkline.Engine.Rendering;
using Chalkline.Game.Ui;

namespace Chalkline.Tests.Desktop.Rendering;

public class FigureModelTests
{
    private static FigureLook LookOf(string who) => who == "Guard" ? FigureLooks.Guard : FigureLooks.Prisoner;

    [Theory]
    [InlineData("Prisoner")]
    [InlineData("Guard")]
    public void A_stunned_figure_leans_and_has_stars_circling_over_its_head(string who)
    {
        var kind = LookOf(who);
        var standing = Parts(kind, new FigurePose(0f, 0f, false, 0f));
        var stunned = Parts(kind, new FigurePose(0f, 0f, true, 0.7f));

        // Each star adds two gold parts. The standing figure's gold is subtracted because a look
        // can have gold of its own, such as a badge.
        Assert.Equal(FigureModel.StunStars * 2, stunned.Count(p => p.Slot == FigureSlot.Gold) - standing.Count(p => p.Slot == FigureSlot.Gold));
        // The head is the one skin part wider than 0.2, which leaves out the hands. Single throws
        // if the filter ever matches none or several.
        var head = standing.Single(p => p.Slot == FigureSlot.Skin && p.Local.M11 > 0.2f).Local.Translation;
        var leanedHead = stunned.Single(p => p.Slot == FigureSlot.Skin && p.Local.M11 > 0.2f).Local.Translation;
        Assert.True(MathF.Abs(leanedHead.X - head.X) > 0.1f, "the head did not move sideways");
        foreach (var star in stunned.Where(p => p.Slot == FigureSlot.Gold && p.Local.Translation.Y > FigureModel.HeadHeight))
        {
            Assert.True(star.Local.Translation.Y > leanedHead.Y - 0.1f);
        }
    }

    [Fact]
    public void Walking_swings_the_feet_opposite_ways_and_standing_keeps_them_together()
    {
        // Both calls use the same phase, a quarter of the cycle, so the amount alone decides
        // whether the feet part.
        static (float Left, float Right) Feet(float amount)
        {
            var shoes = Parts(FigureLooks.Prisoner, new FigurePose(MathF.PI / 2f, amount, false, 0f))
                .Where(p => p.Slot == FigureSlot.Dark && p.Mesh == UnitMesh.Cube && p.Local.Translation.Y < 0.1f)
                .OrderBy(p => p.Local.Translation.X)
                .ToArray();
            // The filter must find exactly the two shoes, sorted by X, or the tuple would compare
            // other parts.
            Assert.Equal(2, shoes.Length);
            return (shoes[0].Local.Translation.Z, shoes[1].Local.Translation.Z);
        }

        var (left, right) = Feet(1f);
        var (standLeft, standRight) = Feet(0f);

        // A negative product means one foot is in front of the body and the other behind it.
        Assert.True(left * right < 0f, $"feet at z {left} and {right}");
        Assert.Equal(standLeft, standRight, 4);
    }

    [Theory]
    [InlineData("Prisoner")]
    [InlineData("Guard")]
    public void A_cheering_figure_jumps_with_its_hands_over_its_head(string who)
    {
        // Hands are the skin spheres narrower than 0.12; the head is wider and drops out.
        static float[] HandHeights(FigurePose pose, FigureLook look) => Parts(look, pose)
            .Where(p => p.Slot == FigureSlot.Skin && p.Mesh == UnitMesh.Sphere && p.Local.M11 < 0.12f)
            .Select(p => p.Local.Translation.Y)
            .ToArray();

        var look = LookOf(who);
        var standing = HandHeights(new FigurePose(0f, 0f, false, 0f), look);
        var cheering = HandHeights(new FigurePose(0f, 0f, false, 0f, Cheer: 1f, CheerTime: 0.3f), look);
        // The height limit is 0.2 here, as a jumping figure's shoes are higher than a standing
        // one's.
        var shoes = Parts(look, new FigurePose(0f, 0f, false, 0f, Cheer: 1f, CheerTime: 0.3f)).Where(p => p.Slot == FigureSlot.Dark && p.Mesh == UnitMesh.Cube && p.Local.Translation.Y < 0.2f);

        Assert.Equal(2, standing.Length);
        Assert.All(standing, y => Assert.True(y < FigureModel.HipHeight + 0.1f, $"a hanging hand at {y}"));
        Assert.All(cheering, y => Assert.True(y > FigureModel.HeadHeight, $"a raised hand at {y}"));
        Assert.All(shoes, s => Assert.True(s.Local.Translation.Y > 0.05f, "the feet left the floor"));
    }

    [Theory]
    [InlineData("Prisoner")]
    [InlineData("Guard")]
    public void Figures_look_along_their_forward_axis(string who)
    {
        // The eyes are the dark spheres. Their positive Z shows that the face looks along +Z.
        var eyes = Parts(LookOf(who), new FigurePose(0f, 0f, false, 0f)).Where(p => p.Slot == FigureSlot.Dark && p.Mesh == UnitMesh.Sphere).ToArray();

        Assert.Equal(2, eyes.Length);
        Assert.All(eyes, e => Assert.True(e.Local.Translation.Z > 0.08f && e.Local.Translation.Y > FigureModel.HeadHeight - 0.05f));
    }

    [Theory]
    [InlineData(false, false, FigureHeadwear.Hair, false, 0, 0, 1)]
    [InlineData(true, false, FigureHeadwear.Hair, false, 2, 0, 1)]
    [InlineData(false, true, FigureHeadwear.Cap, true, 0, 1, 0)]
    public void A_figure_is_built_from_its_look(bool stripes, bool detailLegs, FigureHeadwear headwear, bool badge, int stripeBands, int badges, int hairParts)
    {
        // Starts from a bare look rather than the guard's or prisoner's, so each part counted
        // below comes from a setting in the row.
        var look = new FigureLook { Stripes = stripes, DetailLegs = detailLegs, Headwear = headwear, Badge = badge };

        var parts = Parts(look, new FigurePose(0f, 0f, false, 0f));

        // Flat cylinders between 0.39 and 0.8 high are the bands around the body; the limits keep
        // out legs and headwear.
        var bodyBands = parts.Where(p => p.Mesh == UnitMesh.Cylinder && p.Local.M22 < 0.1f && p.Local.Translation.Y is > 0.39f and < 0.8f);
        Assert.Equal(stripeBands, bodyBands.Count(p => p.Slot == FigureSlot.Detail));
        Assert.Equal(badges, parts.Count(p => p.Slot == FigureSlot.Gold));
        Assert.Equal(hairParts, parts.Count(p => p.Slot == FigureSlot.Hair));
        // A cap has no slot of its own here: it shows as detail-coloured parts above the head.
        Assert.Equal(headwear == FigureHeadwear.Cap, parts.Any(p => p.Slot == FigureSlot.Detail && p.Local.Translation.Y > FigureModel.HeadHeight));
        Assert.Equal(detailLegs ? 6 : 0, parts.Count(p => p.Slot == FigureSlot.Detail && p.Local.Translation.Y < FigureModel.HipHeight));
    }

    [Fact]
    public void Parts_without_a_material_take_the_looks_colours()
    {
        var look = FigureLooks.Guard;

        Assert.Equal(look.Body, Chalkline.Desktop.Rendering.SceneRenderer.FixedColor(look, FigureSlot.Body));
        Assert.Equal(look.Detail, Chalkline.Desktop.Rendering.SceneRenderer.FixedColor(look, FigureSlot.Detail));
        Assert.Equal(FigureLooks.Prisoner.Hair, Chalkline.Desktop.Rendering.SceneRenderer.FixedColor(FigureLooks.Prisoner, FigureSlot.Hair));
    }

    [Theory]
    [InlineData(FigureFeature.Beanie, 2)]
    [InlineData(FigureFeature.Glasses, 3)]
    [InlineData(FigureFeature.Beard, 1)]
    [InlineData(FigureFeature.Ponytail, 1)]
    [InlineData(FigureFeature.Headband, 1)]
    [InlineData(FigureFeature.Cap, 2)]
    public void A_feature_adds_its_parts_in_the_feature_colour_around_the_head(FigureFeature feature, int count)
    {
        // The stunned pose tilts the head, so the feature's parts are checked on a leaning figure
        // too.
        var plain = Parts(FigureLooks.Prisoner, new FigurePose(0f, 0f, true, 0.3f));
        var look = FigureLooks.Prisoner with { Feature = feature, FeatureColor = Chalkline.Engine.Color.FromHex(0x123456) };
        var dressed = Parts(look, new FigurePose(0f, 0f, true, 0.3f));

        Assert.DoesNotContain(plain, static p => p.Slot == FigureSlot.Feature);
        var added = dressed.Where(static p => p.Slot == FigureSlot.Feature).ToList();
        Assert.Equal(count, added.Count);
        // The feature may only add parts; if it replaced or hid one, the total would fall short.
        Assert.Equal(plain.Length + count, dressed.Length);
        Assert.All(added, static p => Assert.InRange(p.Local.Translation.Y, FigureModel.HeadHeight - 0.25f, FigureModel.HeadHeight + 0.25f));
        Assert.Equal(Chalkline.Engine.Color.FromHex(0x123456), SceneRenderer.FixedColor(look, FigureSlot.Feature));
    }

    [Theory]
    [InlineData("Prisoner")]
    [InlineData("Guard")]
    public void A_simple_figure_has_under_half_the_parts_all_coarse_and_still_walks(string who)
    {
        var look = LookOf(who);
        var pose = new FigurePose(MathF.PI / 2f, 1f, false, 0f);
        var full = Parts(look, pose);
        var buffer = new FigurePart[FigureModel.MaxParts];
        // Build returns how many parts it wrote, and the rest of the buffer is unused, so only
        // that much is copied out.
        var simple = buffer.AsSpan(0, FigureModel.Build(look, pose, buffer, simple: true)).ToArray();

        // Strictly under half: ten simple parts need at least 21 full ones.
        Assert.True(simple.Length * 2 < full.Length, $"{simple.Length} parts against {full.Length}");
        Assert.DoesNotContain(simple, p => p.Mesh is UnitMesh.Sphere or UnitMesh.Cylinder);
        // Legs are the coarse cylinders with their centre below 0.3; as with the shoes, a negative
        // product of Z means they swing apart.
        var legs = simple.Where(p => p.Mesh == UnitMesh.CoarseCylinder && p.Local.Translation.Y < 0.3f).ToArray();
        Assert.Equal(2, legs.Length);
        Assert.True(legs[0].Local.Translation.Z * legs[1].Local.Translation.Z < 0f, "the legs do not swing apart");
    }

    private static FigurePart[] Parts(FigureLook kind, FigurePose pose)
    {
        var parts = new FigurePart[FigureModel.MaxParts];
        var count = FigureModel.Build(kind, pose, parts);
        // A list that exactly fills the buffer cannot be told from one that was cut short, so the
        // count has to stay below MaxParts.
        Assert.True(count < FigureModel.MaxParts, "the part list is full: parts may be missing");
        return parts[..count];
    }
}
