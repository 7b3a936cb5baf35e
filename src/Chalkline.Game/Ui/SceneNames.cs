namespace Chalkline.Game.Ui;

/// <summary>The names the game's scenes are registered and loaded by.</summary>
public static class SceneNames
{
    public const string Menu = "Menu";
    public const string Game = "Game";
    public const string GameWin = "GameWin";
    public const string GameOver = "GameOver";

    // The level editor's screen and its test play.
    public const string Editor = "Editor";
    public const string EditorPlay = "EditorPlay";
}
