using Stormcover.Engine;

namespace Stormcover.Game.scene;

/// <summary>Gives the camera on this object a draw distance per render layer.</summary>
public sealed class DistanceDrawByLayer : Component
{
    private const int LayerCount = 32;

    public List<CullingLayerInfo> cullingLayerInfo = new();

    /// <summary>The camera on this object; found at start.</summary>
    public Camera? _camera;

    /// <summary>One distance per render layer; 0 is the camera's far distance.</summary>
    public float[] distances = new float[LayerCount];

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        distances = new float[LayerCount];
        foreach (var info in cullingLayerInfo)
        {
            if (info.layerNumder is < 0 or >= LayerCount)
            {
                Debug.LogWarning($"DistanceDrawByLayer on '{name}': layer {info.layerNumder} is not a render layer (0 to 31); its distance is ignored.");
                continue;
            }
            // A later record for the same layer wins.
            distances[info.layerNumder] = info.distance;
        }
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        if (_camera is not null) _camera.layerCullDistances = distances;
    }
}
