using System.ComponentModel;
using System.Diagnostics;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Services;

/// <summary>Opens a web address in the desktop's browser. Only absolute http and https addresses are opened.</summary>
public interface ILinkOpener
{
    /// <summary>True when the address was handed to the desktop's opener.</summary>
    bool OpenLink(string url);
}

/// <summary>Starts a process; the seam that keeps tests from launching anything.</summary>
public interface IProcessLauncher
{
    bool Launch(ProcessStartInfo startInfo);
}

public sealed class ProcessLauncher : IProcessLauncher
{
    public bool Launch(ProcessStartInfo startInfo)
    {
        try
        {
            using var p = Process.Start(startInfo);
            return p != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning("cannot start " + startInfo.FileName + ": " + e.Message);
            return false;
        }
    }
}

public static class LinkPolicy
{
    /// <summary>An absolute http(s) address with a host, in its normalised escaped form; anything else is refused.</summary>
    public static bool TryNormalize(string? url, out string normalized)
    {
        normalized = "";
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host) || uri.IsFile || uri.IsUnc) return false;
        normalized = uri.AbsoluteUri;
        return true;
    }
}

/// <summary>
/// Hands a web address to the desktop's opener (xdg-open) as its only argument: no shell, so nothing
/// in the address is ever read as a command or an option.
/// </summary>
public sealed class LocalLinkOpener : ILinkOpener
{
    readonly IProcessLauncher _launcher;
    readonly string _opener;

    public LocalLinkOpener(IProcessLauncher? launcher = null, string opener = "xdg-open")
    {
        _launcher = launcher ?? new ProcessLauncher();
        _opener = string.IsNullOrWhiteSpace(opener) ? "xdg-open" : opener;
    }

    public bool OpenLink(string url)
    {
        if (!LinkPolicy.TryNormalize(url, out var address))
        {
            Log.Warning("link: refused \"" + url + "\" (only absolute http and https addresses are opened)");
            return false;
        }
        var psi = new ProcessStartInfo(_opener) { UseShellExecute = false };
        psi.ArgumentList.Add(address);
        Log.Info("link: opening " + address);
        return _launcher.Launch(psi);
    }
}

/// <summary>Link opening for tests: records what would be opened and what was refused.</summary>
public sealed class FakeLinkOpener : ILinkOpener
{
    readonly List<string> _opened = new();
    readonly List<string> _refused = new();

    public IReadOnlyList<string> Opened => _opened;
    public IReadOnlyList<string> Refused => _refused;

    public bool OpenLink(string url)
    {
        if (LinkPolicy.TryNormalize(url, out var address)) { _opened.Add(address); return true; }
        _refused.Add(url ?? "");
        return false;
    }
}
