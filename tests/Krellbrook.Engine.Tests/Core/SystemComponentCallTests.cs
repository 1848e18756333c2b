/*
 * Runs the same short scene past four kinds of system and compares the whole journal of each,
 * order included. The theory picks a system by class name, loads a scene with a Witness, adds a
 * Probe to it, then destroys both over three frames. Every system derives from Heard, which keeps
 * the journal and filters out transforms, and differs only in which IEngineSystem calls it has and
 * where they are declared.
 */
using Krellbrook.Engine.Scenes;
using Krellbrook.Engine.Tests.Scenes;
using Krellbrook.Engine.Tests.Support;
using Krellbrook.Testing;

namespace Krellbrook.Engine.Tests.Core;

/// <summary>Which systems hear of components coming and going, however they implement the calls.</summary>
public sealed class SystemComponentCallTests : IDisposable
{
    readonly HeadlessHost _t = HeadlessHost.Builder().Build();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Explicit implementations are not public methods of the class, so a lookup of public methods
    /// by name would miss them.
    /// </summary>
    sealed class BothExplicit : Heard, IEngineSystem
    {
        void IEngineSystem.ComponentAdded(Component component) => Note("added", component);
        void IEngineSystem.ComponentRemoved(Component component) => Note("removed", component);
    }

    /// <summary>
    /// Has no ComponentAdded, so the interface's own default stands in and the arrivals leave no
    /// entry.
    /// </summary>
    sealed class RemovedOnly : Heard, IEngineSystem
    {
        public void ComponentRemoved(Component component) => Note("removed", component);
    }

    class AddedInBase : Heard, IEngineSystem
    {
        public virtual void ComponentAdded(Component component) => Note("added", component);
    }

    /// <summary>
    /// Declares nothing itself: its call is inherited, so looking only at the methods declared on
    /// the system's own type would find none.
    /// </summary>
    sealed class Derived : AddedInBase;

    sealed class FramesOnly : Heard, IEngineSystem
    {
        void IEngineSystem.BeginFrame(GameHost host) => Journal.Add("frame");
    }

    abstract class Heard
    {
        public List<string> Journal { get; } = [];

        // Every object's transform comes and goes too; the behaviours tell the calls apart.
        protected void Note(string what, Component component)
        {
            if (component is not Transform)
                Journal.Add($"{what} {component.GetType().Name}");
        }
    }

    public static TheoryData<string, string[]> Systems => new()
    {
        { nameof(BothExplicit), ["added Witness", "added Probe", "removed Probe", "removed Witness"] },
        { nameof(RemovedOnly), ["removed Probe", "removed Witness"] },
        { nameof(Derived), ["added Witness", "added Probe"] },
        { nameof(FramesOnly), ["frame", "frame", "frame"] },
    };

    [Theory]
    [MemberData(nameof(Systems))]
    public void A_system_hears_the_components_a_scene_wakes_adds_and_destroys_as_it_implements_the_calls(string kind, string[] heard)
    {
        Heard system = kind switch
        {
            nameof(BothExplicit) => new BothExplicit(),
            nameof(RemovedOnly) => new RemovedOnly(),
            nameof(Derived) => new Derived(),
            _ => new FramesOnly(),
        };
        var host = _t.Host;
        // The cast is needed because Heard does not implement the interface; its subclasses do.
        // Adding the system before the scene loads lets it hear the Witness arrive.
        host.AddSystem((IEngineSystem)system);
        host.Catalog.Add("one", SceneReader.Read("""{ "format": 1, "objects": [ { "name": "W", "components": [ { "type": "Witness" } ] } ] }""", "one.json"));

        host.LoadScene("one");
        _t.Frames(1);
        var witness = host.FindFirst<Witness>()!;
        var probe = witness.Object.AddComponent(new Probe());
        _t.Frames(1);
        // The probe goes before the object that carries the Witness, which gives the order of the
        // removed entries in the table.
        host.Destroy(probe);
        host.Destroy(witness.Object);
        _t.Frames(1);

        Assert.Equal(heard, system.Journal);
    }
}
