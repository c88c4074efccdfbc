/*
 * Exercises InputBindings, which keeps two key slots per named input, and the numbering of
 * KeyCode. No device is read here: IsHeld takes a predicate, and Holding builds one from a fixed
 * set of keys. Further tests cover change notices, conflicts, the stick dead zone and the capture
 * sequence of begin, report and take.
 */
using Stormcover.Engine;

namespace Stormcover.Engine.Tests.Core;

public class InputBindingsTests
{
    /// <summary>A keyboard and mouse whose held keys a test chooses.</summary>
    private static Func<KeyCode, bool> Holding(params KeyCode[] keys) => k => keys.Contains(k);

    [Theory]
    [InlineData(InputNames.Fire1, KeyCode.MouseLeft, KeyCode.LeftControl)]
    [InlineData(InputNames.Aim, KeyCode.MouseRight, KeyCode.None)]
    [InlineData(InputNames.ThrowGrenade, KeyCode.G, KeyCode.None)]
    [InlineData(InputNames.Crouch, KeyCode.C, KeyCode.None)]
    [InlineData(InputNames.Reload, KeyCode.R, KeyCode.None)]
    [InlineData(InputNames.Knife, KeyCode.F, KeyCode.None)]
    [InlineData(InputNames.Pause, KeyCode.Escape, KeyCode.None)]
    [InlineData(InputNames.Submit, KeyCode.Enter, KeyCode.KeypadEnter)]
    [InlineData(InputNames.Cancel, KeyCode.Backspace, KeyCode.None)]
    [InlineData(InputBindings.MoveUp, KeyCode.W, KeyCode.Up)]
    [InlineData(InputBindings.MoveRight, KeyCode.D, KeyCode.Right)]
    public void Every_named_input_starts_on_the_keys_it_always_had(string input, KeyCode first, KeyCode second)
    {
        var b = new InputBindings();
        Assert.Equal(first, b.Get(input, 0));
        Assert.Equal(second, b.Get(input, 1));
        Assert.True(b.IsHeld(input, Holding(first)));
        // KeyCode.None marks an empty slot, so there is no second key to hold.
        if (second != KeyCode.None) Assert.True(b.IsHeld(input, Holding(second)));
    }

    [Fact]
    public void A_rebound_input_follows_its_new_key_and_lets_go_of_the_old_one()
    {
        var b = new InputBindings();
        int changes = 0;
        b.changed += () => changes++;
        b.Set(InputNames.Reload, 0, KeyCode.T);
        Assert.True(b.IsHeld(InputNames.Reload, Holding(KeyCode.T)));
        Assert.False(b.IsHeld(InputNames.Reload, Holding(KeyCode.R)));
        // Setting the key a slot already holds raises no changed event, so the count stays at 1.
        b.Set(InputNames.Reload, 0, KeyCode.T);
        Assert.Equal(1, changes);
        // An unknown input name and slot 2, past the valid slots 0 and 1, are ignored: nothing
        // throws and changed stays silent.
        b.Set("NoSuchInput", 0, KeyCode.T);
        b.Set(InputNames.Reload, 2, KeyCode.T);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void Conflicts_name_every_other_input_on_the_same_key_and_a_reset_clears_them()
    {
        var b = new InputBindings();
        Assert.Empty(b.ConflictsOf(InputNames.Reload, 0));
        b.Set(InputNames.Reload, 0, KeyCode.G);
        // G now sits on three inputs: ThrowGrenade by default, Reload in slot 0 and Knife in slot
        // 1. Conflicts cross slots and leave out the input asked about, and Assert.Equal also
        // fixes their order.
        b.Set(InputNames.Knife, 1, KeyCode.G);
        Assert.Equal([InputNames.ThrowGrenade, InputNames.Knife], b.ConflictsOf(InputNames.Reload, 0));
        Assert.Equal([InputNames.ThrowGrenade, InputNames.Reload], b.ConflictsOf(InputNames.Knife, 1));
        // An empty slot clashes with nothing, though other empty slots exist.
        Assert.Empty(b.ConflictsOf(InputNames.Aim, 1));
        b.ResetToDefaults();
        Assert.Equal(KeyCode.R, b.Get(InputNames.Reload, 0));
        Assert.Empty(b.ConflictsOf(InputNames.ThrowGrenade, 0));
    }

    [Theory]
    [InlineData(0.18f, 0.1f, 0f)]
    [InlineData(0.18f, 0.18f, 0f)]
    [InlineData(0.18f, 1f, 1f)]
    [InlineData(0.18f, -1f, -1f)]
    [InlineData(0.18f, 0.59f, 0.5f)]
    [InlineData(0f, 0.3f, 0.3f)]
    [InlineData(0.5f, 0.75f, 0.5f)]
    public void The_dead_zone_cuts_small_deflections_and_rescales_the_rest(float deadZone, float stick, float read)
    {
        var b = new InputBindings { GamepadDeadZone = deadZone };
        // Past the zone, the remaining travel is stretched back to 0..1 and the sign kept: (0.59 -
        // 0.18) / (1 - 0.18) = 0.41 / 0.82 = 0.5. A deflection equal to the zone still reads 0.
        Assert.Equal(read, b.ApplyDeadZone(stick), 1e-5f);
    }

    [Fact]
    public void A_capture_hands_over_the_first_key_once_and_a_cancel_hands_over_none()
    {
        var b = new InputBindings();
        // No capture is open yet, so this key is dropped.
        b.ReportCaptured(KeyCode.H);
        Assert.Equal(KeyCode.None, b.TakeCaptured());
        b.BeginCapture();
        Assert.True(b.Capturing);
        b.ReportCaptured(KeyCode.H);
        // H already closed the capture, so J cannot replace it; taking H then empties the result.
        b.ReportCaptured(KeyCode.J);
        Assert.False(b.Capturing);
        Assert.Equal(KeyCode.H, b.TakeCaptured());
        Assert.Equal(KeyCode.None, b.TakeCaptured());
        b.BeginCapture();
        b.CancelCapture();
        b.ReportCaptured(KeyCode.K);
        Assert.Equal(KeyCode.None, b.TakeCaptured());
    }

    [Fact]
    public void Mouse_buttons_come_after_every_key_and_number_from_the_left_one()
    {
        Assert.All(KeyCodes.All.Where(k => !k.IsMouseButton()), k => Assert.True(k < KeyCode.MouseLeft));
        Assert.Equal(0, KeyCode.MouseLeft.MouseButtonIndex());
        Assert.Equal(2, KeyCode.MouseMiddle.MouseButtonIndex());
        // A key that is no mouse button gives -1, which keeps it apart from index 0, the left
        // button.
        Assert.Equal(-1, KeyCode.G.MouseButtonIndex());
        Assert.Equal((int)'G', (int)KeyCode.G);
    }
}
