namespace Shiftbot.Game.Selection;

/// <summary>
/// Asks the ad layer for a rewarded video and grants <see cref="onRewarded"/> only when it was watched to
/// the end. One request at a time: pressing again while a video is open asks for nothing more.
/// </summary>
public class RewardedVideoButton : Behaviour
{
    public const string Placement = "default";

    /// <summary>The reward; set by the scene.</summary>
    public Action? onRewarded;

    Action<bool>? _onClosed;
    bool _pending;

    public bool isWaiting => _pending;

    public void RequestVideo()
    {
        if (_pending) return;
        _pending = true;
        _onClosed ??= OnVideoClosed;
        GameServices.Current.Ads.ShowRewarded(Placement, _onClosed);
    }

    void OnVideoClosed(bool watched)
    {
        _pending = false;
        // The screen may have been unloaded while the video played.
        if (watched && IsAlive) onRewarded?.Invoke();
    }
}
