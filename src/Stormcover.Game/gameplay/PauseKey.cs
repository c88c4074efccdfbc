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

    // Whether the HUD was already up at the end of the last frame. A press in the frame the fight
    // comes up belongs to what brought it up (Esc skips the intro), so it must not pause as well.
    private bool _hudWasUp;

    protected override void Update()
    {
        if (!Input.GetButtonDown(InputNames.Pause) || controller is null || !controller.IsAlive()) return;
        if (pauseScreen.IsAlive() && pauseScreen.activeSelf) controller.Unpause();
        else if (_hudWasUp && HudUp() && FightOn(controller)) controller.Pause();
    }

    // A death or an end screen is answered with the pointer: pausing over it would lock the
    // mouse again on resume and leave the screen behind the pause panel.
    private static bool FightOn(LevelController controller)
    {
        if (controller.levelOver) return false;
        var gm = controller.gm;
        if (!gm.IsAlive()) return true;
        if (Up(gm.levelFailed) || Up(gm.revivePanel) || Up(gm.levelComplete)) return false;
        var health = gm.player.IsAlive() ? gm.player.GetComponent<Kits.character.Health>() : null;
        return health is null || health.health > 0f;
    }

    private static bool Up(GameObject? screen) => screen.IsAlive() && screen.activeInHierarchy;

    protected override void LateUpdate() => _hudWasUp = HudUp();

    private bool HudUp() => hud.IsAlive() && hud.activeInHierarchy;
}
