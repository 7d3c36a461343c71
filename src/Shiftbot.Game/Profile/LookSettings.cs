namespace Shiftbot.Game.Profile;

/// <summary>The player's look settings: stored under "lookSensitivity" and "invertLook", applied to the desktop's mouse look.</summary>
public static class LookSettings
{
    /// <summary>float, look speed of the mouse and right stick (0.2..3, 1 by default).</summary>
    public const string SensitivityKey = "lookSensitivity";

    /// <summary>int, 1 = moving the mouse up looks down.</summary>
    public const string InvertKey = "invertLook";

    public const float DefaultSensitivity = 1f;

    public static float Sensitivity => Clamp(Prefs.GetFloat(SensitivityKey, DefaultSensitivity));

    public static bool InvertY => Prefs.GetInt(InvertKey) == 1;

    /// <summary>Hands the stored settings to the mouse look (a damaged value reads as the default).</summary>
    public static void Apply()
    {
        PointerLock.sensitivity = Sensitivity;
        PointerLock.invertY = InvertY;
    }

    public static void SetSensitivity(float value)
    {
        Prefs.SetFloat(SensitivityKey, Clamp(value));
        Apply();
    }

    public static void SetInvertY(bool on)
    {
        Prefs.SetInt(InvertKey, on ? 1 : 0);
        Apply();
    }

    static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, PointerLock.MinSensitivity, PointerLock.MaxSensitivity) : DefaultSensitivity;
}
