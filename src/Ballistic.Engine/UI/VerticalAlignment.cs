/*
 * Top is 0, so a field left unset aligns to the top.
 */
namespace Ballistic.Engine;

public enum VerticalAlignment
{
    Top = 0,
    Middle = 1,
    Bottom = 2,
}
