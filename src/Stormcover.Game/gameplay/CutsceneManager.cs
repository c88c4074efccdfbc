using Stormcover.Engine;

namespace Stormcover.Game.gameplay;

/// <summary>The intro of the first level: its briefing text, its own enemies, its end and its skip.</summary>
public sealed class CutsceneManager : Component
{
    public static CutsceneManager? instance;

    /// <summary>The briefing that the typewriter types out.</summary>
    public GameObject briefingText = null!;

    /// <summary>Enemies that appear only in the intro.</summary>
    public GameObject introEnemies = null!;

    protected override void Awake()
    {
        Registered.FirstWins(ref instance, this);
    }

    /// <summary>The intro sequence calls this when it ends.</summary>
    public void StartLevelOne()
    {
        var gm = GameManager.instance;
        if (gm.IsAlive()) gm.StartGameAfterIntroCutscene();
    }

    public void SkipCutscene()
    {
        introEnemies.SetActive(false);
        StartLevelOne();
        gameObject.SetActive(false);
    }
}
