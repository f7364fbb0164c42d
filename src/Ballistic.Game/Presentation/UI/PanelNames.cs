/*
 * Numbers the full-screen panels explicitly; a default-initialised value equals MainMenu.
 */
namespace Ballistic.Game;

/// <summary>The full-screen panels.</summary>
public enum PanelNames
{
    MainMenu = 0,
    InGame = 1,
    GameWin = 2,
    GameLose = 3,
    LoadingScreen = 4,
}
