using System.Numerics;
using Stormcover.Engine;

namespace Stormcover.Kits.fpsweapons;

/// <summary>
/// Where a first-person gun sits when aimed so its sights leave the target visible: the line of
/// sight passes just over the highest part of the model (the front post, the carry handle, the
/// optic's housing), so the point of aim is above the post and the crosshair's dot stays clear.
/// </summary>
public static class SightPicture
{
    /// <summary>Degrees every part of the model stays under the point of aim.</summary>
    public const float ClearanceDegrees = 0.8f;

    /// <summary>
    /// The height of the gun's holder, in the weapon camera's space, that keeps every visible part
    /// of <paramref name="holder"/> at least <paramref name="clearanceDegrees"/> under the line of
    /// sight when the holder stands <paramref name="aimDepth"/> in front (a negative z) of the camera.
    /// </summary>
    public static float AimHeight(Transform holder, float aimDepth, float clearanceDegrees = ClearanceDegrees)
    {
        float slope = MathF.Tan(clearanceDegrees * Rotation.Deg2Rad);
        float highest = float.NegativeInfinity;
        foreach (var r in holder.gameObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.gameObject.activeInHierarchy) continue;
            var t = r.transform;
            for (int i = 0; i < 8; i++)
            {
                // The corners of the part's unit box hold every primitive shape drawn in it.
                var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                var p = holder.InverseTransformPoint(t.TransformPoint(corner));
                float ahead = -(p.Z + aimDepth);
                if (ahead <= 0f) continue;
                highest = MathF.Max(highest, p.Y + slope * ahead);
            }
        }
        return float.IsNegativeInfinity(highest) ? 0f : -highest;
    }
}
