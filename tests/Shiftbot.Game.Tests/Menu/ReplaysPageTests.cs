/*
 * Writes real replay files into a temporary data folder, opens the settings' Replays page on them
 * and checks what its rows and buttons do. Saved creates the files and must run before Open, which
 * builds the menus in a headless host and presses its way to the page. Row, Text and RowButton
 * then read the page by object name. Files are ordered by their last write time, so each test sets
 * the ages that decide which row a replay lands in.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Replay;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Menu;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Game.Tests.Menu;

/// <summary>The settings' Replays page over a data folder of saved replays, readable, damaged and foreign.</summary>
[Collection("Statics")]
public sealed class ReplaysPageTests : IDisposable
{
    const string SceneName = "ReplaysScene";
    const string Version = "7.7.7";
    /// <summary>
    /// The test framework makes a new instance for each case, so the random name gives each one a
    /// folder of its own.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "shiftbot-replays-" + Guid.NewGuid().ToString("N"));
    string Folder => Path.Combine(_dir, ReplayShelf.FolderName);

    static ReplaysPageTests()
    {
        // Touching a type of the game assembly gets it loaded before the search for the static
        // holders that app start resets.
        _ = typeof(GameConstants).Assembly;
        AppStart.Rediscover();
    }

    public void Dispose()
    {
        // A folder that was never created also raises an IOException, so cleanup cannot fail a
        // test that saved nothing.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A saved replay of <paramref name="what"/>, saved <paramref name="minutesAgo"/> minutes ago.</summary>
    string Saved(string name, string what, int minutesAgo, Func<byte[], byte[]>? spoil = null)
    {
        // The header carries the same version that Open hands to the shelf, so the file is
        // playable unless spoil alters its bytes.
        var rec = new ReplayRecorder(new ReplayHeader { GameVersion = Version, FrameTime = 1f / 60f, Seed = 1 }, null);
        // This text comes back as the end of the row's title, which is how the tests tell replays
        // apart.
        rec.MarkWatchFrom(what);
        var bytes = rec.ToFile();
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, name + ".sbreplay");
        File.WriteAllBytes(path, spoil == null ? bytes : spoil(bytes));
        // Set after the write, since writing would stamp the file with the current time and lose
        // the intended order.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(-minutesAgo));
        return path;
    }

    /// <summary>
    /// Starts a host on the test's folder and leaves it on the open Replays page; the caller
    /// disposes it. The shelf is pointed at the folder before the page opens, and each press is
    /// asserted so that a broken route fails here and not in a later row lookup.
    /// </summary>
    HeadlessHost Open()
    {
        var host = new HeadlessHost(new HeadlessHostOptions
        {
            DataDirectory = _dir,
            RegisterScenes = () => SceneManager.Register(SceneName, _ =>
            {
                new GameObject("SoundManager").AddComponent<SoundManager>();
                // No director is built in this scene, so the main menu is switched on by hand.
                MenuFactory.Build(new MenuOptions { ShowStart = Vector3.Zero }).MainMenu.SetActive(true);
            }),
        });
        ReplayShelf.UseFolder(_dir, Version, canWatch: true);
        host.LoadScene(SceneName);
        host.Step(2);
        Assert.True(host.PressButton("MainMenuSettingsButton"));
        host.Step();
        Assert.True(host.PressButton("SettingsReplaysButton"));
        host.Step(2);
        Assert.True(host.FindAny("ReplaysDialogue")!.activeInHierarchy);
        return host;
    }

    /// <summary>
    /// The index is the place on the current page, not in the whole list. Hidden rows are found
    /// too, which lets tests check that an unused row is inactive.
    /// </summary>
    static Transform Row(HeadlessHost host, int i) => host.FindAny("ReplayRow" + i)!.transform;
    static string Text(Transform row, string name) => row.Find(name)!.GetComponent<Text>()!.text;
    static Button RowButton(HeadlessHost host, int i, string name) => Row(host, i).Find(name)!.GetComponent<Button>()!;

    [Fact]
    public void Saved_replays_are_listed_newest_first_and_a_damaged_or_foreign_file_shows_why_it_cannot_be_played()
    {
        Saved("replay-old", "MISSION 2", 30);
        // Flips a single bit in the middle of a copy. Length and opening bytes stay intact, so the
        // file is still recognised as a replay and is reported as damaged, not as foreign.
        var broken = Saved("replay-broken", "STUNT LEVEL 1", 1, b => { var c = (byte[])b.Clone(); c[c.Length / 2] ^= 0x20; return c; });
        Saved("replay-new", "STUNT LEVEL 3", 5);
        File.WriteAllText(Path.Combine(Folder, "notes.sbreplay"), "not a replay at all");
        // The ages are 1, 5, 30 and 60 minutes, which puts broken, new, old and notes in rows 0 to
        // 3 and leaves row 4 unused.
        File.SetLastWriteTimeUtc(Path.Combine(Folder, "notes.sbreplay"), DateTime.UtcNow.AddMinutes(-60));
        using var host = Open();

        Assert.Contains("Cannot be played: the replay file is damaged", Text(Row(host, 0), "ReplayDetail"));
        Assert.False(RowButton(host, 0, "ReplayPlayButton").IsInteractable());
        // the damaged first row hands the keys to its DELETE
        Assert.Same(RowButton(host, 0, "ReplayDeleteButton"), UIEventSystem.selected);
        Assert.EndsWith("STUNT LEVEL 3", Text(Row(host, 1), "ReplayTitle"));
        Assert.EndsWith("MISSION 2", Text(Row(host, 2), "ReplayTitle"));
        Assert.Contains("Cannot be played: this is not a Shiftbot replay file", Text(Row(host, 3), "ReplayDetail"));
        Assert.False(Row(host, 4).gameObject.activeSelf);
        // Listing a damaged file must leave it on disk; only the player's DELETE removes it.
        Assert.True(File.Exists(broken));
    }

    [Fact]
    public void Delete_asks_once_then_deletes_and_play_asks_the_host_to_watch_it_from_here()
    {
        var old = Saved("replay-old", "MISSION 2", 30);
        var recent = Saved("replay-new", "STUNT LEVEL 3", 5);
        using var host = Open();

        // Row 1 holds the older replay. The first press only changes the button's caption to the
        // confirm text, and the second deletes the file.
        RowButton(host, 1, "ReplayDeleteButton").Press();
        host.Step();
        Assert.Equal(ReplaysPage.ConfirmCaption, Text(RowButton(host, 1, "ReplayDeleteButton").transform, "Label"));
        Assert.True(File.Exists(old));
        RowButton(host, 1, "ReplayDeleteButton").Press();
        host.Step();
        Assert.False(File.Exists(old));
        Assert.False(Row(host, 1).gameObject.activeSelf);

        RowButton(host, 0, "ReplayPlayButton").Press();
        // Taking the request hands over the file path and the scene to return to, and clears it,
        // so the second call yields null.
        Assert.Equal(recent, ReplayShelf.TakeWatchRequest(out var back));
        Assert.Equal(SceneName, back);
        Assert.Null(ReplayShelf.TakeWatchRequest(out _));

        // No frame runs between these two presses, so the confirm state must change within the
        // press and not in a later update.
        RowButton(host, 0, "ReplayDeleteButton").Press();
        RowButton(host, 0, "ReplayDeleteButton").Press();
        host.Step();
        Assert.True(host.FindAny("ReplaysEmpty")!.activeInHierarchy);
        // With no rows left, the focus has to land on Back or the keys would have nothing to act
        // on.
        Assert.Same(host.FindAny("ReplaysBackButton")!.GetComponent<Button>(), UIEventSystem.selected);
    }

    [Fact]
    public void More_replays_than_a_page_turn_over_with_next_and_prev()
    {
        // Replay i is i minutes old, so MISSION 1 is the newest. At five rows a page, missions 1
        // to 5 fill the first page and 6 and 7 the second.
        for (int i = 0; i < 7; i++) Saved("replay-" + i, "MISSION " + (i + 1), i);
        using var host = Open();
        var next = host.FindAny("ReplaysNextButton")!.GetComponent<Button>()!;
        var prev = host.FindAny("ReplaysPreviousButton")!.GetComponent<Button>()!;
        Assert.False(prev.IsInteractable());
        Assert.EndsWith("MISSION 1", Text(Row(host, 0), "ReplayTitle"));
        next.Press();
        host.Step();
        Assert.EndsWith("MISSION 6", Text(Row(host, 0), "ReplayTitle"));
        Assert.EndsWith("MISSION 7", Text(Row(host, 1), "ReplayTitle"));
        Assert.False(Row(host, 2).gameObject.activeSelf);
        // On the last page Next stays visible but cannot be pressed, as Prev does on the first.
        Assert.False(next.IsInteractable());
        Assert.Equal("2 / 2", host.FindAny("ReplaysPageText")!.GetComponent<Text>()!.text);
        prev.Press();
        host.Step();
        Assert.EndsWith("MISSION 1", Text(Row(host, 0), "ReplayTitle"));
    }

    /// <summary>
    /// Five is the edge case: it fills the page exactly and must not produce an empty second one.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    public void With_one_page_or_none_there_is_no_prev_or_next_to_press(int saved)
    {
        for (int i = 0; i < saved; i++) Saved("replay-" + i, "MISSION " + (i + 1), i);
        using var host = Open();
        // With a single page the buttons are hidden altogether, not merely disabled.
        Assert.False(host.FindAny("ReplaysNextButton")!.activeInHierarchy);
        Assert.False(host.FindAny("ReplaysPreviousButton")!.activeInHierarchy);
        // BACK still closes the page from the keys
        Assert.True(host.FindAny("ReplaysBackButton")!.activeInHierarchy);
    }
}
