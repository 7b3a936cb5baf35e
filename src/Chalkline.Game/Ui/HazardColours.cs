using Chalkline.Engine;

namespace Chalkline.Game.Ui;

/// <summary>The two colour schemes: the usual one, and one whose hazards and exit red–green colour-blind players tell apart.</summary>
public enum ColourScheme
{
    Normal,
    Safe,
}

/// <summary>
/// The colours of what a player must tell apart at a glance: the laser, the exit and the cell.
/// The safe scheme keeps them apart for protanopes and deuteranopes too (a deep crimson beam, a
/// blue exit, an amber cell); in both, the shapes differ as well (striped emitters, arrows on the exit).
/// </summary>
public sealed record HazardColours(Color LaserBeam, Color LaserPlate, Color LaserCable, Color FinishZone, Color FinishEdge, Color ExitMark, Color CellFloor)
{
    public static readonly HazardColours Normal = new(Palette.LaserBeam, Palette.LaserPlate, Palette.LaserCable, Palette.FinishZone, Palette.FinishEdge,
        Palette.ExitMark, Palette.CellFloor);

    public static readonly HazardColours Safe = new(Palette.SafeLaserBeam, Palette.SafeLaserPlate, Palette.SafeLaserCable, Palette.SafeFinishZone,
        Palette.SafeFinishEdge, Palette.ExitMark, Palette.SafeCellFloor);

    public static HazardColours For(ColourScheme scheme) => scheme == ColourScheme.Safe ? Safe : Normal;

    /// <summary>"normal" or "safe", any case, blanks ignored; null for anything else.</summary>
    public static ColourScheme? Parse(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "normal" => ColourScheme.Normal,
        "safe" => ColourScheme.Safe,
        _ => null,
    };

    /// <summary>The word the setting stores.</summary>
    public static string Name(ColourScheme scheme) => scheme == ColourScheme.Safe ? "safe" : "normal";
}
