namespace Stormcover.Kits.touch;

/// <summary>The look of an on-screen button, on the button's first child: tinting it tints the button in every state.</summary>
public class ButtonSpriteAnimator : SpriteAnimator
{
}
