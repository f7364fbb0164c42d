using System.Numerics;

namespace Ballistic.Game;

/// <summary>Anything a bullet can hit: the ball and the special ball.</summary>
public interface IShootable
{
    /// <summary>
    /// A bullet hit this object. <paramref name="position"/> is where the shooter stands, <paramref name="dmg"/>
    /// and <paramref name="multiplier"/> are the shooter's; a damage of -1 asks a ball to clone itself.
    /// </summary>
    void OnShot(Vector3 position, float dmg, float multiplier);
}
