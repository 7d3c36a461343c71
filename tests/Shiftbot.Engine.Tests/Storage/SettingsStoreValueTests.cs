/*
 * Writes values through the settings store and reads them back, first from the store that wrote
 * them and then, in the round-trip tests, from a new one opened on the same folder. xUnit builds a
 * fresh instance per test case, so a case gets its own StoreDir, which Dispose deletes afterwards.
 * A test therefore disposes its last store before it ends, closing the database before the folder
 * goes. The last two tests check the static Prefs front end and the choice of data folder.
 */
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Storage;

namespace Shiftbot.Engine.Tests.Storage;

/// <summary>What goes in comes back out, in this run and the next.</summary>
[Collection("Settings store")]
public sealed class SettingsStoreValueTests : IDisposable
{
    readonly StoreDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Disposes before opening, so the new store can know the values only from disk. The caller
    /// must replace its variable with the result, because the store passed in is finished.
    /// </summary>
    SettingsStore Reopen(SettingsStore old)
    {
        old.Dispose();
        return SettingsStore.Open(_dir.Path);
    }

    // Keys that a normalising, case-folding, UTF-8-converting or NUL-terminating store would merge or mangle.
    static readonly string[] AwkwardKeys =
    {
        "", " ", "coins", "Coins", "coins ", "Pistol3",
        "caf\u00E9", "cafe\u0301",            // the same word composed and decomposed
        "\u212B", "\u00C5",                   // angstrom sign vs A-ring
        "\0", "a\0b", "a",
        "\uD800", "\uDC00x", "\uD83D\uDE00",  // lone surrogates and a real pair
        "\u0130", "i\u0307",
        new string('k', 100_000),
    };

    [Fact]
    public void KeysAndTextsRoundTripExactlyAsGiven()
    {
        var store = SettingsStore.Open(_dir.Path);
        // The key is part of its own value, so merged keys give themselves away: if "coins" and
        // "Coins" shared a row, reading "coins" would return "value of Coins". It also sends the
        // same awkward characters through value storage.
        for (int i = 0; i < AwkwardKeys.Length; i++) store.SetString(AwkwardKeys[i], "value of " + AwkwardKeys[i]);
        store.CommitFrame();

        // Pass 0 reads the store that did the writing and pass 1 the one loaded from disk. The
        // reopen at the end of pass 1 leaves one more open store, which the Dispose after the loop
        // closes.
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var key in AwkwardKeys)
            {
                Assert.True(store.HasKey(key));
                Assert.Equal("value of " + key, store.GetString(key, "missing"));
            }
            Assert.False(store.HasKey("caf"));
            store = Reopen(store);
        }
        store.Dispose();
    }

    [Theory]
    [InlineData(0x7FC00000u)] // quiet NaN
    [InlineData(0x7FC00001u)] // NaN with payload
    [InlineData(0xFFC12345u)] // negative NaN with payload
    [InlineData(0x7F800001u)] // signalling NaN
    [InlineData(0x7F800000u)] // +inf
    [InlineData(0xFF800000u)] // -inf
    [InlineData(0x80000000u)] // -0
    [InlineData(0x00000000u)] // +0
    [InlineData(0x00000001u)] // smallest subnormal
    [InlineData(0x7F7FFFFFu)] // float.MaxValue
    [InlineData(0x3EAAAAABu)] // 1/3
    public void FloatsKeepTheirExactBits(uint bits)
    {
        // Reinterprets the bits instead of converting the number. The unchecked cast lets patterns
        // with the top bit set, such as 0x80000000, become negative ints even in a checked build.
        var value = BitConverter.Int32BitsToSingle(unchecked((int)bits));
        var store = SettingsStore.Open(_dir.Path);
        store.SetFloat("f", value);
        // Compares bits because float equality is too lenient here: -0 equals +0, and Equals
        // treats any two NaNs as the same.
        Assert.Equal(bits, (uint)BitConverter.SingleToInt32Bits(store.GetFloat("f")));
        store = Reopen(store);
        // The fallback 1f has the bits 0x3F800000, which is none of the cases, so a value lost on
        // reopening cannot pass as the stored one, not even for +0.
        Assert.Equal(bits, (uint)BitConverter.SingleToInt32Bits(store.GetFloat("f", 1f)));
        store.Dispose();
    }

    [Fact]
    public void EachKeyHoldsOneValueOfOneTypeAndTheLastWriteWins()
    {
        var store = SettingsStore.Open(_dir.Path);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetInt("was int", 5);
        // From here the key names spell out the order of writes. "int then float" gets 5 and then
        // 1.5, and only the float may remain.
        store.SetInt("int then float", 5);
        store.SetFloat("int then float", 1.5f);
        store.SetFloat("float then text", 2.5f);
        store.SetString("float then text", "two");
        store.SetString("text then int", "x");
        store.SetInt("text then int", -7);

        for (int pass = 0; pass < 2; pass++)
        {
            Assert.Equal(int.MinValue, store.GetInt("min"));
            Assert.Equal(int.MaxValue, store.GetInt("max"));

            Assert.Equal(5, store.GetInt("was int"));
            // A type mismatch reads like a missing key: the stored int 5 is not converted to 5f or
            // "5", and the caller's fallback comes back.
            Assert.Equal(7f, store.GetFloat("was int", 7f));
            Assert.Equal("d", store.GetString("was int", "d"));

            Assert.Equal(1.5f, store.GetFloat("int then float"));
            // The overwritten 5 must be gone too. Were values kept per type, this would return 5
            // instead of the fallback 9.
            Assert.Equal(9, store.GetInt("int then float", 9));

            Assert.Equal("two", store.GetString("float then text"));
            Assert.Equal(3f, store.GetFloat("float then text", 3f));

            Assert.Equal(-7, store.GetInt("text then int"));
            Assert.Equal("d", store.GetString("text then int", "d"));

            Assert.False(store.HasKey("never written"));
            Assert.Equal(42, store.GetInt("never written", 42));
            Assert.Equal(0, store.GetInt("never written"));
            Assert.Equal(-1.25f, store.GetFloat("never written", -1.25f));
            Assert.Equal("", store.GetString("never written"));
            store = Reopen(store);
        }
        store.Dispose();
    }

    [Fact]
    public void TextsUpToTheLimitRoundTripAndLongerOnesAreRefusedKeepingTheOldValue()
    {
        // Exactly MaxTextLength characters, with a different last one so that a cut or shifted
        // tail would fail the comparison.
        var atLimit = new string('a', SettingsStore.MaxTextLength - 1) + "z";
        // The engine log is shared between tests, so a unique key ensures that the error found
        // below came from this run.
        var victim = "victim " + Guid.NewGuid();
        var store = SettingsStore.Open(_dir.Path);
        store.SetString("empty", "");
        store.SetString("huge", atLimit);
        store.SetString(victim, "old");
        store.Flush();

        // The message about an overlong key gives only its length, so it can't be told from an
        // earlier one. Counting before and after shows that exactly one was added.
        int keyErrorsBefore = Log.Count("a key of " + (SettingsStore.MaxTextLength + 1) + " characters is over the limit");
        // Value and key are each one character over the limit. Neither call throws: the refusal
        // goes to the log and "old" stays in place.
        store.SetString(victim, new string('b', SettingsStore.MaxTextLength + 1));
        store.SetInt(new string('k', SettingsStore.MaxTextLength + 1), 1);
        store.CommitFrame();
        Assert.Equal("old", store.GetString(victim));
        Assert.True(Log.Contains("\"" + victim + "\" is " + (SettingsStore.MaxTextLength + 1) + " characters long, over the limit", LogLevel.Error));
        Assert.Equal(keyErrorsBefore + 1, Log.Count("a key of " + (SettingsStore.MaxTextLength + 1) + " characters is over the limit"));

        store = Reopen(store);
        Assert.True(store.HasKey("empty"));
        // With "missing" as the fallback, a stored empty text can be told from an absent key.
        Assert.Equal("", store.GetString("empty", "missing"));
        Assert.Equal(atLimit, store.GetString("huge"));
        Assert.Equal("old", store.GetString(victim));
        store.Dispose();
    }

    [Fact]
    public void FlushMakesWritesVisibleOnDiskAndDisposeSavesWhatWasNeverCommitted()
    {
        var store = SettingsStore.Open(_dir.Path);
        store.SetInt("coins", 150);
        store.Flush();
        // Reads through a second, read-only connection while the store is still open, so the 150
        // must come from the database and not from the store's memory.
        using (var other = StoreDir.Connect(_dir.Database, Microsoft.Data.Sqlite.SqliteOpenMode.ReadOnly))
            Assert.Equal(150, StoreDir.StoredInt(other, "coins"));

        // One write replaces the flushed 150 and the other adds a key, so Dispose has to save both
        // an update and an insert.
        store.SetInt("coins", 300);
        store.SetInt("level", 4);
        store = Reopen(store); // no CommitFrame, no Flush: quitting must still save
        Assert.Equal(300, store.GetInt("coins"));
        Assert.Equal(4, store.GetInt("level"));
        store.Dispose();
        Assert.Equal("ok", StoreDir.IntegrityCheck(_dir.Database));
    }

    [Fact]
    public void PrefsReachTheInstalledStoreAndCommitThroughIt()
    {
        // Prefs is static, so the previous store is remembered and put back in the finally block.
        // It goes back before this store is disposed, so Prefs is not left pointing at a closed
        // one.
        var before = Prefs.Store;
        var store = SettingsStore.Open(_dir.Path);
        try
        {
            Prefs.Install(store);
            Prefs.SetInt("CurrentLevel", 3);
            Prefs.CommitFrame();
            Prefs.Flush();
            using var other = StoreDir.Connect(_dir.Database, Microsoft.Data.Sqlite.SqliteOpenMode.ReadOnly);
            Assert.Equal(3, StoreDir.StoredInt(other, "CurrentLevel"));
        }
        finally
        {
            Prefs.Install(before);
            store.Dispose();
        }
    }

    /// <summary>
    /// An absolute path is used as given. Null, empty and relative values fall back to .local/share
    /// under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/x/data", "/home/u", "/x/data/shiftbot")]
    [InlineData(null, "/home/u", "/home/u/.local/share/shiftbot")]
    [InlineData("", "/home/u", "/home/u/.local/share/shiftbot")]
    [InlineData("relative/data", "/home/u", "/home/u/.local/share/shiftbot")]
    public void DataFolderFollowsXdg(string? xdgDataHome, string home, string expected) =>
        Assert.Equal(expected, DataFolder.Resolve(xdgDataHome, home));
}
