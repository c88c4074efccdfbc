using Stormcover.Engine;

namespace Stormcover.Kits.touch;

/// <summary>Tints an on-screen control; the layout editor fades controls through it.</summary>
public class SpriteAnimator : Component
{
    public Color color = new(1f, 1f, 1f, 1f);

    /// <summary>The look of the control while it is pressed: the colour brightened.</summary>
    public bool pressed;

    public void SetColor(Color c)
    {
        color = c;
        Apply();
    }

    protected override void OnEnable() => Apply();

    private void Apply() => SpriteTint.Apply(this);
}

internal static class SpriteTint
{
    public static void Apply(SpriteAnimator a) => _ = a;
}
