/*
 * Fills a GameServices with values, makes one copy by each copying method and compares the two
 * property by property through reflection. Copies names the properties each method may change, and
 * Copy maps the same key to the call.
 */
using System.Reflection;
using Chalkline.Game.Content;
using Chalkline.Game.Services;
using Chalkline.Game.Ui;

namespace Chalkline.Tests.Game.Services;

/// <summary>Each "the same services with…" keeps everything but what it changes, the player's own levels and allowances included.</summary>
public sealed class GameServicesCopyTests
{
    /// <summary>
    /// Shared by all cases, so the copying methods must leave it as it is.
    /// </summary>
    private static readonly GameServices Full = new(GameWorld.ShippedLevels, GameWorld.ShippedTexts)
    {
        English = GameWorld.ShippedTexts,
        Russian = GameWorld.ShippedRussian,
        PlayerLevels = [new PlayerLevelEntry("mine.json", null, "broken")],
        PlayerLevelsFolder = "/data/levels",
        Catalog = GameCatalog.Shipped.With(boosters: [new BoosterKind("Shield", "shield", 9)]),
        AdCoinsPerDay = 7,
        Repeatable = true,
    };

    /// <summary>
    /// The listed names are only left out of the comparison; nothing asserts that they did change.
    /// WithAds has two because it also takes the analytics.
    /// </summary>
    public static TheoryData<string, string[]> Copies => new()
    {
        { "colours", [nameof(GameServices.Colours)] },
        { "ads", [nameof(GameServices.Ads), nameof(GameServices.Analytics)] },
        { "mail", [nameof(GameServices.Mail)] },
        { "language", [nameof(GameServices.Texts)] },
    };

    private static GameServices Copy(string which) => which switch
    {
        "colours" => Full.WithColours(ColourScheme.Safe),
        "ads" => Full.WithAds(new Chalkline.Game.Platform.SimulatedAdProvider(), null, repeatable: true),
        "mail" => Full.WithMail(null),
        _ => Full.InLanguage(russian: true),
    };

    [Theory]
    [MemberData(nameof(Copies))]
    public void A_copy_keeps_every_service_it_does_not_change(string which, string[] changed)
    {
        var copy = Copy(which);

        // Reflection brings a property added later into the check without an edit here. Equals
        // copes with null on either side.
        foreach (var property in typeof(GameServices).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!changed.Contains(property.Name))
            {
                Assert.True(Equals(property.GetValue(Full), property.GetValue(copy)), $"{which}: {property.Name} was not kept");
            }
        }
    }
}
