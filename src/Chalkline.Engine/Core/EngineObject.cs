using System.Diagnostics.CodeAnalysis;

namespace Chalkline.Engine;

/// <summary>Base of everything that lives in a world and can be destroyed.</summary>
public abstract class EngineObject
{
    /// <summary>True once destroyed: from then on the object counts as missing.</summary>
    public bool IsDestroyed { get; internal set; }
}

public static class EngineObjectExtensions
{
    /// <summary>
    /// The null test of the game's code: a reference to a destroyed object counts as missing,
    /// so a stale single-instance reference from an unloaded scene reads as empty.
    /// </summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
