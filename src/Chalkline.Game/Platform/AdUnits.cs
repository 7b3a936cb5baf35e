using System.Globalization;

namespace Chalkline.Game.Platform;

/// <summary>
/// The advertisement unit ids by level index, one list per kind: the hint slots, the double reward
/// and the interstitial. They belong to the deployment; the defaults name the slot and the level.
/// </summary>
public sealed record AdUnits(IReadOnlyList<string> Pods, IReadOnlyList<string> Rew, IReadOnlyList<string> Inss)
{
    /// <summary>Level indexes 0 to 50 have an entry: a stored "Level" is at most one past the last level.</summary>
    public const int Count = 51;

    public static AdUnits Default { get; } = new(Named("pods"), Named("rew"), Named("inss"));

    /// <summary>The defaults with the kinds the settings name ("pods", "rew", "inss") replaced.</summary>
    public static AdUnits From(IReadOnlyDictionary<string, IReadOnlyList<string>> named)
    {
        ArgumentNullException.ThrowIfNull(named);
        return new(named.GetValueOrDefault("pods") ?? Default.Pods, named.GetValueOrDefault("rew") ?? Default.Rew, named.GetValueOrDefault("inss") ?? Default.Inss);
    }

    private static string[] Named(string slot) =>
        Enumerable.Range(0, Count).Select(i => slot + "-" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
}
