using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>Scene references for authoring a grid (a cell template, a parent, the grid and a next-map price); no behaviour.</summary>
public sealed class GridCreator : Component
{
    public GameObjectTemplate? cellTemplate;
    public Transform? parent;
    public GridHelper? gridHelper;
    public double nextMapPrice;
}
