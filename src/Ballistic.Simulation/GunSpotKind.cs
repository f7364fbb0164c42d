namespace Ballistic.Simulation;

/// <summary>Where a gun can be seen: a merge place, a cell or free ground, with its screen point.</summary>
public enum GunSpotKind
{
    MergePlace,
    Cell,
    Field,
}
