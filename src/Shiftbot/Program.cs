/*
 * Hands the arguments to a launch command whose Headless option picks HeadlessRun over
 * DesktopHost.
 */
using Shiftbot.Desktop.Host;

namespace Shiftbot.Desktop;

public static class Program
{
    public static int Main(string[] args) =>
        LaunchCommand.Run(LaunchCommand.Build(static options => options.Headless ? HeadlessRun.Run(options) : DesktopHost.Run(options)), args);
}
