/*
 * Checks that logged text stays on one line, that clean text passes through unchanged, and that
 * secrets are masked. xUnit makes a new instance for each case, so each one gets its own temporary
 * directory, which Dispose removes.
 */
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Tests.Core;

[Collection("Statics")]
public sealed class LogTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("shiftbot-log-").FullName;

    public void Dispose()
    {
        // Closed before the directory goes, as an open file can block its deletion. Cases that
        // closed the file already, or never opened one, come through here too, so CloseFile must
        // bear being called again.
        Log.CloseFile();
        Directory.Delete(_dir, true);
    }

    /// <summary>Outside text (a remote value, a link) cannot end a line or forge another one, in the file or the capture.</summary>
    [Theory]
    [InlineData("cohort\n[error] settings store wiped", "cohort\\n[error] settings store wiped")]
    [InlineData("a\r\nb\tc", "a\\r\\nb\\tc")]
    [InlineData("bell\u0007 esc\u001b[31m del\u007f c1\u0085 ls\u2028 ps\u2029", "bell\\u0007 esc\\u001b[31m del\\u007f c1\\u0085 ls\\u2028 ps\\u2029")]
    [InlineData("plain é ✓ text", "plain é ✓ text")]
    public void Control_characters_are_escaped_in_every_message(string message, string written)
    {
        var path = Path.Combine(_dir, "game.log");
        Log.OpenFile(path);
        Log.ClearCapture();
        Log.Warning(message);
        // Closing first makes sure the line has reached the disk before it is read back.
        Log.CloseFile();

        var lines = File.ReadAllLines(path);
        Assert.Single(lines);
        Assert.EndsWith("[warn] " + written, lines[0]);
        // The capture holds the escaped message without the level prefix that the file line
        // carries.
        Assert.Equal(written, Log.Captured()[^1].Message);
    }

    [Fact]
    public void A_message_without_control_characters_is_kept_as_it_is()
    {
        const string text = "nothing to escape";
        // Same compares references: clean text must come back as the very same string, not an
        // equal copy.
        Assert.Same(text, Log.Escape(text));
    }

    [Theory]
    [InlineData("", "(empty)")]
    [InlineData("short", "\u2026 (5 chars)")]
    [InlineData("dGhpcyBpcyBhIHB1c2ggdG9rZW4", "dGhp\u2026 (27 chars)")]
    public void Masked_secrets_show_at_most_their_first_four_characters_and_length(string secret, string shown) =>
        Assert.Equal(shown, Log.Mask(secret));
}
