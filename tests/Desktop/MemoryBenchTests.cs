/*
 * Checks the memory report that MemoryBench builds from Linux smaps data. Kind puts a mapping's
 * name into a readable group, and Mappings reads a smaps file and adds up the resident bytes for
 * each group. The first test fixes the group of sample names, and the second feeds Mappings a
 * small file written to the temp folder.
 */
using Zolta.Desktop;

namespace Zolta.Tests.Desktop;

public class MemoryBenchTests
{
    /// <summary>
    /// Some names could fit several groups, so the more specific one has to win: libLLVM is a
    /// native library but counts as the driver's compiler, and the two .dll rows are told apart by
    /// more than their extension.
    /// </summary>
    [Theory]
    [InlineData("", "anonymous (GC heap, arenas)")]
    [InlineData("[heap]", "C heap")]
    [InlineData("/usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", "GL driver's compiler (LLVM)")]
    [InlineData("/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", "GL driver")]
    [InlineData("/memfd:doublemapper (deleted)", "JIT code")]
    [InlineData("/usr/share/dotnet/shared/Microsoft.NETCore.App/10.0.12/libcoreclr.so", "runtime")]
    [InlineData("/usr/share/dotnet/shared/Microsoft.NETCore.App/10.0.12/System.Private.CoreLib.dll", "runtime")]
    [InlineData("/game/Zolta.Engine.dll", "managed assemblies")]
    [InlineData("/SYSV00000000 (deleted)", "shared with X")]
    [InlineData("/usr/lib/x86_64-linux-gnu/libX11.so.6.4.0", "other native libraries")]
    [InlineData("[stack]", "stacks")]
    public void Mappings_are_grouped_by_what_holds_them(string name, string kind) =>
        Assert.Equal(kind, MemoryBench.Kind(name));

    [Fact]
    public void Resident_sizes_are_summed_per_kind_from_the_smaps_format()
    {
        string path = Path.Combine(Path.GetTempPath(), $"smaps-{Guid.NewGuid():N}");
        // The two unnamed mappings must merge: 2048 + 512 = 2560 kB. Adding the Size or Pss lines
        // by mistake would push the heap above 30720 kB.
        File.WriteAllLines(path, new[]
        {
            "55d4c0a00000-55d4c3a00000 rw-p 00000000 00:00 0                          [heap]",
            "Size:              49152 kB",
            "Rss:               30720 kB",
            "Pss:               30720 kB",
            "7f1000000000-7f1004000000 rw-p 00000000 00:00 0 ",
            "Rss:                2048 kB",
            "7f2000000000-7f2000400000 r-xp 00000000 08:01 1234                       /usr/lib/libLLVM-15.so.1",
            "Rss:                1024 kB",
            "VmFlags: rd ex mr mw me",
            "7f3000000000-7f3000100000 rw-p 00000000 00:00 0 ",
            "Rss:                 512 kB",
        });
        try
        {
            var parts = MemoryBench.Mappings(path);
            Assert.Equal(30720L * 1024, parts["C heap"]);
            Assert.Equal(2560L * 1024, parts["anonymous (GC heap, arenas)"]);
            Assert.Equal(1024L * 1024, parts["GL driver's compiler (LLVM)"]);
            Assert.Equal(3, parts.Count);
        }
        finally { File.Delete(path); }
        // The finally block has deleted the file by now, so this shows that a missing file gives
        // an empty result instead of an exception.
        Assert.Empty(MemoryBench.Mappings(path));
    }
}
