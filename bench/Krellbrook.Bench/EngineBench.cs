/*
 * Measures the engine without game content, on two scenes of the same size. BuildFlat makes the
 * first through the host's API, for the frame time and allocation figures; SceneJson writes the
 * second as text, for reading and building. Both hold 1,000 trees of five objects with two
 * Spinners each. Run does the warm measurements in one Workspace and finishes with a single load
 * in a new one. Disposing a Workspace prints the errors its host logged.
 */
using System.Diagnostics;
using System.Text;
using Krellbrook.Engine;
using Krellbrook.Engine.Scenes;
using Krellbrook.Testing;

namespace Krellbrook.Bench;

/// <summary>The engine's own cost: a frame of a large scene, its allocations, and reading and building a large scene file.</summary>
public static class EngineBench
{
    const int Objects = 5000;
    const int Behaviours = 2000;

    /// <summary>A per-frame step that does a little real work, so the figure is the engine's dispatch and not an empty loop.</summary>
    public sealed class Spinner : Behaviour
    {
        /// <summary>
        /// The default serves the objects built in code; the scene file sets 12.5 through its
        /// fields, so reading a component field is measured too.
        /// </summary>
        public float Speed = 30f;

        /// <summary>
        /// At 1/60 s and speed 30 the step is 0.00005 units, so objects hardly move however many
        /// frames run.
        /// </summary>
        protected override void Update() => Transform.LocalPosition += new System.Numerics.Vector3(0f, Speed * Time.DeltaTime * 1e-4f, 0f);
    }

    public static void Run()
    {
        using var workspace = new Workspace();
        var host = workspace.Host;
        BuildFlat(host);
        for (var i = 0; i < 300; i++)
            host.RunFrame(1f / 60f);

        Measure.Run($"frame: {Objects} objects, {Behaviours} per-frame behaviours", 200, 2000, () => host.RunFrame(1f / 60f));

        // The counter covers this thread only; allocations made on other threads are not in the
        // figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
            host.RunFrame(1f / 60f);
        Console.WriteLine($"{"steady-state allocation over 1000 frames",-52} {(GC.GetAllocatedBytesForCurrentThread() - before) / 1000.0,10:0.0} B/frame");

        var json = SceneJson();
        Console.WriteLine($"{"scene file size",-52} {json.Length / 1024.0,10:0.0} KiB");
        Measure.Run($"read a scene file of {Objects} objects", 3, 20, () => SceneReader.Read(json, "bench.json"));
        var document = SceneReader.Read(json, "bench.json");
        // The catalog gets a document that is already read, so the timing below is of building the
        // scene and not of parsing it.
        host.Catalog.Add("big", document);
        Measure.Run($"load and build a scene of {Objects} objects", 3, 20, () =>
        {
            host.LoadScene("big");
            // LoadScene alone is only the request; the frame is what carries it out, so both
            // belong to the measured work.
            host.RunFrame(1f / 60f);
        });
        // Started before the Workspace is made, so creating the host counts as well.
        var cold = Stopwatch.StartNew();
        var fresh = new Workspace();
        // Here the catalog gets a function instead of a document, which puts the reading inside
        // the timed load.
        fresh.Host.Catalog.Add("big", () => SceneReader.Read(json, "bench.json"));
        fresh.Host.LoadScene("big");
        fresh.Host.RunFrame(1f / 60f);
        Console.WriteLine($"{"first load in a fresh host (read + build + frame)",-52} {cold.Elapsed.TotalMilliseconds,10:0.00} ms");
        fresh.Dispose();
    }

    /// <summary>5,000 objects in trees of five, 2,000 of them with a per-frame behaviour.</summary>
    static void BuildFlat(GameHost host)
    {
        var made = 0;
        var behaviours = 0;
        while (made < Objects)
        {
            var root = host.CreateObject("root" + made);
            made++;
            var parent = root.Transform;
            for (var i = 0; i < 4 && made < Objects; i++, made++)
            {
                var child = host.CreateObject("child" + made, parent);
                // Numbers run on across trees, and four consecutive ones always hold two even: 1
                // to 4 give 2 and 4, 6 to 9 give 6 and 8. 1,000 trees thus reach exactly 2,000
                // behaviours.
                if (behaviours < Behaviours && made % 2 == 0)
                {
                    child.AddComponent<Spinner>();
                    behaviours++;
                }
                // Each child becomes the parent of the next, so a tree is a chain five deep,
                // unlike the scene file, where the four children are siblings.
                parent = child.Transform;
            }
        }
    }

    static string SceneJson()
    {
        var text = new StringBuilder("{ \"format\": 1, \"objects\": [\n");
        var behaviours = 0;
        for (var r = 0; r < Objects / 5; r++)
        {
            if (r > 0)
                text.Append(",\n");
            // Ids must not collide: root r takes r * 5 + 1 and its children the next four, so r =
            // 1 gives 6 and then 7 to 10.
            text.Append($"{{ \"id\": {r * 5 + 1}, \"name\": \"root{r}\", \"tag\": \"tag{r % 7}\", \"position\": [{r}, 0, {r % 13}], \"children\": [");
            for (var c = 1; c < 5; c++)
            {
                if (c > 1)
                    text.Append(',');
                text.Append($"{{ \"id\": {r * 5 + 1 + c}, \"name\": \"c{c}\", \"rotation\": [0, {c * 10}, 0]");
                if (behaviours < Behaviours && c % 2 == 0)
                {
                    text.Append(", \"components\": [ { \"type\": \"Spinner\", \"fields\": { \"Speed\": 12.5 } } ]");
                    behaviours++;
                }
                text.Append(" }");
            }
            text.Append("] }");
        }
        text.Append("\n] }\n");
        return text.ToString();
    }

    sealed class Workspace : IDisposable
    {
        readonly HeadlessHost _headless = HeadlessHost.Builder().Build();

        public Workspace()
        {
            Host = _headless.Host;
            // The scene file names the type as "Spinner", so it has to be registered before such a
            // scene is loaded.
            Host.Components.Register<Spinner>();
        }

        public GameHost Host { get; }

        public void Dispose()
        {
            // Errors are read before the host that holds them is disposed.
            foreach (var error in _headless.Errors())
                Console.WriteLine($"  error: {error}");
            _headless.Dispose();
        }
    }
}
