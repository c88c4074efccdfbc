using Stormcover.Engine;
using Stormcover.Game.gameplay;

namespace Stormcover.Game.settings;

/// <summary>
/// Pauses a fight when the window loses the focus (a player who switches away comes back to a
/// paused game), if the player wants it. Getting the focus back does not resume: the player does.
/// </summary>
public sealed class FocusPause : Component
{
    public LevelController? controller;

    /// <summary>The HUD: a fight is on while it is up.</summary>
    public GameObject? hud;

    /// <summary>The pause screen; already open means nothing to do.</summary>
    public GameObject? pauseScreen;

    private bool _hadFocus = true;

    protected override void Update()
    {
        bool focus = GameEngine.Current.Input.HasFocus;
        bool lost = _hadFocus && !focus;
        _hadFocus = focus;
        if (!lost || !PlayerOptions.PauseOnFocusLoss || !controller.IsAlive()) return;
        if (pauseScreen.IsAlive() && pauseScreen.activeSelf) return;
        if (hud.IsAlive() && hud.activeInHierarchy) controller.Pause();
    }
}
