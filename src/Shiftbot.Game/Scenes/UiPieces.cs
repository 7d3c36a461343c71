/*
 * Builds UI objects in code and holds the colours they are painted with. Node makes an object with
 * a RectTransform under a parent, Rect places it by anchor, position and size, and Shape or Label
 * puts the graphic on it. Label runs that whole chain itself, while an image takes separate calls
 * for the node, its placement and its Shape. Nothing is remembered between calls; the only shared
 * data is the read-only colours.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.UI;
using Color = Shiftbot.Engine.Core.Color;

namespace Shiftbot.Game.Scenes;

/// <summary>The small steps every UI builder repeats: a rect node, its placement, an image, a label.</summary>
internal static class UiPieces
{
    // The accents the HUD and the menus share, so both read as one game.
    public static readonly Color TextColor = Color.FromHex(0xF4F7FB);
    public static readonly Color MutedText = Color.FromHex(0xA8B3C4);
    public static readonly Color Track = Color.FromHex(0x1E2A3C, 0.95f);
    public static readonly Color Cyan = Color.FromHex(0x35C8F5);
    public static readonly Color Orange = Color.FromHex(0xFF9F1C);
    public static readonly Color Red = Color.FromHex(0xFF4D4D);
    public static readonly Color Green = Color.FromHex(0x4CD964);
    public static readonly Color Blue = Color.FromHex(0x4AA8FF);
    public static readonly Color Amber = Color.FromHex(0xFFC53D);
    public static readonly Color Violet = Color.FromHex(0xA78BFA);

    public static GameObject Node(string name, Transform parent)
    {
        var go = new GameObject(name);
        // With false the object keeps its local placement under the parent rather than its world
        // one.
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>();
        return go;
    }

    public static GameObject Node(string name, RectTransform parent) => Node(name, parent.transform);

    /// <summary>
    /// Adds a RectTransform only when the object has none, so it takes a Node result or a bare
    /// object and can be called again.
    /// </summary>
    public static RectTransform Rect(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    public static RectTransform Rect(GameObject go, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = Rect(go);
        rt.Place(anchor, position, size);
        return rt;
    }

    /// <summary>
    /// Each call adds another Image, so call it once per object; unlike Label, it leaves
    /// raycastTarget untouched.
    /// </summary>
    public static Image Shape(GameObject go, SpriteKind sprite, Color color)
    {
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        return img;
    }

    /// <summary>A label that lets the pointer through to what lies beneath.</summary>
    public static Text Label(Transform parent, string name, string text, int size, Color color, TextAnchor alignment, bool bold,
        Vector2 anchor, Vector2 position, Vector2 box)
    {
        // Node has already added the RectTransform, so Rect finds and places that one.
        var rt = Rect(Node(name, parent), anchor, position, box);
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.bold = bold;
        label.raycastTarget = false;
        return label;
    }

    public static Text Label(RectTransform parent, string name, string text, int size, Color color, TextAnchor alignment, bool bold,
        Vector2 anchor, Vector2 position, Vector2 box) => Label(parent.transform, name, text, size, color, alignment, bold, anchor, position, box);
}
