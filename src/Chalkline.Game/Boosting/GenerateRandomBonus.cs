using Chalkline.Engine;
using Chalkline.Engine.UI;
using Chalkline.Game.Content;

namespace Chalkline.Game.Boosting;

/// <summary>
/// Draws the booster of the free booster bonus and shows its picture. A choice stays pending in
/// "Bonus" until it is claimed; a new one is drawn only while the bonus is available and none is pending.
/// </summary>
public sealed class GenerateRandomBonus : Behaviour
{
    public enum Boosters
    {
        Magnet = 0,
        Acceleration = 1,
        Invisibility = 2,
        Hack = 3,
        Stun = 4,
    }

    /// <summary>The boosters it draws from, in the order of <see cref="Boosters"/> and then any further ones.</summary>
    public GameCatalog Catalog = GameCatalog.Shipped;

    // Set in the scene: one picture per booster, in the catalog's order.
    public string[] SpriteBoosters = [];
    public Image? ImageBooster;
    public Func<bool>? CheckBooster;

    protected override void Start() => Draw();

    /// <summary>The pending booster, or null when "Bonus" names none of the catalog's.</summary>
    public static BoosterKind? Pending(GameCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        return catalog.BoosterNamed(PrefKeys.Bonus.Get());
    }

    /// <summary>Draws a booster if none is pending and the bonus is available, then shows the pending one.</summary>
    public void Draw()
    {
        CheckBooster ??= new WaitBonus().CheckBooster;
        var boosters = Catalog.Boosters;
        var pending = Pending(Catalog);
        if (pending is null)
        {
            if (!CheckBooster())
            {
                return;
            }

            var a = World.RequireCurrent().Services.Random.Range(0, boosters.Count);
            PrefKeys.Random.Set(a);
            pending = boosters[a];
            PrefKeys.Bonus.Set(pending.Name);
        }

        // The picture follows the name, so a stray "random" never picks one.
        var index = IndexOf(boosters, pending);
        if (ImageBooster is not null && index < SpriteBoosters.Length)
        {
            ImageBooster.Sprite = SpriteBoosters[index];
        }
    }

    private static int IndexOf(IReadOnlyList<BoosterKind> boosters, BoosterKind booster)
    {
        for (var i = 0; i < boosters.Count; i++)
        {
            if (boosters[i] == booster)
            {
                return i;
            }
        }

        return -1;
    }
}
