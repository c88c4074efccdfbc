using System.Globalization;
using System.Text.Json;

namespace Stormcover.Kits.adnetworks;

/// <summary>
/// How the simulated networks behave: how long a load takes, how often it fills or fails, how long
/// the ads run. Named modes cover the usual cases; <c>ads.json</c> can start from a mode and change
/// any value.
/// </summary>
public sealed record AdBehaviour
{
    public const string FileName = "ads.json";
    public const string DefaultMode = "fill";

    public static readonly IReadOnlyList<string> Modes = ["fill", "nofill", "slow", "failing", "offline", "video-only", "primary-only"];

    public string Mode { get; init; } = DefaultMode;

    /// <summary>Seconds (real time) from a load request to its answer.</summary>
    public double LoadSeconds { get; init; } = 1.0;

    /// <summary>Seconds from initialisation to its completion notification.</summary>
    public double InitSeconds { get; init; } = 0.5;

    /// <summary>Chance that a load of the primary network fills (0..1).</summary>
    public double PrimaryFill { get; init; } = 1.0;

    /// <summary>Chance that the video service's placements become ready after a load.</summary>
    public double VideoFill { get; init; } = 1.0;

    /// <summary>Chance that the secondary network caches an interstitial.</summary>
    public double SecondaryFill { get; init; } = 1.0;

    /// <summary>Chance that a load fails with an error instead of filling or not (0..1).</summary>
    public double LoadErrorRate { get; init; }

    /// <summary>Chance that a show fails although the ad was loaded.</summary>
    public double ShowErrorRate { get; init; }

    /// <summary>No connection: every request fails at once with a network error.</summary>
    public bool Offline { get; init; }

    /// <summary>Seconds a rewarded video runs before it counts as watched.</summary>
    public double VideoSeconds { get; init; } = 8.0;

    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public double CloseDelaySeconds { get; init; } = 3.0;

    /// <summary>Chance that a watched rewarded ad reports its reward twice, as real networks sometimes do.</summary>
    public double DoubleRewardChance { get; init; } = 0.2;

    /// <summary>Failures in a row after which a unit is throttled.</summary>
    public int ThrottleAfterFailures { get; init; } = 3;

    /// <summary>Seconds after its last failure during which a throttled unit refuses every load.</summary>
    public double ThrottleSeconds { get; init; } = 10.0;

    /// <summary>Nobody sits in front of the screen (headless runs, the bot): full-screen ads close themselves as soon as they may.</summary>
    public bool AutoClose { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>The behaviour of a named mode, or null for a name that is not one.</summary>
    public static AdBehaviour? ForMode(string mode) => mode switch
    {
        "fill" => new AdBehaviour(),
        "nofill" => new AdBehaviour { Mode = mode, PrimaryFill = 0, VideoFill = 0, SecondaryFill = 0 },
        "slow" => new AdBehaviour { Mode = mode, LoadSeconds = 12, InitSeconds = 6 },
        "failing" => new AdBehaviour { Mode = mode, LoadErrorRate = 0.75, ShowErrorRate = 0.3 },
        "offline" => new AdBehaviour { Mode = mode, Offline = true, LoadSeconds = 0.2, InitSeconds = 0.2 },
        "video-only" => new AdBehaviour { Mode = mode, PrimaryFill = 0, SecondaryFill = 0 },
        "primary-only" => new AdBehaviour { Mode = mode, VideoFill = 0, SecondaryFill = 0 },
        _ => null,
    };

    /// <summary>
    /// Reads <c>ads.json</c>: an object with an optional "mode" and any of the values above in
    /// camel case ("loadSeconds", "primaryFill", ...). On a fault <paramref name="error"/> is one
    /// line naming the file and what is wrong, and the result is null.
    /// </summary>
    public static AdBehaviour? FromJson(string json, string file, out string error)
    {
        error = "";
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = $"{file}: expected an object like {{\"mode\": \"fill\"}}";
                return null;
            }
            var b = new AdBehaviour();
            if (doc.RootElement.TryGetProperty("mode", out var m))
            {
                string name = m.ValueKind == JsonValueKind.String ? m.GetString()! : m.ToString();
                b = ForMode(name)!;
                if (b is null)
                {
                    error = $"{file}: unknown mode '{name}' (modes: {string.Join(", ", Modes)})";
                    return null;
                }
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Name == "mode") continue;
                b = p.Name switch
                {
                    "loadSeconds" => b with { LoadSeconds = Number(p, 0, 3600) },
                    "initSeconds" => b with { InitSeconds = Number(p, 0, 3600) },
                    "primaryFill" => b with { PrimaryFill = Number(p, 0, 1) },
                    "videoFill" => b with { VideoFill = Number(p, 0, 1) },
                    "secondaryFill" => b with { SecondaryFill = Number(p, 0, 1) },
                    "loadErrorRate" => b with { LoadErrorRate = Number(p, 0, 1) },
                    "showErrorRate" => b with { ShowErrorRate = Number(p, 0, 1) },
                    "offline" => b with { Offline = Flag(p) },
                    "videoSeconds" => b with { VideoSeconds = Number(p, 0, 600) },
                    "closeDelaySeconds" => b with { CloseDelaySeconds = Number(p, 0, 600) },
                    "doubleRewardChance" => b with { DoubleRewardChance = Number(p, 0, 1) },
                    "throttleAfterFailures" => b with { ThrottleAfterFailures = (int)Number(p, 1, 1000) },
                    "throttleSeconds" => b with { ThrottleSeconds = Number(p, 0, 3600) },
                    "autoClose" => b with { AutoClose = Flag(p) },
                    "seed" => b with { Seed = (int)Number(p, int.MinValue, int.MaxValue) },
                    _ => throw new FormatException($"unknown field '{p.Name}'"),
                };
            }
            return b;
        }
        catch (JsonException e)
        {
            error = $"{file}: not valid JSON ({FirstLine(e.Message)})";
        }
        catch (FormatException e)
        {
            error = $"{file}: {e.Message}";
        }
        return null;
    }

    private static double Number(JsonProperty p, double min, double max)
    {
        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out double v) || v < min || v > max)
            throw new FormatException($"'{p.Name}' takes a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not {p.Value.GetRawText()}");
        return v;
    }

    private static bool Flag(JsonProperty p) => p.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException($"'{p.Name}' takes true or false, not {p.Value.GetRawText()}"),
    };

    private static string FirstLine(string s)
    {
        int i = s.IndexOf('\n');
        return (i < 0 ? s : s[..i]).Trim();
    }
}
