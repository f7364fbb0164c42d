using System.Reflection;
using Ballistic.Engine;

namespace Ballistic.Game.Tests;

public class StaticResetsTests
{
    /// <summary>A new world finds the resets in the assemblies' metadata: the same methods, in the same order, as a look at every type.</summary>
    [Fact]
    public void MetadataFindsTheResetsEveryTypeHolds()
    {
        foreach (var asm in new[] { typeof(World).Assembly, typeof(GameManager).Assembly })
        {
            var byTypes = StaticResets.FindInTypes(asm);
            var byMetadata = StaticResets.FindInMetadata(asm);
            Assert.NotNull(byMetadata);
            Assert.NotEmpty(byTypes);
            Assert.Equal(byTypes.Select(Name), byMetadata!.Select(Name));
        }
    }

    private static string Name(MethodInfo m) => m.DeclaringType!.FullName + "." + m.Name;
}
