namespace Shiftbot.Game.Presentation;

/// <summary>Fits its rectangle to the screen's safe area (the part no notch or system bar covers), once, on creation.</summary>
public class SafeArea : Behaviour
{
    protected override void Awake() => Fit();

    public void Fit()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        float w = Screen.width, h = Screen.height;
        if (w <= 0f || h <= 0f) return;
        var area = Screen.safeArea;
        rt.anchorMin = new Vector2(area.x / w, area.y / h);
        rt.anchorMax = new Vector2((area.x + area.width) / w, (area.y + area.height) / h);
    }
}
