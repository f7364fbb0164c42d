using Ballistic.Engine;

namespace TevrinGames;

/// <summary>The layout authoring component: references only; the running game gives it no behaviour.</summary>
public sealed class LevelMaker : Component
{
    public NameToGo nameToGo = new();
    public Transform? levelParent;
    public int levelIndex;
    public int roadCount;
    public string roadTemplateKey = "";
    public string gameEndKey = "";
}
