using System.Reflection.PortableExecutable;
using System.Runtime.InteropServices;

namespace EndToEnd.Tests;

/// <summary>
/// The game's build compiles its assemblies ahead of time (Precompile.targets): Halvessa.dll beside the tests is the
/// app project's output as its build leaves it. A plain IL image here means a start runs from the JIT again.
/// </summary>
[ParallelSafe]
public sealed class PrecompiledGameTests
{
    [Fact]
    public void The_games_assembly_comes_out_of_the_build_precompiled()
    {
        // The compiler's package runs on linux-x64 only; elsewhere the output stays IL.
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64)
            return;
        var path = Path.Combine(AppContext.BaseDirectory, "Halvessa.dll");
        using var reader = new PEReader(File.OpenRead(path));
        var header = reader.PEHeaders.CorHeader!;
        Assert.True(header.ManagedNativeHeaderDirectory.Size > 0, $"{path} has no ReadyToRun header: it is IL only.");
        // Still a full IL assembly beside its code: the PDB matches and the JIT can take any method the image cannot.
        Assert.True(reader.HasMetadata);
        Assert.True((header.Flags & CorFlags.ILLibrary) != 0, $"{path} is not marked as a precompiled IL library.");
    }
}
