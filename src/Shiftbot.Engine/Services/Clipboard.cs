namespace Shiftbot.Engine.Services;

/// <summary>The system clipboard (the desktop supplies the window's one).</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

/// <summary>A clipboard in memory: headless runs, and the fake of tests (it keeps every write).</summary>
public sealed class MemoryClipboard : IClipboard
{
    readonly List<string> _writes = new();
    string _text = "";

    public IReadOnlyList<string> Writes => _writes;

    public string GetText() => _text;

    public void SetText(string text)
    {
        _text = text ?? "";
        _writes.Add(_text);
    }
}
