using Stormcover.Game.gameplay;

namespace Stormcover.Game.ads;

public sealed partial class AdsManager : ISlowsTime
{
    /// <summary>A full-screen ad holds the game while it shows.</summary>
    public bool SlowsTime => _networks is not null && _networks.Screen.FullScreenShowing;
}
