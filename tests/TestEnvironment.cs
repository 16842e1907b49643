/*
 * Runs when the test assembly is loaded, before its other code, and points ZOLTA_DATA_DIR at a
 * temporary folder named after the process, unless the variable is already set.
 */
using System.Runtime.CompilerServices;

namespace Zolta.Tests;

internal static class TestEnvironment
{
    /// <summary>Keeps every test away from the player's real data folder.</summary>
    [ModuleInitializer]
    internal static void Init()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ZOLTA_DATA_DIR")))
        {
            var dir = Path.Combine(Path.GetTempPath(), "zolta-tests-" + Environment.ProcessId);
            Directory.CreateDirectory(dir);
            Environment.SetEnvironmentVariable("ZOLTA_DATA_DIR", dir);
        }
    }
}
