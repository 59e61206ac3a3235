/*
 * Logs hooks as label.hook strings, so that several recorders sharing one list show the order of
 * calls across objects.
 */
using Merla.Platform.Core;

namespace Merla.Platform.Tests.Core;

/// <summary>Records lifecycle events of named behaviours into a shared list.</summary>
public sealed class Recorder : Behaviour
{
    public List<string> Events { get; set; } = [];
    public string Label { get; set; } = "";

    protected internal override void Awake() => Events.Add($"{Label}.awake");
    protected internal override void Start() => Events.Add($"{Label}.start");
    protected internal override void Update() => Events.Add($"{Label}.update");
    protected internal override void OnDestroy() => Events.Add($"{Label}.destroy");
    protected internal override void OnApplicationQuit() => Events.Add($"{Label}.quit");

    /// <summary>
    /// Adds the game time to two decimals, so a call in a first frame of 1/60 s reads 0.02.
    /// </summary>
    public void Ping() => Events.Add($"{Label}.ping@{Time.Elapsed:0.00}");

    public void Receive(float amount) => Events.Add($"{Label}.receive {amount}");
}
