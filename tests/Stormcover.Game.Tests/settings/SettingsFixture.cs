/*
 * Builds the settings screen in code with just the objects it needs: a player with input behind a
 * GameManager, the aim and sound rows, and three quality options. The constructor resets the
 * statics, creates the engine, runs the optional hook, builds the objects and takes one step, so
 * tests see the screen after its first frame. Selected and Highlighted then read the look back
 * from the same named children that Build and Row create, so those names must stay in step.
 */
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.gameplay;
using Stormcover.Game.settings;
using Stormcover.Kits.character;

namespace Stormcover.Game.Tests.settings;

/// <summary>
/// The settings screen on its own: a game manager holding a player with the kit's input, the
/// sensitivity and sound rows with their named parts, the quality row, and the screen. The store
/// can be handed over from an earlier fixture, as a restart would find it.
/// </summary>
internal sealed class SettingsFixture
{
    public const double Step = 0.02;

    public readonly GameEngine engine;
    public Settings settings = null!;
    public PlayerInput input = null!;
    /// <summary>
    /// Two distinct sprites are enough: all highlighted slots get the first and all plain slots the
    /// second, so a part's sprite tells which look it has.
    /// </summary>
    public readonly Sprite on = new("on", 1, 1, () => new byte[4]), off = new("off", 1, 1, () => new byte[4]);

    public SettingsFixture(PreferenceStore? prefs = null, Action? beforeStart = null)
    {
        GameStatics.Reset();
        engine = new GameEngine(new EngineOptions { RethrowExceptions = true, Prefs = prefs });
        // Runs after the reset, which would otherwise clear any static it sets, and before the
        // screen exists, so the screen starts with that state in place.
        beforeStart?.Invoke();
        engine.Build(Build);
        engine.Step(Step);
    }

    public PreferenceStore prefs => engine.Prefs;

    public void Run(double seconds)
    {
        // Repeated adding of 0.02 can land a hair below the target and cause one step too many.
        // The small margin prevents that, so 1 second gives 50 steps.
        for (double t = 0; t < seconds - 1e-9; t += Step) engine.Step(Step);
    }

    private void Build()
    {
        // The manager is never woken: only its player is read.
        var holder = new GameObject("GameManager");
        // Switched off before the component is added, because adding it to an active object would
        // wake it. That is also why the static instance is assigned by hand below.
        holder.SetActive(false);
        var gm = holder.AddComponent<GameManager>();
        GameManager.instance = gm;
        var player = new GameObject("Player");
        input = player.AddComponent<PlayerInput>();
        gm.player = player;

        var screen = new GameObject("Settings");
        settings = screen.AddComponent<Settings>();
        settings.aimObj = Row("Aim", out settings.aimSensSlider, out settings.aimSensSliderValue);
        settings.soundObj = Row("Sound", out settings.soundSlider, out settings.soundSliderValue);
        settings.qualityObj = new GameObject("Quality");
        foreach (var name in new[] { "low", "medium", "high" })
        {
            var option = new GameObject(name, settings.qualityObj.transform);
            // Each option has one child per state, and exactly one of the two is on. Medium starts
            // as the selected option.
            new GameObject("selected", option.transform).SetActive(name == "medium");
            new GameObject("notselected", option.transform).SetActive(name != "medium");
        }
        settings.leftArrowSelected = settings.rightArrowSelected = settings.sliderBGSelected = settings.sliderFillSelected = on;
        settings.leftArrowWhite = settings.rightArrowWhite = settings.sliderBGWhite = settings.sliderFillWhite = off;
    }

    /// <summary>
    /// Fill and value are handed back because the settings screen holds direct references to them;
    /// Highlighted finds the row's parts by these child names.
    /// </summary>
    private static GameObject Row(string name, out Image fill, out Text value)
    {
        var row = new GameObject(name);
        new GameObject("Text", row.transform).AddComponent<Text>();
        new GameObject("Left_Arrow", row.transform).AddComponent<Image>();
        new GameObject("Right_Arrow", row.transform).AddComponent<Image>();
        var slider = new GameObject("Slider", row.transform);
        new GameObject("bg", slider.transform).AddComponent<Image>();
        fill = new GameObject("fill", slider.transform).AddComponent<Image>();
        value = new GameObject("Value", row.transform).AddComponent<Text>();
        return row;
    }

    /// <summary>
    /// Reads the marker's own flag, so an inactive parent would not change the answer. An unknown
    /// option name throws.
    /// </summary>
    public bool Selected(string option) => settings.qualityObj.transform.Find(option + "/selected")!.gameObject.activeSelf;

    /// <summary>Whether a row shows the highlighted look: orange label and the four highlighted sprites.</summary>
    public bool Highlighted(GameObject row)
    {
        var t = row.transform;
        Image I(string path) => t.Find(path)!.gameObject.GetComponent<Image>()!;
        bool label = t.Find("Text")!.gameObject.GetComponent<Text>()!.color == Settings.Highlighted;
        bool sprites = I("Left_Arrow").sprite == on && I("Right_Arrow").sprite == on && I("Slider/bg").sprite == on && I("Slider/fill").sprite == on;
        // Plain is tested separately, as a row that is not fully highlighted may still be a mix of
        // both looks.
        bool plain = t.Find("Text")!.gameObject.GetComponent<Text>()!.color == Settings.Plain
                     && I("Left_Arrow").sprite == off && I("Right_Arrow").sprite == off && I("Slider/bg").sprite == off && I("Slider/fill").sprite == off;
        // Passes only if all five parts agree. An orange label with one plain arrow fails the
        // first half; a plain label with one highlighted arrow fails the second. After this the
        // label alone can stand for the whole row.
        Assert.True(label == sprites && label != plain, $"{row.name} is half highlighted");
        return label;
    }
}
