/*
 * Stands in for a sound device by logging each call with the engine's frame number and keeping the
 * current mix of every live voice, so tests can check both the history and the present state.
 */
using Stormcover.Engine;

namespace Stormcover.Engine.Tests.Audio;

/// <summary>Records what the audio system tells its device.</summary>
internal sealed class FakeAudioBackend : IAudioBackend
{
    /// <summary>
    /// Clip is set for Start alone; Stop and Release carry a default mix, and StartTime is 0 except
    /// on Start.
    /// </summary>
    public sealed record Call(string Op, int Voice, string? Clip, AudioVoiceMix Mix, float StartTime, long Frame);

    private readonly GameEngine _engine;

    public FakeAudioBackend(GameEngine engine) => _engine = engine;

    public List<Call> Calls { get; } = new();

    /// <summary>Voices started and not yet stopped or released.</summary>
    public Dictionary<int, AudioVoiceMix> Playing { get; } = new();

    private long Frame => _engine.TimeState.FrameCount;

    public void Start(int voice, AudioClip clip, in AudioVoiceMix mix, float startTime)
    {
        Calls.Add(new("Start", voice, clip.name, mix, startTime, Frame));
        Playing[voice] = mix;
    }

    public void Update(int voice, in AudioVoiceMix mix)
    {
        Calls.Add(new("Update", voice, null, mix, 0, Frame));
        // The call is logged before the check, and an update for an ended voice fails the test
        // right here.
        Assert.True(Playing.ContainsKey(voice), $"update of voice {voice}, which is not playing");
        Playing[voice] = mix;
    }

    public void Stop(int voice)
    {
        Calls.Add(new("Stop", voice, null, default, 0, Frame));
        Assert.True(Playing.Remove(voice), $"stop of voice {voice}, which is not playing");
    }

    public void Release(int voice)
    {
        Calls.Add(new("Release", voice, null, default, 0, Frame));
        Assert.True(Playing.Remove(voice), $"release of voice {voice}, which is not playing");
    }

    public IEnumerable<Call> Of(string op) => Calls.Where(c => c.Op == op);
}
