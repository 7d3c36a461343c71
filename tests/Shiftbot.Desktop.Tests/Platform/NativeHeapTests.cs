using Shiftbot.Desktop.Platform;
using Xunit;

namespace Shiftbot.Desktop.Tests.Platform;

public class NativeHeapTests
{
    // A wrong library or entry name fails quietly in the game (it only costs speed), so it is caught here.
    [Fact]
    public void The_heap_settings_take_on_glibc()
    {
        Assert.True(NativeHeap.KeepFreedMemory());
    }
}
