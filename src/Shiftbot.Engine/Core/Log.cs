using System.Text;

namespace Shiftbot.Engine.Core;

public enum LogLevel { Info = 0, Warning = 1, Error = 2 }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine log: one line per message to the console, to a file in the data folder and to an
/// in-memory capture that tests read. Thread-safe, because service continuations may log off the main thread.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    // made at its full size once: a long run's log never grows it mid-game
    static readonly List<LogEntry> CaptureList = new(CaptureLimit);
    [KeptAcrossAppStarts("the log's file, opened by the host for the whole process")]
    static StreamWriter? _file;
    [KeptAcrossAppStarts("set by the host for the whole process")]
    static bool _console = true;

    /// <summary>Messages below this level are dropped everywhere.</summary>
    [KeptAcrossAppStarts("set by the host for the whole process")]
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Keep at most this many captured entries (oldest dropped) so a long run stays flat in memory.</summary>
    public const int CaptureLimit = 10_000;

    public static bool ConsoleEnabled { get => _console; set => _console = value; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        // Messages carry outside text (remote values, link ids, file names): one message is one line.
        message = Escape(message);
        lock (Gate)
        {
            if (CaptureList.Count >= CaptureLimit) CaptureList.RemoveRange(0, CaptureLimit / 2);
            CaptureList.Add(new LogEntry(level, message));
            if (_console)
            {
                var w = level == LogLevel.Error ? Console.Error : Console.Out;
                w.Write(Prefix(level));
                w.WriteLine(message);
            }
            if (_file != null)
            {
                try
                {
                    // formatted in place: a line logged in play (a landing's trace) makes no garbage
                    Span<char> stamp = stackalloc char[32];
                    if (DateTime.Now.TryFormat(stamp, out int written, "yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture))
                        _file.Write(stamp[..written]);
                    _file.Write(' ');
                    _file.Write(Prefix(level));
                    _file.WriteLine(message);
                }
                catch (IOException)
                {
                    // A full disk must not take the game down; the console still has the line.
                    CloseFileLocked();
                }
            }
        }
    }

    /// <summary>
    /// The message with every control character (C0, DEL, C1 and the Unicode line and paragraph separators)
    /// written as an escape, so no text can end a line or forge one. Returns the same string when there is none.
    /// </summary>
    public static string Escape(string? message)
    {
        if (message == null) return "";
        int i = 0;
        while (i < message.Length && !IsControl(message[i])) i++;
        if (i == message.Length) return message;
        var sb = new StringBuilder(message.Length + 16);
        sb.Append(message, 0, i);
        for (; i < message.Length; i++)
        {
            char c = message[i];
            if (!IsControl(c)) { sb.Append(c); continue; }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default: sb.Append("\\u").Append(((int)c).ToString("x4")); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>A secret (a token, a device id) as the log may show it: its first four characters and its length.</summary>
    public static string Mask(string? secret)
    {
        if (string.IsNullOrEmpty(secret)) return "(empty)";
        // A short secret would be shown whole by its first four characters.
        var head = secret.Length > 8 ? secret[..4] : "";
        return head + "… (" + secret.Length + " chars)";
    }

    static bool IsControl(char c) => c < ' ' || (c >= '\u007f' && c <= '\u009f') || c == '\u2028' || c == '\u2029';

    static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warn] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };

    /// <summary>Opens (appends to) the log file. Failure leaves the log on the console only.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFileLocked();
            try
            {
                var dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
                { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                Console.Error.WriteLine("[warn] cannot open log file " + path + ": " + e.Message);
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) CloseFileLocked();
    }

    static void CloseFileLocked()
    {
        try { _file?.Dispose(); } catch (IOException) { }
        _file = null;
    }

    /// <summary>A copy of the captured entries, oldest first.</summary>
    public static LogEntry[] Captured()
    {
        lock (Gate) return CaptureList.ToArray();
    }

    public static bool Contains(string fragment, LogLevel? level = null)
    {
        lock (Gate)
        {
            foreach (var e in CaptureList)
                if ((level == null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal))
                    return true;
        }
        return false;
    }

    public static int Count(string fragment)
    {
        int n = 0;
        lock (Gate)
        {
            foreach (var e in CaptureList)
                if (e.Message.Contains(fragment, StringComparison.Ordinal)) n++;
        }
        return n;
    }

    public static void ClearCapture()
    {
        lock (Gate) CaptureList.Clear();
    }
}
