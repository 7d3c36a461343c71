using System.Runtime.InteropServices;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Services;

/// <summary>
/// Tells a regular file from a named pipe, a device or a socket before it is opened: opening a pipe
/// blocks until someone writes to it, and a device such as /dev/zero never ends.
/// </summary>
static class FileKinds
{
    const int AtFdCwd = -100;
    const uint StatxType = 0x1;
    const int ModeOffset = 28; // stx_mode in struct statx, the same on every architecture
    const int Enoent = 2;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [KeptAcrossAppStarts("what the C library offers does not change while the process runs")]
    static bool _noStatx;

    /// <summary>Null for a regular file (following links); otherwise why it is refused.</summary>
    public static string? RefuseNonRegular(string path)
    {
        if (string.IsNullOrEmpty(path) || path.IndexOf('\0') >= 0) return "not a usable path";
        if (!_noStatx && OperatingSystem.IsLinux())
        {
            try
            {
                var buffer = new byte[256];
                if (Statx(AtFdCwd, path, 0, StatxType, buffer) == 0)
                    return Describe(BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000);
                if (Marshal.GetLastPInvokeError() == Enoent) return "no such file";
                // Any other refusal (access, a bad name) is reported by the open that follows.
                return null;
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                _noStatx = true;
            }
        }
        // Without statx: pipes and devices report no length, and an empty file is no config either.
        var info = new FileInfo(path);
        if (!info.Exists) return Directory.Exists(path) ? "a folder, not a file" : "no such file";
        return info.Length == 0 ? "empty, or not a regular file" : null;
    }

    static string? Describe(int type) => type switch
    {
        0x8000 => null,
        0x4000 => "a folder, not a file",
        0x1000 => "a named pipe, not a regular file",
        0x2000 or 0x6000 => "a device, not a regular file",
        0xC000 => "a socket, not a regular file",
        _ => "not a regular file",
    };
}
