using Stormcover.Engine;
using Stormcover.Engine.UI;

namespace Stormcover.Game.menus;

/// <summary>
/// The menu's panels, one shown at a time: opening one hides the others and remembers the way
/// back, so Esc, the pad's B and the on-screen back buttons return one screen.
/// </summary>
public sealed class MenuScreens : Component
{
    /// <summary>The main menu, shown first and the end of every way back.</summary>
    public GameObject home = null!;

    /// <summary>Every panel this switches between, the home panel included.</summary>
    public List<GameObject> screens = new();

    /// <summary>Where keyboard focus starts on each panel (same order as <see cref="screens"/>); may be null.</summary>
    public List<Selectable?> firstFocus = new();

    private readonly Stack<GameObject> _back = new();

    public GameObject current { get; private set; } = null!;

    protected override void Awake() => Show(home, remember: false);

    /// <summary>Opens a panel; a button wires its click to this with the panel it opens.</summary>
    public void Open(GameObject screen) => Show(screen, remember: true);

    /// <summary>Back one screen; false on the main menu, where there is nowhere to go back to.</summary>
    public bool Back()
    {
        if (_back.Count == 0) return false;
        Show(_back.Pop(), remember: false);
        return true;
    }

    public void Home()
    {
        _back.Clear();
        Show(home, remember: false);
    }

    /// <summary>Where focus starts on the panel shown now.</summary>
    public Selectable? FirstFocus
    {
        get
        {
            int i = screens.IndexOf(current);
            return i >= 0 && i < firstFocus.Count ? firstFocus[i] : null;
        }
    }

    private void Show(GameObject screen, bool remember)
    {
        if (remember && current.IsAlive() && !ReferenceEquals(current, screen)) _back.Push(current);
        current = screen;
        // Hide first, then show, so a panel's each-time-enabled step runs after the others have let go.
        foreach (var s in screens)
            if (s.IsAlive() && !ReferenceEquals(s, screen)) s.SetActive(false);
        screen.SetActive(true);
    }
}
