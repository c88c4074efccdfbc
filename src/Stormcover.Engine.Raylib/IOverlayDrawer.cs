namespace Stormcover.Engine.Raylib;

/// <summary>Draws 2D on top of the 3D scene each frame (the UI); the window host calls it after the scene.</summary>
public interface IOverlayDrawer
{
    /// <summary>Called inside the frame's drawing, with the window size in pixels.</summary>
    void Draw(GameEngine engine, int width, int height);
}

/// <summary>An overlay that can write what it draws into a frame's scene dump.</summary>
internal interface IRecordingOverlay
{
    Rendering.SceneDump? Recording { get; set; }
}
