namespace Stormcover.Game.scene;

/// <summary>A draw distance for one render layer.</summary>
[Serializable]
public sealed class CullingLayerInfo
{
    /// <summary>Render layer 0 to 31.</summary>
    public int layerNumder;

    /// <summary>World units; 0 uses the camera's far distance.</summary>
    public float distance;
}
