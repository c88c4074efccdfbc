namespace Stormcover.Game.ads;

/// <summary>
/// When a failed ad load is tried again: 2 seconds after the first failure, then 4, 8 ... up to 64
/// seconds, back to 2 after a success. Counted in real time, so slow motion does not stretch it.
/// </summary>
public sealed class Backoff
{
    public const double FirstDelay = 2;
    public const double LongestDelay = 64;

    private double _left = -1;
    private Action? _retry;

    /// <summary>The pause before the next retry.</summary>
    public double NextDelay { get; private set; } = FirstDelay;

    public bool Waiting => _retry is not null;

    /// <summary>A load failed: <paramref name="retry"/> runs after the current delay, which then doubles.</summary>
    public void Failed(Action retry)
    {
        if (_retry is not null) return;
        _retry = retry;
        _left = NextDelay;
        NextDelay = Math.Min(NextDelay * 2, LongestDelay);
    }

    public void Succeeded()
    {
        NextDelay = FirstDelay;
        _retry = null;
    }

    public void Tick(float seconds)
    {
        if (_retry is null) return;
        _left -= seconds;
        if (_left > 0) return;
        var retry = _retry;
        _retry = null;
        retry();
    }
}
