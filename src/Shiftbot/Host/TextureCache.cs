using System.Numerics;
using Raylib_cs;
using Shiftbot.Desktop.Rendering;
using Shiftbot.Engine.Rendering;

namespace Shiftbot.Desktop.Host;

/// <summary>
/// The engine's procedural texture descriptions as GPU textures, made the first time something draws
/// with them and kept by handle. A material's tiling is baked in: a texture tiled 4 × 2 becomes an image
/// holding the pattern 4 × 2 times (shrunk when that would pass 2048 pixels), so the unit meshes' UVs
/// show the right number of repeats; the offset is divided by the tiling to match.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    const int MaxTiles = 256;
    const int MaxImageSize = RuntimeTexture.MaxSize;

    readonly record struct Key(int Handle, int TilesX, int TilesY);

    sealed class Entry
    {
        public int LitId = -1;
        public Texture2D Unlit;
        public bool HasUnlit;
    }

    readonly Dictionary<Key, Entry> _entries = new();
    readonly List<Texture2D> _unlitTextures = new();
    LitRenderer? _renderer;
    int _generation = int.MinValue;

    /// <summary>
    /// Tiles baked for a material scale and the texture offset to pass with them; false when the
    /// material has no texture.
    /// </summary>
    public static bool Tiling(TextureHandle handle, Vector2 scale, Vector2 offset, out int tilesX, out int tilesY, out Vector2 bakedOffset)
    {
        tilesX = Tiles(scale.X);
        tilesY = Tiles(scale.Y);
        bakedOffset = new Vector2(offset.X / tilesX, offset.Y / tilesY);
        return handle.IsValid;
    }

    /// <summary>The lit renderer's texture id for a material's texture and tiling; 0 (plain white) for none. Outside Begin/End.</summary>
    public int LitTexture(LitRenderer renderer, TextureHandle handle, int tilesX, int tilesY)
    {
        var entry = Find(renderer, handle, tilesX, tilesY);
        if (entry == null) return 0;
        if (entry.LitId < 0)
        {
            entry.LitId = 0;
            if (TryMakeImage(handle, tilesX, tilesY, out var image))
            {
                entry.LitId = renderer.RegisterTexture(image);
                Raylib.UnloadImage(image);
            }
        }
        return entry.LitId;
    }

    /// <summary>A texture of its own for the unlit pass; false for none.</summary>
    public bool UnlitTexture(LitRenderer renderer, TextureHandle handle, int tilesX, int tilesY, out Texture2D texture)
    {
        texture = default;
        var entry = Find(renderer, handle, tilesX, tilesY);
        if (entry == null) return false;
        if (!entry.HasUnlit)
        {
            entry.HasUnlit = true;
            if (TryMakeImage(handle, tilesX, tilesY, out var image))
            {
                var t = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
                Raylib.GenTextureMipmaps(ref t);
                Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
                Raylib.SetTextureWrap(t, TextureWrap.Repeat);
                entry.Unlit = t;
                _unlitTextures.Add(t);
            }
        }
        texture = entry.Unlit;
        return texture.Id != 0;
    }

    Entry? Find(LitRenderer renderer, TextureHandle handle, int tilesX, int tilesY)
    {
        if (!handle.IsValid) return null;
        // A new app run (or another renderer) numbers its textures afresh.
        if (!ReferenceEquals(renderer, _renderer) || _generation != Textures.generation)
        {
            Clear();
            _renderer = renderer;
            _generation = Textures.generation;
        }
        var key = new Key(handle.Id, tilesX, tilesY);
        if (!_entries.TryGetValue(key, out var entry))
        {
            entry = new Entry();
            _entries.Add(key, entry);
        }
        return entry;
    }

    static int Tiles(float scale)
    {
        float a = MathF.Abs(scale);
        if (!float.IsFinite(a) || a < 1f) return 1;
        return Math.Min(MaxTiles, (int)MathF.Round(a));
    }

    static bool TryMakeImage(TextureHandle handle, int tilesX, int tilesY, out Image image)
    {
        image = default;
        var description = Textures.Get(handle);
        if (description == null) return false;
        int w = description.Width, h = description.Height;
        var pixels = description.RenderPixels();
        int tileW = Math.Max(1, Math.Min(w, MaxImageSize / tilesX));
        int tileH = Math.Max(1, Math.Min(h, MaxImageSize / tilesY));
        int outW = tileW * tilesX, outH = tileH * tilesY;
        image = Raylib.GenImageColor(outW, outH, new Color(0, 0, 0, 0));
        var dst = new Span<byte>(image.Data, outW * outH * 4);
        for (int y = 0; y < outH; y++)
        {
            int sy = (y % tileH) * h / tileH;
            for (int x = 0; x < outW; x++)
            {
                int sx = (x % tileW) * w / tileW;
                int s = (sy * w + sx) * 4, d = (y * outW + x) * 4;
                dst[d] = pixels[s];
                dst[d + 1] = pixels[s + 1];
                dst[d + 2] = pixels[s + 2];
                dst[d + 3] = pixels[s + 3];
            }
        }
        return true;
    }

    void Clear()
    {
        // The lit renderer owns (and unloads) its textures; ours are the unlit copies.
        foreach (var t in _unlitTextures) Raylib.UnloadTexture(t);
        _unlitTextures.Clear();
        _entries.Clear();
    }

    public void Dispose() => Clear();
}
