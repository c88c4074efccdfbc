using Stormcover.Engine;
using Stormcover.Kits.character;

namespace Stormcover.Game.gameplay;

/// <summary>An alerted enemy fights from where it stands for the rest of the level.</summary>
public sealed class EnemyStopMove : Component
{
    private FighterBrain? _brain;
    private AIMovement? _movement;

    protected override void Awake()
    {
        _brain = GetComponent<FighterBrain>();
        _movement = GetComponent<AIMovement>();
    }

    protected override void Update()
    {
        if (_brain is not null && _brain.isAlerted && _movement is not null) _movement.enabled = false;
    }
}
