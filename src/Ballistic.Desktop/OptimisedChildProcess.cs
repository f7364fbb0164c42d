using System.Diagnostics;

namespace Ballistic.Desktop;

/// <summary>
/// A simulation is one long busy loop, and a sweep puts one on every core. On a core that is never idle the runtime's
/// tiered compilation keeps postponing the optimised code (it waits for a quiet spell after the last new method, and
/// waits ten times longer on a single processor), so a run stayed in its first, unoptimised code and ran about three
/// times slower. Child runs are compiled optimised from the start, unless the caller's environment already chooses.
/// </summary>
public static class OptimisedChildProcess
{
    public const string TieredCompilationVariable = "DOTNET_TieredCompilation";

    public static void Apply(ProcessStartInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (!info.Environment.ContainsKey(TieredCompilationVariable)) info.Environment[TieredCompilationVariable] = "0";
    }
}
