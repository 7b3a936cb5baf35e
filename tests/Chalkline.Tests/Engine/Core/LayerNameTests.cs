using Chalkline.Engine;

namespace Chalkline.Tests.Engine.Core;

/// <summary>
/// Checks that a layer and its name are bound one to one: repeating the same pair is accepted,
/// while renaming the layer, reusing the name or taking an engine layer throws.
/// </summary>
public class LayerNameTests
{
    [Fact]
    public void A_game_names_its_own_layers_once_and_never_the_engines()
    {
        Layers.Name(31, "Test Layer 31");
        Layers.Name(31, "Test Layer 31");

        Assert.Equal(31, Layers.NameToLayer("Test Layer 31"));
        Assert.Equal("Test Layer 31", Layers.LayerToName(31));
        // An unknown name adds no bit, so only bit 31 is set, which makes the int mask negative.
        Assert.Equal(1 << 31, Layers.Mask("Test Layer 31", "no such layer"));
        Assert.Throws<ArgumentException>(() => Layers.Name(31, "Another Name"));
        Assert.Throws<ArgumentException>(() => Layers.Name(30, "Test Layer 31"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Name(Layers.UI, "Mine"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Name(Layers.Count, "Mine"));
        Assert.Equal(Layers.IgnoreRaycast, Layers.NameToLayer("Ignore Raycast"));
    }
}
