using System.Runtime.InteropServices;
using Stormcover;

namespace Stormcover.Game.Tests.program;

public class NativeHeapTests
{
    [Fact]
    public void The_arena_limit_reaches_glibc_where_there_is_one()
    {
        // A wrong library or entry point name would fail quietly at launch; here it shows.
        bool glibc = OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out _);
        Assert.Equal(glibc, NativeHeap.ShareArenas());
    }
}
