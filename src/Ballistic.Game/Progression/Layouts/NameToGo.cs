using Ballistic.Engine;

namespace TevrinGames;

/// <summary>Templates of layout objects by key, set in the scene.</summary>
public sealed class NameToGo : Dictionary<string, GameObjectTemplate>
{
    public NameToGo() : base(StringComparer.Ordinal) { }
}
