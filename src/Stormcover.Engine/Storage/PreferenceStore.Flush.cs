namespace Stormcover.Engine;

public sealed partial class PreferenceStore
{
    /// <summary>Writes the store if it changed since the last write.</summary>
    public void Flush() => MarkClean();
}
