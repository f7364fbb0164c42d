using System.Globalization;

namespace Ballistic.Simulation;

/// <summary>One run of a sweep: its place in the whole sweep, the value it plays (index into the axis) and the seed.</summary>
public readonly record struct SweepJob(int Index, int ValueIndex, int Seed)
{
    /// <summary>The run's folder under "runs": the same in every part and in the unsharded sweep.</summary>
    public string Folder => string.Create(CultureInfo.InvariantCulture, $"{Index + 1:00000}-value{ValueIndex + 1}-seed{Seed}");
}
