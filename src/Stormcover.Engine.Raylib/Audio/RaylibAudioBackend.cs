using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Stormcover.Engine.Raylib.Audio;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Plays the engine's voices on the default output device. Each clip becomes one sound, loaded
/// once; overlapping plays of it use aliases of that sound from a small pool. Loops and plays
/// that start part-way in stream from an in-memory WAV, which loops without a gap and can seek.
/// The engine keeps the clock and tells us what changed; <see cref="Update"/> each frame feeds
/// the streams and recycles finished aliases.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    // Enough overlapping copies of one clip for automatic fire and a few explosions.
    private const int MaxAliasesPerClip = 12;

    // Stream sub-buffers of about 90 ms: a slow frame does not starve the music.
    private const int StreamBufferFrames = 4096;

    // Anything that starts this far in needs a seekable stream rather than a sound.
    private const float SeekThreshold = 0.05f;

    private readonly Logger _log;
    private readonly Dictionary<int, ClipEntry> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly Stack<Voice> _spare = new();
    private readonly List<int> _done = new();
    private readonly List<(int Id, float At)> _ready = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private bool _disposed;

    private sealed class ClipEntry
    {
        public required AudioClip Clip;
        public Sound Sound;
        public bool HasSound;
        public readonly List<Sound> Aliases = new();
        public readonly List<bool> AliasBusy = new();
        public byte* Wav;
        public int WavLength;
        public bool Failed;
    }

    private enum Kind { Pending, Alias, Stream }

    private sealed class Voice
    {
        public int Id;
        public Kind Kind;
        public ClipEntry Entry = null!;
        public int Alias;
        public Music Music;
        public AudioVoiceMix Mix;
        public bool Released;
        public float StartTime;
        public double AskedAt;
        public long Order;
    }

    private long _order;

    private RaylibAudioBackend(Logger log) => _log = log;

    /// <summary>
    /// Opens the default output device and plugs it into the engine's audio system; with no
    /// device the engine runs silent and its log says so once. Returns the backend for the host
    /// to <see cref="Update"/> each frame and dispose at exit, or null when silent.
    /// </summary>
    public static RaylibAudioBackend? Attach(GameEngine engine)
    {
        var backend = TryCreate(engine.Log);
        AudioSystem.Of(engine).SetBackend(backend);
        return backend;
    }

    /// <summary>Opens the default output device, or returns null if there is none.</summary>
    public static RaylibAudioBackend? TryCreate(Logger log)
    {
        if (!OutputMayExist()) return null;
        try
        {
            Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady()) return null;
            Raylib.SetMasterVolume(1f);
            return new RaylibAudioBackend(log);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Write(LogLevel.Warning, $"Audio: the sound library could not be loaded ({e.Message}).");
            return null;
        }
    }

    /// <summary>
    /// On Linux, opening audio with no sound card and no sound server floods standard error with
    /// library complaints; skip the attempt when there is plainly nothing to open.
    /// </summary>
    private static bool OutputMayExist()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*p").Any()) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
        // A hand-made sound configuration may name devices we cannot see from here.
        var home = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrEmpty(home) && File.Exists(Path.Combine(home, ".asoundrc"))) return true;
        return File.Exists("/etc/asound.conf");
    }

    /// <summary>Voices the device is playing or about to (for tools and checks).</summary>
    public int VoiceCount => _voices.Count;

    // IAudioBackend ------------------------------------------------------------------------------

    public void Start(int voice, AudioClip clip, in AudioVoiceMix mix, float startTime)
    {
        if (_disposed) return;
        Stop(voice);
        var v = _spare.Count > 0 ? _spare.Pop() : new Voice();
        v.Id = voice;
        v.Mix = mix;
        v.Released = false;
        v.StartTime = startTime;
        v.AskedAt = _clock.Elapsed.TotalSeconds;
        v.Order = ++_order;
        v.Entry = Entry(clip);
        v.Kind = Kind.Pending;
        _voices[voice] = v;
        if (!Playable(v, startTime)) _ = clip.Prepare(); // long loops are made off the main thread; Update starts them
        else if (!Begin(v, startTime)) Stop(voice);
    }

    public void Update(int voice, in AudioVoiceMix mix)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        var old = v.Mix;
        v.Mix = mix;
        if (v.Kind != Kind.Pending) Apply(v, old, first: false);
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        End(v);
    }

    public void Release(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.Kind == Kind.Pending) { Stop(voice); return; }
        v.Released = true; // it rings out; Update drops it when the device is done
    }

    /// <summary>Feeds streams, starts voices whose clips have been made, recycles finished sounds. Call once a frame.</summary>
    public void Update()
    {
        if (_disposed) return;
        _done.Clear();
        _ready.Clear();
        foreach (var (id, v) in _voices)
        {
            switch (v.Kind)
            {
                case Kind.Pending:
                    if (Playable(v, v.StartTime))
                    {
                        // Start where the engine's clock says the voice has got to by now.
                        double late = (_clock.Elapsed.TotalSeconds - v.AskedAt) * (v.Mix.Paused ? 0 : v.Mix.Pitch);
                        float at = (float)(v.StartTime + late);
                        float len = v.Entry.Clip.length;
                        if (v.Mix.Loop && len > 0f) at %= len;
                        if (at >= len) _done.Add(id);
                        else _ready.Add((id, at));
                    }
                    break;
                case Kind.Stream:
                    Raylib.UpdateMusicStream(v.Music);
                    if (v.Released && !Raylib.IsMusicStreamPlaying(v.Music)) _done.Add(id);
                    break;
                case Kind.Alias:
                    if (v.Released && !Raylib.IsSoundPlaying(v.Entry.Aliases[v.Alias])) _done.Add(id);
                    break;
            }
        }
        foreach (int id in _done) Stop(id);
        foreach (var (id, at) in _ready)
            if (_voices.TryGetValue(id, out var v) && v.Kind == Kind.Pending && !Begin(v, at)) Stop(id);
    }

    // Playing ----------------------------------------------------------------------------------

    private ClipEntry Entry(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip.Id, out var e)) _clips[clip.Id] = e = new ClipEntry { Clip = clip };
        return e;
    }

    private static bool Streams(in AudioVoiceMix mix, float at) => mix.Loop || at > SeekThreshold;

    /// <summary>
    /// True when the voice can start now: its clip's samples are made, or the device already
    /// holds the form of them this play needs (a stream's WAV, a sound).
    /// </summary>
    private static bool Playable(Voice v, float at)
        => v.Entry.Clip.isLoaded || (Streams(v.Mix, at) ? v.Entry.Wav is not null : v.Entry.HasSound);

    /// <summary>Starts a pending voice on the device; false if its clip cannot be played.</summary>
    private bool Begin(Voice v, float at)
    {
        var e = v.Entry;
        if (e.Failed) return false;
        if (Streams(v.Mix, at))
        {
            EnsureWav(e);
            var music = Raylib.LoadMusicStreamFromMemory((sbyte*)WavType, e.Wav, e.WavLength);
            if (!Raylib.IsMusicValid(music)) return Fail(e, "stream");
            music.Looping = v.Mix.Loop;
            v.Music = music;
            v.Kind = Kind.Stream;
            Apply(v, default, first: true);
            Raylib.PlayMusicStream(music);
            if (at > 0f) Raylib.SeekMusicStream(music, at);
            if (Paused(v.Mix)) Raylib.PauseMusicStream(music);
            return true;
        }
        else
        {
            int a = RentAlias(e);
            if (a < 0) return false;
            v.Alias = a;
            v.Kind = Kind.Alias;
            Apply(v, default, first: true);
            var s = e.Aliases[a];
            Raylib.PlaySound(s);
            if (Paused(v.Mix)) Raylib.PauseSound(s);
            return true;
        }
    }

    private static bool Paused(in AudioVoiceMix m) => m.Paused || m.Pitch < 0.01f;

    // Engine pan runs left -1 .. right 1; the device's runs left 1 .. right 0.
    private static float DevicePan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);

    private void Apply(Voice v, in AudioVoiceMix old, bool first)
    {
        var m = v.Mix;
        float pitch = Math.Max(m.Pitch, 0.01f);
        if (v.Kind == Kind.Alias)
        {
            var s = v.Entry.Aliases[v.Alias];
            if (first || m.Volume != old.Volume) Raylib.SetSoundVolume(s, m.Volume);
            if (first || m.Pitch != old.Pitch) Raylib.SetSoundPitch(s, pitch);
            if (first || m.Pan != old.Pan) Raylib.SetSoundPan(s, DevicePan(m.Pan));
            if (!first && Paused(m) != Paused(old))
            {
                if (Paused(m)) Raylib.PauseSound(s);
                else Raylib.ResumeSound(s);
            }
        }
        else if (v.Kind == Kind.Stream)
        {
            var mu = v.Music;
            if (first || m.Volume != old.Volume) Raylib.SetMusicVolume(mu, m.Volume);
            if (first || m.Pitch != old.Pitch) Raylib.SetMusicPitch(mu, pitch);
            if (first || m.Pan != old.Pan) Raylib.SetMusicPan(mu, DevicePan(m.Pan));
            if (!first && m.Loop != old.Loop)
            {
                v.Music.Looping = m.Loop;
            }
            if (!first && Paused(m) != Paused(old))
            {
                if (Paused(m)) Raylib.PauseMusicStream(mu);
                else Raylib.ResumeMusicStream(mu);
            }
        }
    }

    private void End(Voice v)
    {
        switch (v.Kind)
        {
            case Kind.Alias:
                Raylib.StopSound(v.Entry.Aliases[v.Alias]);
                v.Entry.AliasBusy[v.Alias] = false;
                break;
            case Kind.Stream:
                Raylib.StopMusicStream(v.Music);
                Raylib.UnloadMusicStream(v.Music);
                break;
        }
        v.Kind = Kind.Pending;
        v.Entry = null!;
        _spare.Push(v);
    }

    private int RentAlias(ClipEntry e)
    {
        if (!e.HasSound)
        {
            var data = e.Clip.Data;
            fixed (float* p = data)
            {
                var wave = new Wave { SampleCount = (uint)data.Length, SampleRate = (uint)e.Clip.frequency, SampleSize = 32, Channels = 1, Data = p };
                e.Sound = Raylib.LoadSoundFromWave(wave);
            }
            if (!Raylib.IsSoundValid(e.Sound)) { Fail(e, "sound"); return -1; }
            e.HasSound = true;
            e.Clip.ReleaseSamples(); // the device plays its own copy from here on
        }
        for (int i = 0; i < e.Aliases.Count; i++)
            if (!e.AliasBusy[i]) { e.AliasBusy[i] = true; return i; }
        if (e.Aliases.Count < MaxAliasesPerClip)
        {
            e.Aliases.Add(e.Aliases.Count == 0 ? e.Sound : Raylib.LoadSoundAlias(e.Sound));
            e.AliasBusy.Add(true);
            return e.Aliases.Count - 1;
        }
        // All copies busy: the oldest play of this clip gives way.
        Voice? oldest = null;
        foreach (var (_, v) in _voices)
            if (v.Kind == Kind.Alias && ReferenceEquals(v.Entry, e) && (oldest is null || v.Order < oldest.Order)) oldest = v;
        if (oldest is null) return -1;
        int a = oldest.Alias;
        _voices.Remove(oldest.Id);
        Raylib.StopSound(e.Aliases[a]);
        oldest.Kind = Kind.Pending;
        oldest.Entry = null!;
        _spare.Push(oldest);
        return a;
    }

    private static void EnsureWav(ClipEntry e)
    {
        if (e.Wav is not null) return;
        var bytes = WaveFile.ToBytes(e.Clip);
        // The stream decodes from this memory for as long as it plays, so it lives off the GC heap.
        e.Wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(e.Wav, bytes.Length));
        e.WavLength = bytes.Length;
        // While the WAV is here the managed samples would be a second copy; the recipe can make them again.
        e.Clip.ReleaseSamples();
    }

    private static readonly byte* WavType = MakeWavType();

    private static byte* MakeWavType()
    {
        var p = (byte*)NativeMemory.Alloc(5);
        ".wav\0"u8.CopyTo(new Span<byte>(p, 5));
        return p;
    }

    /// <summary>Says once that a clip cannot be played; later plays of it stay silent without a word.</summary>
    private bool Fail(ClipEntry e, string what)
    {
        e.Failed = true;
        _log.Write(LogLevel.Warning, $"Audio: could not make a {what} of '{e.Clip.name}'; it stays silent.");
        return false;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var (_, v) in _voices)
            if (v.Kind == Kind.Stream) { Raylib.StopMusicStream(v.Music); Raylib.UnloadMusicStream(v.Music); }
        _voices.Clear();
        foreach (var (_, e) in _clips)
        {
            for (int i = 1; i < e.Aliases.Count; i++) Raylib.UnloadSoundAlias(e.Aliases[i]);
            if (e.HasSound) Raylib.UnloadSound(e.Sound);
            if (e.Wav is not null) NativeMemory.Free(e.Wav);
            e.Wav = null;
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
