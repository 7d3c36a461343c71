using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Storage;

namespace Shiftbot.Engine.Tests.Storage;

[Collection("Statics")]
public sealed class PrefsAppStartTests
{
    [Fact]
    public void An_app_start_leaves_no_store_of_the_last_run_reachable()
    {
        // a host that closed its settings store leaves it installed; the next run must not write into it
        var last = new MemoryKeyValueStore();
        Prefs.Install(last);
        Prefs.SetInt("coins", 90);

        EngineLoop.AppStartReset();

        Assert.NotSame(last, Prefs.Store);
        Assert.False(Prefs.HasKey("coins"));
        Prefs.SetInt("coins", 5);
        Assert.Equal(90, last.GetInt("coins", 0));
    }
}
