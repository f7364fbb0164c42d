/*
 * Column of a text anchor: Text reads it as the anchor value modulo 3, so these numbers must stay
 * 0 to 2.
 */
namespace Ballistic.Engine;

public enum HorizontalAlignment
{
    Left = 0,
    Center = 1,
    Right = 2,
}
