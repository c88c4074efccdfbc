using System.Text;
using Stormcover.Engine;

namespace Stormcover.Game.scene;

/// <summary>
/// A diagnostic: says hello, then lists every posed character below its object with the blend
/// inputs its poser mixes (the engine's characters are posed, not skinned).
/// </summary>
public sealed class Test : Component
{
    private static readonly string[] BlendInputs =
    [
        CharacterParams.MovementSpeed, CharacterParams.Crouch, CharacterParams.Aim,
        CharacterParams.Dead, CharacterParams.Fire, CharacterParams.Hit,
    ];

    protected override void Start()
    {
        Debug.LogWarning("hello");
        var sb = new StringBuilder();
        foreach (var rig in GetComponentsInChildren<HumanoidRig>(includeInactive: true))
        {
            sb.Append(rig.gameObject.name).Append('\n');
            foreach (var input in BlendInputs) sb.Append("    ").Append(input).Append('\n');
        }
        Debug.LogWarning(sb.ToString());
    }
}
