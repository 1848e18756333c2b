using System.Collections;
using Krellbrook.Engine.Routines;

namespace Krellbrook.Engine.Tests.Support;

/// <summary>A behaviour that writes each lifecycle call it gets into a shared journal.</summary>
public class Probe : Behaviour
{
    public List<string>? Journal;
    public string Label = "probe";

    /// <summary>Fixed steps come at the host's own rhythm; most journals are clearer without them.</summary>
    public bool RecordFixed;

    void Write(string what) => Journal?.Add($"{Label}.{what}");

    protected override void OnCreated() => Write("created");
    protected override void OnSwitchedOn() => Write("on");
    protected override void OnSwitchedOff() => Write("off");
    protected override void Start() => Write("start");
    protected override void Update() => Write("update");
    protected override void FixedStep()
    {
        if (RecordFixed)
            Write("fixed");
    }
    protected override void OnDestroyed() => Write("destroyed");
    protected override void OnApplicationPause(bool paused) => Write(paused ? "paused" : "resumed");

    public void Called() => Write("called");

    public void Second() => Write("second");

    public IEnumerator Wait(float seconds)
    {
        Write("routine-begin");
        yield return new WaitSeconds(seconds);
        Write("routine-end");
    }

    public IEnumerator Ticker()
    {
        while (true)
        {
            Write("tick");
            yield return null;
        }
    }
}
