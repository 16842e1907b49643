// Test classes run one at a time, in one shared collection, unless they say otherwise: the preference store, game
// singletons, content caches (models, materials, sounds), GameContent.Root, files and environment variables are
// process-wide. A class that touches none of those in this process (it only starts child processes with data
// folders of their own, or only reads immutable tables and the source tree, or makes runtimes of its own and
// nothing else) may run beside the rest by naming a collection of its own, [Collection(nameof(ThatClass))], or one
// it shares with classes it must not overlap (TestCollections.DesktopProcesses). Rule in notes/CONVENTIONS.md.
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerAssembly, DisableTestParallelization = false)]

namespace Zolta.Tests
{
    /// <summary>Collections shared by classes that run beside the serial rest but not beside each other.</summary>
    internal static class TestCollections
    {
        /// <summary>Classes that start the game in a window of its own, each under an X server.</summary>
        public const string DesktopProcesses = "Desktop processes";
    }
}
