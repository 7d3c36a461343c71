using System.Numerics;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Rendering;

/// <summary>A texture registered with <see cref="Textures.Register"/>; <see cref="None"/> draws untextured.</summary>
public readonly record struct TextureHandle(int Id)
{
    public static TextureHandle None => default;
    public bool IsValid => Id > 0;
}

/// <summary>
/// How a surface looks: a colour (alpha below 1 draws translucent), an emission colour added on top of
/// the lighting, an optional texture with its offset and tiling, and an unlit switch. Materials are
/// shared by reference: every renderer that holds one changes with it (a renderer's
/// <see cref="MeshRenderer.material"/> makes it an instance of its own first).
/// </summary>
[ResetOnAppStart]
public sealed class Material
{
    Color _color = Color.White;
    Color _emission = Color.Black;
    TextureHandle _texture;
    Vector2 _textureOffset;
    Vector2 _textureScale = Vector2.One;
    bool _unlit;

    public string name { get; set; }
    public Color color { get => _color; set { _color = value; version++; } }
    public Color emissionColor { get => _emission; set { _emission = value; version++; } }
    public TextureHandle mainTexture { get => _texture; set { _texture = value; version++; } }
    public Vector2 mainTextureOffset { get => _textureOffset; set { _textureOffset = value; version++; } }
    public Vector2 mainTextureScale { get => _textureScale; set { _textureScale = value; version++; } }

    /// <summary>Drawn in its colour (times texture) without light or fog shading: signs, markers, sky.</summary>
    public bool unlit { get => _unlit; set { _unlit = value; version++; } }

    /// <summary>Counts every change of how the material looks (a host that baked it compares this).</summary>
    public int version { get; private set; }

    public Material(string name = "Material") { this.name = name ?? ""; }

    public Material(Color color, string name = "Material") : this(name) { this.color = color; }

    /// <summary>A copy with the same values (the copy is a separate material).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        CopyPropertiesFrom(source);
    }

    public void CopyPropertiesFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        color = source.color;
        emissionColor = source.emissionColor;
        mainTexture = source.mainTexture;
        mainTextureOffset = source.mainTextureOffset;
        mainTextureScale = source.mainTextureScale;
        unlit = source.unlit;
    }

    /// <summary>What a renderer without a material is drawn with: plain light grey.</summary>
    public static Material Default { get; private set; } = MakeDefault();

    static Material MakeDefault() => new(new Color(0.8f, 0.8f, 0.8f), "Default");

    internal static void ResetStatics() => Default = MakeDefault();

    public override string ToString() => name;
}
