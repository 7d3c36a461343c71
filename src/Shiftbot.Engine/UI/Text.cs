using System.Numerics;
using System.Text;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A stretch of text with one style. Runs may contain line breaks; the host lays them out in order,
/// wrapping inside the label's rectangle when <see cref="Text.wrap"/> is on.
/// </summary>
public readonly struct TextRun
{
    public readonly string text;
    /// <summary>Whether <see cref="color"/> applies; otherwise the run takes the label's colour.</summary>
    public readonly bool hasColor;
    public readonly Color color;
    public readonly bool bold;
    public readonly bool italic;
    /// <summary>Font size in layout units; 0 means the label's size.</summary>
    public readonly int size;
    /// <summary>Index of the link this run belongs to, or -1.</summary>
    public readonly int link;

    public TextRun(string text, bool hasColor, Color color, bool bold, bool italic, int size, int link)
    {
        this.text = text; this.hasColor = hasColor; this.color = color; this.bold = bold; this.italic = italic; this.size = size; this.link = link;
    }
}

/// <summary>
/// A text label. With <see cref="richText"/> on, the tags &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]|name&gt;,
/// &lt;size=N&gt; and &lt;link="id"&gt; (each closed by its &lt;/...&gt;) style the text; other tags show as written.
/// The text is split into <see cref="runs"/> once per change. Links: the host reports where it drew each
/// link (<see cref="AddLinkRect"/>) and the game asks <see cref="FindLinkAt"/>.
/// </summary>
public sealed class Text : Graphic
{
    string _text = "";
    bool _richText = true;
    bool _dirty = true;
    string _plain = "";
    readonly List<TextRun> _runs = new(4);
    readonly List<string> _linkIds = new(1);
    readonly List<(int link, Rect rect)> _linkRects = new(2);

    /// <summary>Size in layout units (scaled with the canvas like everything else).</summary>
    public int fontSize = 14;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool bold;
    public bool italic;
    /// <summary>Wrap at the rectangle's width; off lets lines run past it.</summary>
    public bool wrap = true;
    /// <summary>A figure that may grow too long for its box (a balance) is drawn smaller until it fits, on one line.</summary>
    public bool shrinkToFit;
    public float lineSpacing = 1f;

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(value, _text, StringComparison.Ordinal)) return;
            _text = value;
            _dirty = true;
        }
    }

    public bool richText
    {
        get => _richText;
        set { if (_richText != value) { _richText = value; _dirty = true; } }
    }

    /// <summary>The styled stretches of the text, in order. Index it (Count / [i]) in per-frame code: foreach over the interface allocates.</summary>
    public IReadOnlyList<TextRun> runs { get { Refresh(); return _runs; } }

    /// <summary>The text without its tags.</summary>
    public string plainText { get { Refresh(); return _plain; } }

    public int linkCount { get { Refresh(); return _linkIds.Count; } }

    /// <summary>The identifier of link <paramref name="index"/>, or "" when there is none.</summary>
    public string GetLinkId(int index)
    {
        Refresh();
        return (uint)index < (uint)_linkIds.Count ? _linkIds[index] : "";
    }

    /// <summary>Host: forget the link rectangles before reporting this frame's layout.</summary>
    public void ClearLinkRects() => _linkRects.Clear();

    /// <summary>Host: link <paramref name="linkIndex"/> was drawn over this screen rectangle (one per line it spans).</summary>
    public void AddLinkRect(int linkIndex, Rect screenRect)
    {
        if (linkIndex < 0) return;
        _linkRects.Add((linkIndex, screenRect));
    }

    /// <summary>The link drawn under the screen point, or -1.</summary>
    public int FindLinkAt(Vector2 screenPoint)
    {
        Refresh();
        for (int i = _linkRects.Count - 1; i >= 0; i--)
        {
            var (link, rect) = _linkRects[i];
            if (link < _linkIds.Count && rect.Contains(screenPoint)) return link;
        }
        return -1;
    }

    void Refresh()
    {
        if (!_dirty) return;
        _dirty = false;
        _runs.Clear();
        _linkIds.Clear();
        _linkRects.Clear();
        if (!_richText || _text.IndexOf('<') < 0)
        {
            if (_text.Length > 0) _runs.Add(new TextRun(_text, false, default, false, false, 0, -1));
            _plain = _text;
            return;
        }
        _plain = RichTextParser.Parse(_text, _runs, _linkIds);
    }
}

/// <summary>Splits tagged text into runs. Runs only when a label's text changes.</summary>
static class RichTextParser
{
    internal static string Parse(string s, List<TextRun> runs, List<string> links)
    {
        var colors = new List<Color>();
        var sizes = new List<int>();
        int boldDepth = 0, italicDepth = 0, link = -1;
        var pending = new StringBuilder();
        var plain = new StringBuilder(s.Length);

        void Flush()
        {
            if (pending.Length == 0) return;
            bool hasColor = colors.Count > 0;
            runs.Add(new TextRun(pending.ToString(), hasColor, hasColor ? colors[^1] : default,
                boldDepth > 0, italicDepth > 0, sizes.Count > 0 ? sizes[^1] : 0, link));
            pending.Clear();
        }

        int i = 0;
        while (i < s.Length)
        {
            char ch = s[i];
            if (ch == '<')
            {
                int close = s.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = s.AsSpan(i + 1, close - i - 1);
                    if (TryApply(tag, colors, sizes, ref boldDepth, ref italicDepth, ref link, links, Flush))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            pending.Append(ch);
            plain.Append(ch);
            i++;
        }
        Flush();
        return plain.ToString();
    }

    static bool TryApply(ReadOnlySpan<char> tag, List<Color> colors, List<int> sizes, ref int bold, ref int italic, ref int link,
        List<string> links, Action flush)
    {
        if (tag.SequenceEqual("b")) { flush(); bold++; return true; }
        if (tag.SequenceEqual("/b")) { flush(); if (bold > 0) bold--; return true; }
        if (tag.SequenceEqual("i")) { flush(); italic++; return true; }
        if (tag.SequenceEqual("/i")) { flush(); if (italic > 0) italic--; return true; }
        if (tag.SequenceEqual("/color")) { flush(); if (colors.Count > 0) colors.RemoveAt(colors.Count - 1); return true; }
        if (tag.SequenceEqual("/size")) { flush(); if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1); return true; }
        if (tag.SequenceEqual("/link")) { flush(); link = -1; return true; }
        if (tag.StartsWith("color="))
        {
            if (!TryColor(Unquote(tag[6..]), out var c)) return false;
            flush(); colors.Add(c); return true;
        }
        if (tag.StartsWith("size="))
        {
            if (!int.TryParse(Unquote(tag[5..]), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) || n <= 0)
                return false;
            flush(); sizes.Add(n); return true;
        }
        if (tag.StartsWith("link="))
        {
            flush();
            links.Add(Unquote(tag[5..]).ToString());
            link = links.Count - 1;
            return true;
        }
        return false;
    }

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        v = v.Trim();
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }

    static bool TryColor(ReadOnlySpan<char> v, out Color c)
    {
        c = default;
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out uint n))
                return false;
            if (hex.Length == 6) n = (n << 8) | 0xFF;
            c = Color.FromBytes((byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n);
            return true;
        }
        uint? rgb = v.ToString().ToLowerInvariant() switch
        {
            "aqua" or "cyan" => 0x00FFFF, "black" => 0x000000, "blue" => 0x0000FF, "brown" => 0xA52A2A,
            "darkblue" => 0x0000A0, "fuchsia" or "magenta" => 0xFF00FF, "green" => 0x008000, "grey" or "gray" => 0x808080,
            "lightblue" => 0xADD8E6, "lime" => 0x00FF00, "maroon" => 0x800000, "navy" => 0x000080, "olive" => 0x808000,
            "orange" => 0xFFA500, "purple" => 0x800080, "red" => 0xFF0000, "silver" => 0xC0C0C0, "teal" => 0x008080,
            "white" => 0xFFFFFF, "yellow" => 0xFFFF00,
            _ => null,
        };
        if (rgb == null) return false;
        c = Color.FromHex(rgb.Value);
        return true;
    }
}
