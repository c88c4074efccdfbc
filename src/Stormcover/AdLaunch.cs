using Stormcover.Engine;
using Stormcover.Game.content;
using Stormcover.Game.content.popups;
using Stormcover.Game.content.startup;
using Stormcover.Kits.adnetworks;

namespace Stormcover;

/// <summary>--ads MODE and ads.json: how the simulated ad networks behave in this launch.</summary>
public static class AdLaunch
{
    /// <summary>
    /// The behaviour: the flag's mode, else <c>ads.json</c> in the data directory, else the default.
    /// A bad mode or file is said in one line and the default is used.
    /// </summary>
    public static AdBehaviour Choose(LaunchOptions options, string? dataDirectory, TextWriter warnings)
    {
        AdBehaviour? chosen = null;
        if (options.Ads is { } mode)
        {
            chosen = AdBehaviour.ForMode(mode);
            if (chosen is null)
                warnings.WriteLine($"stormcover: --ads: unknown mode '{mode}' (modes: {string.Join(", ", AdBehaviour.Modes)}); using '{AdBehaviour.DefaultMode}'");
        }
        else if (dataDirectory is not null)
        {
            string file = Path.Combine(dataDirectory, AdBehaviour.FileName);
            if (File.Exists(file))
            {
                string text;
                try { text = File.ReadAllText(file); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    warnings.WriteLine($"stormcover: {file}: cannot be read ({e.Message}); using '{AdBehaviour.DefaultMode}' ads");
                    text = "";
                }
                if (text.Length > 0)
                {
                    chosen = AdBehaviour.FromJson(text, file, out string error);
                    if (chosen is null) warnings.WriteLine($"stormcover: {error}; using '{AdBehaviour.DefaultMode}' ads");
                }
            }
        }
        var b = chosen ?? new AdBehaviour();
        // Nobody watches a headless run or the bot: full-screen ads close themselves, the bot's at once.
        if (options.Autoplay) b = b with { AutoClose = true, CloseDelaySeconds = 0, VideoSeconds = 0 };
        else if (options.Headless) b = b with { AutoClose = true };
        return b;
    }

    /// <summary>Installs the networks in the engine.</summary>
    public static AdNetworks Install(GameEngine engine, LaunchOptions options)
    {
        DataDirectory.TryPrepare(options.DataDir, out string directory, out _);
        return AdNetworks.Install(engine, Choose(options, string.IsNullOrEmpty(directory) ? null : directory, Console.Error));
    }

    /// <summary>
    /// A launch that skips the start-up scene (--level, --scene) still needs the ad manager for the
    /// economy: one is made here with no consent step and no scene to open, so consent stays as
    /// stored (unasked counts as refused) until a normal launch asks. The popups come with it.
    /// </summary>
    public static void CreateWithoutStartup(string firstScene)
    {
        if (firstScene == SceneCatalog.StartupScene) return;
        StartupScene.AdsManagerObject(nextScene: "", consentPopup: null);
        PopupsBuilder.EnsureBuilt();
    }
}
