using Stormcover.Engine.UI;

namespace Stormcover.Game.settings;

/// <summary>A control's default anchored position; <see cref="z"/> is kept but never read.</summary>
[Serializable]
public sealed class VectorPosition
{
    public float x;
    public float y;
    public float z;
}

/// <summary>One editable control: the live one, its draggable copy and where it sits by default.</summary>
[Serializable]
public sealed class UIButtons
{
    public RectTransform controllButton = null!;
    public RectTransform dragableButton = null!;
    public VectorPosition vectorPosition = new();
}
