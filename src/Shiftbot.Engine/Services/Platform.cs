using System.Diagnostics;
using System.Reflection;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Storage;

namespace Shiftbot.Engine.Services;

/// <summary>What the game asks of the device: its advertising id (empty when there is none).</summary>
public interface IPlatformBridge
{
    string GetAdvertisingId();
}

/// <summary>A random id made once and kept in the settings store; empty when turned off by a setting.</summary>
public sealed class LocalPlatformBridge : IPlatformBridge
{
    public const string AdvertisingIdKey = "AdvertisingId";

    readonly bool _disabled;

    public LocalPlatformBridge(bool advertisingIdDisabled = false) => _disabled = advertisingIdDisabled;

    public string GetAdvertisingId()
    {
        if (_disabled) return "";
        var id = Prefs.GetString(AdvertisingIdKey, "");
        if (id.Length > 0) return id;
        id = Guid.NewGuid().ToString("D");
        Prefs.SetString(AdvertisingIdKey, id);
        Log.Info("platform: new advertising id made");
        return id;
    }
}

public sealed class FakePlatformBridge : IPlatformBridge
{
    public string AdvertisingId { get; set; } = "";
    public string GetAdvertisingId() => AdvertisingId;
}

public interface IAppInfo
{
    /// <summary>Installed version, a dotted list of decimal numbers.</summary>
    string Version { get; }

    /// <summary>The app's package identifier.</summary>
    string Identifier { get; }

    bool IsDebugBuild { get; }
}

public sealed class LocalAppInfo : IAppInfo
{
    public const string DefaultIdentifier = "com.shiftbot.game";

    /// <summary>Reads the version and build kind of <paramref name="entry"/> (the entry assembly by default).</summary>
    public LocalAppInfo(Assembly? entry = null, string? identifier = null)
    {
        entry ??= Assembly.GetEntryAssembly();
        Identifier = string.IsNullOrWhiteSpace(identifier) ? DefaultIdentifier : identifier;
        Version = ReadVersion(entry);
        IsDebugBuild = entry?.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled ?? false;
    }

    public string Version { get; }
    public string Identifier { get; }
    public bool IsDebugBuild { get; }

    static string ReadVersion(Assembly? a)
    {
        var info = a?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            // "1.2.0+commit" or "1.2.0-beta": the game compares dotted numbers only.
            int cut = info.IndexOfAny(['+', '-', ' ']);
            var v = cut >= 0 ? info[..cut] : info;
            if (v.Length > 0) return v;
        }
        var n = a?.GetName().Version;
        return n == null ? "1.0.0" : n.Major + "." + n.Minor + "." + Math.Max(0, n.Build);
    }
}

public sealed class FakeAppInfo : IAppInfo
{
    public string Version { get; set; } = "1.0.0";
    public string Identifier { get; set; } = LocalAppInfo.DefaultIdentifier;
    public bool IsDebugBuild { get; set; }
}

/// <summary>App quit: the request sets a flag the host reads at the end of the frame.</summary>
public interface IAppLifetime
{
    bool QuitRequested { get; }
    void Quit();
}

public sealed class LocalAppLifetime : IAppLifetime
{
    public bool QuitRequested { get; private set; }

    public void Quit()
    {
        if (!QuitRequested) Log.Info("app: quit requested");
        QuitRequested = true;
    }
}

public sealed class FakeAppLifetime : IAppLifetime
{
    public bool QuitRequested { get; private set; }
    public int QuitCalls { get; private set; }

    public void Quit()
    {
        QuitCalls++;
        QuitRequested = true;
    }
}
