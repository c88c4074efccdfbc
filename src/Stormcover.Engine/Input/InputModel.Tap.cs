namespace Stormcover.Engine;

/// <summary>
/// Sees the host's input as the frame samples it. A recorder reads the host's state here; a
/// player writes a recorded frame back in its place, so a run can be repeated input for input.
/// </summary>
public interface IInputTap
{
    /// <summary>Just before the frame samples its input: every host write of this frame is in.</summary>
    void BeforeSample(InputModel input);

    /// <summary>The host released everything (<see cref="InputModel.ReleaseAll"/>); it clears the on-screen holds too.</summary>
    void Released(InputModel input);
}

public sealed partial class InputModel
{
    /// <summary>The recorder or player of this input, if any.</summary>
    public IInputTap? Tap { get; set; }

    /// <summary>Every button the host has written: its held state and whether a press is pending for the next sample.</summary>
    public void VisitHostButtons(Action<string, bool, bool> visit)
    {
        foreach (var (name, b) in _buttons) visit(name, b.hostHeld, b.pulse);
    }

    /// <summary>Every axis with the host's own value.</summary>
    public void VisitHostAxes(Action<string, float> visit)
    {
        foreach (var (name, a) in _axes) visit(name, a.host);
    }

    /// <summary>Puts back a host button as it was recorded, pending press included.</summary>
    public void RestoreHostButton(string name, bool held, bool pendingPress)
    {
        var b = B(name);
        b.hostHeld = held;
        b.pulse = pendingPress;
    }
}
