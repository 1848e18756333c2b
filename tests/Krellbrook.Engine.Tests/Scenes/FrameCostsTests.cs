using Krellbrook.Engine.Scenes;
using Krellbrook.Testing;

namespace Krellbrook.Engine.Tests.Scenes;

/// <summary>A component whose reading, creation and start each move the test clock by a known amount.</summary>
public sealed class CostlyStart : Behaviour, IStoredCheck
{
    /// <summary>The test clock the costs are read from.</summary>
    public static long Now;

    /// <summary>Ticks its stored check (part of the build) takes.</summary>
    public int ReadCost;

    /// <summary>A template this start builds, when set.</summary>
    public Template? Builds;

    public string? CheckStored()
    {
        Now += ReadCost;
        return null;
    }

    protected override void OnCreated() => Now += 3;

    protected override void Start()
    {
        Now += 7;
        if (Builds is not null)
            Host.Instantiate(Builds);
    }
}

public sealed class FrameCostsTests : IDisposable
{
    readonly HeadlessHost _t = HeadlessHost.Builder().Build();

    /// <summary>A system whose fixed step takes 11 ticks.</summary>
    sealed class SteppingSystem : IEngineSystem
    {
        public int Steps;

        public void FixedStep(GameHost host)
        {
            Steps++;
            CostlyStart.Now += 11;
        }
    }

    public FrameCostsTests()
    {
        CostlyStart.Now = 0;
        _t.Host.Catalog.Add("level", SceneReader.Read("""
            { "format": 1, "objects": [ { "name": "A", "components": [ { "type": "CostlyStart", "fields": { "ReadCost": 5, "Builds": { "template": "prop" } } } ] } ],
              "templates": { "prop": { "name": "Prop", "components": [ { "type": "CostlyStart", "fields": { "ReadCost": 2 } } ] } } }
            """, "level.json"));
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Each_part_of_a_switch_is_timed_in_its_own_frame_and_a_template_built_in_a_start_counts_once_as_build()
    {
        var system = new SteppingSystem();
        _t.Host.AddSystem(system);
        var costs = _t.Host.Costs;
        costs.Clock = static () => CostlyStart.Now;
        _t.Host.LoadScene("level");

        // The frame of the switch: the scene's read (5) and its creation calls (3); nothing started yet.
        _t.Frames(1, 0.001f);
        Assert.Equal(5, costs.Ticks(FramePart.Build));
        Assert.Equal(3, costs.Ticks(FramePart.Awaken));
        Assert.Equal(0, costs.Ticks(FramePart.Starts));
        Assert.True(costs.Ticks(FramePart.Teardown) >= 0);

        // The next: the start (7) builds the prop (read 2, created 3, started 7 in the same pass).
        system.Steps = 0;
        _t.Frames(1, 0.05f);
        Assert.Equal(2, costs.Ticks(FramePart.Build));
        Assert.Equal(7 + 2 + 3 + 7, costs.Ticks(FramePart.Starts));
        Assert.Equal(0, costs.Ticks(FramePart.Awaken));
        Assert.True(system.Steps > 0);
        Assert.Equal(11L * system.Steps, costs.Ticks(FramePart.FixedSystems));
        var index = Enumerable.Range(0, costs.SystemCount).Single(i => costs.System(i) == system);
        Assert.Equal(11L * system.Steps, costs.SystemTicks(index));

        // A quiet frame starts from nothing.
        system.Steps = 0;
        _t.Frames(1, 0.001f);
        Assert.Equal(0, costs.Ticks(FramePart.Build) + costs.Ticks(FramePart.Starts) + costs.Ticks(FramePart.Awaken));
        Assert.Equal(11L * system.Steps, costs.SystemTicks(index));
    }

    [Fact]
    public void Without_a_clock_nothing_is_timed()
    {
        _t.Host.LoadScene("level");
        _t.Frames(2, 0.05f);
        foreach (var part in Enum.GetValues<FramePart>())
            Assert.Equal(0, _t.Host.Costs.Ticks(part));
        Assert.Equal(0, _t.Host.Costs.SystemCount);
        var built = new List<CostlyStart>();
        _t.Host.FindAll(built);
        Assert.Equal(2, built.Count);
    }
}
