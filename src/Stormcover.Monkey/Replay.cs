/*
 * Keeps a run's input in memory and converts it to and from line-based text. When a recording
 * ends, MonkeyRun.Finish fills in the frame count, hash and broken rule, then calls Save if a path
 * was given. Load goes the other way: it checks the first line, hands each later line to
 * ParseLine, and events land through the same Add that builds the per-frame lists. Save and
 * ParseLine are two halves of one format, so a change to the fields of a line has to be made in
 * both.
 */
using System.Globalization;
using System.Text;
using Stormcover.Engine;

namespace Stormcover.Monkey;

/// <summary>One host write a frame sampled, as recorded.</summary>
public readonly record struct InputEvent(char Kind, string Name, float A, float B, bool Held, bool Pulse)
{
    /// <summary>
    /// These letters are written into saved files, so changing one makes existing recordings
    /// unreadable or misread. A tick count travels as digits in Name, because a float in A could
    /// not hold a large long exactly.
    /// </summary>
    public const char ButtonKind = 'b', AxisKind = 'a', PointerKind = 'p', PointerHeldKind = 'h', ScrollKind = 's',
        ScreenKind = 'w', ReleaseKind = 'r', TicksKind = 't', FocusKind = 'f', TapKind = 'c';
}

/// <summary>
/// A recorded run: the launch it came from (its flags, with the seed), the data files it started
/// with, and each frame's input as the host wrote it. Text, one event a line, so a person can read
/// and edit it.
/// </summary>
public sealed class Replay
{
    /// <summary>
    /// Load compares the whole first line with this text, so changing it makes every file saved
    /// earlier refused.
    /// </summary>
    public const string Magic = "stormcover-replay 1";

    /// <summary>The flags that start the same run (the seed among them).</summary>
    public List<string> Args { get; } = new();

    /// <summary>The data files present at the start (name, bytes): the store and the ad settings.</summary>
    public List<(string Name, byte[] Bytes)> Files { get; } = new();

    /// <summary>Real seconds per frame, unless a frame says otherwise; kept exactly, as the frame's delta is made from it.</summary>
    public double StepSeconds { get; set; }

    public long StepTicks => TimeState.ToTicks(StepSeconds);

    /// <summary>
    /// Can exceed the last key in Events, since a frame without input has no entry there.
    /// </summary>
    public long Frames { get; set; }

    /// <summary>Events by frame index (0 is the first frame).</summary>
    public SortedDictionary<long, List<InputEvent>> Events { get; } = new();

    /// <summary>The monkey's seed, when a monkey made the run.</summary>
    public int? MonkeySeed { get; set; }

    /// <summary>The final state's hash the recording run saw.</summary>
    public string? Hash { get; set; }

    /// <summary>The rule the recording run found broken, and at which frame.</summary>
    public string? BrokenRule { get; set; }
    /// <summary>
    /// Saved only along with BrokenRule; a null frame beside a rule is written as "-".
    /// </summary>
    public long? BrokenFrame { get; set; }

    public void Add(long frame, InputEvent e)
    {
        // The list is created on a frame's first event; later ones append, so events within a
        // frame keep the order they were added in.
        if (!Events.TryGetValue(frame, out var list)) Events[frame] = list = new List<InputEvent>();
        list.Add(e);
    }

    public int EventCount => Events.Values.Sum(l => l.Count);

    /// <summary>
    /// "R" gives text that parses back to the same float, and the invariant culture keeps the
    /// decimal separator a point on any machine.
    /// </summary>
    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    public void Save(string path)
    {
        var sb = new StringBuilder();
        sb.Append(Magic).Append('\n');
        sb.Append("args ").Append(string.Join('\t', Args)).Append('\n');
        foreach (var (name, bytes) in Files) sb.Append("file ").Append(name).Append(' ').Append(Convert.ToBase64String(bytes)).Append('\n');
        sb.Append("step ").Append(StepSeconds.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        if (MonkeySeed is { } ms) sb.Append("monkey ").Append(ms.ToString(CultureInfo.InvariantCulture)).Append('\n');
        // The dictionary is sorted by frame, so the lines come out in frame order whatever order
        // the frames were added in.
        foreach (var (frame, list) in Events)
            foreach (var e in list)
            {
                sb.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(e.Kind);
                // Release and tap events carry no data and have no case here: their line ends
                // after the kind letter.
                switch (e.Kind)
                {
                    case InputEvent.ButtonKind: sb.Append(' ').Append(e.Held ? '1' : '0').Append(' ').Append(e.Pulse ? '1' : '0').Append(' ').Append(e.Name); break;
                    case InputEvent.AxisKind: sb.Append(' ').Append(F(e.A)).Append(' ').Append(e.Name); break;
                    case InputEvent.PointerKind or InputEvent.ScreenKind: sb.Append(' ').Append(F(e.A)).Append(' ').Append(F(e.B)); break;
                    case InputEvent.PointerHeldKind or InputEvent.FocusKind: sb.Append(' ').Append(e.Held ? '1' : '0'); break;
                    case InputEvent.ScrollKind: sb.Append(' ').Append(F(e.A)); break;
                    case InputEvent.TicksKind: sb.Append(' ').Append(e.Name); break;
                }
                sb.Append('\n');
            }
        sb.Append("frames ").Append(Frames.ToString(CultureInfo.InvariantCulture)).Append('\n');
        if (BrokenRule is not null) sb.Append("broken ").Append(BrokenFrame?.ToString(CultureInfo.InvariantCulture) ?? "-").Append(' ').Append(BrokenRule).Append('\n');
        if (Hash is not null) sb.Append("hash ").Append(Hash).Append('\n');
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        File.WriteAllText(path, sb.ToString());
    }

    public sealed class FormatException(string message) : Exception(message);

    public static Replay Load(string path)
    {
        var r = new Replay();
        var lines = File.ReadAllLines(path);
        if (lines.Length == 0 || lines[0] != Magic) throw new FormatException($"{path}: not a replay file (its first line is not '{Magic}')");
        for (int n = 1; n < lines.Length; n++)
        {
            string line = lines[n];
            if (line.Length == 0) continue;
            // Bad numbers, bad base64 and missing fields surface as different exceptions; all
            // become one error with the path and a line number counted from 1. The System prefix
            // is needed because the nested FormatException hides the framework's.
            try { ParseLine(r, line); }
            catch (Exception e) when (e is System.FormatException or IndexOutOfRangeException or OverflowException or ArgumentException)
            {
                throw new FormatException($"{path}:{n + 1}: cannot be read ({e.Message})");
            }
        }
        // StepSeconds starts at 0, so a missing step line fails here; the negated test also
        // refuses NaN, which "<= 0" would let through.
        if (!(r.StepSeconds > 0)) throw new FormatException($"{path}: no 'step' line");
        return r;
    }

    private static float P(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
    private static long L(string s) => long.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static void ParseLine(Replay r, string line)
    {
        int sp = line.IndexOf(' ');
        string head = sp < 0 ? line : line[..sp];
        string rest = sp < 0 ? "" : line[(sp + 1)..];
        switch (head)
        {
            // Splitting an empty string would give one empty argument, so an empty rest adds none.
            case "args": r.Args.AddRange(rest.Length == 0 ? [] : rest.Split('\t')); return;
            case "file":
                {
                    int k = rest.IndexOf(' ');
                    r.Files.Add((rest[..k], Convert.FromBase64String(rest[(k + 1)..])));
                    return;
                }
            case "step": r.StepSeconds = double.Parse(rest, NumberStyles.Float, CultureInfo.InvariantCulture); return;
            case "monkey": r.MonkeySeed = (int)L(rest); return;
            case "frames": r.Frames = L(rest); return;
            case "hash": r.Hash = rest; return;
            case "broken":
                {
                    int k = rest.IndexOf(' ');
                    // "broken 412 cash" gives frame 412 and rule "cash"; "broken - cash" gives a
                    // null frame.
                    r.BrokenFrame = rest[..k] == "-" ? null : L(rest[..k]);
                    r.BrokenRule = rest[(k + 1)..];
                    return;
                }
        }
        // Any other first word must be a frame number, so a misspelt keyword fails in this parse.
        long frame = L(head);
        // At most four pieces, so a button name keeps its spaces: "b 1 0 Fire 1" ends in "Fire 1".
        // An axis has one field fewer before its name, so the name is cut from rest instead: in "a
        // 0.5 Mouse X" it starts at 1 + 3 + 2 = 6.
        var f = rest.Split(' ', 4);
        char kind = f[0].Length == 1 ? f[0][0] : throw new System.FormatException($"unknown event '{f[0]}'");
        InputEvent e = kind switch
        {
            InputEvent.ButtonKind => new(kind, string.Join(' ', f[3..]), 0, 0, f[1] == "1", f[2] == "1"),
            InputEvent.AxisKind => new(kind, rest[(f[0].Length + f[1].Length + 2)..], P(f[1]), 0, false, false),
            InputEvent.PointerKind or InputEvent.ScreenKind => new(kind, "", P(f[1]), P(f[2]), false, false),
            InputEvent.PointerHeldKind or InputEvent.FocusKind => new(kind, "", 0, 0, f[1] == "1", false),
            InputEvent.ScrollKind => new(kind, "", P(f[1]), 0, false, false),
            InputEvent.ReleaseKind or InputEvent.TapKind => new(kind, "", 0, 0, false, false),
            InputEvent.TicksKind => new(kind, L(f[1]).ToString(CultureInfo.InvariantCulture), 0, 0, false, false),
            _ => throw new System.FormatException($"unknown event '{kind}'"),
        };
        r.Add(frame, e);
    }
}
