using System.Numerics;
using Raylib_cs;
using Shiftbot.Desktop.Rendering;
using Shiftbot.Engine.Rendering;

namespace Shiftbot.Desktop.Host;

/// <summary>
/// The engine's procedural texture descriptions as GPU textures, made the first time something draws
/// with them and kept by handle, at their own size. A material's tiling is not baked in: the shaders
/// repeat the texture across the mesh, so one small texture serves every tiling (baking made one
/// image per tiling, up to 2048 pixels square, and cost the first frame several hundred milliseconds).
/// </summary>
sealed unsafe class TextureCache : IDisposable
{
    const int MaxTiles = LitRenderer.MaxTiles;

    // texture handle -> the lit renderer's id (0, plain white, when the texture cannot be made)
    readonly Dictionary<int, int> _ids = new();
    LitRenderer? _renderer;
    int _generation = int.MinValue;

    /// <summary>
    /// Whole repeats for a material scale (1 to <see cref="MaxTiles"/> each way) and the texture offset
    /// to pass with them; false when the material has no texture.
    /// </summary>
    public static bool Tiling(TextureHandle handle, Vector2 scale, Vector2 offset, out int tilesX, out int tilesY, out Vector2 textureOffset)
    {
        tilesX = Tiles(scale.X);
        tilesY = Tiles(scale.Y);
        textureOffset = offset;
        return handle.IsValid;
    }

    /// <summary>The lit renderer's texture id for a material's texture; 0 (plain white) for none. Outside Begin/End.</summary>
    public int LitTexture(LitRenderer renderer, TextureHandle handle)
    {
        if (!handle.IsValid) return 0;
        // A new app run (or another renderer) numbers its textures afresh.
        if (!ReferenceEquals(renderer, _renderer) || _generation != Textures.generation)
        {
            Clear();
            _renderer = renderer;
            _generation = Textures.generation;
        }
        if (_ids.TryGetValue(handle.Id, out int id)) return id;
        // white from here on if the image cannot be made or loaded
        _ids.Add(handle.Id, 0);
        if (!TryMakeImage(handle, out var image)) return 0;
        id = renderer.RegisterTexture(image);
        Raylib.UnloadImage(image);
        _ids[handle.Id] = id;
        return id;
    }

    static int Tiles(float scale)
    {
        float a = MathF.Abs(scale);
        if (!float.IsFinite(a) || a < 1f) return 1;
        return Math.Min(MaxTiles, (int)MathF.Round(a));
    }

    static bool TryMakeImage(TextureHandle handle, out Image image)
    {
        image = default;
        var description = Textures.Get(handle);
        if (description == null) return false;
        int w = description.Width, h = description.Height;
        image = Raylib.GenImageColor(w, h, new Color(0, 0, 0, 0));
        description.RenderPixels(new Span<byte>(image.Data, w * h * 4));
        return true;
    }

    void Clear()
    {
        // The lit renderer owns (and unloads) the textures.
        _ids.Clear();
    }

    public void Dispose() => Clear();
}
