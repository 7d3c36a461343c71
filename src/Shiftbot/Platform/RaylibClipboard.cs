using Raylib_cs;
using Shiftbot.Engine.Services;

namespace Shiftbot.Desktop.Platform;

/// <summary>The window's clipboard. Raylib reaches it through the window, so it works only while the window is open, on its thread.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText()
    {
        if (!Raylib.IsWindowReady()) return "";
        return Raylib.GetClipboardText_() ?? "";
    }

    public void SetText(string text)
    {
        if (!Raylib.IsWindowReady()) return;
        Raylib.SetClipboardText(text ?? "");
    }
}
