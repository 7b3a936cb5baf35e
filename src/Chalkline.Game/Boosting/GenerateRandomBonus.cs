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

    /// <summary>The five booster kinds in the order of <see cref="Boosters"/>.</summary>
    public static readonly string[] Names = [.. PrefKeys.BoosterNames];

    // Set in the scene: one picture per booster, in the order of the enumeration.
    public string[] SpriteBoosters = [];
    public Image? ImageBooster;
    public Func<bool>? CheckBooster;

    protected override void Start() => Draw();

    /// <summary>The pending booster's name, or null when "Bonus" names none of the five.</summary>
    public static string? Pending()
    {
        var name = PrefKeys.Bonus.Get();
        return Array.IndexOf(Names, name) >= 0 ? name : null;
    }

    /// <summary>Draws a booster if none is pending and the bonus is available, then shows the pending one.</summary>
    public void Draw()
    {
        CheckBooster ??= new WaitBonus().CheckBooster;
        var name = Pending();
        if (name is null)
        {
            if (!CheckBooster())
            {
                return;
            }

            var a = World.RequireCurrent().Services.Random.Range(0, Names.Length);
            PrefKeys.Random.Set(a);
            PrefKeys.Bonus.Set(Names[a]);
            name = Names[a];
        }

        // The picture follows the name, so a stray "random" never picks one.
        var index = Array.IndexOf(Names, name);
        if (ImageBooster is not null && index < SpriteBoosters.Length)
        {
            ImageBooster.Sprite = SpriteBoosters[index];
        }
    }
}
