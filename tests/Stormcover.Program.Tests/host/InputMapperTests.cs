/*
 * Feeds scripted device states through InputMapper into a real GameEngine and checks what
 * engine.Input then reports. A test sets fields on FakeDevices, calls Host.Frame, which runs the
 * mapper's Update and then the engine's Step, and reads buttons, axes, the pointer or the last
 * device used. Held state stays until the test changes it, while queued keys and mouse press
 * counts are used up as they are read. Most checks therefore depend on exactly how many frames
 * have run since the state was set.
 */
using System.Numerics;
using Raylib_cs;
using Stormcover.Engine;
using Stormcover.Engine.Raylib;

namespace Stormcover.Game.Tests.program;

/// <summary>The window host's reading of the devices, on fake devices: what a frame sees of keys tapped between frames.</summary>
public class InputMapperTests
{
    /// <summary>Devices a test sets by hand: keys held now, and the queue of keys pressed since the last frame.</summary>
    private sealed class FakeDevices : IInputDevices
    {
        public readonly HashSet<KeyboardKey> held = new();
        /// <summary>
        /// NextPressedKey empties this as it reads, so a tap reaches one reader once, unlike a key
        /// in held, which stays down until the test removes it.
        /// </summary>
        public readonly Queue<KeyboardKey> pressed = new();
        public readonly HashSet<MouseButton> mouse = new();
        /// <summary>
        /// Presses made since the last frame. They are invisible to MouseButtonPresses until
        /// BeginFrame moves them into counted.
        /// </summary>
        public readonly Dictionary<MouseButton, int> presses = new();
        public readonly Dictionary<MouseButton, int> counted = new();
        public Vector2 delta;
        public int touches;
        public bool pad;
        public readonly HashSet<GamepadButton> padButtons = new();

        /// <summary>A key goes down and comes up again before the next frame.</summary>
        public void Tap(KeyboardKey k) => pressed.Enqueue(k);

        public bool IsKeyDown(KeyboardKey key) => held.Contains(key);
        /// <summary>
        /// Null marks the end of the queue, so a caller that reads until Null stops once each tap
        /// has been taken.
        /// </summary>
        public KeyboardKey NextPressedKey() => pressed.Count > 0 ? pressed.Dequeue() : KeyboardKey.Null;
        public bool IsMouseButtonDown(MouseButton button) => mouse.Contains(button);
        /// <summary>
        /// Hands the waiting presses to one frame only. With presses[Left] = 1, the first call
        /// makes MouseButtonPresses(Left) return 1, and the next call, with nothing added, makes it
        /// return 0.
        /// </summary>
        public void BeginFrame()
        {
            // Without this, a count from the frame before would stay for a button that has no new
            // press.
            counted.Clear();
            foreach (var (b, n) in presses) counted[b] = n;
            presses.Clear();
        }
        public int MouseButtonPresses(MouseButton button) => counted.GetValueOrDefault(button);
        public Vector2 MouseDelta => delta;
        public Vector2 MousePosition => Vector2.Zero;
        public float MouseWheel => 0f;
        public int TouchPoints => touches;
        public bool GamepadAvailable => pad;
        public bool IsGamepadButtonDown(GamepadButton button) => padButtons.Contains(button);
        public bool WindowFocused => true;
        /// <summary>
        /// A released trigger rests at -1 in raylib, whereas a centred stick axis rests at 0, so
        /// this is a gamepad nobody is touching.
        /// </summary>
        public float GamepadAxis(GamepadAxis axis) => axis is Raylib_cs.GamepadAxis.LeftTrigger or Raylib_cs.GamepadAxis.RightTrigger ? -1f : 0f;
    }

    private sealed class Host
    {
        public readonly GameEngine engine = new(new EngineOptions { RethrowExceptions = true });
        public readonly FakeDevices devices = new();
        private readonly InputMapper _mapper;

        /// <summary>
        /// The field initialisers have already run here, so devices exists when the mapper receives
        /// it. With no arguments, letters is an empty array and no developer keys are bound.
        /// </summary>
        public Host(params (char, string)[] letters) => _mapper = new InputMapper(letters, devices);

        /// <summary>One window frame: the devices are read, then the engine steps.</summary>
        public void Frame()
        {
            // The mapper must write the input before the engine steps, or the step would run on
            // the previous frame's state. Assertions after Frame see the state this call produced.
            _mapper.Update(engine.Input, cursorLocked: true);
            engine.Step(1.0 / 60.0);
        }
    }

    public static TheoryData<KeyboardKey, string> TappedKeys => new()
    {
        { KeyboardKey.Enter, InputNames.Submit },
        { KeyboardKey.KpEnter, InputNames.Submit },
        { KeyboardKey.Escape, InputNames.Pause },
        { KeyboardKey.R, InputNames.Reload },
        { KeyboardKey.G, InputNames.ThrowGrenade },
    };

    /// <summary>
    /// Follows one tap through four frames: idle, then down and held, then up, then neither down
    /// nor up. The key is never in held, so the press can only come from the queue.
    /// </summary>
    [Theory]
    [MemberData(nameof(TappedKeys))]
    public void A_key_pressed_and_released_between_two_frames_counts_as_one_press(KeyboardKey key, string button)
    {
        var host = new Host();
        // An idle frame first, so the tap is measured as a change from a released button.
        host.Frame();
        host.devices.Tap(key);
        host.Frame();
        Assert.True(host.engine.Input.GetButtonDown(button));
        Assert.True(host.engine.Input.GetButton(button));
        host.Frame();
        Assert.False(host.engine.Input.GetButton(button));
        Assert.True(host.engine.Input.GetButtonUp(button));
        host.Frame();
        Assert.False(host.engine.Input.GetButtonDown(button));
        Assert.False(host.engine.Input.GetButtonUp(button));
    }

    /// <summary>
    /// Each tap gets a second frame in which the button can come up. Downs are counted in both
    /// frames, so a press reported twice would push the total above 5, and a lost one would leave
    /// it below.
    /// </summary>
    [Fact]
    public void Five_taps_each_between_their_own_frames_are_five_presses()
    {
        var host = new Host();
        int downs = 0;
        for (int i = 0; i < 5; i++)
        {
            host.devices.Tap(KeyboardKey.Escape);
            host.Frame();
            if (host.engine.Input.GetButtonDown(InputNames.Pause)) downs++;
            host.Frame();
            if (host.engine.Input.GetButtonDown(InputNames.Pause)) downs++;
        }
        Assert.Equal(5, downs);
    }

    [Fact]
    public void A_key_held_across_frames_is_one_press_however_the_queue_reports_it()
    {
        var host = new Host();
        host.devices.held.Add(KeyboardKey.R);
        // The same press is now visible both as held and in the queue; the two reports must merge
        // into a single down.
        host.devices.Tap(KeyboardKey.R);
        host.Frame();
        Assert.True(host.engine.Input.GetButtonDown(InputNames.Reload));
        host.Frame();
        host.Frame();
        Assert.True(host.engine.Input.GetButton(InputNames.Reload));
        Assert.False(host.engine.Input.GetButtonDown(InputNames.Reload));
        // The queue was drained in an earlier frame, so clearing held is enough to release the
        // key.
        host.devices.held.Clear();
        host.Frame();
        Assert.True(host.engine.Input.GetButtonUp(InputNames.Reload));
    }

    [Fact]
    public void A_mouse_click_made_whole_between_frames_fires_once_and_clicks_the_pointer()
    {
        var host = new Host();
        var input = host.engine.Input;
        host.Frame();
        // A press count with nothing in mouse stands for a click that began and ended between
        // frames.
        host.devices.presses[MouseButton.Left] = 1;
        host.Frame();
        Assert.True(input.GetButtonDown(InputNames.Fire1));
        Assert.True(input.PointerTapped);
        host.Frame();
        Assert.False(input.GetButton(InputNames.Fire1));
        Assert.False(input.PointerTapped);

        // A press the frame saw held is that press, not a second one: no tap beside it, nor at its release.
        host.devices.presses[MouseButton.Left] = 1;
        // With the button also held, the same count of 1 describes a press still in progress. It
        // must fire Fire1 without tapping the pointer.
        host.devices.mouse.Add(MouseButton.Left);
        host.Frame();
        Assert.True(input.GetButtonDown(InputNames.Fire1));
        Assert.False(input.PointerTapped);
        host.Frame();
        // The release comes with no new press count, so only the up edge may appear, not a late
        // tap.
        host.devices.mouse.Clear();
        host.Frame();
        Assert.False(input.PointerTapped);
        Assert.True(input.GetButtonUp(InputNames.Fire1));

        // The right button taps its own binding (aim), not the pointer.
        host.devices.presses[MouseButton.Right] = 1;
        host.Frame();
        Assert.False(input.PointerTapped);
        Assert.True(input.GetButtonDown(InputNames.Aim));
    }

    [Fact]
    public void A_developer_letter_key_tapped_between_frames_counts_too()
    {
        // The letter is given in lower case, yet the tap arrives as KeyboardKey.K, so the mapper
        // has to match the two.
        var host = new Host(('k', "DevKill"));
        host.devices.Tap(KeyboardKey.K);
        host.Frame();
        Assert.True(host.engine.Input.GetButtonDown("DevKill"));
    }

    [Fact]
    public void A_tapped_movement_key_moves_for_one_frame()
    {
        var host = new Host();
        host.devices.Tap(KeyboardKey.W);
        host.Frame();
        // The axis is at full value in the very frame of the tap and back at 0 in the next, with
        // no ramp between.
        Assert.Equal(1f, host.engine.Input.GetAxis(InputNames.Vertical));
        host.Frame();
        Assert.Equal(0f, host.engine.Input.GetAxis(InputNames.Vertical));
    }

    [Fact]
    public void The_last_device_used_follows_keys_mouse_gamepad_and_touch()
    {
        var host = new Host();
        host.Frame();
        Assert.Equal(InputDevice.None, host.engine.Input.LastDevice);

        host.devices.Tap(KeyboardKey.C);
        host.Frame();
        Assert.Equal(InputDevice.KeyboardMouse, host.engine.Input.LastDevice);

        // The pad now reports triggers at -1 and sticks at 0, and neither reading may count as
        // use.
        host.devices.pad = true;
        host.Frame();
        // A gamepad that is only plugged in has not been used.
        Assert.Equal(InputDevice.KeyboardMouse, host.engine.Input.LastDevice);
        host.devices.padButtons.Add(GamepadButton.RightFaceDown);
        host.Frame();
        Assert.Equal(InputDevice.Gamepad, host.engine.Input.LastDevice);
        // Released before the touch begins, so the two devices do not compete in the same frame.
        host.devices.padButtons.Clear();

        host.devices.touches = 1;
        host.Frame();
        Assert.Equal(InputDevice.Touch, host.engine.Input.LastDevice);
        host.devices.touches = 0;
        // An idle frame keeps the last device instead of falling back to None.
        host.Frame();
        Assert.Equal(InputDevice.Touch, host.engine.Input.LastDevice);

        // Mouse movement alone, with no key or button, is enough to switch back.
        host.devices.delta = new Vector2(3f, 0f);
        host.Frame();
        Assert.Equal(InputDevice.KeyboardMouse, host.engine.Input.LastDevice);
    }
}
