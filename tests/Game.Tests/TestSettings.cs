using System.Runtime.CompilerServices;
using Game.Core;

namespace Game.Tests;

internal static class TestSettings
{
    // The game keeps process-wide values (the chosen stage, the party screen's slot, the caps of the
    // login); here each test gets its own set of them, so the tests can run side by side.
    [ModuleInitializer]
    internal static void OneSetOfProcessValuesPerTest() => ProcessState.PerFlow = true;
}
