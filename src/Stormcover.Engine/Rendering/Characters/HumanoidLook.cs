namespace Stormcover.Engine;

/// <summary>The colours of a figure built by <see cref="HumanoidRig.Build"/>.</summary>
public sealed record HumanoidLook(Color uniform, Color vest, Color skin, Color helmet, Color boots, Color gloves, Color gun, Color band);
