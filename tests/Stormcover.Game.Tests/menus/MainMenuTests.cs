/*
 * Checks the main menu's own behaviour: cash texts, stored sound and quality, the store's free
 * cash, short audio, links, the rating prompt and the UIManager singleton. Most tests load the
 * real menu scene through MenuFixture, seeding PlayerPrefs or cash in its store callback because
 * the menu reads them while it is created. The two ad tests build the engine themselves, since the
 * ad rig has to be set up and settled before the menu scene loads. GameStatics.Reset comes first
 * there, as it does in the fixture, to keep static state from one test out of the next.
 */
using Stormcover.Engine;
using Stormcover.Game.ads;
using Stormcover.Game.content;
using Stormcover.Game.content.menu;
using Stormcover.Game.gameplay;
using Stormcover.Game.menus;
using Stormcover.Game.progress;

namespace Stormcover.Game.Tests.menus;

public class MainMenuTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(500, "500")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(int.MaxValue, "2,147,483,647")]
    public void Cash_shows_grouped_in_threes_and_zero_as_0_in_both_texts(int cash, string shown)
    {
        // No frame is stepped, so both texts must already be filled in when the scene has loaded.
        var menu = new MenuFixture(() => CashManager.Cash = cash);
        Assert.Equal(shown, menu.ui.earnedCash.text);
        Assert.Equal(shown, menu.ui.earnedCashStore.text);
    }

    [Fact]
    public void A_fresh_store_shows_500_plays_at_0_3_and_draws_at_quality_2_and_the_first_frame_opens_level_0_and_weapon_1()
    {
        // Quality starts at 5 so that the 2 read below must have been set by the menu and cannot
        // be a leftover engine value.
        var menu = new MenuFixture(() => GameEngine.Current.QualityLevel = 5);
        Assert.Equal("500", menu.ui.earnedCash.text);
        Assert.Equal(0.3f, AudioListener.volume, 4);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.Equal(CursorLockMode.None, menu.engine.CursorLock);
        Assert.True(menu.engine.CursorVisible);
        // The managers write when they start, before the first frame's updates.
        Assert.True(LevelManager.isLevelLocked(0));
        Assert.True(WeaponManager.isWeaponLocked(1));
        // The first frame runs the managers' start step, which opens level 0 and weapon 1. Level
        // locks count from 0 and weapon locks from 1.
        menu.Frames(1);
        Assert.False(LevelManager.isLevelLocked(0));
        Assert.False(WeaponManager.isWeaponLocked(1));
        Assert.True(LevelManager.isLevelLocked(1));
        Assert.True(WeaponManager.isWeaponLocked(2));
        Assert.NotNull(GrenadeManager.instance);
    }

    [Fact]
    public void Stored_sound_and_quality_are_applied_at_creation()
    {
        var menu = new MenuFixture(() =>
        {
            PlayerPrefs.SetFloat(UIManager.soundPref, 0.75f);
            PlayerPrefs.SetInt(UIManager.qualityPref, 4);
        });
        Assert.Equal(0.75f, AudioListener.volume, 4);
        Assert.Equal(4, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void The_main_menu_event_is_logged_through_the_ad_manager_at_creation()
    {
        // Statics are reset before the engine exists, and the scenes are registered before LoadNow
        // looks one up by name.
        GameStatics.Reset();
        var engine = new GameEngine(new EngineOptions { RethrowExceptions = true });
        SceneCatalog.RegisterAll(engine.Scenes);
        var rig = AdsTestRig.Create(engine);
        rig.Settle();
        // Setting up the rig may log the same line, so the test compares counts around the load
        // instead of expecting a fixed total.
        int before = engine.Log.Memory.Entries.Count(e => e.Text == "LogSentByquen");
        engine.Scenes.LoadNow(MenuScene.Name);
        Assert.Equal(before + 1, engine.Log.Memory.Entries.Count(e => e.Text == "LogSentByquen"));
    }

    [Fact]
    public void Free_cash_from_the_store_adds_1000_each_time_and_both_texts_follow()
    {
        var menu = new MenuFixture();
        var store = menu.Find<Store>();
        // A fresh store holds 500, so the two calls give 1,500 and then 2,500; the second shows
        // that the offer is not used up.
        store.FreeCash();
        Assert.Equal(1500, CashManager.Cash);
        Assert.Equal("1,500", menu.ui.earnedCash.text);
        store.FreeCash();
        Assert.Equal(2500, CashManager.Cash);
        Assert.Equal("2,500", menu.ui.earnedCash.text);
        Assert.Equal("2,500", menu.ui.earnedCashStore.text);
    }

    [Fact]
    public void Free_cash_for_a_watched_video_pays_1000_and_refreshes_the_menu()
    {
        GameStatics.Reset();
        var engine = new GameEngine(new EngineOptions { RethrowExceptions = true });
        SceneCatalog.RegisterAll(engine.Scenes);
        // The "video-only" setup and the settled rig have to be in place before the menu asks for
        // a rewarded video.
        var rig = AdsTestRig.Create(engine, "video-only");
        rig.Settle();
        engine.Scenes.LoadNow(MenuScene.Name);
        rig.Frame();
        UIManager.instance!.OnFreeCashYes();
        // The reward depends on the video being watched to its end: 500 to start with plus 1000
        // makes 1500.
        Assert.True(rig.WatchToEnd());
        Assert.Equal(1500, CashManager.Cash);
        Assert.Equal("1,500", UIManager.instance.earnedCash.text);
        Assert.Contains("Video CompleteFreeCash", engine.Log.Memory.Lines);
    }

    [Fact]
    public void Play_audio_cuts_a_long_clip_off_after_two_seconds_or_the_time_given()
    {
        var menu = new MenuFixture();
        // 22050 * 5 samples at 22050 per second last five seconds, longer than either cut-off, so
        // the clip cannot end by itself during the test.
        var clip = new AudioClip("long", new float[22050 * 5], 22050);
        menu.ui.PlayAudio(clip);
        menu.ui.PlayAudio(clip, 3.5f);
        var sources = menu.engine.AllComponents.OfType<AudioSource>().Where(s => s.clip == clip).ToList();
        Assert.Equal(2, sources.Count);
        Assert.All(sources, s => Assert.True(s.isPlaying));
        // The steps reach about 1.9, 2.1 and 3.6 seconds, on either side of the default 2 and of
        // the 3.5 passed in. Seconds rounds up to whole frames, so the margins have to stay wider
        // than a frame.
        menu.Seconds(1.9);
        Assert.All(sources, s => Assert.False(s.gameObject.IsDestroyed));
        menu.Seconds(0.2);
        // Relies on AllComponents listing the sources in the order they were made: the first has
        // the default length, the second 3.5 seconds.
        Assert.True(sources[0].gameObject.IsDestroyed);
        Assert.False(sources[1].gameObject.IsDestroyed);
        menu.Seconds(1.5);
        Assert.True(sources[1].gameObject.IsDestroyed);
    }

    [Fact]
    public void The_links_open_their_pages_and_quit_asks_the_engine_to_stop()
    {
        var menu = new MenuFixture();
        menu.ui.OnPrivacyPolicy();
        menu.ui.OnMoreGames();
        var platform = Assert.IsType<HeadlessPlatform>(menu.engine.Platform);
        Assert.Equal([MenuScene.PrivacyPolicyUrl, MenuScene.MoreGamesUrl], platform.OpenedUrls);
        Assert.False(menu.engine.QuitRequested);
        menu.ButtonNamed("QuitButton").Press();
        Assert.True(menu.engine.QuitRequested);
    }

    /// <summary>
    /// Reports that no page could be opened, which is what sends the menu to its fallback popup.
    /// </summary>
    private sealed class NoBrowser : IPlatform
    {
        public bool OpenUrl(string url) => false;
    }

    [Theory]
    [InlineData("PrivacyButton", "stormcover.example.com/privacy")]
    [InlineData("MoreGamesButton", "stormcover.example.com/games")]
    public void A_link_with_no_browser_to_open_it_tells_the_player_where_the_page_is(string button, string shown)
    {
        var menu = new MenuFixture();
        // Swapped in after the menu is built, so this works as long as the menu asks the engine
        // for its platform at the moment of the press.
        menu.engine.Platform = new NoBrowser();
        menu.Frames(1);
        // Shows that the popup starts closed, so the press below must be what opens it.
        Assert.False(menu.popup["Fail"].Panel.activeSelf);
        menu.ButtonNamed(button).Press();
        menu.Frames(1);
        Assert.True(menu.popup["Fail"].Panel.activeSelf);
        Assert.Equal("NO BROWSER TO OPEN", menu.popup["Fail"].Heading.text);
        Assert.Equal(shown, menu.popup["Fail"].Description.text);
        menu.ButtonNamed("OK").Press();
        menu.Frames(1);
        Assert.False(menu.popup["Fail"].Panel.activeSelf);
    }

    [Fact]
    public void Rate_us_opens_the_prompt_even_when_the_game_was_rated()
    {
        // The rated key is set beforehand: it must not stop the prompt when the player asks for it
        // with the button.
        var menu = new MenuFixture(() => PlayerPrefs.SetInt(RateUS_Popup.RatedKey, 1));
        var rate = RateUS_Popup.instance!;
        Assert.False(rate.popUp.activeSelf);
        menu.ButtonNamed("RateButton").Press();
        Assert.True(rate.popUp.activeSelf);
    }

    [Fact]
    public void A_second_manager_keeps_the_first_until_its_scene_is_unloaded()
    {
        var menu = new MenuFixture();
        var first = menu.ui;
        var extra = new GameObject("Extra");
        // The object is inactive while the component is added, so the text fields are set before
        // the second manager becomes active and has texts to write to.
        extra.SetActive(false);
        var second = extra.AddComponent<UIManager>();
        second.earnedCash = first.earnedCash;
        second.earnedCashStore = first.earnedCashStore;
        extra.SetActive(true);
        menu.Frames(1);
        // The later manager must not replace the living instance.
        Assert.Same(first, UIManager.instance);

        menu.engine.Scenes.LoadScene(MenuScene.Name);
        // Steps frames so that the requested load can replace the scene. The new scene's manager
        // must then take over from the first, which went with the old scene.
        menu.Frames(2);
        Assert.NotSame(first, UIManager.instance);
        Assert.True(UIManager.instance.IsAlive());
    }
}
