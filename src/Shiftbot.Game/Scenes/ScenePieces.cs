/*
 * Creates scene objects from plain arguments: coloured meshes, a sun, a main camera, a canvas and
 * UI parts, plus a behaviour that circles a camera round a point. The UI helpers build on one
 * another: Rect makes a placed node, Panel adds an image to it, and Button adds a click target and
 * a caption to a panel. Slider assembles its track, fill and handle from several Rects. The orbit
 * keeps its state in yaw and pitch and works out the camera's position from them again in
 * LateUpdate.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Input;
using Shiftbot.Engine.Rendering;
using Shiftbot.Engine.UI;
using Camera = Shiftbot.Engine.Rendering.Camera;

namespace Shiftbot.Game.Scenes;

/// <summary>Small builders the scene builders share: lit shapes, the sun, the camera and UI parts.</summary>
internal static class ScenePieces
{
    public static GameObject Shape(string name, PrimitiveMesh mesh, Vector3 localPosition, Vector3 size, Material material, Transform? parent = null)
    {
        var go = new GameObject(name);
        // Parented before the position is set, so localPosition counts from the parent; with no
        // parent it is a world position.
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        // The size goes to the renderer and not to the transform's scale, so children attached to
        // the shape are not stretched by it.
        r.size = size;
        r.sharedMaterial = material;
        return go;
    }

    public static Material Paint(uint rgb, string name) => new(Color.FromHex(rgb), name);

    /// <summary>
    /// Unlit, so the colour does not depend on the sun or on which way the surface faces.
    /// </summary>
    public static Material Glow(uint rgb, string name) => new(Color.FromHex(rgb), name) { unlit = true };

    /// <summary>
    /// The material holds what Textures.Register returns, not the RuntimeTexture itself. The
    /// default tint is white, which leaves the texture's colours unchanged.
    /// </summary>
    public static Material Textured(RuntimeTexture texture, Vector2 tiling, string name, uint tint = 0xFFFFFF) =>
        new(Color.FromHex(tint), name) { mainTexture = Textures.Register(texture), mainTextureScale = tiling };

    /// <summary>The sun: a directional light shining down at <paramref name="pitch"/> degrees from the horizon.</summary>
    public static Light Sun(float pitch, float yaw)
    {
        var go = new GameObject("Sun");
        // A positive turn about x tips forward upwards in this engine, so the pitch is negated to
        // make the light shine down; 90 would be straight from above.
        go.transform.rotation = VectorMath.Euler(-pitch, yaw, 0f);
        var light = go.AddComponent<Light>();
        light.color = new Color(1f, 0.97f, 0.9f);
        light.intensity = 1f;
        return light;
    }

    public static Camera MainCamera(Vector3 position, Vector3 lookAt, float fieldOfView = 55f)
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.position = position;
        // Has to follow the position, because the direction to the target is worked out from where
        // the camera stands.
        go.transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fieldOfView;
        cam.farClipPlane = 600f;
        return cam;
    }

    // ------------------------------------------------------------------ UI

    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        canvas.referenceResolution = new Vector2(1280, 720);
        // Scaling follows the height alone, so layouts can count on 720 units from top to bottom
        // while the usable width changes with the screen's shape.
        canvas.matchWidthOrHeight = 1f;
        return canvas;
    }

    /// <summary>
    /// The parent is set before Place, so anchor, position and size are taken in the parent's
    /// space.
    /// </summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.Place(anchor, position, size);
        return rt;
    }

    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float corner = 14f)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = SpriteKind.RoundedRect;
        img.cornerRadius = corner;
        img.color = color;
        return img;
    }

    /// <summary>A label filling its parent (inset by <paramref name="inset"/>).</summary>
    public static Text Label(string name, Transform parent, string text, int size, TextAnchor alignment, Color color, bool bold = false, float inset = 0f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        // The same inset applies to all four sides: 4 inside a button of 300 by 48 leaves 292 by
        // 40 for the text.
        rt.Stretch(inset, inset, inset, inset);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = alignment;
        t.color = color;
        t.bold = bold;
        // Lets the pointer through; otherwise a caption lying over a button would catch the clicks
        // meant for it.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A label at a fixed place.</summary>
    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, int fontSize,
        TextAnchor alignment, Color color, bool bold = false)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = color;
        t.bold = bold;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A rounded button with a centred caption; hover darkens, press darkens more, disabled fades.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, Color color,
        Action onClick, int fontSize = 18)
    {
        var img = Panel(name, parent, anchor, position, size, color, 10f);
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        var colors = ColorBlock.defaultColorBlock;
        // These greys act as factors on the button's own colour, so one set serves any colour; the
        // disabled one also lowers the opacity to 0.45.
        colors.highlightedColor = new Color(0.86f, 0.86f, 0.86f);
        colors.pressedColor = new Color(0.66f, 0.66f, 0.66f);
        colors.selectedColor = new Color(0.92f, 0.92f, 0.92f);
        colors.disabledColor = new Color(0.6f, 0.6f, 0.6f, 0.45f);
        button.colors = colors;
        button.onClick.AddListener(onClick);
        Label(name + "Label", img.transform, caption, fontSize, TextAnchor.MiddleCenter, Color.White, bold: true, inset: 4f);
        return button;
    }

    /// <summary>A left-to-right slider: a track, a fill following the value and a round handle.</summary>
    public static Slider Slider(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color fill,
        float min, float max, float value)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var go = rt.gameObject;

        var track = Rect(name + "Track", rt.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, 10f));
        // Rect placed the track around a single point; these anchors spread it across the parent's
        // width instead. The width in sizeDelta then means extra width, so 0 is exactly as wide as
        // the slider, while 10 remains a plain height.
        track.anchorMin = new Vector2(0f, 0.5f);
        track.anchorMax = new Vector2(1f, 0.5f);
        track.sizeDelta = new Vector2(0f, 10f);
        var trackImg = track.gameObject.AddComponent<Image>();
        trackImg.sprite = SpriteKind.RoundedRect;
        trackImg.cornerRadius = 5f;
        trackImg.color = new Color(1f, 1f, 1f, 0.22f);

        var fillArea = Rect(name + "FillArea", rt.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        fillArea.anchorMin = new Vector2(0f, 0.5f);
        fillArea.anchorMax = new Vector2(1f, 0.5f);
        fillArea.sizeDelta = new Vector2(0f, 10f);
        var fillRect = Rect(name + "Fill", fillArea.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // Fills its area completely to begin with; the slider receives this rectangle as fillRect
        // and fits it to the value.
        fillRect.Stretch();
        var fillImg = fillRect.gameObject.AddComponent<Image>();
        fillImg.sprite = SpriteKind.RoundedRect;
        fillImg.cornerRadius = 5f;
        fillImg.color = fill;
        fillImg.raycastTarget = false;

        var handleArea = Rect(name + "HandleArea", rt.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        handleArea.Stretch();
        var handle = Rect(name + "Handle", handleArea.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26f, 0f));
        // Pinned to the left edge and spanning the full height, so the handle is 26 wide with no
        // extra height. The slider moves it from there.
        handle.anchorMin = new Vector2(0f, 0f);
        handle.anchorMax = new Vector2(0f, 1f);
        handle.sizeDelta = new Vector2(26f, 0f);
        var handleImg = handle.gameObject.AddComponent<Image>();
        handleImg.sprite = SpriteKind.Circle;
        handleImg.color = Color.White;

        // The slider's own graphic catches the pointer over its whole rectangle.
        var hit = go.AddComponent<Image>();
        hit.color = Color.Clear;
        var slider = go.AddComponent<Slider>();
        slider.targetGraphic = handleImg;
        slider.fillRect = fillRect;
        slider.handleRect = handle;
        // The limits are set before the value, because a value such as 90 could be cut down to a
        // smaller default maximum.
        slider.minValue = min;
        slider.maxValue = max;
        slider.value = value;
        return slider;
    }
}

/// <summary>
/// A showcase camera circling a point: dragging turns it ("Mouse X" around, "Mouse Y" up and down);
/// with <see cref="autoTurn"/> it also drifts round by itself.
/// </summary>
internal sealed class ShowcaseOrbit : Behaviour
{
    public Vector3 target;
    public float distance = 12f;
    public float yaw;
    public float pitch = 20f;
    /// <summary>
    /// Drift in degrees a second; at 0 the camera turns only when dragged.
    /// </summary>
    public float autoTurn;
    public float dragDegreesPerUnit = 6f;
    /// <summary>
    /// A lowest pitch above 0 keeps the camera higher than its target, and a highest one below 90
    /// avoids looking straight down, where LookAt has no clear up direction.
    /// </summary>
    public float minPitch = 5f, maxPitch = 70f;

    /// <summary>
    /// Places the camera before the first LateUpdate, so it does not start from the position it was
    /// created with.
    /// </summary>
    protected override void Start() => Place();

    protected override void LateUpdate()
    {
        yaw += autoTurn * Time.deltaTime;
        // Not scaled by deltaTime, unlike the drift: the mouse axis already holds the movement of
        // this frame.
        yaw += Input.GetAxis("Mouse X") * dragDegreesPerUnit;
        // Subtracting makes an upward drag lower the camera. A starting pitch outside the limits
        // is pulled inside them here too.
        pitch = Mathf.Clamp(pitch - Input.GetAxis("Mouse Y") * dragDegreesPerUnit, minPitch, maxPitch);
        Place();
    }

    void Place()
    {
        float y = yaw * Mathf.Deg2Rad, p = pitch * Mathf.Deg2Rad;
        // A unit direction from the two angles, times the distance, so the camera stays exactly
        // that far from the target. Yaw 0 puts it on the +z side and yaw 90 on the +x side; with
        // yaw 0, pitch 20 and distance 12 the offset is about (0, 4.1, 11.3).
        var offset = new Vector3(MathF.Sin(y) * MathF.Cos(p), MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p)) * distance;
        transform.position = target + offset;
        transform.LookAt(target);
    }
}
