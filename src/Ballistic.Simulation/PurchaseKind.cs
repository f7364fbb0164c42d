namespace Ballistic.Simulation;

/// <summary>What a press can buy.</summary>
public enum PurchaseKind
{
    NewGun,
    DropSpeed,
    DropValue,
    Cell,
    Area,
    NextMap,
}
