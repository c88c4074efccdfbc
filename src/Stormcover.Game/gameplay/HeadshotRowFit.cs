using Stormcover.Engine;

namespace Stormcover.Game.gameplay;

/// <summary>
/// Shows as many headshot marks as the level asks for, so the row empties as the counter reaches
/// 0. It sits on the headshot panel and trims the row when the panel first comes up.
/// </summary>
public sealed class HeadshotRowFit : Component
{
    public GameObject[] marks = [];

    protected override void Start()
    {
        var level = GameManager.instance?.currentLevel;
        if (!level.IsAlive()) return;
        for (int i = level.headshots_required; i < marks.Length; i++)
            if (marks[i].IsAlive()) marks[i].SetActive(false);
    }
}
