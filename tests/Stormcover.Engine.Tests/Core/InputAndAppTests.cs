/*
 * Drives an engine with simulated host input, links and seeds, then reads the outcome through the
 * static Input, Application and GameRandom classes. Those carry no engine reference, so a test
 * creates its engine before touching them. Input is set on e.Input first and read only after
 * e.Frames has run.
 */
using Stormcover.Engine;

namespace Stormcover.Engine.Tests.Core;

public class InputAndAppTests
{
    [Fact]
    public void A_button_is_down_for_one_frame_and_a_tap_between_frames_still_counts()
    {
        var e = TestEngine.Create();
        e.Input.SetButton("Fire1", true);
        e.Frames(1);
        Assert.True(Input.GetButtonDown("Fire1"));
        e.Frames(1);
        Assert.False(Input.GetButtonDown("Fire1"));
        Assert.True(Input.GetButton("Fire1"));
        e.Input.SetButton("Fire1", false);
        e.Frames(1);
        Assert.True(Input.GetButtonUp("Fire1"));

        // Both calls arrive before a frame runs. Comparing only the state at frame boundaries
        // would see up and up and lose the tap, so the press must be remembered until the next
        // frame.
        e.Input.SetButton("Reload", true);
        e.Input.SetButton("Reload", false);
        e.Frames(1);
        Assert.True(Input.GetButtonDown("Reload"));
    }

    [Fact]
    public void Virtual_presses_and_host_presses_combine()
    {
        var e = TestEngine.Create();
        e.Input.PressVirtual("Crouch");
        e.Input.SetButton("Crouch", true);
        // The host release must not cancel the virtual press, so the two sources are held apart.
        e.Input.SetButton("Crouch", false);
        e.Frames(2);
        Assert.True(Input.GetButton("Crouch"));
        e.Input.ReleaseVirtual("Crouch");
        e.Frames(1);
        Assert.False(Input.GetButton("Crouch"));
        e.Input.SetAxis("Mouse X", 0.5f);
        e.Input.SetVirtualAxis("Mouse X", 0.25f);
        e.Frames(1);
        Assert.Equal(0.75f, Input.GetAxis("Mouse X"));
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("https://example.org/\nrm", false)]
    [InlineData("", false)]
    public void Only_web_links_are_handed_to_the_opener(string url, bool opened)
    {
        var platform = new HeadlessPlatform();
        var e = new GameEngine(new EngineOptions { Platform = platform });
        Application.OpenURL(url);
        Assert.Equal(opened, platform.OpenedUrls.Contains(url));
        Assert.Equal(opened ? 0 : 1, e.Log.Memory.Entries.Count);
    }

    [Fact]
    public void The_same_seed_gives_the_same_numbers()
    {
        new GameEngine(new EngineOptions { Seed = 42 });
        var a = Enumerable.Range(0, 5).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        // Building an engine restarts the shared random sequence; without this second one, b would
        // continue where a stopped.
        new GameEngine(new EngineOptions { Seed = 42 });
        var b = Enumerable.Range(0, 5).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        Assert.Equal(a, b);
    }
}
