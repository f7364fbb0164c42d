/*
 * Holds object tags as constants, usable where C# requires compile-time values.
 */
namespace Ballistic.Game;

/// <summary>Object tags.</summary>
public static class Tag
{
    public const string PLAYER = "Player";
    public const string BALL = "Ball";
}
