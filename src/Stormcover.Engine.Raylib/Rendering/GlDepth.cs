using System.Runtime.InteropServices;

namespace Stormcover.Engine.Raylib.Rendering;

/// <summary>
/// Clears only the depth buffer, for cameras that draw over the one before (rlgl clears colour
/// and depth together). Looked up once from the system's GL library; without it such cameras
/// draw with depth testing off.
/// </summary>
internal static unsafe class GlDepth
{
    private const uint DepthBufferBit = 0x00000100;
    private static delegate* unmanaged<uint, void> _clear;
    private static bool _looked;

    public static bool Clear()
    {
        if (!_looked)
        {
            _looked = true;
            string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
                : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
                : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
            foreach (var n in names)
            {
                if (NativeLibrary.TryLoad(n, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
                {
                    _clear = (delegate* unmanaged<uint, void>)fn;
                    break;
                }
            }
        }
        if (_clear == null) return false;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        _clear(DepthBufferBit);
        return true;
    }
}
