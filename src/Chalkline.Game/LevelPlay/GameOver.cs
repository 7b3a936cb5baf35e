using Chalkline.Engine;
using Chalkline.Game.Ui;

namespace Chalkline.Game.LevelPlay;

/// <summary>The buttons of the game-over screen. A loss stored nothing, so "Game" replays the same level.</summary>
public sealed class GameOver : Behaviour
{
    public void StartGame() => SceneManager.LoadScene(SceneNames.Game);

    public void GoToMenu() => SceneManager.LoadScene(SceneNames.Menu);
}
