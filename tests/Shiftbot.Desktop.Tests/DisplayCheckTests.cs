using Shiftbot.Desktop.Rendering;

namespace Shiftbot.Desktop.Tests;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "  ", false)]
    [InlineData(":99", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void Display_is_looked_for_in_DISPLAY_and_WAYLAND_DISPLAY(string? display, string? wayland, bool mayHaveDisplay)
    {
        string? reason = DisplayCheck.MissingDisplayReason(name => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        });

        if (mayHaveDisplay)
        {
            Assert.Null(reason);
        }
        else
        {
            Assert.NotNull(reason);
            Assert.Contains("DISPLAY", reason);
        }
    }
}
