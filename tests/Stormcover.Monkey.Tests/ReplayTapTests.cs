using Stormcover.Engine;

namespace Stormcover.Monkey.Tests;

/// <summary>A click made whole between two frames is kept by a recording and played back on its frame only.</summary>
public sealed class ReplayTapTests
{
    [Fact]
    public void A_click_between_frames_is_recorded_saved_and_replayed_on_its_own_frame()
    {
        var replay = new Replay { StepSeconds = 1.0 / 60.0 };
        var recording = new GameEngine(new EngineOptions { RethrowExceptions = true });
        _ = new ReplayRecorder(recording, replay);
        for (int frame = 0; frame < 5; frame++)
        {
            recording.Input.PointerTapped = frame == 2;
            recording.Step(replay.StepSeconds);
        }

        string file = Path.Combine(Launches.TempDir(), "tap.replay");
        replay.Frames = 5;
        replay.Save(file);
        var back = Replay.Load(file);

        var playing = new GameEngine(new EngineOptions { RethrowExceptions = true });
        _ = new ReplayPlayer(playing, back);
        var seen = new List<bool>();
        for (int frame = 0; frame < 5; frame++)
        {
            // The player, not the host, says whether the frame had a click.
            playing.Input.PointerTapped = true;
            playing.Step(back.StepSeconds);
            seen.Add(playing.Input.PointerTapped);
        }
        Assert.Equal(new[] { false, false, true, false, false }, seen);
    }
}
