namespace Stormcover.Kits.touch;

/// <summary>
/// The look of one part of an on-screen stick: its base on the stick's first child, its knob on the
/// second. A stick is tinted by giving both the same colour.
/// </summary>
public class JoystickSpriteAnimator : SpriteAnimator
{
}
