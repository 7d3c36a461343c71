using System.Reflection;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Services;

public sealed class LocalServicesOptions
{
    public LocalAdOptions Ads { get; set; } = new();
    public RemoteConfigOptions RemoteConfig { get; set; } = new();
    public bool DeviceServicesAvailable { get; set; } = true;
    public bool PushAvailable { get; set; } = true;
    public float PushRegistrationDelaySeconds { get; set; } = 0.5f;
    public bool AdvertisingIdDisabled { get; set; }
    public string AppIdentifier { get; set; } = LocalAppInfo.DefaultIdentifier;

    /// <summary>The assembly whose version and build kind the app reports (the entry assembly when null).</summary>
    public Assembly? AppAssembly { get; set; }

    /// <summary>The window's clipboard; a memory one when null.</summary>
    public IClipboard? Clipboard { get; set; }

    public IProcessLauncher? ProcessLauncher { get; set; }
    public string LinkOpenerCommand { get; set; } = "xdg-open";
}

/// <summary>
/// The platform services of one app run. The host installs a set at app start
/// (<see cref="Install"/>) and calls <see cref="Tick"/> once per frame with unscaled time; game code
/// reaches them through <see cref="Current"/>. Until a host installs one, <see cref="Current"/> holds fakes.
/// </summary>
[ResetOnAppStart]
public sealed class GameServices
{
    public required IAdMediation Ads { get; set; }
    public required IAnalytics Analytics { get; set; }
    public required IAttribution Attribution { get; set; }
    public required IRemoteConfig RemoteConfig { get; set; }
    public required IPushMessaging Push { get; set; }
    public required IWebRequest Web { get; set; }
    public required IClipboard Clipboard { get; set; }
    public required IPlatformBridge Platform { get; set; }
    public required IAppInfo App { get; set; }
    public required IAppLifetime Lifetime { get; set; }
    public required ILinkOpener Links { get; set; }

    static GameServices _current = CreateFakes();

    public static GameServices Current => _current;

    public static void Install(GameServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        _current = services;
    }

    static void ResetStatics() => _current = CreateFakes();

    /// <summary>Runs the services' time-driven work and callbacks; called once per frame on the main thread.</summary>
    public void Tick(float unscaledDeltaSeconds)
    {
        // Type tests, not a list: this runs every frame and allocates nothing.
        (Ads as IServiceTick)?.Tick(unscaledDeltaSeconds);
        (Push as IServiceTick)?.Tick(unscaledDeltaSeconds);
    }

    /// <summary>Fakes for tests: every answer is set by the test through the concrete fake types.</summary>
    public static GameServices CreateFakes() => new()
    {
        Ads = new FakeAdMediation(),
        Analytics = new FakeAnalytics(),
        Attribution = new FakeAttribution(),
        RemoteConfig = new FakeRemoteConfig(),
        Push = new FakePushMessaging(),
        Web = new FakeWebRequest(),
        Clipboard = new MemoryClipboard(),
        Platform = new FakePlatformBridge(),
        App = new FakeAppInfo(),
        Lifetime = new FakeAppLifetime(),
        Links = new FakeLinkOpener(),
    };

    /// <summary>The services of a real run on this machine; files go to <paramref name="dataDir"/>.
    /// Install the settings store (Prefs) first: attribution, push and the platform bridge keep state there.</summary>
    public static GameServices CreateLocal(string dataDir, LocalServicesOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        options ??= new LocalServicesOptions();
        return new GameServices
        {
            Ads = new LocalAdNetwork(options.Ads),
            Analytics = new LocalAnalytics(dataDir, options.DeviceServicesAvailable),
            Attribution = new LocalAttribution(),
            RemoteConfig = new LocalRemoteConfig(options.RemoteConfig),
            Push = new LocalPushMessaging(options.PushAvailable, options.PushRegistrationDelaySeconds),
            Web = new LocalWebRequest(),
            Clipboard = options.Clipboard ?? new MemoryClipboard(),
            Platform = new LocalPlatformBridge(options.AdvertisingIdDisabled),
            App = new LocalAppInfo(options.AppAssembly, options.AppIdentifier),
            Lifetime = new LocalAppLifetime(),
            Links = new LocalLinkOpener(options.ProcessLauncher, options.LinkOpenerCommand),
        };
    }
}
