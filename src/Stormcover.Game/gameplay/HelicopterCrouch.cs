/*
 * Sets crouchRequest on the same object's CharacterController anew each frame, while
 * LevelController switches this component on and off.
 */
using Stormcover.Engine;
using Stormcover.Kits.character;

namespace Stormcover.Game.gameplay;

/// <summary>Keeps the player crouched while enabled (helicopter levels).</summary>
public sealed class HelicopterCrouch : Component
{
    private CharacterController? _controller;

    protected override void Awake() => _controller = GetComponent<CharacterController>();

    protected override void Update()
    {
        // Null when Awake found no controller; the request is then skipped.
        if (_controller is not null) _controller.crouchRequest = true;
    }
}
