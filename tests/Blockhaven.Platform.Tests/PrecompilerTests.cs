using Blockhaven.Platform.Runtime;

namespace Blockhaven.Platform.Tests;

public class PrecompilerTests
{
    [Fact]
    public void Compiles_the_world_building_code_and_passes_over_what_cannot_be_compiled_ahead()
    {
        // An open generic type, an interface and an abstract class among them: nothing to compile, and no failure.
        var odd = new[] { typeof(List<>), typeof(IDisposable), typeof(Component) };
        int compiled = Precompiler.Compile(odd.Concat(Precompiler.worldBuilding));
        Assert.True(compiled > Precompiler.worldBuilding.Count() * 5, $"only {compiled} methods compiled");
        Assert.Equal(0, Precompiler.Compile([typeof(List<>), typeof(IDisposable)]));
    }
}
