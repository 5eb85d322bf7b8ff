using System.Runtime.CompilerServices;

namespace CragRescue.Game.Tests;

static class TestAssembly
{
    // Runs before any test of this assembly: every test may ask the log what a launch reported.
#pragma warning disable CA2255 // a test assembly is where this belongs
    [ModuleInitializer]
    internal static void Start() => LogCapture.Install();
#pragma warning restore CA2255
}
