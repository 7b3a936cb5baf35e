using Chalkline.Engine.Rendering;
using Chalkline.Game.Ui;

namespace Chalkline.Game.Content;

/// <summary>
/// The boosters and the characters, one row each. Everything that lists them (the stored keys, the
/// shop, the booster bar, the free booster's draw, the progress reset, the durations, the looks)
/// reads them from here, so a new booster or character is a row, its texts and its look.
/// </summary>
/// <remarks>
/// The orders that saved games and the screens rely on are kept: the rows' order is the boosters'
/// stored order (the free booster's "random" index, the shop's rows), <see cref="Bar"/> the bar's,
/// and the characters' order their "Skin" values.
/// </remarks>
public sealed class GameCatalog
{
    public static readonly BoosterKind Magnet = new("Magnet", "magnet", 1, TextKeys.BoosterMagnet, TextKeys.BoosterMagnetAbout);
    public static readonly BoosterKind Acceleration = new("Acceleration", "lightning", 0, TextKeys.BoosterAcceleration, TextKeys.BoosterAccelerationAbout);
    public static readonly BoosterKind Invisibility = new("Invisibility", "eye", 2, TextKeys.BoosterInvisibility, TextKeys.BoosterInvisibilityAbout);
    public static readonly BoosterKind Hack = new("Hack", "chip", 3, TextKeys.BoosterHack, TextKeys.BoosterHackAbout);
    public static readonly BoosterKind Stun = new("Stun", "stun", 4, TextKeys.BoosterStun, TextKeys.BoosterStunAbout);

    // Krystal's and Jack's powers are applied by the boosters as they run; the others go into the stored durations.
    public static readonly Character Tobin = new(0, "Tobin", 0, FigureLooks.Character(Palette.Tobin, FigureFeature.Beanie),
        [new Power(Magnet.Name, 1)]);

    public static readonly Character Krystal = new(1, "Krystal", 500, FigureLooks.Character(Palette.Krystal, FigureFeature.Glasses),
        [new Power(Hack.Name, 2, PowerKind.AddedInLevel)]);

    public static readonly Character Jack = new(2, "Jack", 500, FigureLooks.Character(Palette.Jack, FigureFeature.Beard),
        [new Power(Stun.Name, 2, PowerKind.LongerInLevel, 2.01f)]);

    public static readonly Character Lucy = new(3, "Lucy", 750, FigureLooks.Character(Palette.Lucy, FigureFeature.Ponytail),
        [new Power(Invisibility.Name, 1)]);

    public static readonly Character Chan = new(4, "Chan", 1000, FigureLooks.Character(Palette.Chan, FigureFeature.Headband),
        [new Power(Acceleration.Name, 1), new Power(Invisibility.Name, 1)]);

    public static readonly Character Johny = new(5, "Johny", 1500, FigureLooks.Character(Palette.Johny, FigureFeature.Cap),
        [new Power(Acceleration.Name, 1)], walkFactor: 1.25f);

    /// <summary>The game as it ships.</summary>
    public static readonly GameCatalog Shipped = new([Magnet, Acceleration, Invisibility, Hack, Stun], [Tobin, Krystal, Jack, Lucy, Chan, Johny]);

    private readonly Dictionary<string, BoosterKind> boostersByName;
    private readonly Dictionary<string, Character> charactersByName;

    /// <summary>
    /// A catalog of these rows. Names are unique; the characters' indexes run 0, 1, 2, … in order, the
    /// first being the one a new player has; every power names a booster of the catalog.
    /// </summary>
    public GameCatalog(IReadOnlyList<BoosterKind> boosters, IReadOnlyList<Character> characters)
    {
        ArgumentNullException.ThrowIfNull(boosters);
        ArgumentNullException.ThrowIfNull(characters);
        if (characters.Count == 0)
        {
            throw new ArgumentException("a catalog needs a character to start with", nameof(characters));
        }

        Boosters = boosters;
        Characters = characters;
        boostersByName = boosters.ToDictionary(static b => b.Name, StringComparer.Ordinal);
        charactersByName = characters.ToDictionary(static c => c.Name, StringComparer.Ordinal);
        for (var i = 0; i < characters.Count; i++)
        {
            if (characters[i].Index != i)
            {
                throw new ArgumentException($"character {characters[i].Name} stands at {i} but has the index {characters[i].Index}", nameof(characters));
            }

            foreach (var power in characters[i].Powers)
            {
                if (!boostersByName.ContainsKey(power.Booster))
                {
                    throw new ArgumentException($"character {characters[i].Name} has a power on {power.Booster}, which is no booster of the catalog", nameof(characters));
                }
            }
        }

        Bar = [.. boosters.OrderBy(static b => b.BarOrder)];
    }

    /// <summary>The boosters in their stored order: the free booster's draw, the shop's rows and counts.</summary>
    public IReadOnlyList<BoosterKind> Boosters { get; }

    /// <summary>The boosters in the level's bar, left to right.</summary>
    public IReadOnlyList<BoosterKind> Bar { get; }

    /// <summary>The characters in "Skin" order.</summary>
    public IReadOnlyList<Character> Characters { get; }

    /// <summary>The one a new player has (and owns from the start).</summary>
    public Character First => Characters[0];

    public BoosterKind? BoosterNamed(string? name) => name is not null && boostersByName.TryGetValue(name, out var b) ? b : null;

    public Character? CharacterNamed(string? name) => name is not null && charactersByName.TryGetValue(name, out var c) ? c : null;

    /// <summary>The character of a "Skin" value; a value outside the list reads as the first character.</summary>
    public Character CharacterAt(int skin) => skin >= 0 && skin < Characters.Count ? Characters[skin] : First;

    /// <summary>The chosen character, a stray "Skin" value read as the first.</summary>
    public Character Chosen() => CharacterAt(PrefKeys.Skin.Get());

    /// <summary>
    /// The boosters in an order a screen or the design fixes: the named ones first, as named, then
    /// every other one in stored order.
    /// </summary>
    public IReadOnlyList<BoosterKind> InOrder(params BoosterKind[] first)
    {
        ArgumentNullException.ThrowIfNull(first);
        var named = first.Where(b => Boosters.Contains(b)).ToList();
        return [.. named, .. Boosters.Where(b => !named.Contains(b))];
    }

    /// <summary>This catalog with more rows after its own.</summary>
    public GameCatalog With(IEnumerable<BoosterKind>? boosters = null, IEnumerable<Character>? characters = null) =>
        new([.. Boosters, .. boosters ?? []], [.. Characters, .. characters ?? []]);
}
