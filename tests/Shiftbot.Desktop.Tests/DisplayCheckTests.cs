using Shiftbot.Desktop.Rendering;

namespace Shiftbot.Desktop.Tests;

[Collection("Desktop")]
public sealed class DisplayCheckTests
{
    readonly DesktopFixture _fixture;

    public DisplayCheckTests(DesktopFixture fixture)
    {
        _fixture = fixture;
    }

    [Theory]
    [InlineData(null, null, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData("", "  ", "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(null, "wayland-0", "XWayland")]
    [InlineData(":99", null, null)]
    [InlineData(":0", "wayland-0", null)]
    public void Display_must_be_named_in_DISPLAY(string? display, string? wayland, string? reasonMentions)
    {
        string? reason = DisplayCheck.MissingDisplayReason(name => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        });

        if (reasonMentions is null)
        {
            Assert.Null(reason);
        }
        else
        {
            Assert.NotNull(reason);
            Assert.Contains(reasonMentions, reason);
        }
    }

    [DesktopFact]
    public void Probe_accepts_the_running_display_and_refuses_one_that_is_not_there()
    {
        // On the window's thread: Xlib connections are best kept to the thread GLFW uses.
        _fixture.Run(() =>
        {
            Assert.Null(DisplayCheck.ProbeDisplay(Environment.GetEnvironmentVariable("DISPLAY")!));
            string? reason = DisplayCheck.ProbeDisplay(":987");
            Assert.NotNull(reason);
            Assert.Contains("could not open the X display \":987\"", reason);
        });
    }
}
