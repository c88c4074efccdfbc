using Stormcover.Engine;
using Stormcover.Engine.UI;

namespace Stormcover.Game.menus;

/// <summary>One named message panel of the popup dispatcher.</summary>
public sealed class Popup
{
    /// <summary>The name callers ask for; "null" stands for no popup and is never shown.</summary>
    public string popupName = "null";

    public GameObject panel = null!;
    public Text heading = null!;
    public Text description = null!;
    public AudioClip? audio;
    public Button btn_ok = null!;
}
