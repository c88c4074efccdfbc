/*
 * Plays the opening cutscene inside a SceneWorld, which loads a gameplay scene and advances it in
 * fixed engine steps. The tests read the outcome through the CutsceneManager, LevelController and
 * GameManager singletons, so a world has to be built before any of them is touched. They follow
 * the intro to its natural end, cut it short by button and by Enter, check its layout around a
 * banner ad, and load a level on which it does not play.
 */
using Stormcover.Game.scene;
using Stormcover.Game.progress;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.content.gameplay;
using Stormcover.Game.gameplay;

namespace Stormcover.Game.Tests.scenes;

public class IntroTests
{
    /// <summary>
    /// Adds up the sequence's own shot data, so the waits below follow a retimed intro without
    /// being edited.
    /// </summary>
    private static float Length(IntroSequence s) => s.shots.Sum(x => x.seconds) + s.hold;

    [Fact]
    public void The_intro_flies_the_cutscene_camera_types_the_briefing_and_starts_the_level_when_it_ends()
    {
        using var w = new SceneWorld(0);
        w.Run(0.1);
        var gm = w.gm;
        var cutscene = CutsceneManager.instance!;
        var sequence = cutscene.GetComponent<IntroSequence>()!;
        Assert.True(gm.CutsceneCamera.activeSelf);
        Assert.True(cutscene.introEnemies.activeSelf);
        Assert.False(gm.player.activeSelf);
        Assert.False(gm.gameplayUI.activeSelf);
        Assert.False(gm.mobileControls.activeSelf);
        var start = gm.CutsceneCamera.transform.position;

        // Must fall inside the sequence: the check that it has not ended only holds while the
        // shots and hold together last longer than these first 6.1 seconds.
        w.Run(6.0);
        Assert.NotEqual(start, gm.CutsceneCamera.transform.position);
        Assert.StartsWith(" COMMAND", cutscene.briefingText.GetComponent<Text>()!.text, StringComparison.Ordinal);
        Assert.False(sequence.ended);

        // About 6.1 seconds have run already, so this brings the total to roughly 0.4 seconds past
        // the sequence's length.
        w.Run(Length(sequence) - 6.0 + 0.3);
        Assert.True(sequence.ended);
        Assert.False(cutscene.gameObject.activeSelf);
        Assert.False(gm.CutsceneCamera.activeSelf);
        Assert.False(cutscene.introEnemies.activeSelf);
        Assert.True(gm.player.activeSelf);
        Assert.True(gm.gameplayUI.activeSelf);
        Assert.True(LevelController.instance!.startMyLevel);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void A_banner_ad_lifts_the_briefing_and_skip_above_it_and_they_stay_apart(int width, int height)
    {
        using var w = new SceneWorld(0);
        w.engine.ScreenWidth = width;
        w.engine.ScreenHeight = height;
        var banner = ads.TestBanner.Show(w.engine, SceneWorld.Step);
        var cutscene = CutsceneManager.instance!;
        // Looks the element up again on each call, so the rect read after the banner is hidden is
        // the current one. Here min.Y is the lower edge, measured up from the bottom.
        Rect RectOf(string name) => cutscene.transform.FindDeep(name)!.gameObject.GetComponent<RectTransform>()!.frame.canvasRect;
        var skip = RectOf("SkipButton");
        var briefing = RectOf("BriefingText");
        Assert.True(skip.min.Y >= Kits.adnetworks.AdScreen.BannerHeight, $"SKIP reaches down to {skip.min.Y}");
        Assert.True(briefing.min.Y >= Kits.adnetworks.AdScreen.BannerHeight, $"the briefing reaches down to {briefing.min.Y}");
        Assert.True(briefing.max.X <= skip.min.X, $"the briefing runs to {briefing.max.X}, SKIP starts at {skip.min.X}");

        banner.Hide();
        w.Run(0.1);
        Assert.Equal(24f, RectOf("SkipButton").min.Y, 1);
    }

    [Fact]
    public void Skipping_starts_the_level_at_once_and_the_intro_never_ends_afterwards()
    {
        using var w = new SceneWorld(0);
        w.Run(1.0);
        var cutscene = CutsceneManager.instance!;
        var sequence = cutscene.GetComponent<IntroSequence>()!;
        // No frame runs between the press and the checks, so the skip has to take effect within
        // the press itself.
        cutscene.transform.FindDeep("SkipButton")!.gameObject.GetComponent<Button>()!.Press();
        Assert.False(cutscene.gameObject.activeSelf);
        Assert.False(cutscene.introEnemies.activeSelf);
        Assert.True(w.gm.player.activeSelf);
        Assert.True(LevelController.instance!.startMyLevel);

        // Waits longer than the whole intro, so a sequence that was still advancing after the skip
        // would have ended by now.
        w.Run(Length(sequence) + 1.0);
        Assert.False(sequence.ended);
    }

    [Fact]
    public void Enter_skips_the_intro_like_the_button()
    {
        using var w = new SceneWorld(0);
        w.Run(0.5);
        // Unlike the direct button press, this only sets input state, so frames must run before
        // the intro can react to it.
        w.engine.Input.SetButton(InputNames.Submit, true);
        w.Run(0.1);
        Assert.False(CutsceneManager.instance!.gameObject.activeSelf);
        Assert.True(w.gm.player.activeSelf);
    }

    [Fact]
    public void On_other_levels_the_intro_switches_itself_off_and_leaves_the_level_alone()
    {
        // This level's scene holds a CutsceneManager too, so the instance exists and the test can
        // check that it went inactive.
        using var w = new SceneWorld(2);
        w.Run(0.2);
        var cutscene = CutsceneManager.instance!;
        Assert.False(cutscene.gameObject.activeSelf);
        Assert.False(w.gm.CutsceneCamera.activeSelf);
        Assert.False(cutscene.introEnemies.activeSelf);
        Assert.True(w.gm.player.activeSelf);
    }
}
