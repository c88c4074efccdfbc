namespace Stormcover;

/// <summary>How the program ends; the README's table lists the same.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>The bot did not complete every level it played.</summary>
    public const int LevelNotCompleted = 1;
    /// <summary>A bad flag, a bad level file, an unusable data directory.</summary>
    public const int BadInput = 2;
    /// <summary>No display to open a window on, or the window could not be opened.</summary>
    public const int NoDisplay = 3;
    /// <summary>The screenshot asked for could not be saved.</summary>
    public const int ScreenshotFailed = 4;
    /// <summary>Another game holds the data directory.</summary>
    public const int DataDirectoryInUse = 5;
    /// <summary>The display went away while the game ran (the X server closed or crashed).</summary>
    public const int DisplayLost = Stormcover.Engine.Raylib.DisplayLoss.ExitCode;
}
