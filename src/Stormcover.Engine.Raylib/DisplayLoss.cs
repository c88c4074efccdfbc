using System.Runtime.InteropServices;

namespace Stormcover.Engine.Raylib;

/// <summary>
/// What happens when the X server goes away under a running game. Xlib then calls its fatal I/O
/// error handler, never returns to the game, and its own handler ends the process with code 1,
/// which is also the bot's "a level was not completed", with nothing in log.txt. Ours says what
/// happened in the log, makes the last save, and ends with a code of its own.
/// </summary>
public static class DisplayLoss
{
    public const int ExitCode = 6;

    public const string Message = "The display went away (the X server closed or crashed); the game saved its progress and exits.";

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int IoErrorHandler(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetIOErrorHandler(IoErrorHandler? handler);

    private static GameEngine? _engine;
    // Held here so the collector never frees what Xlib will call.
    private static readonly IoErrorHandler Handler = OnLost;

    /// <summary>Puts our handler in place for the window just opened on <paramref name="engine"/>'s behalf.</summary>
    internal static void Watch(GameEngine engine)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        _engine = engine;
        try { XSetIOErrorHandler(Handler); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private static int OnLost(IntPtr display)
    {
        _ = display;
        try
        {
            _engine?.Log.Write(LogLevel.Error, Message);
            _engine?.FlushStoreAtExit();
        }
        catch (Exception) { }
        // Xlib ends the process if the handler returns, so the handler ends it first, with our code.
        Environment.Exit(ExitCode);
        return 0;
    }
}
