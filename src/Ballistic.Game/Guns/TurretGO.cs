using System.Numerics;

namespace Ballistic.Game;

/// <summary>A saved gun: its level, where it came from ("a" from the field, "0" from a saved cell) and its x-y position.</summary>
public sealed class TurretGO
{
    public const string FIELD_ID = "a";
    public const string CELL_ID = "0";

    public int level;
    public string id = FIELD_ID;
    public Vec2D pos = new();

    public TurretGO() { }

    public TurretGO(int level, Vector3 position, string id)
    {
        this.level = level;
        this.id = id;
        pos = new Vec2D(position);
    }
}
