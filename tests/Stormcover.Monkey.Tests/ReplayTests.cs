/*
 * Records one level won by the bot, then checks how faithfully the recording plays back. The
 * constructor launches the game with seed 11 and loads the file it wrote; xunit builds a new
 * instance per test case, so each case pays for its own launch and owns its own directory. Tests
 * then replay that file, an edited copy of it, or a file of their own, and mostly compare the
 * stored hash with the one ReplayHash picks out of the printed output.
 */
namespace Stormcover.Monkey.Tests;

/// <summary>A bot's won level, recorded, replays to the same final state; a replay with one input changed does not.</summary>
public sealed class ReplayTests : IDisposable
{
    private readonly string _dir = Launches.TempDir();
    private readonly string _file;
    private readonly Replay _recorded;

    public ReplayTests()
    {
        _file = Path.Combine(_dir, "won.replay");
        var (code, output) = Launches.Run("--headless", "--autoplay", "--level", "0", "--seed", "11", "--record", _file, "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(code == 0, output);
        _recorded = Replay.Load(_file);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_won_level_replays_to_the_hash_it_was_recorded_with_every_time()
    {
        Assert.NotNull(_recorded.Hash);
        Assert.Contains(_recorded.Events.Values.SelectMany(l => l), e => e.Name == "Fire1");
        var first = Launches.Run("--replay", _file);
        // The second launch runs in the same process, so an equal hash also shows that nothing the
        // first left behind changes the result.
        var second = Launches.Run("--replay", _file);
        Assert.Equal(0, first.Code);
        Assert.Contains("outcome LevelComplete", first.Output);
        Assert.Equal(_recorded.Hash, Launches.ReplayHash(first.Output));
        Assert.Equal(_recorded.Hash, Launches.ReplayHash(second.Output));
        Assert.Contains("the same final state as the recording", first.Output);
    }

    public static TheoryData<string> Changes => new() { "the intro not skipped", "the aim before the first shot turned away", "one trigger pull dropped" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void One_input_changed_gives_another_hash(string change)
    {
        // A fresh load, so the edits below leave _recorded as it was for the comparison at the
        // end.
        var r = Replay.Load(_file);
        switch (change)
        {
            case "the intro not skipped":
                {
                    var (frame, e) = Find(r, e => e.Name == "Submit" && e.Held);
                    r.Events[frame].Remove(e);
                    break;
                }
            case "the aim before the first shot turned away":
                {
                    var (shot, _) = Find(r, e => e.Name == "Fire1" && e.Pulse);
                    // Takes the last Mouse X event up to and including the shot's frame: with a
                    // shot on frame 200 and events on 180, 200 and 205, it is the one on 200. This
                    // relies on Events being enumerated in frame order, and Last throws if there
                    // is no such event.
                    var (frame, e) = r.Events.Where(kv => kv.Key <= shot)
                        .SelectMany(kv => kv.Value.Where(e => e.Kind == InputEvent.AxisKind && e.Name == "Mouse X").Select(e => (kv.Key, e))).Last();
                    int at = r.Events[frame].IndexOf(e);
                    // The with expression makes a changed copy, so it must be put back at the same
                    // index; a value of 2 becomes 32.
                    r.Events[frame][at] = e with { A = e.A + 30 };
                    break;
                }
            case "one trigger pull dropped":
                {
                    var (frame, e) = Find(r, e => e.Name == "Fire1" && e.Pulse);
                    int at = r.Events[frame].IndexOf(e);
                    // The event stays in its place with both flags cleared, so the list keeps its
                    // length and order.
                    r.Events[frame][at] = e with { Held = false, Pulse = false };
                    break;
                }
        }
        string changed = Path.Combine(_dir, "changed.replay");
        r.Save(changed);
        var (_, output) = Launches.Run("--replay", changed);
        Assert.NotEqual(_recorded.Hash, Launches.ReplayHash(output));
        Assert.Contains("this replay differs", output);
    }

    /// <summary>
    /// Returns the first match in enumeration order and throws when there is none, so a recording
    /// without the input fails the test instead of being replayed unedited.
    /// </summary>
    private static (long Frame, InputEvent Event) Find(Replay r, Func<InputEvent, bool> match)
    {
        foreach (var (frame, list) in r.Events)
            foreach (var e in list)
                if (match(e)) return (frame, e);
        throw new Xunit.Sdk.XunitException("the recording has no such input");
    }

    [Fact]
    public void The_file_keeps_every_event_and_the_frame_count_through_a_save_and_a_load()
    {
        string again = Path.Combine(_dir, "again.replay");
        _recorded.Save(again);
        var back = Replay.Load(again);
        Assert.Equal(_recorded.Frames, back.Frames);
        Assert.Equal(_recorded.Args, back.Args);
        Assert.Equal(_recorded.Events.SelectMany(kv => kv.Value.Select(e => (kv.Key, e))), back.Events.SelectMany(kv => kv.Value.Select(e => (kv.Key, e))));
        Assert.Equal(File.ReadAllText(_file), File.ReadAllText(again));
    }

    [Theory]
    [InlineData("not a replay\n", "not a replay file")]
    [InlineData("stormcover-replay 1\nargs --seed\t1\n", "no 'step' line")]
    [InlineData("stormcover-replay 1\nstep 0.016666666666666666\n12 q 1\n", ":3: cannot be read")]
    [InlineData("stormcover-replay 1\nstep 0.016666666666666666\nx b 1 1 Fire1\n", ":3: cannot be read")]
    public void A_damaged_file_is_refused_in_one_line_that_names_it(string text, string said)
    {
        string bad = Path.Combine(_dir, "bad.replay");
        File.WriteAllText(bad, text);
        var e = Assert.Throws<Replay.FormatException>(() => Replay.Load(bad));
        Assert.Contains(said, e.Message);
        var (code, _) = Launches.Run("--replay", bad);
        Assert.Equal(ExitCodes.BadInput, code);
    }

    [Fact]
    public void A_recording_that_keeps_a_store_starts_its_replay_from_that_store()
    {
        string data = Path.Combine(_dir, "rich");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"format": 1, "ints": {"Cash": 12345}}""");
        string file = Path.Combine(_dir, "rich.replay");
        var (code, output) = Launches.Run("--headless", "--scene", "sandbox", "--frames", "30", "--record", file, "--data-dir", data);
        Assert.True(code == 0, output);
        Assert.Contains("cash 12345", output);
        var r = Replay.Load(file);
        Assert.Contains(r.Files, f => f.Name == "prefs.json");
        // No --data-dir is given here, so the 12345 has to come from the files kept in the
        // recording.
        var replayed = Launches.Run("--replay", file);
        Assert.Contains("cash 12345", replayed.Output);
        Assert.Equal(r.Hash, Launches.ReplayHash(replayed.Output));
    }
}
