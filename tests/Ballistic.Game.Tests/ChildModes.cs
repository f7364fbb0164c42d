using Ballistic.Game.Tests.Core;

namespace Ballistic.Game.Tests;

/// <summary>
/// The entry point of this assembly, for child processes that tests start and kill. The test host loads the
/// assembly as a library and never calls it.
/// </summary>
public static class ChildModes
{
    public static int Main(string[] args) => args switch
    {
        [SaveLoopChild.Mode, var folder] => SaveLoopChild.Run(folder, Console.Out),
        _ => 2,
    };
}
