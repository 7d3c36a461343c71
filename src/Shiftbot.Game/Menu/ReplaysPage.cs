using Shiftbot.Engine.Replay;

namespace Shiftbot.Game.Menu;

/// <summary>
/// The Replays page of the settings: the replays kept in the data folder, newest first, a page of
/// <see cref="RowsPerPage"/> at a time, each with its date, what was played and how long, and PLAY and DELETE
/// (pressed twice). A file that cannot be played shows why instead, and can still be deleted.
/// </summary>
public class ReplaysPage : Behaviour
{
    public const int RowsPerPage = 5;
    public const string DeleteCaption = "DELETE";
    public const string ConfirmCaption = "SURE?";
    public const string EmptyText = "No saved replays yet. Keep one with SAVE REPLAY on a pause or level-end dialogue.";

    public sealed class Row
    {
        public GameObject? root;
        public Text? title, detail, deleteCaption;
        public Button? play, delete;
    }

    public readonly List<Row> rows = new();
    public Text? empty, pageText, status;
    public Button? previous, next, back;
    public MenuNavigation? navigation;

    List<SavedReplay> _list = new();
    int _page, _armed = -1;

    /// <summary>The replays listed now (newest first).</summary>
    public IReadOnlyList<SavedReplay> listed => _list;

    protected override void OnEnable()
    {
        _armed = -1;
        if (status != null) status.text = "";
        Refresh();
    }

    public void Refresh()
    {
        _list = ReplayShelf.List();
        int pages = Math.Max(1, (_list.Count + RowsPerPage - 1) / RowsPerPage);
        _page = Math.Clamp(_page, 0, pages - 1);
        Show();
    }

    void Show()
    {
        int pages = Math.Max(1, (_list.Count + RowsPerPage - 1) / RowsPerPage);
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            int index = _page * RowsPerPage + i;
            bool shown = index < _list.Count;
            row.root?.SetActive(shown);
            if (!shown) continue;
            var r = _list[index];
            if (row.title != null) row.title.text = Title(r);
            if (row.detail != null)
            {
                row.detail.text = r.Refused != null ? "Cannot be played: " + r.Refused : Detail(r);
                row.detail.color = r.Refused != null ? Palette.Red : Palette.Muted;
            }
            if (row.play != null) row.play.interactable = r.Refused == null && ReplayShelf.CanWatch;
            if (row.deleteCaption != null) row.deleteCaption.text = index == _armed ? ConfirmCaption : DeleteCaption;
        }
        if (empty != null) empty.gameObject.SetActive(_list.Count == 0);
        if (pageText != null) pageText.text = _list.Count == 0 ? "" : (_page + 1).ToString(CultureInfo.InvariantCulture) + " / " + pages.ToString(CultureInfo.InvariantCulture);
        // one page or none: nothing to turn to
        if (previous != null) { previous.gameObject.SetActive(pages > 1); previous.interactable = _page > 0; }
        if (next != null) { next.gameObject.SetActive(pages > 1); next.interactable = _page < pages - 1; }
        KeepFocus();
    }

    /// <summary>
    /// The keys start on the first row's PLAY (its DELETE when it cannot be played), or BACK when the list is empty;
    /// a button that a delete or a page turn hid or disabled hands the focus there too.
    /// </summary>
    void KeepFocus()
    {
        Selectable? first = null;
        if (rows.Count > 0 && rows[0].root is { } row && row.activeSelf)
            first = rows[0].play is { } p && p.interactable ? p : rows[0].delete;
        first ??= back;
        if (navigation != null) navigation.firstSelected = first;
        if (!ReferenceEquals(MenuNavigation.Top, navigation)) return;
        var current = UIEventSystem.selected;
        if (current != null && current.gameObject.activeInHierarchy && current.IsInteractable()) return;
        first?.Select();
    }

    static string Title(SavedReplay r)
    {
        var when = r.SavedUtc == DateTime.MinValue ? "" : r.SavedUtc.ToLocalTime().ToString("d MMM yyyy  HH:mm", CultureInfo.InvariantCulture).ToUpperInvariant();
        var what = r.What ?? (r.Refused != null ? Path.GetFileName(r.Path) : "WHOLE RUN");
        return when.Length == 0 ? what : when + "  ·  " + what;
    }

    static string Detail(SavedReplay r)
    {
        int seconds = (int)MathF.Round(r.Seconds);
        return (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture) +
               (r.WatchFrom > 1 ? "  ·  watched from the start of the level" : "  ·  the whole run");
    }

    public void PlayClicked(int row)
    {
        int index = _page * RowsPerPage + row;
        if (index >= _list.Count || _list[index].Refused != null) return;
        SoundManager.instance?.PlayButtonClickSound();
        if (!ReplayShelf.Watch(_list[index].Path, SceneManager.GetActiveScene().name) && status != null)
            status.text = "Replays can be watched in the game's window only.";
    }

    public void DeleteClicked(int row)
    {
        int index = _page * RowsPerPage + row;
        if (index >= _list.Count) return;
        SoundManager.instance?.PlayButtonClickSound();
        if (_armed != index)
        {
            // the first press asks, the second deletes
            _armed = index;
            Show();
            return;
        }
        _armed = -1;
        if (!ReplayShelf.Delete(_list[index].Path) && status != null) status.text = "That replay could not be deleted.";
        Refresh();
    }

    public void PreviousClicked() => Turn(-1);
    public void NextClicked() => Turn(1);

    void Turn(int by)
    {
        SoundManager.instance?.PlayButtonClickSound();
        _page += by;
        _armed = -1;
        Refresh();
    }
}
