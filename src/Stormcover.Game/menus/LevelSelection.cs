using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.gameplay;
using Stormcover.Game.progress;

namespace Stormcover.Game.menus;

/// <summary>
/// The level screen: thirty level buttons painted locked, unlocked or completed, the selected one
/// highlighted with its preview shown, and the play button clickable only for an unlocked level.
/// Locks and completions are read from the store each time the screen opens and on each choice.
/// </summary>
public sealed partial class LevelSelection : Component
{
    public const int ButtonCount = 30;

    /// <summary>The first level that is announced rather than played; open once the last level is won.</summary>
    public const int FirstComingSoon = 20;

    public const string ComingSoon = "COMING SOON";

    public static readonly Color CompletedColor = new(0f, 1f, 1f, 1f);
    public static readonly Color LockedColor = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color UnlockedColor = new(0f, 1f, 0f, 1f);

    private static readonly string[] Markers = ["unlocked", "locked", "completed"];
    private static readonly string[] Highlights = ["unlocked_selection", "locked_selection", "completed_selection"];

    /// <summary>Index = level index.</summary>
    public List<GameObject> levelButton = new();

    /// <summary>The preview of each level, shown only for the selected one.</summary>
    public List<GameObject> levelImage = new();

    protected override void OnEnable()
    {
        Registered.FirstWins(ref instance, this);
        currentlySelected = LevelManager.selectedLevel;
        PaintButtons();
        SelectLevel(currentlySelected);
    }

    /// <summary>Each button's state marker and label colour; completion is tested before the lock.</summary>
    private void PaintButtons()
    {
        if (!LevelManager.isLevelLocked(FirstComingSoon))
            for (int i = FirstComingSoon; i < ButtonCount && i < levelButton.Count; i++)
                if (Child(i, "Text")?.GetComponent<Text>() is { } label) label.text = ComingSoon;

        for (int i = 0; i < ButtonCount && i < levelButton.Count; i++)
        {
            string state;
            Color colour;
            if (LevelManager.isLevelCompleted(i)) (state, colour) = ("completed", CompletedColor);
            else if (LevelManager.isLevelLocked(i)) (state, colour) = ("locked", LockedColor);
            else (state, colour) = ("unlocked", UnlockedColor);
            foreach (var marker in Markers) Child(i, marker)?.SetActive(marker == state);
            if (Child(i, "Text")?.GetComponent<Text>() is { } label) label.color = colour;
        }
    }

    /// <summary>A level button's handler: selects the level, highlights it and shows its preview.</summary>
    public void SelectLevel(int level_id)
    {
        LevelManager.selectedLevel = level_id;
        for (int i = 0; i < levelButton.Count; i++)
            foreach (var h in Highlights) Child(i, h)?.SetActive(false);
        foreach (var image in levelImage)
            if (image.IsAlive()) image.SetActive(false);

        if (level_id < 0 || level_id >= levelButton.Count) return;
        bool locked = LevelManager.isLevelLocked(level_id);
        if (!locked)
        {
            bool completed = LevelManager.isLevelCompleted(level_id);
            Child(level_id, "completed_selection")?.SetActive(completed);
            Child(level_id, "unlocked_selection")?.SetActive(!completed);
        }
        else
        {
            Child(level_id, "locked_selection")?.SetActive(true);
        }
        var ui = UIManager.instance;
        if (ui.IsAlive() && ui.selectLevel.IsAlive()) ui.selectLevel.interactable = !locked;
        if (level_id < levelImage.Count && levelImage[level_id].IsAlive()) levelImage[level_id].SetActive(true);
    }

    // The play step's menu branch.
    static partial void ShowMenuLoading(ref bool fromMenu) => fromMenu = UIManager.TryShowLoadingAndAd();

    private GameObject? Child(int button, string name)
    {
        var b = button < levelButton.Count ? levelButton[button] : null;
        return b.IsAlive() ? b.transform.Find(name)?.gameObject : null;
    }
}
