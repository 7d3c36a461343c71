using System.Numerics;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Rendering;

public enum LightType { Directional }

/// <summary>A directional light (the sun): it shines along the object's forward.</summary>
[ResetOnAppStart]
public sealed class Light : Component
{
    static readonly List<Light> Enabled = new();

    public LightType type = LightType.Directional;
    public Color color = Color.White;
    public float intensity = 1f;

    /// <summary>The way the light travels, in world space.</summary>
    public Vector3 direction => transform.forward;

    internal static void ResetStatics() => Enabled.Clear();

    protected internal override void OnEnable()
    {
        if (!Enabled.Contains(this)) Enabled.Add(this);
    }

    protected internal override void OnDisable() => Enabled.Remove(this);

    /// <summary>The first enabled directional light, or null.</summary>
    public static Light? firstDirectional
    {
        get
        {
            foreach (var l in Enabled)
                if (l.type == LightType.Directional && l.isActiveAndEnabled) return l;
            return null;
        }
    }
}

/// <summary>Scene-wide look: ambient light, distance fog, the sky's gradient and the sun.</summary>
[ResetOnAppStart]
public static class RenderSettings
{
    static readonly Color DefaultAmbient = new(0.42f, 0.44f, 0.5f);
    static readonly Color DefaultFog = new(0.7f, 0.78f, 0.88f);
    static readonly Color DefaultSkyTop = new(0.3f, 0.5f, 0.85f);
    static readonly Color DefaultSkyBottom = new(0.75f, 0.83f, 0.92f);

    static Light? _sun;
    static float _fogStart = 80f, _fogEnd = 400f;

    public static Color ambientLight { get; set; } = DefaultAmbient;
    public static bool fog { get; set; } = true;
    public static Color fogColor { get; set; } = DefaultFog;

    /// <summary>Distance from the camera where fog begins; nothing is fogged nearer.</summary>
    public static float fogStartDistance
    {
        get => _fogStart;
        set { if (float.IsFinite(value) && value >= 0f) _fogStart = value; }
    }

    /// <summary>Distance where the fog colour covers everything.</summary>
    public static float fogEndDistance
    {
        get => _fogEnd;
        set { if (float.IsFinite(value) && value >= 0f) _fogEnd = value; }
    }

    public static Color skyboxTopColor { get; set; } = DefaultSkyTop;
    public static Color skyboxBottomColor { get; set; } = DefaultSkyBottom;

    /// <summary>The light that lights the scene: the one set here while it is enabled, else the first enabled directional light.</summary>
    public static Light? sun
    {
        get => _sun != null && _sun.isActiveAndEnabled ? _sun : Light.firstDirectional;
        set => _sun = value;
    }

    internal static void ResetStatics()
    {
        _sun = null;
        ambientLight = DefaultAmbient;
        fog = true;
        fogColor = DefaultFog;
        _fogStart = 80f;
        _fogEnd = 400f;
        skyboxTopColor = DefaultSkyTop;
        skyboxBottomColor = DefaultSkyBottom;
    }
}

/// <summary>Screen effects the host applies after drawing the scene.</summary>
[ResetOnAppStart]
public static class PostProcessing
{
    static float _intensity = DefaultIntensity;
    const float DefaultIntensity = 0.6f;

    /// <summary>Colour fringes towards the screen edges (the flying car's boost).</summary>
    public static bool chromaticAberration { get; set; }

    /// <summary>0..1: how far the fringes spread.</summary>
    public static float chromaticAberrationIntensity
    {
        get => _intensity;
        set { if (float.IsFinite(value)) _intensity = Mathf.Clamp01(value); }
    }

    internal static void ResetStatics()
    {
        chromaticAberration = false;
        _intensity = DefaultIntensity;
    }
}
