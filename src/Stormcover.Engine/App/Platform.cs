namespace Stormcover.Engine;

/// <summary>What the engine needs from the machine it runs on; the window host fills it.</summary>
public interface IPlatform
{
    /// <summary>Hands a checked web address to the desktop's opener; false when there is none to hand it to.</summary>
    bool OpenUrl(string url);
}

/// <summary>A platform without a desktop: links are only logged.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public List<string> OpenedUrls { get; } = new();

    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return true;
    }
}

/// <summary>Opens links with the desktop's opener, one argument, never through a shell.</summary>
public sealed class DesktopPlatform : IPlatform
{
    public bool OpenUrl(string url)
    {
        var psi = new System.Diagnostics.ProcessStartInfo
        {
            FileName = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open",
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(url);
        try
        {
            using var p = System.Diagnostics.Process.Start(psi);
            return p is not null;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Debug.LogWarning($"Could not open {url}: {e.Message}");
            return false;
        }
    }
}
