namespace Stormcover.Engine;

/// <summary>Application services: quitting, web links, the package identifier.</summary>
public static class Application
{
    public const string PackageIdentifier = "com.stormcover.game";

    public static string identifier => PackageIdentifier;

    public static bool isQuitting => GameEngine.Current.QuitRequested;

    public static void Quit() => GameEngine.Current.RequestQuit();

    /// <summary>Opens an http or https address; anything else is refused with a log line. False when nothing was opened.</summary>
    public static bool OpenURL(string url)
    {
        if (!IsWebLink(url))
        {
            Debug.LogWarning($"Refused to open '{url}': only http and https links are opened.");
            return false;
        }
        return GameEngine.Current.Platform.OpenUrl(url);
    }

    public static bool IsWebLink(string? url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri)
           && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
           && !string.IsNullOrEmpty(uri.Host)
           && !url!.Any(char.IsControl);
}

public enum CursorLockMode
{
    None,
    Locked,
    Confined,
}

/// <summary>Cursor requests; the window host carries them out.</summary>
public static class Cursor
{
    public static CursorLockMode lockState
    {
        get => GameEngine.Current.CursorLock;
        set => GameEngine.Current.CursorLock = value;
    }

    public static bool visible
    {
        get => GameEngine.Current.CursorVisible;
        set => GameEngine.Current.CursorVisible = value;
    }
}

/// <summary>The size of the drawing surface in pixels; the host keeps it current.</summary>
public static class Screen
{
    public static int width => GameEngine.Current.ScreenWidth;
    public static int height => GameEngine.Current.ScreenHeight;
}

/// <summary>Graphics quality presets 0..5; the host applies the chosen one.</summary>
public static class QualitySettings
{
    public const int Levels = 6;

    public static int GetQualityLevel() => GameEngine.Current.QualityLevel;

    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        _ = applyExpensiveChanges;
        if (GameEngine.Current.QualityPinned) return;
        GameEngine.Current.QualityLevel = Math.Clamp(index, 0, Levels - 1);
    }
}

/// <summary>The global listener volume, 0..1.</summary>
public static class AudioListener
{
    public static float volume
    {
        get => GameEngine.Current.ListenerVolume;
        set => GameEngine.Current.ListenerVolume = Math.Clamp(value, 0f, 1f);
    }
}
