using System.Numerics;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.UI;

public enum UIScaleMode
{
    /// <summary>One layout unit is one screen pixel.</summary>
    ConstantPixelSize,
    /// <summary>Layout units follow <see cref="Canvas.referenceResolution"/>, scaled to the screen.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a screen overlay. A canvas with no canvas above it covers the whole screen; its own
/// rectangle settings are ignored. Canvases draw in ascending <see cref="sortingOrder"/> (equal orders: the
/// one enabled later draws on top), their objects depth-first, parents under children, later siblings on top.
/// A canvas below another canvas is an ordinary element of that canvas; disabling it hides its subtree.
/// <para>Scaling (with <see cref="UIScaleMode.ScaleWithScreenSize"/>): layout units are pixels of the reference
/// resolution; <see cref="scaleFactor"/> matches width and height by <see cref="matchWidthOrHeight"/>
/// (1 = height only: scale = screen height / reference height), so layouts grow with the window.</para>
/// </summary>
[ResetOnAppStart]
public sealed class Canvas : Component
{
    internal static readonly List<Canvas> Active = new(16);

    int _sortingOrder;
    Vector2 _referenceResolution = new(1280, 720);
    float _match = 1f;

    public UIScaleMode scaleMode = UIScaleMode.ScaleWithScreenSize;

    public int sortingOrder { get => _sortingOrder; set => _sortingOrder = value; }

    public Vector2 referenceResolution
    {
        get => _referenceResolution;
        set { if (value.X > 0 && value.Y > 0 && float.IsFinite(value.X) && float.IsFinite(value.Y)) _referenceResolution = value; }
    }

    /// <summary>0 matches the width, 1 the height, values between blend them.</summary>
    public float matchWidthOrHeight { get => _match; set => _match = Mathf.Clamp01(value); }

    /// <summary>Screen pixels per layout unit for the current screen size.</summary>
    public float scaleFactor
    {
        get
        {
            if (scaleMode == UIScaleMode.ConstantPixelSize) return 1f;
            float w = Screen.width, h = Screen.height;
            if (w <= 0 || h <= 0) return 1f;
            float lw = MathF.Log2(w / _referenceResolution.X), lh = MathF.Log2(h / _referenceResolution.Y);
            float s = MathF.Pow(2f, lw + (lh - lw) * _match);
            return s > 0f && float.IsFinite(s) ? s : 1f;
        }
    }

    /// <summary>No canvas above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>The topmost canvas of this canvas's hierarchy (itself when it is a root).</summary>
    public Canvas rootCanvas => UILayout.FindRootCanvas(transform) ?? this;

    internal static void ResetStatics() => Active.Clear();

    protected internal override void Awake() => UILayout.EnsureRectTransform(gameObject);

    protected internal override void OnEnable()
    {
        if (!Active.Contains(this)) Active.Add(this);
    }

    protected internal override void OnDisable() => Active.Remove(this);
}

/// <summary>
/// Fades and locks a subtree: its alpha multiplies into every graphic below, and with
/// <see cref="interactable"/> off the selectables below are disabled; with <see cref="blocksRaycasts"/>
/// off its graphics let the pointer through.
/// </summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;

    /// <summary>0..1; NaN reads as 0.</summary>
    public float alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }
    public bool interactable = true;
    public bool blocksRaycasts = true;
}
