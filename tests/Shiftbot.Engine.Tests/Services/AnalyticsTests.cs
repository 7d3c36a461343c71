/*
 * Tests the local analytics: events written to a file as JSON lines, a file that cannot be
 * written, and the device check that answers through the main-thread queue. That queue is static,
 * so it is emptied before and after each test, and the collection keeps other users of it from
 * running at the same time.
 */
using System.Text.Json;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Services;

namespace Shiftbot.Engine.Tests.Services;

[Collection("Statics")]
public sealed class AnalyticsTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("shiftbot-an-").FullName;

    public AnalyticsTests() => MainThread.Clear();

    public void Dispose()
    {
        MainThread.Clear();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void Events_are_appended_as_one_valid_json_object_per_line()
    {
        // The "data" directory does not exist yet, so the first event has to create it.
        var a = new LocalAnalytics(Path.Combine(_dir, "data"));
        a.ProgressionEvent(ProgressionStatus.Complete, "Level", "31", score: 0);
        // The quotes and the line break must be escaped: a raw line break would split this event
        // and make five lines of four.
        a.ProgressionEvent(ProgressionStatus.Fail, "Level", "21", "boss \"quote\"\nline", -1);
        a.ProgressionEvent(ProgressionStatus.Start, "Level");
        a.SetUserProperty("installation_id", "tök€n");

        var lines = File.ReadAllLines(Path.Combine(_dir, "data", "analytics.jsonl"));
        Assert.Equal(4, lines.Length);
        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();

        Assert.Equal("progression", docs[0].GetProperty("event").GetString());
        Assert.Equal("Complete", docs[0].GetProperty("status").GetString());
        Assert.Equal("Level", docs[0].GetProperty("progression01").GetString());
        Assert.Equal("31", docs[0].GetProperty("progression02").GetString());
        Assert.Equal(0, docs[0].GetProperty("score").GetInt32());
        // A part that was not given is left out rather than written as null. The score follows the
        // same rule: 0 is written for the first event, while the third has no score at all.
        Assert.False(docs[0].TryGetProperty("progression03", out _));
        Assert.True(DateTime.TryParse(docs[0].GetProperty("time").GetString(), out _));

        Assert.Equal("boss \"quote\"\nline", docs[1].GetProperty("progression03").GetString());
        Assert.Equal(-1, docs[1].GetProperty("score").GetInt32());
        Assert.False(docs[2].TryGetProperty("score", out _));

        Assert.Equal("user_property", docs[3].GetProperty("event").GetString());
        Assert.Equal("installation_id", docs[3].GetProperty("name").GetString());
        Assert.Equal("tök€n", docs[3].GetProperty("value").GetString());
    }

    [Fact]
    public void An_unwritable_file_warns_once_and_never_throws()
    {
        // A plain file stands where the directory should be, so nothing can be written beneath it.
        var blocker = Path.Combine(_dir, "not-a-dir");
        File.WriteAllText(blocker, "");
        var a = new LocalAnalytics(blocker);
        // The log may already hold such warnings, so only the increase counts: two failed writes,
        // one warning.
        int before = Log.Count("analytics: cannot write");
        a.SetUserProperty("installation_id", "x");
        a.ProgressionEvent(ProgressionStatus.Complete, "Level");
        Assert.Equal(before + 1, Log.Count("analytics: cannot write"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Device_check_answers_on_the_main_thread(bool available)
    {
        var a = new LocalAnalytics(_dir, available);
        // Null means "not called yet", which keeps a missing answer apart from a false one.
        bool? answer = null;
        int ranOn = -1;
        a.CheckDeviceServices(ok => { answer = ok; ranOn = Environment.CurrentManagedThreadId; });

        Assert.True(SpinWait.SpinUntil(() => MainThread.Pending > 0, TimeSpan.FromSeconds(10)));
        // The answer is queued by now but must not have run; only Drain, called on this thread,
        // may deliver it.
        Assert.Null(answer);
        int main = Environment.CurrentManagedThreadId;
        MainThread.Drain();
        Assert.Equal(available, answer);
        Assert.Equal(main, ranOn);
    }
}
