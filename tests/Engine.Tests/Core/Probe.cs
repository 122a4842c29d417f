/*
 * Turns hook calls into "label:hook" texts, such as "a:awake", so that tests can compare call
 * order as plain string lists.
 */
using FourBanners.Engine;

namespace FourBanners.Engine.Tests.Core;

/// <summary>Records every hook it receives into a shared journal, with its own label.</summary>
internal sealed class Probe : Component
{
    public string Label = "";
    /// <summary>
    /// The default list lets a probe be added without setup; give several probes one list to see
    /// their hooks interleaved.
    /// </summary>
    public List<string> Journal = new();

    private void Note(string hook) => Journal.Add($"{Label}:{hook}");
    protected internal override void Awake() => Note("awake");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void Start() => Note("start");
    protected internal override void FixedUpdate() => Note("fixed");
    protected internal override void Update() => Note("update");
    protected internal override void LateUpdate() => Note("late");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");
}
