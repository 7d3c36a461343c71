using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Shiftbot.Desktop.Rendering;

/// <summary>
/// UI text. Uses DejaVu Sans (regular and bold) when the system has it, else raylib's built-in font.
/// A TrueType font is rasterised once per whole pixel size on first use and kept, so text drawn at
/// that size maps glyph pixels 1:1 onto the screen and stays crisp; positions are snapped to whole
/// pixels for the same reason. The built-in font is a bitmap font that is only crisp at multiples of
/// 10 px, so without a TrueType font sizes are snapped to those. Drawing allocates nothing: text is
/// encoded into a reused native buffer, for strings and spans alike. A UI that scales with the window
/// meets a new size on every resize step, so only the most recently used <see cref="Capacity"/> fonts
/// are kept.
/// </summary>
public sealed unsafe class FontCache : IDisposable
{
    public const string DefaultDirectory = "/usr/share/fonts/truetype/dejavu";

    /// <summary>Fonts kept loaded at most; the least recently used goes first.</summary>
    public const int Capacity = 40;

    const int MinSize = 4;
    const int MaxSize = 400;

    // ASCII, Latin-1 and the typographic punctuation UI texts tend to contain.
    static readonly int[] Codepoints = BuildCodepoints();

    readonly string? _regularPath;
    readonly string? _boldPath;
    readonly Dictionary<int, Entry> _fonts = new();
    readonly Font _defaultFont;

    long _uses;
    byte* _utf8;
    int _utf8Capacity;
    bool _disposed;

    /// <param name="directory">Folder holding DejaVuSans.ttf and DejaVuSans-Bold.ttf.</param>
    public FontCache(string directory = DefaultDirectory)
    {
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("FontCache needs an open window (InitWindow first).");
        }

        string regular = Path.Combine(directory, "DejaVuSans.ttf");
        string bold = Path.Combine(directory, "DejaVuSans-Bold.ttf");
        _regularPath = File.Exists(regular) ? regular : null;
        _boldPath = File.Exists(bold) ? bold : _regularPath;
        _defaultFont = Raylib.GetFontDefault();

        _utf8Capacity = 256;
        _utf8 = (byte*)NativeMemory.Alloc((nuint)_utf8Capacity);
    }

    /// <summary>Whether text is drawn with a TrueType font (false: raylib's built-in bitmap font).</summary>
    public bool HasTrueType => _regularPath is not null;

    /// <summary>The pixel size text of <paramref name="size"/> is actually drawn at.</summary>
    public int PixelSize(float size)
    {
        if (float.IsNaN(size))
        {
            size = MinSize;
        }

        if (HasTrueType)
        {
            return Math.Clamp((int)MathF.Round(size), MinSize, MaxSize);
        }

        return Math.Clamp((int)MathF.Round(size / 10f) * 10, 10, MaxSize);
    }

    /// <summary>The font used for <paramref name="size"/>, loaded on first use.</summary>
    public Font GetFont(float size, bool bold = false)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!HasTrueType)
        {
            return _defaultFont;
        }

        int px = PixelSize(size);
        int key = (px << 1) | (bold ? 1 : 0);
        if (_fonts.TryGetValue(key, out var entry))
        {
            entry.LastUse = ++_uses;
            return entry.Font;
        }

        if (_fonts.Count >= Capacity)
        {
            EvictLeastRecentlyUsed();
        }

        var font = Raylib.LoadFontEx(bold ? _boldPath! : _regularPath!, px, Codepoints, Codepoints.Length);
        if (font.Texture.Id == 0)
        {
            font = _defaultFont;
        }

        _fonts[key] = new Entry(font, ++_uses);
        return font;
    }

    /// <summary>Number of TrueType fonts currently loaded.</summary>
    public int LoadedCount => _fonts.Count;

    public Vector2 MeasureText(string text, float size, bool bold = false) =>
        MeasureText(text.AsSpan(), size, bold);

    /// <summary>Width and height in pixels of <paramref name="text"/> drawn at <paramref name="size"/>.</summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size, bool bold = false)
    {
        var font = GetFont(size, bold);
        int px = PixelSize(size);
        return Raylib.MeasureTextEx(font, Encode(text), px, Spacing(px));
    }

    public void DrawText(string text, Vector2 position, float size, Color color, bool bold = false) =>
        DrawText(text.AsSpan(), position, size, color, bold);

    /// <summary>Draws <paramref name="text"/> with its top-left corner at <paramref name="position"/> (pixels).</summary>
    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color color, bool bold = false)
    {
        var font = GetFont(size, bold);
        int px = PixelSize(size);
        var snapped = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        Raylib.DrawTextEx(font, Encode(text), snapped, px, Spacing(px), color);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var entry in _fonts.Values)
        {
            Unload(entry.Font);
        }

        _fonts.Clear();
        NativeMemory.Free(_utf8);
        _utf8 = null;
    }

    void EvictLeastRecentlyUsed()
    {
        int oldestKey = 0;
        long oldestUse = long.MaxValue;
        foreach (var (key, entry) in _fonts)
        {
            if (entry.LastUse < oldestUse)
            {
                oldestUse = entry.LastUse;
                oldestKey = key;
            }
        }

        var font = _fonts[oldestKey].Font;
        _fonts.Remove(oldestKey);

        // Text already queued this frame may still sample the atlas: draw it before the atlas goes.
        Rlgl.DrawRenderBatchActive();
        Unload(font);
    }

    void Unload(Font font)
    {
        if (font.Texture.Id != _defaultFont.Texture.Id)
        {
            Raylib.UnloadFont(font);
        }
    }

    // The built-in font's glyphs carry no gap of their own; raylib spaces them by a tenth of the size.
    float Spacing(int px) => HasTrueType ? 0f : px / 10f;

    sbyte* Encode(ReadOnlySpan<char> text)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _utf8Capacity)
        {
            _utf8Capacity = Math.Max(needed, _utf8Capacity * 2);
            _utf8 = (byte*)NativeMemory.Realloc(_utf8, (nuint)_utf8Capacity);
        }

        int written = Encoding.UTF8.GetBytes(text, new Span<byte>(_utf8, _utf8Capacity - 1));
        _utf8[written] = 0;
        return (sbyte*)_utf8;
    }

    sealed class Entry
    {
        public readonly Font Font;
        public long LastUse;

        public Entry(Font font, long lastUse)
        {
            Font = font;
            LastUse = lastUse;
        }
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c <= 255; c++)
        {
            list.Add(c);
        }

        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193 });
        return list.ToArray();
    }
}
