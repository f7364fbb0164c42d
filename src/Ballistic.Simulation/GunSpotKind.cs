namespace Ballistic.Simulation;

/// <summary>Where a gun can stand: the merge row, a cell, or free ground on a map without cells.</summary>
public enum GunSpotKind
{
    MergePlace,
    Cell,
    Field,
}
