using System.Numerics;

namespace Krellbrook.Engine.Scenes;

/// <summary>
/// Builds objects from data in two passes: first every object and component (so references can point
/// anywhere in the data), then every stored field. Lifecycle calls wait until the whole tree stands.
/// </summary>
internal sealed class SceneBuilder
{
    /// <summary>
    /// Most objects one scene or one template instance may build. Templates inside templates multiply, so
    /// a few kilobytes of data could otherwise ask for millions. The largest level builds 367 objects, a
    /// mode scene 156 and a car 106; this leaves room for a scene that shows every car and more besides.
    /// </summary>
    public const int MaxObjects = 10_000;

    /// <summary>Deepest object tree, templates included (the built content goes 6 deep).</summary>
    public const int MaxTreeDepth = 32;

    /// <summary>Stands for a converted null among <see cref="ComponentData.Converted"/>.</summary>
    static readonly object ConvertedNull = new();

    internal static bool IsConvertedNull(object value) => value == ConvertedNull;

    readonly GameHost _host;
    readonly FieldReader _reader;
    readonly string _source;
    readonly List<(Component Component, ComponentData Data, FieldReader.Scope Scope)> _fieldJobs = [];
    readonly List<SceneObject> _roots = [];
    // Every top object as soon as it exists, so a build that fails half-way leaves nothing behind.
    readonly List<SceneObject> _built = [];
    IEnumerator<bool>? _steps;
    int _templateDepth;
    int _objectCount;

    SceneBuilder(GameHost host, string source)
    {
        _host = host;
        _source = source;
        _reader = new FieldReader(host, source);
    }

    /// <summary>Builds a document's objects into <paramref name="scene"/>; on bad data nothing is left behind and the error is thrown.</summary>
    public static List<SceneObject> BuildScene(GameHost host, SceneDocument document, Scene scene)
    {
        var build = Begin(host, document, scene);
        build.Continue(int.MaxValue);
        return build.Roots;
    }

    /// <summary>A build of <paramref name="document"/> into <paramref name="scene"/> that <see cref="Continue"/> carries out a part at a time.</summary>
    public static SceneBuilder Begin(GameHost host, SceneDocument document, Scene scene)
    {
        var builder = new SceneBuilder(host, document.Source);
        builder._steps = builder.SceneSteps(document, scene).GetEnumerator();
        return builder;
    }

    /// <summary>The top objects built so far; all of them once the build is done.</summary>
    public List<SceneObject> Roots => _roots;

    /// <summary>True once every object and field is built.</summary>
    public bool IsDone => _steps is null;

    /// <summary>
    /// Builds up to <paramref name="steps"/> more objects and field sets; true once the build is done. On bad data
    /// nothing is left behind and the error is thrown. No lifecycle call runs between two parts.
    /// </summary>
    public bool Continue(int steps)
    {
        if (_steps is not { } work)
            return true;
        var started = _host.Costs.Enter(FramePart.Build);
        _host.BeginBuild();
        try
        {
            for (var i = 0; i < steps; i++)
            {
                if (!work.MoveNext())
                {
                    work.Dispose();
                    _steps = null;
                    return true;
                }
            }
            return false;
        }
        catch
        {
            _steps = null;
            DiscardBuilt();
            throw;
        }
        finally
        {
            _host.EndBuild();
            _host.Costs.Leave(FramePart.Build, started);
        }
    }

    /// <summary>Throws away what an unfinished or unused build made, without any lifecycle call.</summary>
    public void Abandon()
    {
        _steps?.Dispose();
        _steps = null;
        DiscardBuilt();
    }

    /// <summary>
    /// A build of an instance of <paramref name="template"/> into <paramref name="scene"/>, a part at a time as
    /// <see cref="Begin"/>'s, at the template's own pose and with no lifecycle call; its root is the one of <see cref="Roots"/>.
    /// </summary>
    public static SceneBuilder BeginInstance(GameHost host, Template template, Scene scene)
    {
        var builder = new SceneBuilder(host, template.Source);
        builder._steps = builder.InstanceSteps(template, scene).GetEnumerator();
        return builder;
    }

    IEnumerable<bool> InstanceSteps(Template template, Scene scene)
    {
        var made = new SceneObject?[1];
        foreach (var step in Create(template.Root, null, scene, new FieldReader.Scope(), 1, made))
            yield return step;
        foreach (var step in SetFieldSteps())
            yield return step;
        _roots.Add(made[0]!);
    }

    IEnumerable<bool> SceneSteps(SceneDocument document, Scene scene)
    {
        var scope = new FieldReader.Scope();
        var made = new SceneObject?[1];
        foreach (var data in document.Objects)
        {
            foreach (var step in Create(data, null, scene, scope, 1, made))
                yield return step;
            _roots.Add(made[0]!);
        }
        foreach (var step in SetFieldSteps())
            yield return step;
    }

    /// <summary>
    /// Builds a copy of a template and runs its lifecycle (switched off when <paramref name="switchedOff"/>), placed at
    /// <paramref name="pose"/> in the world first if given, so that what it does on waking happens there; null (and a
    /// log line) on bad data.
    /// </summary>
    public static SceneObject? Instantiate(GameHost host, Template template, Transform? parent, bool switchedOff = false, (Vector3 Position, Quaternion Rotation)? pose = null)
    {
        if (parent is not null && parent.IsDestroyed)
        {
            host.Log.Error($"Cannot build '{template.Name}' under a destroyed object.");
            return null;
        }
        // One built ahead for the scene just loaded is handed over: it only wakes up here.
        if (parent is null && host.Loader.TakeInstanceAhead(template) is { } ahead)
        {
            ahead.MoveToScene(host.ActiveScene);
            Place(ahead, switchedOff, pose);
            host.Awaken(ahead);
            return ahead;
        }
        var builder = new SceneBuilder(host, template.Source);
        SceneObject root;
        var started = host.Costs.Enter(FramePart.Build);
        host.BeginBuild();
        try
        {
            var made = new SceneObject?[1];
            foreach (var _ in builder.Create(template.Root, parent, parent?.Object.Scene ?? host.ActiveScene, new FieldReader.Scope(), 1, made))
            {
            }
            foreach (var _ in builder.SetFieldSteps())
            {
            }
            root = made[0]!;
            Place(root, switchedOff, pose);
        }
        catch (SceneFormatException e)
        {
            builder.DiscardBuilt();
            host.Log.Error($"Template '{template.Name}' cannot be built: {e.Message}");
            return null;
        }
        finally
        {
            host.EndBuild();
            host.Costs.Leave(FramePart.Build, started);
        }
        host.Awaken(root);
        return root;
    }

    static void Place(SceneObject root, bool switchedOff, (Vector3 Position, Quaternion Rotation)? pose)
    {
        if (switchedOff)
            root.InitialiseActive(false);
        if (pose is { } at)
            root.Transform.SetPose(at.Position, at.Rotation);
    }

    /// <summary>
    /// Converts ahead, on any thread, the values of <paramref name="document"/> (its objects and templates) that
    /// every build converts the same way, so that its first build only sets them. Bad values are left for the
    /// build to report. The host's component registry must not change meanwhile.
    /// </summary>
    public static void Prepare(GameHost host, SceneDocument document)
    {
        if (document.Prepared)
            return;
        document.Prepared = true;
        var reader = new FieldReader(host, document.Source);
        var scope = new FieldReader.Scope();
        try
        {
            foreach (var data in document.Objects)
                Prepare(host, reader, scope, data);
            foreach (var template in document.Templates)
                Prepare(host, reader, scope, template.Root);
        }
        catch (Exception e)
        {
            // Only a head start: whatever stops it, the build converts the rest and reports what is wrong.
            host.Log.Info($"Scene '{document.Source}' could not be prepared ahead: {e.Message}");
        }
    }

    static void Prepare(GameHost host, FieldReader reader, FieldReader.Scope scope, ObjectData data)
    {
        foreach (var component in data.Components)
        {
            if (component.Fields.Count == 0 || !host.Components.TryGet(component.Type, out var type))
                continue;
            var fields = StoredFields.Of(type.Type);
            // A build running meanwhile may make its own array; either way each slot holds a whole value or nothing.
            var converted = component.Converted ??= new object?[component.Fields.Count];
            for (var i = 0; i < component.Fields.Count; i++)
            {
                var (name, value) = component.Fields[i];
                if (converted[i] is not null || !fields.TryGetValue(name, out var field) || !reader.IsUnchangeable(field.FieldType))
                    continue;
                try
                {
                    converted[i] = reader.Read(value, field.FieldType, scope, name) ?? ConvertedNull;
                }
                catch (SceneFormatException)
                {
                    // The build converts it again and reports it with its whole path.
                }
            }
        }
        foreach (var child in data.Children)
            Prepare(host, reader, scope, child);
    }

    // One step per object made; the object of data lands in made[0] when its subtree is done.
    IEnumerable<bool> Create(ObjectData data, Transform? parent, Scene scene, FieldReader.Scope scope, int depth, SceneObject?[] made)
    {
        if (depth > MaxTreeDepth)
            throw Fail(data.Path, $"objects nest more than {MaxTreeDepth} deep");
        SceneObject obj;
        if (data.Template is not null)
        {
            var template = _host.Templates.Get(data.Template) ?? throw Fail(data.Path, $"there is no template '{data.Template}'");
            if (++_templateDepth > 32)
                throw Fail(data.Path, $"template '{data.Template}' contains itself");
            // The template's ids are its own; the entry's id names the instance's root.
            foreach (var step in Create(template.Root, parent, scene, new FieldReader.Scope(), depth, made))
                yield return step;
            obj = made[0]!;
            _templateDepth--;
            if (data.Name is not null)
                obj.Name = data.Name;
            if (data.Tag is not null)
                obj.Tag = data.Tag;
            if (data.Layer is { } layer)
                obj.Layer = layer;
            if (data.Active is { } active)
                obj.InitialiseActive(active);
        }
        else
        {
            if (++_objectCount > MaxObjects)
                throw Fail(data.Path, $"more than {MaxObjects} objects are built from one scene or template");
            obj = new SceneObject(_host, scene, data.Name ?? "Object");
            if (depth == 1)
                _built.Add(obj);
            obj.InitialiseTag(data.Tag ?? SceneObject.Untagged);
            obj.Layer = data.Layer ?? 0;
            obj.InitialiseActive(data.Active ?? true);
            obj.Transform.AttachInitial(parent);
            yield return true;
        }
        SetStoredPose(obj, data);
        if (data.Id != 0)
            scope.Ids[data.Id] = obj;

        foreach (var componentData in data.Components)
        {
            if (!_host.Components.TryGet(componentData.Type, out var type))
                throw Fail(componentData.Path, $"'{componentData.Type}' is not a registered component type");
            var component = type.Create();
            obj.AddComponent(component);
            if (component is Behaviour behaviour)
                behaviour.Enabled = componentData.Enabled;
            else if (!componentData.Enabled)
                throw Fail(componentData.Path, $"a {componentData.Type} cannot be switched off");
            if (componentData.Id != 0)
                scope.Ids[componentData.Id] = component;
            if (componentData.Fields.Count > 0)
                _fieldJobs.Add((component, componentData, scope));
        }

        foreach (var child in data.Children)
            foreach (var step in Create(child, obj.Transform, scene, scope, depth + 1, made))
                yield return step;
        made[0] = obj;
    }

    // One step per component whose stored fields are set.
    IEnumerable<bool> SetFieldSteps()
    {
        foreach (var (component, data, scope) in _fieldJobs)
        {
            yield return true;
            var fields = StoredFields.Of(component.GetType());
            var converted = data.Converted ??= new object?[data.Fields.Count];
            for (var i = 0; i < data.Fields.Count; i++)
            {
                var (name, value) = data.Fields[i];
                if (!fields.TryGetValue(name, out var field))
                    throw Fail($"{data.Path}.{name}", $"{data.Type} has no stored field of this name");
                if (converted[i] is { } known)
                {
                    field.SetValue(component, known == ConvertedNull ? null : known);
                    continue;
                }
                var read = _reader.Read(value, field.FieldType, scope, $"{data.Path}.{name}");
                if (_reader.IsUnchangeable(field.FieldType))
                    converted[i] = read ?? ConvertedNull;
                field.SetValue(component, read);
            }
            if (component is IStoredCheck check && check.CheckStored() is { } problem)
                throw Fail(data.Path, problem);
        }
        _fieldJobs.Clear();
    }

    /// <summary>Sets the parts of the local pose that <paramref name="data"/> stores.</summary>
    internal static void SetStoredPose(SceneObject obj, ObjectData data)
    {
        if (data.Position is { } position)
            obj.Transform.LocalPosition = position;
        if (data.Rotation is { } rotation)
            obj.Transform.LocalRotation = rotation;
        if (data.Scale is { } scale)
            obj.Transform.LocalScale = scale;
    }

    void DiscardBuilt()
    {
        foreach (var obj in _built)
            _host.Discard(obj);
    }

    SceneFormatException Fail(string path, string problem) => new($"{_source}: {path}: {problem}");
}
