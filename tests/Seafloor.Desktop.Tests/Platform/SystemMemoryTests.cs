/*
 * Checks that total memory is parsed from meminfo text into whole megabytes, and that the live
 * query is positive and, on Linux, equals the parse of the real file.
 */
using Seafloor.Desktop.Platform;

namespace Seafloor.Desktop.Tests.Platform;

public class SystemMemoryTests
{
    /// <summary>
    /// 16303808 kB / 1024 is 15921.69, expected as 15921: the fraction is dropped, not rounded.
    /// </summary>
    [Theory]
    [InlineData("MemTotal:       16303808 kB\nMemFree:         1234 kB\n", 15921)]
    [InlineData("MemFree: 1 kB\nMemTotal: 4198400 kB\n", 4100)]
    [InlineData("MemFree: 1 kB\n", null)]
    [InlineData("MemTotal: lots kB\n", null)]
    [InlineData("", null)]
    public void The_total_is_read_from_the_kernel_text_or_not_at_all(string text, int? megabytes)
    {
        Assert.Equal(megabytes, SystemMemory.FromMemInfo(text));
    }

    [Fact]
    public void The_machine_reports_its_own_memory()
    {
        int mb = SystemMemory.Megabytes();
        Assert.True(mb > 0);
        if (OperatingSystem.IsLinux() && File.Exists("/proc/meminfo"))
            Assert.Equal(SystemMemory.FromMemInfo(File.ReadAllText("/proc/meminfo")), mb);
    }
}
