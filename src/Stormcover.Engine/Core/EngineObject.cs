namespace Stormcover.Engine;

/// <summary>
/// Base of everything that lives in a scene and can be destroyed. A destroyed object stays a
/// valid C# reference but counts as absent; test it with <see cref="ObjectExtensions.IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    public string name { get; set; } = "";

    /// <summary>True once the engine has destroyed the object (or unloaded its scene).</summary>
    public bool IsDestroyed { get; internal set; }

    public override string ToString() => name;

    public static void Destroy(EngineObject? obj) => GameEngine.Current.Destroy(obj, 0f);

    public static void Destroy(EngineObject? obj, float seconds) => GameEngine.Current.Destroy(obj, seconds);

    public static void DontDestroyOnLoad(GameObject obj) => GameEngine.Current.Scenes.MarkPersistent(obj);

    public static T Instantiate<T>(T original) where T : EngineObject => GameEngine.Current.Instantiate(original);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
        => GameEngine.Current.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component
        => GameEngine.Current.FindObjectsOfType<T>(includeInactive);
}

public static class ObjectExtensions
{
    /// <summary>The one test for "is this instance there": not null, not destroyed, not unloaded.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj)
        => obj is not null && !obj.IsDestroyed;

    /// <summary>The same test for a transform, which is there while its object is.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this Transform? t)
        => t is not null && !t.gameObject.IsDestroyed;
}
