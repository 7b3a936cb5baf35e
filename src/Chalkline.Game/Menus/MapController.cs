namespace Chalkline.Game.Menus;

/// <summary>
/// The level map. For now only the hook the level controller calls at a win; the map itself
/// (cells, difficulty panel, the unlocked-difficulty record) comes with the menus.
/// </summary>
public sealed class MapController
{
    public void RefreshListComplexity(string id, int level)
    {
        _ = id;
        _ = level;
    }
}
