using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.gameplay;

namespace Stormcover.Game.settings;

/// <summary>
/// The settings screen over the pause screen: its tabs, the keyboard and gamepad rows of each tab,
/// and the way out to the pause screen or into the layout editor. It puts every stored choice on
/// the engine and the scene when the scene is made, so they hold whether or not it is opened.
/// </summary>
public sealed class SettingsMenu : Component
{
    public Settings settings = null!;

    /// <summary>The screen itself (its canvas), hidden until opened.</summary>
    public GameObject screen = null!;

    public GameObject[] pages = [];
    public Image[] tabFaces = [];
    public MenuNavigator navigator = null!;

    /// <summary>The keyboard rows of each page, the tab bar first.</summary>
    public List<NavItem>[] pageItems = [];

    public GameObject? pauseScreen;
    public PauseKey? pauseKey;

    /// <summary>The pause screen's keys, which stand aside while the settings are open.</summary>
    public MenuNavigator? pauseNavigator;
    public LayoutEditor? layoutEditor;
    public Color tabOn = Color.white, tabOff = Color.white;

    /// <summary>Opens the privacy choices (the consent question) again; set when the game has an ad manager.</summary>
    public Action? privacyChoices;

    public int tab;

    protected override void Awake() => PlayerOptions.ApplyAll();

    public bool isOpen => screen.activeSelf;

    public void Open()
    {
        screen.SetActive(true);
        if (pauseKey.IsAlive()) pauseKey.enabled = false;
        if (pauseNavigator.IsAlive()) pauseNavigator.enabled = false;
        navigator.back = Close;
        ShowTab(0);
    }

    /// <summary>Back to the pause screen.</summary>
    public void Close()
    {
        screen.SetActive(false);
        if (pauseKey.IsAlive()) pauseKey.enabled = true;
        if (pauseNavigator.IsAlive()) pauseNavigator.enabled = true;
    }

    public void ShowTab(int i)
    {
        tab = (i % pages.Length + pages.Length) % pages.Length;
        for (int p = 0; p < pages.Length; p++)
        {
            pages[p].SetActive(p == tab);
            tabFaces[p].color = p == tab ? tabOn : tabOff;
        }
        navigator.SetItems(pageItems[tab]);
    }

    public void NextTab() => ShowTab(tab + 1);

    public void PreviousTab() => ShowTab(tab - 1);

    public void OpenLayoutEditor()
    {
        if (!layoutEditor.IsAlive()) return;
        screen.SetActive(false);
        if (pauseScreen.IsAlive()) pauseScreen.SetActive(false);
        if (pauseNavigator.IsAlive()) pauseNavigator.enabled = true;
        layoutEditor.Open();
    }

    public void PrivacyChoices() => privacyChoices?.Invoke();
}
