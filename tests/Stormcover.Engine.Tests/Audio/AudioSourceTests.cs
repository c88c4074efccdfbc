/*
 * Drives audio sources through an engine stepped frame by frame, and checks both what a source
 * reports and what the device was told. Tests usually begin with Rig, which builds an engine and
 * plugs in a FakeAudioBackend that logs calls; Source then makes a speaker object, without being
 * handed an engine, so the engine has to exist first. Expected frame counts rest on 60 frames to
 * the second: a one-second clip at pitch 1 lasts 60 calls of one frame. Where a test checks the
 * device, it reads the backend's log through Of and its live voices through Playing.
 */
using System.Numerics;
using Stormcover.Engine;
using Stormcover.Engine.Tests.Core;

namespace Stormcover.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The sample count is seconds times rate, rounded, so 0.5 s at 44100 gives 22050 samples.
    /// These tests depend on that length and on the name, not on the waveform.
    /// </summary>
    private static AudioClip Tone(string name, float seconds, int rate = 44100)
    {
        var d = new float[(int)Math.Round(seconds * rate)];
        for (int i = 0; i < d.Length; i++) d[i] = 0.5f * MathF.Sin(i * 0.05f);
        return new AudioClip(name, d, rate);
    }

    /// <summary>
    /// The device gets the same engine that drives the audio system, so the frame numbers in its
    /// log are that engine's own.
    /// </summary>
    private static (GameEngine E, FakeAudioBackend Device) Rig()
    {
        var e = TestEngine.Create();
        var device = new FakeAudioBackend(e);
        AudioSystem.Of(e).SetBackend(device);
        return (e, device);
    }

    /// <summary>
    /// A new source has playOnAwake on. With the default argument it is switched off before the
    /// clip goes in, so the source never holds a clip while the flag is set and a test decides when
    /// sound starts.
    /// </summary>
    private static AudioSource Source(AudioClip? clip = null, bool playOnAwake = false)
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.playOnAwake = playOnAwake;
        s.clip = clip;
        return s;
    }

    /// <summary>
    /// Gives 0 for a source that is already silent. The limit keeps a sound that never ends from
    /// hanging the run: the count comes back as 10,000 and the caller's equality check fails
    /// instead.
    /// </summary>
    private static int FramesUntilSilent(GameEngine e, AudioSource s, int limit = 10_000)
    {
        int n = 0;
        while (s.isPlaying && n < limit) { e.Frames(1); n++; }
        return n;
    }

    /// <summary>
    /// Each expected count is 60 divided by the pitch: 1.5 gives 40, 0.5 gives 120. The 22050 rows
    /// hold half the samples for the same second, so a clock that counted samples without the rate
    /// would fail them.
    /// </summary>
    [Theory]
    [InlineData(1f, 44100, 60)]
    [InlineData(2f, 44100, 30)]
    [InlineData(0.5f, 44100, 120)]
    [InlineData(1f, 22050, 60)]
    [InlineData(1.5f, 22050, 40)]
    public void A_clip_plays_for_its_length_over_its_pitch(float pitch, int rate, int frames)
    {
        var (e, device) = Rig();
        var s = Source(Tone("one second", 1f, rate));
        s.pitch = pitch;
        s.Play();
        Assert.True(s.isPlaying);
        Assert.Equal(frames, FramesUntilSilent(e, s));
        // A clip that reaches its end is reported as one Release, while the test of a destroyed
        // object expects a Stop for a sound cut short.
        Assert.Single(device.Of("Release"));
        Assert.Empty(device.Playing);
    }

    /// <summary>
    /// Starts the source from inside the input phase of one chosen frame, which a test calling Play
    /// between frames can't do.
    /// </summary>
    private sealed class PlaysDuringInput(AudioSource source, long frame) : IFrameSystem
    {
        public void OnInput()
        {
            if (Time.frameCount == frame) source.Play();
        }
    }

    [Fact]
    public void A_clip_started_early_in_a_frame_is_not_counted_as_having_played_that_frame()
    {
        // Rig is not used here because it asks for the audio system at once, and the probe has to
        // be added to the engine ahead of it. No device is needed, as the source keeps time
        // without one.
        var e = TestEngine.Create();
        var s = Source(Tone("click", 0.5f));
        // Runs before the audio system, as a pointer click would.
        e.AddSystem(new PlaysDuringInput(s, 3));
        AudioSystem.Of(e);
        e.Frames(3);
        Assert.True(s.isPlaying);
        // Play ran during frame 3, the last one stepped. Counting that frame would give a time of
        // 1/60 s and leave 29 frames below instead of 30.
        Assert.Equal(0f, s.time);
        Assert.Equal(30, FramesUntilSilent(e, s));
    }

    [Fact]
    public void Sounds_run_on_real_time_so_slow_motion_does_not_stretch_them()
    {
        var (e, _) = Rig();
        var s = Source(Tone("one second", 1f));
        // On scaled time the clip would need 6,000 frames. That is under the helper's limit, so a
        // failure would show the real count.
        Time.timeScale = 0.01f;
        s.Play();
        Assert.Equal(60, FramesUntilSilent(e, s));
    }

    [Fact]
    public void A_looped_clip_keeps_playing_and_its_time_wraps()
    {
        var (e, device) = Rig();
        var s = Source(Tone("half second", 0.5f));
        s.loop = true;
        s.Play();
        // 75 frames are 1.25 s, which is two full rounds of the half-second clip and 0.25 s into
        // the third.
        e.Frames(75);
        Assert.True(s.isPlaying);
        Assert.Equal(0.25f, s.time, 3);
        Assert.Empty(device.Of("Release"));
        Assert.True(device.Of("Start").Single().Mix.Loop);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_sources_own_clip()
    {
        var (e, device) = Rig();
        var s = Source(Tone("music", 3f));
        s.Play();
        var shot = Tone("shot", 0.5f);
        s.PlayOneShot(shot);
        e.Frames(6);
        s.PlayOneShot(shot, 0.5f);
        s.Play(); // restarting the clip leaves the one-shots ringing
        // Three voices and not four: the second Play replaced the clip's own voice and left both
        // one-shots alone.
        Assert.Equal(3, device.Playing.Count);
        Assert.Equal(3, AudioSystem.Of(e).VoiceCount);
        var shots = device.Of("Start").Where(c => c.Clip == "shot").ToList();
        Assert.Equal(2, shots.Select(c => c.Voice).Distinct().Count());
        Assert.Equal(1f, shots[0].Mix.Volume);
        Assert.Equal(0.5f, shots[1].Mix.Volume);
        Assert.All(shots, c => Assert.False(c.Mix.Loop));

        // This reaches frame 33. The first shot began at frame 0 and ended at 30; the second began
        // at frame 6 and ends at 36, which the three frames after this reach.
        e.Frames(27);
        Assert.Equal(2, device.Playing.Count); // the first shot ended, the second still rings
        e.Frames(3);
        Assert.Single(device.Playing);
        Assert.True(s.isPlaying);

        s.PlayOneShot(shot);
        // Stop differs from a restart through Play: it silences the one-shots as well as the clip.
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Empty(device.Playing);
    }

    [Fact]
    public void A_source_on_an_object_destroyed_after_two_seconds_is_cut_at_two_seconds()
    {
        var (e, device) = Rig();
        var host = new HeadlessHost(e);
        var go = new GameObject("temporary");
        var s = go.AddComponent<AudioSource>();
        s.clip = Tone("five seconds", 5f);
        s.Play();
        EngineObject.Destroy(go, 2f);

        // Runs 119 frames, one short of the deadline, so that the single frame after it is the
        // 120th and the cut can be pinned to it.
        host.RunSeconds(2.0 - TestEngine.Step);
        Assert.True(s.isPlaying);
        host.Run(1);
        Assert.False(go.IsAlive());
        Assert.False(s.isPlaying);
        var stop = Assert.Single(device.Of("Stop"));
        Assert.Equal(120, stop.Frame);
        Assert.Empty(device.Of("Release"));
        Assert.Equal(0, AudioSystem.Of(e).VoiceCount);
    }

    [Fact]
    public void Deactivating_or_disabling_stops_and_play_on_awake_plays_on_each_activation()
    {
        var (e, device) = Rig();
        var go = new GameObject("level sound");
        // The object is inactive before the component is added, so the source can't start until
        // the clip is set and the test activates it.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = Tone("sting", 2f);
        Assert.True(s.playOnAwake);
        e.Frames(1);
        Assert.False(s.isPlaying);

        go.SetActive(true);
        Assert.True(s.isPlaying);
        s.PlayOneShot(Tone("blip", 1f));
        go.SetActive(false);
        Assert.False(s.isPlaying);
        Assert.Empty(device.Playing);

        go.SetActive(true);
        s.enabled = false;
        Assert.False(s.isPlaying);
        s.Play(); // a disabled source does not play
        Assert.False(s.isPlaying);
        // One start for each of the two activations. The Play refused while the source was
        // disabled adds none.
        Assert.Equal(2, device.Of("Start").Count(c => c.Clip == "sting"));
    }

    [Fact]
    public void Pause_holds_the_place_and_play_or_unpause_resumes_it()
    {
        var (e, device) = Rig();
        var s = Source(Tone("clip", 2f));
        s.Play();
        e.Frames(30);
        s.Pause();
        Assert.False(s.isPlaying);
        Assert.True(device.Playing.Single().Value.Paused);
        e.Frames(30);
        // Thirty paused frames went by and the time still reads 0.5 s, the place reached before
        // the pause.
        Assert.Equal(0.5f, s.time, 3);
        s.Play();
        Assert.True(s.isPlaying);
        // Still one Start, so Play on a paused source resumes the voice it has and does not begin
        // a new one.
        Assert.Single(device.Of("Start"));
        e.Frames(30);
        s.Pause();
        s.UnPause();
        Assert.Equal(1f, s.time, 3);
        Assert.Equal(60, FramesUntilSilent(e, s));
    }

    [Fact]
    public void Time_set_while_stopped_picks_the_start_and_while_playing_jumps()
    {
        var (e, device) = Rig();
        var s = Source(Tone("clip", 2f));
        s.time = 1.5f;
        s.Play();
        Assert.Equal(1.5f, device.Of("Start").Last().StartTime);
        // Starting at 1.5 s of a 2 s clip leaves half a second, hence 30 frames.
        Assert.Equal(30, FramesUntilSilent(e, s));

        s.Play();
        // The chosen start served one Play only; after the clip has run out, the next Play begins
        // at 0.
        Assert.Equal(0f, device.Of("Start").Last().StartTime);
        s.time = 1f;
        // A jump during play reaches the device as a fresh Start at the new time, and the count of
        // one below shows that the earlier voice is gone.
        Assert.Equal(1f, device.Of("Start").Last().StartTime);
        Assert.Single(device.Playing);
        Assert.Equal(60, FramesUntilSilent(e, s));
    }

    [Fact]
    public void The_listener_volume_scales_what_the_device_is_told()
    {
        var (e, device) = Rig();
        AudioListener.volume = 0.5f;
        var s = Source(Tone("music", 5f));
        s.volume = 0.8f;
        s.loop = true;
        s.Play();
        Assert.Equal(0.4f, device.Playing.Single().Value.Volume, 5);

        AudioListener.volume = 0.25f;
        // A frame has to pass before the device hears of the new listener volume: 0.25 times the
        // source's 0.8 is 0.2. The one-shot below multiplies in its own scale too: 0.25 * 0.8 *
        // 0.5 = 0.1.
        e.Frames(1);
        Assert.Equal(0.2f, device.Playing.Single().Value.Volume, 5);
        s.PlayOneShot(Tone("shot", 0.2f), 0.5f);
        Assert.Equal(0.1f, device.Of("Start").Last().Mix.Volume, 5);

        s.mute = true;
        AudioListener.volume = 1f;
        e.Frames(1);
        // The 0.2 s shot lasts 12 frames and one has passed, so mute is checked on the one-shot as
        // well as on the music.
        Assert.All(device.Playing.Values, m => Assert.Equal(0f, m.Volume));

        int updates = device.Of("Update").Count();
        e.Frames(10);
        Assert.Equal(updates, device.Of("Update").Count()); // nothing changed, nothing sent
    }

    [Fact]
    public void Pitch_changes_reach_the_device_and_the_clock()
    {
        var (e, device) = Rig();
        var s = Source(Tone("clip", 1f));
        s.Play();
        e.Frames(30);
        s.pitch = 2f;
        // One frame is stepped first so that the frame's update can carry the new pitch to the
        // device.
        e.Frames(1);
        Assert.Equal(2f, device.Playing.Single().Value.Pitch);
        // Half a second left at double speed: a quarter of a second more.
        Assert.Equal(15, FramesUntilSilent(e, s));
    }

    [Fact]
    public void A_3d_source_fades_with_distance_and_pans_to_its_side()
    {
        var (e, device) = Rig();
        var ears = new GameObject("ears").AddComponent<SoundListener>();
        var near = Source(Tone("near", 5f));
        var far = Source(Tone("far", 5f));
        near.spatialBlend = far.spatialBlend = 1f;
        near.transform.position = new Vector3(2f, 0f, 0f);
        far.transform.position = new Vector3(-40f, 0f, 0f);
        // Positions and blend are set before Play, so the mix in the Start call already holds the
        // distance and the side.
        near.Play();
        far.Play();
        var nearMix = device.Of("Start").Single(c => c.Clip == "near").Mix;
        var farMix = device.Of("Start").Single(c => c.Clip == "far").Mix;
        Assert.Equal(1f, nearMix.Volume, 5);           // within the full-volume distance
        Assert.Equal(5f / 40f, farMix.Volume, 4);
        Assert.True(nearMix.Pan > 0.5f);
        Assert.True(farMix.Pan < -0.5f);

        // The listener turns round: left and right swap.
        ears.transform.rotation = Rotation.Euler(0f, 180f, 0f);
        e.Frames(1);
        // Playing has no clip names, so the near voice is picked by loudness: it is at full volume
        // while the far one is at 0.125.
        Assert.True(device.Playing.Values.Single(m => m.Volume > 0.9f).Pan < -0.5f);

        near.spatialBlend = 0f;
        e.Frames(1);
        Assert.Equal(0f, device.Playing.Values.Single(m => m.Volume > 0.9f).Pan);

        // With no listener marked, the main camera hears: here it stands half way to the far source.
        ears.enabled = false;
        new GameObject("camera").AddComponent<Camera>().transform.position = new Vector3(-20f, 0f, 0f);
        e.Frames(1);
        // The far voice is found by its number from the Start log, since its volume is the value
        // under test.
        int farVoice = device.Of("Start").Single(c => c.Clip == "far").Voice;
        Assert.Equal(5f / 20f, device.Playing[farVoice].Volume, 4);
    }

    [Fact]
    public void Without_a_device_the_game_runs_silent_says_so_once_and_keeps_time()
    {
        var e = TestEngine.Create();
        var audio = AudioSystem.Of(e);
        audio.SetBackend(null);
        audio.SetBackend(null);
        var s = Source(Tone("clip", 0.5f));
        s.Play();
        s.PlayOneShot(Tone("shot", 0.25f));
        Assert.True(s.isPlaying);
        // The half-second clip ends on frame 30, so it must still play at 29. The shot ended at 15
        // and has no say in isPlaying by then.
        e.Frames(29);
        Assert.True(s.isPlaying);
        e.Frames(1);
        Assert.False(s.isPlaying);
        Assert.Single(e.Log.Memory.Lines, l => l == AudioSystem.SilentMessage);
    }

    [Fact]
    public void A_device_plugged_in_late_picks_up_voices_where_they_are()
    {
        var e = TestEngine.Create();
        var s = Source(Tone("music", 4f));
        s.Play();
        e.Frames(60);
        var device = new FakeAudioBackend(e);
        AudioSystem.Of(e).SetBackend(device);
        var start = Assert.Single(device.Of("Start"));
        // The voice ran for 60 frames with no device, so the new one is told to start 1 s in and
        // not at the beginning.
        Assert.Equal(1f, start.StartTime, 3);

        var other = new FakeAudioBackend(e);
        AudioSystem.Of(e).SetBackend(other);
        // Swapping devices ends the voice on the old one and starts it on the new one, so the
        // sound is never left on both.
        Assert.Empty(device.Playing);
        Assert.Single(other.Playing);
    }

    [Fact]
    public void A_clip_played_at_a_point_removes_its_object_when_it_ends_even_in_slow_motion()
    {
        var (e, _) = Rig();
        Time.timeScale = 0.01f;
        var s = AudioSource.PlayClipAtPoint(Tone("boom", 1f), new Vector3(3f, 0f, 0f));
        Assert.NotNull(s);
        Assert.Equal(1f, s.spatialBlend);
        // Removal follows the sound's real-time end: alive at frame 59, gone at 60. Counted in
        // game time at this scale it would take 6,000 frames.
        e.Frames(59);
        Assert.True(s.gameObject.IsAlive());
        e.Frames(1);
        Assert.False(s.gameObject.IsAlive());
    }

    [Fact]
    public void A_copy_of_a_playing_source_does_not_share_its_sound()
    {
        var (e, _) = Rig();
        var s = Source(Tone("clip", 2f));
        s.Play();
        // Copying the component copies its whole object, hence two objects at the end. The copy
        // starts silent and gets a voice of its own, so stopping the first leaves it playing.
        var copy = EngineObject.Instantiate(s);
        Assert.True(s.isPlaying);
        Assert.False(copy.isPlaying);
        copy.Play();
        s.Stop();
        Assert.True(copy.isPlaying);
        Assert.Equal(2, e.Objects.Count);
    }

    [Fact]
    public void Nothing_plays_without_a_clip_and_bad_values_are_clamped()
    {
        var (_, device) = Rig();
        var s = Source();
        s.Play();
        s.PlayOneShot(null);
        s.PlayOneShot(new AudioClip("empty", Array.Empty<float>(), 44100));
        Assert.False(s.isPlaying);
        Assert.Empty(device.Calls);
        s.volume = 4f;
        s.pitch = -1f;
        // NaN fails every comparison, so an ordinary min and max clamp lets it through; the source
        // has to turn it into 0.
        s.spatialBlend = float.NaN;
        Assert.Equal((1f, 0f, 0f), (s.volume, s.pitch, s.spatialBlend));
        s.pitch = 10f;
        Assert.Equal(AudioSource.MaxPitch, s.pitch);
    }
}
