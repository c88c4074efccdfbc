namespace Stormcover.Engine.UI;

/// <summary>
/// An image that flashes over its rect. Its alpha follows the animator state <see cref="stateName"/>
/// on layer 0 of its own object: full at once when the state is played, held briefly, then faded
/// out; playing the state again restarts the flash.
/// </summary>
public sealed class FlashOverlay : Image
{
    public string stateName { get; set; } = "flash";

    /// <summary>Alpha at the height of the flash.</summary>
    public float maxAlpha { get; set; } = 0.85f;

    /// <summary>Seconds the flash holds before it fades.</summary>
    public float holdSeconds { get; set; } = 0.1f;

    /// <summary>Seconds from the start until the flash is gone.</summary>
    public float durationSeconds { get; set; } = 0.6f;

    public FlashOverlay()
    {
        raycastTarget = false;
        color = Color.white.WithAlpha(0f);
    }

    /// <summary>Alpha for a time since the state was entered.</summary>
    public float AlphaAt(float seconds)
    {
        if (seconds < 0f || seconds >= durationSeconds) return 0f;
        if (seconds <= holdSeconds) return maxAlpha;
        float t = (seconds - holdSeconds) / MathF.Max(1e-6f, durationSeconds - holdSeconds);
        float k = 1f - t;
        return maxAlpha * k * k;
    }

    protected override void LateUpdate()
    {
        var animator = GetComponent<Animator>();
        float a = animator is not null && animator.IsInState(stateName, 0) ? AlphaAt(animator.GetStateTime(0)) : 0f;
        color = color.WithAlpha(a);
    }
}
