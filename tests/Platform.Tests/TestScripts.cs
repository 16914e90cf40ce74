/*
 * Provides what the platform tests share: a script that records each callback as "label:event",
 * and a helper that builds a host with one such script on an object. Tests step the host and then
 * read the journal.
 */
namespace TofiAR.Platform.Tests;

/// <summary>A script that writes what happens to it into a shared journal.</summary>
internal sealed class Recorder : Script
{
    public List<string> Journal = [];

    /// <summary>
    /// Set it in the object initializer, before AddPart, so that every entry carries the right
    /// label.
    /// </summary>
    public string Label = "r";

    protected internal override void Awake() => Journal.Add($"{Label}:awake");

    protected internal override void Start() => Journal.Add($"{Label}:start");

    protected internal override void Update() => Journal.Add($"{Label}:update");

    protected internal override void FixedUpdate() => Journal.Add($"{Label}:fixed");

    protected internal override void LateUpdate() => Journal.Add($"{Label}:late");

    protected internal override void OnGui() => Journal.Add($"{Label}:gui");

    protected internal override void OnDestroy() => Journal.Add($"{Label}:destroy");

    /// <summary>
    /// Public and without parameters; tests schedule it by name through DelayedCall.
    /// </summary>
    public void Ping() => Journal.Add($"{Label}:ping");

    public void Say(string text) => Journal.Add($"{Label}:{text}");
}

internal static class Hosts
{
    /// <summary>
    /// Returns before any frame has been stepped, so the caller decides when time starts to move.
    /// </summary>
    public static (HeadlessHost Host, SceneObject Obj, Recorder Script) WithRecorder(string name = "obj")
    {
        var host = new HeadlessHost();
        var obj = host.Engine.CreateObject(name);
        var script = obj.AddPart(new Recorder());
        return (host, obj, script);
    }
}
