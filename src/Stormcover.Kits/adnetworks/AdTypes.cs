namespace Stormcover.Kits.adnetworks;

/// <summary>What a load asks for: targeting keywords, nothing personal.</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = new();

    public AdRequest AddKeyword(string keyword)
    {
        Keywords.Add(keyword);
        return this;
    }
}

/// <summary>Why a load or a show failed.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int InternalError = 0;
    public const int NetworkError = 2;
    public const int NoFill = 3;
    public const int TooManyFailedRequests = 8;
    public const int NotReady = 11;

    public override string ToString() => $"{Code}: {Message}";
}

/// <summary>What a rewarded ad pays, as the network reports it.</summary>
public sealed record Reward(string Type, double Amount);

/// <summary>The network's answer to initialisation; the game does not look inside.</summary>
public sealed record InitializationStatus(IReadOnlyDictionary<string, bool> Adapters);

/// <summary>Banner sizes; a smart banner is as wide as the screen and as tall as the network picks.</summary>
public enum AdSize { Banner, SmartBanner }

public enum AdPosition { Top, Bottom }

/// <summary>Settings applied to every later request.</summary>
public sealed class RequestConfiguration
{
    public const int TagForChildDirectedTreatmentUnspecified = -1;
    public const int TagForChildDirectedTreatmentFalse = 0;
    public const int TagForChildDirectedTreatmentTrue = 1;

    /// <summary>The marker a test device list uses for an emulator.</summary>
    public const string SimulatorId = "SIMULATOR";

    public int TagForChildDirectedTreatment { get; init; } = TagForChildDirectedTreatmentUnspecified;
    public IReadOnlyList<string> TestDeviceIds { get; init; } = [];
}

/// <summary>The video service's show result.</summary>
public enum ShowResult { Failed = 0, Skipped = 1, Finished = 2 }

/// <summary>A category of key/value metadata handed to the video service (consent, for one).</summary>
public sealed class MetaData(string category)
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public string Category { get; } = category;

    public IReadOnlyDictionary<string, string> Values => _values;

    public void Set(string key, string value) => _values[key] = value;
}

/// <summary>The secondary network's personal-data consent values.</summary>
public enum DataUseConsent { NoBehavioral = 0, YesBehavioral = 1 }
