namespace Ballistic.Game;

/// <summary>Scenes loaded by the text of their member: the play field is "Dev".</summary>
public enum SceneNames
{
    Dev = 0,
}
