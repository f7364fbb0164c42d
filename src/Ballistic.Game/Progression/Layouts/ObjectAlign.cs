namespace TevrinGames;

/// <summary>Which way an authored object faces (authoring side only).</summary>
public enum ObjectAlign
{
    Forward = 0,
    Left = 1,
    Right = 2,
    Back = 3,
}
