using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.UI;

namespace Shiftbot.Engine.Tests.UI;

/// <summary>A headless host with an empty scene and builders for UI objects placed in screen pixels.</summary>
sealed class UiKit : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly List<string> Clicks = new();

    public UiKit(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost(new HeadlessHostOptions { RegisterScenes = () => SceneManager.Register("UI", _ => { }) });
        Host.LoadScene("UI");
        Host.SetScreenSize(width, height);
    }

    public void Dispose() => Host.Dispose();

    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var c = new GameObject(name).AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A rectangle anchored at the parent's top-left corner: x, y, w, h in layout units.</summary>
    public static RectTransform Box(string name, Component parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return rt;
    }

    public static Image Panel(string name, Component parent, float x, float y, float w, float h)
        => Box(name, parent, x, y, w, h).gameObject.AddComponent<Image>();

    /// <summary>An image plus a button whose clicks are recorded by name in <see cref="Clicks"/>.</summary>
    public Button Button(string name, Component parent, float x, float y, float w, float h)
    {
        var rt = Box(name, parent, x, y, w, h);
        rt.gameObject.AddComponent<Image>();
        var b = rt.gameObject.AddComponent<Button>();
        b.onClick.AddListener(() => Clicks.Add(name));
        return b;
    }

    public static Vector2 P(float x, float y) => new(x, y);
}
