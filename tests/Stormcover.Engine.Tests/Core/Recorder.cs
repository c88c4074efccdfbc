/*
 * Turns engine callbacks, routine steps and named messages into text entries such as a.Update@5,
 * so tests can compare the order and the frame of events as plain strings.
 */
using System.Collections;
using Stormcover.Engine;

namespace Stormcover.Engine.Tests.Core;

/// <summary>A component that writes every lifecycle call it gets into a shared journal.</summary>
public sealed class Recorder : Component
{
    public List<string> journal = new();
    public string tag = "";

    private void Note(string what) => journal.Add($"{tag}.{what}@{Time.frameCount}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");

    /// <summary>
    /// Never ends by itself, so ticks that stop appearing mean the engine dropped the routine.
    /// </summary>
    public IEnumerator Ticker()
    {
        while (true)
        {
            Note("tick");
            yield return null;
        }
    }

    public void Ping() => Note("Ping");

    public void PingWith(float value) => Note($"Ping({value})");
}
