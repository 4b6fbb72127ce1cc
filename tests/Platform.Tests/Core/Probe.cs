/*
 * Gives the tests a component that notes its callbacks as "frame:tag.callback", so that order and
 * timing can be compared as plain strings. It also carries values and references for the cloning
 * test, a message target, and routines to start by name or directly.
 */
using System.Collections;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Routines;

namespace Frostpeak.Platform.Tests.Core;

/// <summary>Records every callback it gets, with the frame, into a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Settable, so that several probes and a test's own code can write into one list.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    public string Tag { get; set; } = "p";

    public int Counter;

    public GameObject? Linked;

    public Probe? Sibling;

    public List<object?> Messages { get; } = new();

    protected internal override void Awake() => Write("Awake");

    protected internal override void OnEnable() => Write("OnEnable");

    protected internal override void Start() => Write("Start");

    protected internal override void FixedUpdate() => Write("FixedUpdate");

    protected internal override void Update() => Write("Update");

    protected internal override void LateUpdate() => Write("LateUpdate");

    protected internal override void OnDisable() => Write("OnDisable");

    protected internal override void OnDestroy() => Write("OnDestroy");

    /// <summary>
    /// Reached by name through SendMessage, so renaming it means changing the strings in the tests.
    /// </summary>
    public void Ping(object? argument) => Messages.Add(argument);

    /// <summary>
    /// Counts before it yields, so a limit of 3 ends at exactly 3. A null limit means 1000, and
    /// anything but a boxed int fails in the cast.
    /// </summary>
    public IEnumerator CountFrames(object? limit)
    {
        int max = (int)(limit ?? 1000);
        for (int i = 0; i < max; i++)
        {
            Counter++;
            yield return null;
        }
    }

    public IEnumerator AfterSeconds(float seconds, Action done)
    {
        yield return new WaitForSeconds(seconds);
        done();
    }

    public IEnumerator AfterRealSeconds(float seconds, Action done)
    {
        yield return new WaitForSecondsRealtime(seconds);
        done();
    }

    private void Write(string callback) => Journal.Add($"{Engine.Time.FrameCount}:{Tag}.{callback}");
}
