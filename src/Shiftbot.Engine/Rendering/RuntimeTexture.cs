using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Rendering;

/// <summary>
/// A procedural texture described as data. The host turns a registered description into a GPU texture
/// the first time something draws with it, from the pixels of <see cref="RenderPixels"/>. Descriptions
/// are records: two equal descriptions are one texture. Every pattern tiles seamlessly except the
/// zebra crossing. Pixel rows run top to bottom, u (x) left to right.
/// </summary>
public abstract record RuntimeTexture
{
    public const int MaxSize = 2048;

    int _width = 64, _height = 64;

    public int Width { get => _width; init => _width = Math.Clamp(value, 1, MaxSize); }
    public int Height { get => _height; init => _height = Math.Clamp(value, 1, MaxSize); }

    /// <summary>RGBA, 8 bits a channel, Width × Height pixels, top row first.</summary>
    public byte[] RenderPixels()
    {
        var px = new byte[Width * Height * 4];
        RenderPixels(px);
        return px;
    }

    public void RenderPixels(Span<byte> rgba)
    {
        if (rgba.Length < Width * Height * 4) throw new ArgumentException("the buffer is smaller than the texture");
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                Put(rgba, (y * Width + x) * 4, Pixel(x, y));
    }

    /// <summary>The colour of one pixel.</summary>
    protected abstract Color Pixel(int x, int y);

    static void Put(Span<byte> px, int at, Color c)
    {
        px[at] = ToByte(c.r);
        px[at + 1] = ToByte(c.g);
        px[at + 2] = ToByte(c.b);
        px[at + 3] = ToByte(c.a);
    }

    static byte ToByte(float v) => (byte)(Mathf.Clamp01(v) * 255f + 0.5f);

    // ---- the kinds, as the scenes ask for them ----

    public static CheckerTexture Checker(Color a, Color b, int cells = 8, int size = 64)
        => new() { A = a, B = b, Cells = cells, Width = size, Height = size };

    public static NoiseTexture Noise(float scale, Color a, Color b, int size = 128, int seed = 1)
        => new() { Scale = scale, A = a, B = b, Width = size, Height = size, Seed = seed };

    public static StripesTexture Stripes(Color a, Color b, int stripes = 8, bool vertical = false, int size = 64)
        => new() { A = a, B = b, Count = stripes, Vertical = vertical, Width = size, Height = size };

    public static WindowsTexture Windows(Color wall, Color window, Color litWindow, int columns = 4, int rows = 6,
        float litFraction = 0.3f, int seed = 1, int size = 128)
        => new() { Wall = wall, Window = window, LitWindow = litWindow, Columns = columns, Rows = rows, LitFraction = litFraction, Seed = seed, Width = size, Height = size };

    public static RoadTexture Road(Color asphalt, Color marking, int lanes = 2, bool dashedCentre = true, bool zebra = false, int size = 128)
        => new() { Asphalt = asphalt, Marking = marking, Lanes = lanes, DashedCentre = dashedCentre, Zebra = zebra, Width = size, Height = size };

    public static GrassTexture Grass(Color dark, Color light, int size = 128, int seed = 1)
        => new() { Dark = dark, Light = light, Width = size, Height = size, Seed = seed };

    public static WaterTexture Water(Color deep, Color light, int waves = 4, int size = 128, int seed = 1)
        => new() { Deep = deep, Light = light, Waves = waves, Width = size, Height = size, Seed = seed };

    // ---- shared pattern helpers ----

    /// <summary>A well-mixed hash of a lattice point to 0..1.</summary>
    protected static float Hash01(int x, int y, int seed)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
        h ^= h >> 15; h *= 0x2C1B3C6Du;
        h ^= h >> 12; h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777216f;
    }

    /// <summary>Smooth value noise of period <paramref name="period"/> lattice cells over the unit square, 0..1.</summary>
    protected static float TiledNoise(float u, float v, int period, int seed)
    {
        period = Math.Max(1, period);
        float fx = u * period, fy = v * period;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        int Wrap(int i) => ((i % period) + period) % period;
        float a = Hash01(Wrap(x0), Wrap(y0), seed), b = Hash01(Wrap(x0 + 1), Wrap(y0), seed);
        float c = Hash01(Wrap(x0), Wrap(y0 + 1), seed), d = Hash01(Wrap(x0 + 1), Wrap(y0 + 1), seed);
        return Mathf.LerpUnclamped(Mathf.LerpUnclamped(a, b, tx), Mathf.LerpUnclamped(c, d, tx), ty);
    }

    /// <summary>Three octaves of <see cref="TiledNoise"/>, 0..1.</summary>
    protected static float Fractal(float u, float v, int period, int seed)
    {
        float sum = 0f, amp = 1f, total = 0f;
        for (int o = 0; o < 3; o++)
        {
            sum += TiledNoise(u, v, period << o, seed + o * 101) * amp;
            total += amp;
            amp *= 0.5f;
        }
        return sum / total;
    }

    protected float U(int x) => (x + 0.5f) / Width;
    protected float V(int y) => (y + 0.5f) / Height;
}

/// <summary>Squares of two colours, <see cref="Cells"/> across and down.</summary>
public sealed record CheckerTexture : RuntimeTexture
{
    int _cells = 8;
    public Color A { get; init; } = Color.White;
    public Color B { get; init; } = Color.Black;
    public int Cells { get => _cells; init => _cells = Math.Max(1, value); }

    protected override Color Pixel(int x, int y) => ((x * Cells / Width + y * Cells / Height) & 1) == 0 ? A : B;
}

/// <summary>Soft blotches from <see cref="A"/> to <see cref="B"/>; <see cref="Scale"/> is about how many blotches span the texture.</summary>
public sealed record NoiseTexture : RuntimeTexture
{
    float _scale = 4f;
    public Color A { get; init; } = Color.Black;
    public Color B { get; init; } = Color.White;
    public float Scale { get => _scale; init => _scale = float.IsFinite(value) ? Math.Clamp(value, 1f, 256f) : 4f; }
    public int Seed { get; init; } = 1;

    protected override Color Pixel(int x, int y) => Color.Lerp(A, B, Fractal(U(x), V(y), (int)MathF.Round(Scale), Seed));
}

/// <summary>Bands of two colours, across (horizontal) or down (vertical).</summary>
public sealed record StripesTexture : RuntimeTexture
{
    int _count = 8;
    public Color A { get; init; } = Color.White;
    public Color B { get; init; } = Color.Black;
    public int Count { get => _count; init => _count = Math.Max(1, value); }
    public bool Vertical { get; init; }

    protected override Color Pixel(int x, int y)
    {
        int band = Vertical ? x * Count * 2 / Width : y * Count * 2 / Height;
        return (band & 1) == 0 ? A : B;
    }
}

/// <summary>
/// A building facade: a grid of windows on a wall, <see cref="Columns"/> by <see cref="Rows"/> a tile, a
/// share of them lit (chosen by <see cref="Seed"/>), with a darker floor line under each row.
/// </summary>
public sealed record WindowsTexture : RuntimeTexture
{
    int _columns = 4, _rows = 6;
    float _lit = 0.3f;
    public Color Wall { get; init; } = new(0.55f, 0.55f, 0.58f);
    public Color Window { get; init; } = new(0.12f, 0.16f, 0.22f);
    public Color LitWindow { get; init; } = new(1f, 0.86f, 0.5f);
    public int Columns { get => _columns; init => _columns = Math.Max(1, value); }
    public int Rows { get => _rows; init => _rows = Math.Max(1, value); }
    public float LitFraction { get => _lit; init => _lit = Mathf.Clamp01(value); }
    public int Seed { get; init; } = 1;

    protected override Color Pixel(int x, int y)
    {
        float cu = U(x) * Columns, cv = V(y) * Rows;
        int cx = (int)cu, cy = (int)cv;
        float fu = cu - cx, fv = cv - cy;
        if (fv > 0.9f) return Wall * 0.8f; // floor line
        bool inWindow = fu > 0.2f && fu < 0.8f && fv > 0.2f && fv < 0.75f;
        if (!inWindow) return Wall;
        float h = Hash01(cx, cy, Seed);
        if (h < LitFraction) return LitWindow * (0.85f + 0.15f * Hash01(cy, cx, Seed + 7));
        // a faint reflection in the upper part of dark panes
        return fv < 0.35f ? Color.Lerp(Window, Wall, 0.15f) : Window;
    }
}

/// <summary>
/// A stretch of road, u across it and v along it: asphalt with solid edge lines, dashed lane lines and a
/// centre line (dashed, or solid when <see cref="DashedCentre"/> is false); with <see cref="Zebra"/> the
/// tile is a zebra crossing instead (bars along the road across the middle of the tile).
/// </summary>
public sealed record RoadTexture : RuntimeTexture
{
    int _lanes = 2;
    public Color Asphalt { get; init; } = new(0.2f, 0.2f, 0.22f);
    public Color Marking { get; init; } = new(0.95f, 0.95f, 0.9f);
    public int Lanes { get => _lanes; init => _lanes = Math.Clamp(value, 1, 16); }
    public bool DashedCentre { get; init; } = true;
    public bool Zebra { get; init; }

    const float LineHalfWidth = 0.015f;
    const int DashesPerTile = 2;

    protected override Color Pixel(int x, int y)
    {
        float u = U(x), v = V(y);
        var ground = Color.Lerp(Asphalt, Asphalt * 1.25f, TiledNoise(u, v, 16, 3));
        if (Zebra)
        {
            bool band = v > 0.2f && v < 0.8f && u > 0.08f && u < 0.92f;
            return band && ((int)(u * 10f) & 1) == 0 ? Marking : ground;
        }
        if (Near(u, 0.05f) || Near(u, 0.95f)) return Marking;
        bool dashOn = v * DashesPerTile % 1f < 0.5f;
        for (int i = 1; i < Lanes; i++)
        {
            float at = 0.05f + 0.9f * i / Lanes;
            if (!Near(u, at)) continue;
            bool centre = Lanes % 2 == 0 && i == Lanes / 2;
            if (centre && !DashedCentre) return Marking;
            return dashOn ? Marking : ground;
        }
        return ground;
    }

    static bool Near(float u, float at) => MathF.Abs(u - at) <= LineHalfWidth;
}

/// <summary>Grass: blotches between two greens with lighter blades.</summary>
public sealed record GrassTexture : RuntimeTexture
{
    public Color Dark { get; init; } = new(0.18f, 0.38f, 0.12f);
    public Color Light { get; init; } = new(0.35f, 0.6f, 0.2f);
    public int Seed { get; init; } = 1;

    protected override Color Pixel(int x, int y)
    {
        var c = Color.Lerp(Dark, Light, Fractal(U(x), V(y), 4, Seed));
        return Hash01(x, y, Seed + 13) > 0.93f ? Color.Lerp(c, Light * 1.2f, 0.6f) : c;
    }
}

/// <summary>Water: ripples of whole wave counts across the tile over soft noise.</summary>
public sealed record WaterTexture : RuntimeTexture
{
    int _waves = 4;
    public Color Deep { get; init; } = new(0.05f, 0.2f, 0.4f);
    public Color Light { get; init; } = new(0.3f, 0.55f, 0.75f);
    public int Waves { get => _waves; init => _waves = Math.Clamp(value, 1, 64); }
    public int Seed { get; init; } = 1;

    protected override Color Pixel(int x, int y)
    {
        float u = U(x), v = V(y);
        float n = Fractal(u, v, 4, Seed);
        float ripple = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * (Waves * (u + v) + n * 0.8f));
        return Color.Lerp(Deep, Light, 0.65f * n + 0.35f * ripple * ripple);
    }
}

/// <summary>
/// The registry of procedural textures. Registering a description gives its handle; an equal
/// description gives the same handle, so a thousand facades share one texture. The host looks
/// descriptions up by handle and uploads each once.
/// </summary>
[ResetOnAppStart]
public static class Textures
{
    static readonly List<RuntimeTexture> List = new();
    static readonly Dictionary<RuntimeTexture, TextureHandle> Ids = new();

    /// <summary>Bumped at every app start: a host holding GPU textures of an earlier run drops them.</summary>
    public static int generation { get; private set; }

    public static int count => List.Count;

    internal static void ResetStatics()
    {
        List.Clear();
        Ids.Clear();
        generation++;
    }

    public static TextureHandle Register(RuntimeTexture description)
    {
        ArgumentNullException.ThrowIfNull(description);
        if (Ids.TryGetValue(description, out var h)) return h;
        List.Add(description);
        h = new TextureHandle(List.Count);
        Ids.Add(description, h);
        return h;
    }

    /// <summary>The description behind a handle, or null for none or a handle of another run.</summary>
    public static RuntimeTexture? Get(TextureHandle handle)
        => handle.Id >= 1 && handle.Id <= List.Count ? List[handle.Id - 1] : null;
}
