using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Raylib_cs;
using Shiftbot.Desktop.Rendering;

namespace Shiftbot.Desktop.Tests;

[CollectionDefinition("Desktop", DisableParallelization = true)]
public sealed class DesktopCollection : ICollectionFixture<DesktopFixture>
{
}

/// <summary>
/// One hidden raylib window for the whole collection. Raylib must be called from the thread that
/// opened the window, and xunit may run a collection's tests on different threads, so the window
/// lives on a thread of its own and tests hand it their raylib work through <see cref="Run"/>.
/// </summary>
public sealed class DesktopFixture : IDisposable
{
    public const int WindowWidth = 640;
    public const int WindowHeight = 360;

    readonly BlockingCollection<Action> _work = new();
    readonly Thread _thread;
    readonly string? _windowError;

    public DesktopFixture()
    {
        _thread = new Thread(Pump) { IsBackground = true, Name = "raylib" };
        _thread.Start();
        _windowError = Call(OpenWindow);
    }

    public bool WindowOpen => _windowError is null;

    /// <summary>Runs <paramref name="action"/> on the window's thread; its exceptions come back to the caller.</summary>
    public void Run(Action action)
    {
        RequireWindow();
        Call(() =>
        {
            action();
            return 0;
        });
    }

    public T Run<T>(Func<T> func)
    {
        RequireWindow();
        return Call(func);
    }

    public void Dispose()
    {
        if (WindowOpen)
        {
            Call(() =>
            {
                Raylib.CloseWindow();
                return 0;
            });
        }

        _work.CompleteAdding();
        _thread.Join();
        _work.Dispose();
    }

    void RequireWindow()
    {
        if (_windowError is not null)
        {
            throw new InvalidOperationException("No test window: " + _windowError);
        }
    }

    static string? OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var error = new StringWriter();
        if (!DisplayCheck.TryOpenWindow(WindowWidth, WindowHeight, "Shiftbot desktop tests", ConfigFlags.HiddenWindow, error))
        {
            return error.ToString().Trim();
        }

        Raylib.SetTargetFPS(0);
        return null;
    }

    T Call<T>(Func<T> func)
    {
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try
            {
                result = func();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        failure?.Throw();
        return result;
    }

    void Pump()
    {
        foreach (var item in _work.GetConsumingEnumerable())
        {
            item();
        }
    }
}
