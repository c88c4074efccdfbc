/*
 * Checks the popups and the rating prompt that the game's scenes build, using AdsFixture in its
 * "nofill" mode so that no ad gets in the way. GenericPopup finds a popup record by name, fills in
 * its texts and sound and opens its panel; RateUS_Popup counts completions and decides when to
 * ask. Both are reached through static instances, which exist only after the fixture has loaded a
 * scene. Stored preferences steer the sound volume and whether the prompt may appear again, so
 * tests write them before making the call that reads them.
 */
using Stormcover.Engine;
using Stormcover.Game.content.popups;
using Stormcover.Game.menus;
using Stormcover.Game.progress;

namespace Stormcover.Game.Tests.ads;

/// <summary>The named popups and the rate-us prompt, as the game builds them.</summary>
public class PopupTests
{
    /// <summary>
    /// Matching is by exact case, so "success" fails where "Success" works. The "null" row goes
    /// with the unnamed record that the test adds.
    /// </summary>
    public static TheoryData<string, bool> Names => new()
    {
        { "Success", true },
        { "Fail", true },
        { "success", false },
        { "null", false },
        { "Missing", false },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Popups_are_shown_by_exact_name_and_a_missing_one_is_logged(string name, bool shown)
    {
        var f = new AdsFixture("nofill");
        // A record left with the "null" name is never shown, even when asked for by that name.
        var panel = new GameObject("NullPanel");
        panel.SetActive(false);
        // No popupName is given, so the record keeps its default, the text "null".
        var unnamed = new Popup
        {
            panel = panel,
            heading = new GameObject("h", panel.transform).AddComponent<Engine.UI.Text>(),
            description = new GameObject("d", panel.transform).AddComponent<Engine.UI.Text>(),
            btn_ok = new GameObject("ok", panel.transform).AddComponent<Engine.UI.Button>(),
        };
        Assert.Equal("null", unnamed.popupName);
        // The unnamed record goes first, so a lookup willing to match it would find it before the
        // real popups.
        GenericPopup.instance!.popups = [unnamed, .. GenericPopup.instance.popups];
        Assert.Equal(shown, GenericPopup.instance.ShowPopup(name, "HEAD", "BODY", false));
        if (shown)
        {
            Assert.Equal([(name, "HEAD", "BODY")], f.OpenPopups);
            var ok = f.Popup(name).btn_ok;
            ok.Press();
            Assert.Empty(f.OpenPopups);
        }
        else
        {
            Assert.Empty(f.OpenPopups);
            // A refused request opens nothing, but it must leave an error as the newest log entry.
            Assert.Equal("popup " + name + " not available.", f.Log.Last());
            Assert.Equal(LogLevel.Error, f.engine.Log.Memory.Entries[^1].Level);
        }
    }

    [Fact]
    public void A_popup_asked_to_close_itself_closes_after_3_seconds_of_game_time_and_never_while_time_stands_still()
    {
        var f = new AdsFixture("nofill");
        var popup = GenericPopup.instance!;
        popup.ShowPopup("Success", "a", "b", true);
        // The popup is still open at 2.9 seconds and closed at 3.1, which brackets the 3-second
        // limit.
        f.rig.Seconds(2.9);
        Assert.True(f.Popup("Success").panel.activeSelf);
        f.rig.Seconds(0.2);
        Assert.False(f.Popup("Success").panel.activeSelf);

        popup.ShowPopup("Fail", "a", "b", true);
        Time.timeScale = 0f;
        // The rig advances ten seconds, but at time scale 0 no game time passes, so the countdown
        // must not move until the scale is restored.
        f.rig.Seconds(10);
        Assert.True(f.Popup("Fail").panel.activeSelf);
        Time.timeScale = 1f;
        f.rig.Seconds(3.1);
        Assert.False(f.Popup("Fail").panel.activeSelf);
    }

    /// <summary>
    /// The preference may hold a float or an int, so the storage type is part of the case; "absent"
    /// matches no branch of the switch, leaves the key unwritten and must give the default volume.
    /// </summary>
    public static TheoryData<string, float?> Volumes => new()
    {
        // how "Sound" is stored, the volume the popup sound plays at (null: silent)
        { "float 0.6", 0.6f },
        { "float 0", null },
        { "int 1", 1f },
        { "int 0", null },
        { "absent", GenericPopup.DefaultVolume },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void The_popup_sound_plays_at_the_stored_volume_and_not_at_0(string stored, float? volume)
    {
        var f = new AdsFixture("nofill");
        switch (stored)
        {
            case "float 0.6": PlayerPrefs.SetFloat(Constants.soundPref, 0.6f); break;
            case "float 0": PlayerPrefs.SetFloat(Constants.soundPref, 0f); break;
            case "int 1": PlayerPrefs.SetInt(Constants.soundPref, 1); break;
            case "int 0": PlayerPrefs.SetInt(Constants.soundPref, 0); break;
        }
        var audio = AudioSystem.Of(f.engine);
        // Voices may exist before the popup opens; skipping that many leaves only those which
        // ShowPopup started.
        int before = audio.VoiceCount;
        GenericPopup.instance!.ShowPopup("Success", "a", "b", false);
        var voices = audio.Voices.ToArray().Skip(before).ToArray();
        if (volume is null) Assert.Empty(voices);
        else
        {
            var v = Assert.Single(voices);
            Assert.True(v.OneShot);
            Assert.Equal(volume.Value, v.VolumeScale, 3);
            Assert.Same(GenericPopup.instance.startAudioSource, v.Source);
        }
    }

    [Fact]
    public void One_dispatcher_and_one_prompt_live_after_many_scene_loads()
    {
        var f = new AdsFixture("nofill");
        var first = GenericPopup.instance;
        for (int i = 0; i < 5; i++)
        {
            // Both scenes ask for the popups as they load, so each load is a chance to build a
            // duplicate. The objects must survive the change and the builder must see that they
            // are there.
            f.engine.Scenes.LoadNow(i % 2 == 0 ? AdsFixture.LevelScene : AdsFixture.Menu);
            f.rig.Frame();
        }
        // Inactive objects are searched as well, or a hidden duplicate would go unnoticed.
        Assert.Single(EngineObject.FindObjectsOfType<GenericPopup>(includeInactive: true));
        Assert.Single(EngineObject.FindObjectsOfType<RateUS_Popup>(includeInactive: true));
        Assert.Same(first, GenericPopup.instance);
        // Showing a popup after the loads proves that its panel and texts survived along with the
        // dispatcher.
        Assert.True(GenericPopup.instance!.ShowPopup("Fail", "x", "y", false));
    }

    [Fact]
    public void A_second_rate_prompt_is_destroyed_and_the_first_stays()
    {
        var f = new AdsFixture("nofill");
        var first = RateUS_Popup.instance;
        var go = new GameObject("AnotherRateUs");
        var second = go.AddComponent<RateUS_Popup>();
        // The duplicate is only gone after a frame has run, so the check cannot directly follow
        // AddComponent.
        f.rig.Frame();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, RateUS_Popup.instance);
    }

    /// <summary>
    /// Twelve completions cover three full rounds of four, which shows that the counter starts
    /// again after each prompt.
    /// </summary>
    public static TheoryData<bool, int[]> RateUsRuns => new()
    {
        // already rated, the completions (1-based) on which the prompt shows in a run of 12
        { false, [4, 8, 12] },
        { true, [] },
    };

    [Theory]
    [MemberData(nameof(RateUsRuns))]
    public void The_rate_prompt_shows_on_every_4th_completion_until_rated(bool rated, int[] shownOn)
    {
        var f = new AdsFixture("nofill");
        if (rated) PlayerPrefs.SetInt(RateUS_Popup.RatedKey, 1);
        var rate = RateUS_Popup.instance!;
        var shown = new List<int>();
        for (int i = 1; i <= 12; i++)
        {
            if (rate.CheckRateUS())
            {
                shown.Add(i);
                Assert.True(rate.popUp.activeSelf);
                // Declining closes the prompt without marking the game as rated, so the next round
                // can ask again.
                rate.btnNoClick();
                Assert.False(rate.popUp.activeSelf);
            }
        }
        Assert.Equal(shownOn, shown);
        // Zero fits both cases: unrated, the 12th completion has just reset the counter; rated, it
        // never moved.
        Assert.Equal(0, rate.rateUScount);
    }

    [Fact]
    public void Rating_opens_the_store_page_stores_the_answer_and_ends_the_prompts()
    {
        var platform = new HeadlessPlatform();
        var f = new AdsFixture("nofill");
        // The headless platform records the addresses it is asked to open, so the store link can
        // be compared without starting a browser.
        f.engine.Platform = platform;
        var rate = RateUS_Popup.instance!;
        // Three completions pass without a prompt, and the fourth opens it.
        for (int i = 0; i < 3; i++) rate.CheckRateUS();
        Assert.True(rate.CheckRateUS());
        rate.btnRateClick();
        Assert.False(rate.popUp.activeSelf);
        Assert.Equal(1, PlayerPrefs.GetInt(RateUS_Popup.RatedKey, 0));
        Assert.Equal([RateUS_Popup.StoreDetailsAddress + Application.identifier], platform.OpenedUrls);
        // At 2 an unrated game would prompt on the second call from here; eight refusals and an
        // unchanged counter show that rating stops the counting too.
        rate.rateUScount = 2;
        for (int i = 0; i < 8; i++) Assert.False(rate.CheckRateUS());
        Assert.Equal(2, rate.rateUScount);
    }

    [Fact]
    public void The_popups_are_real_panels_with_heading_text_and_an_ok_button()
    {
        // The fixture is built only for its effect: loading the scene creates the popups and sets
        // the static instance.
        _ = new AdsFixture("nofill");
        foreach (var name in new[] { "Success", "Fail" })
        {
            var p = GenericPopup.instance!.popups.Single(x => x.popupName == name);
            // The panels are closed at this point, so the search has to include inactive objects.
            Assert.NotNull(p.panel.GetComponentInChildren<Engine.UI.Image>(includeInactive: true));
            Assert.True(p.heading.bold);
            Assert.Equal("OK", p.btn_ok.GetComponentInChildren<Engine.UI.Text>(includeInactive: true)!.text);
            Assert.Equal(PopupsBuilder.PopupSound, p.audio!.name);
        }
    }

    [Fact]
    public void Every_popup_card_is_solid_so_the_buttons_under_it_do_not_show_through()
    {
        var f = new AdsFixture("nofill");
        // The "is" pattern takes in all three parent names, and each of them still needs the
        // "Panel" name; an image without a parent gives null and matches none.
        var cards = f.engine.AllComponents.OfType<Engine.UI.Image>()
            .Where(i => !i.IsDestroyed && i.gameObject.name == "Panel" && i.transform.parent?.gameObject.name is "SuccessPopup" or "FailPopup" or "RateUsPrompt")
            .ToList();
        Assert.Equal(3, cards.Count);
        Assert.All(cards, c => Assert.Equal(1f, c.color.a));
    }
}
