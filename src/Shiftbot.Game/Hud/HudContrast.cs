namespace Shiftbot.Game.Hud;

/// <summary>
/// The high-contrast HUD: when the player chose it, the see-through dark glass under the HUD's gauges, counters and
/// round controls turns solid, and grey small print turns white, so nothing is read against the moving city.
/// Applied once as the HUD is built (the setting changes in the menu, and leaving the settings reloads the scene).
/// </summary>
public class HudContrast : Behaviour
{
    /// <summary>The solid backing of high contrast.</summary>
    public static readonly Color Solid = Color.FromHex(0x05080E);

    public bool applied;

    protected override void Awake()
    {
        if (DisplaySettings.HighContrast) Apply();
    }

    public void Apply()
    {
        foreach (var image in GetComponentsInChildren<Image>(true))
        {
            var c = image.color;
            // dark and see-through: the glass of a panel or round control (bright fills, icons and the plain
            // full-screen backdrops of dialogues and fades stay as they are)
            if (image.sprite != SpriteKind.None && c.a > 0.05f && c.a < 0.95f && Luminance(c) < 0.25f) image.color = Solid;
        }
        foreach (var text in GetComponentsInChildren<Text>(true))
            if (text.color == Palette.Muted) text.color = Palette.Text;
        applied = true;
    }

    static float Luminance(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;
}
