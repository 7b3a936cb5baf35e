using System.Text.RegularExpressions;
using Chalkline.Game.Content;
using Chalkline.Game.Services;

namespace Chalkline.Tests.Desktop.Modes;

/// <summary>A test that needs a level file; skipped, saying so, when the file is not there.</summary>
public sealed class LevelFileFactAttribute : FactAttribute
{
    public LevelFileFactAttribute(int levelNumber)
    {
        var path = Path.Combine(new GameConfig().LevelsFolder, LevelCatalog.FileNameOf(levelNumber - 1));
        if (!File.Exists(path))
        {
            Skip = $"{path} is missing";
        }
    }
}
