using Stormcover.Engine;

namespace Stormcover.Game.gameplay;

/// <summary>The "Pause" input (Esc, the pad's start button) opens the pause screen in a fight and closes it again.</summary>
public sealed class PauseKey : Component
{
    public LevelController? controller;

    /// <summary>The pause screen; open means the next press resumes.</summary>
    public GameObject? pauseScreen;

    /// <summary>The HUD; the game only pauses while it is up (a fight is on).</summary>
    public GameObject? hud;

    protected override void Update()
    {
        if (!Input.GetButtonDown(InputNames.Pause) || controller is null || !controller.IsAlive()) return;
        if (pauseScreen.IsAlive() && pauseScreen.activeSelf) controller.Unpause();
        else if (hud.IsAlive() && hud.activeInHierarchy) controller.Pause();
    }
}
