namespace Shiftbot.Game.Hud;

/// <summary>
/// Asks the desktop for mouse look while a mission is being played: the HUD runs (not paused, the attempt not
/// over), time runs, no panel waits for an answer and one of the player's control sets is on screen. The
/// pause menu, every dialogue, the menus and the ads thus get the cursor back. When the window loses the focus
/// mid-mission the game pauses, as the pause button would, so nothing happens while the player is away.
/// </summary>
public sealed class MouseLookHold : Behaviour
{
    public GpUiManager? ui;

    /// <summary>Whether the player is in control of the view this frame.</summary>
    public bool playing
    {
        get
        {
            var u = ui;
            if (u == null || !u.isActiveAndEnabled || u.isGamePaused || u.attemptOver || Time.timeScale <= 0f) return false;
            if (ModalPanel.KeysHeld) return false;
            return Shown(u.robotCanvas) || Shown(u.jetCanvas) || Shown(u.rccCanvas);
        }
    }

    static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;

    protected override void OnEnable()
    {
        PointerLock.FocusChanged += OnFocusChanged;
        LookSettings.Apply();
    }

    protected override void OnDisable()
    {
        PointerLock.FocusChanged -= OnFocusChanged;
        PointerLock.wanted = false;
    }

    protected override void LateUpdate() => PointerLock.wanted = playing;

    void OnFocusChanged(bool focused)
    {
        if (!focused && playing) ui!.ShowPauseDialogue();
    }
}
