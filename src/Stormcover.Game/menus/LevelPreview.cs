using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.content.menu;

namespace Stormcover.Game.menus;

/// <summary>
/// A level's picture on the level screen: asked of the host the first time it is shown, drawn
/// once it arrives. Until then (and in headless runs) the placeholder says it is on its way.
/// </summary>
public sealed class LevelPreview : Component
{
    public int level;
    public Image image = null!;
    public GameObject? placeholder;

    public SnapshotRequest? request { get; private set; }

    protected override void OnEnable()
    {
        request ??= LevelPreviewScene.Request(GameEngine.Current, level);
        Apply();
    }

    protected override void Update()
    {
        if (image.sprite is null) Apply();
    }

    private void Apply()
    {
        if (request is not { state: SnapshotState.Done, pixels: { } pixels }) return;
        var r = request;
        image.sprite = new Sprite($"level preview {level}", r.width, r.height, () => pixels);
        image.color = Color.white;
        if (placeholder.IsAlive()) placeholder.SetActive(false);
    }
}
