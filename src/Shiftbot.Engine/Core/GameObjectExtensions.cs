namespace Shiftbot.Engine.Core;

public static class GameObjectExtensions
{
    /// <summary>Shows or hides the object; a reference never set, or to an object since destroyed, is skipped.</summary>
    public static void Show(this GameObject? go, bool on)
    {
        if (EngineObject.Alive(go)) go.SetActive(on);
    }

    /// <summary>Shows or hides the component's object; a missing or destroyed component is skipped.</summary>
    public static void Show(this Component? component, bool on)
    {
        if (EngineObject.Alive(component)) component.gameObject.SetActive(on);
    }
}
