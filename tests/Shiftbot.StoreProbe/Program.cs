using System.Globalization;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Storage;

namespace Shiftbot.StoreProbe;

/// <summary>
/// Opens the store in the folder given as the only argument and writes frames as fast as it can:
/// each frame sets a counter as an int, a float and a text, then commits; every fourth frame it
/// flushes and prints "flushed N". It never stops by itself: the test kills it.
/// </summary>
public static class Program
{
    public const int FlushEvery = 4;
    public const string CounterKey = "counter";
    public const string FloatKey = "counter.float";
    public const string TextKey = "counter.text";

    // Long enough that each frame's text spills onto overflow pages, so a kill can land mid-page-write.
    static readonly string Padding = new('x', 3000);

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Shiftbot.StoreProbe DATA_DIR");
            return 2;
        }
        // stdout is the channel to the test; keep log lines off it.
        Log.ConsoleEnabled = false;
        using var store = SettingsStore.Open(args[0]);
        int counter = store.GetInt(CounterKey);
        Console.WriteLine("ready " + counter.ToString(CultureInfo.InvariantCulture) + " " + (store.IsPersistent ? "persistent" : "memory"));
        while (true)
        {
            counter++;
            store.SetInt(CounterKey, counter);
            store.SetFloat(FloatKey, counter);
            store.SetString(TextKey, counter.ToString(CultureInfo.InvariantCulture) + ":" + Padding);
            store.CommitFrame();
            if (counter % FlushEvery == 0)
            {
                store.Flush();
                Console.WriteLine("flushed " + counter.ToString(CultureInfo.InvariantCulture));
            }
        }
    }
}
