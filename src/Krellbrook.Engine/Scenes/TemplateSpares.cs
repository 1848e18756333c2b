namespace Krellbrook.Engine.Scenes;

/// <summary>
/// Copies of templates built ahead and switched off, for the templates a level shows in play (effects, coins):
/// instancing hands a waiting copy out and destroying its root puts it back, reset to the template's stored
/// state, so neither builds nor throws anything away.
/// </summary>
internal sealed class TemplateSpares
{
    readonly Dictionary<Template, List<SceneObject>> _waiting = [];

    /// <summary>True once copies of <paramref name="template"/> are kept.</summary>
    public bool Keeps(Template template) => _waiting.ContainsKey(template);

    /// <summary>The copies of <paramref name="template"/> waiting in <paramref name="scene"/>.</summary>
    public int CountIn(Template template, Scene scene)
    {
        if (!_waiting.TryGetValue(template, out var copies))
            return 0;
        var count = 0;
        foreach (var copy in copies)
            if (!copy.IsDestroyed && copy.Scene == scene)
                count++;
        return count;
    }

    /// <summary>Starts keeping copies of <paramref name="template"/>.</summary>
    public void Keep(Template template)
    {
        if (!_waiting.ContainsKey(template))
            _waiting[template] = new List<SceneObject>(4);
    }

    /// <summary>A waiting copy of <paramref name="template"/> in <paramref name="scene"/>, no longer waiting; null when none waits.</summary>
    public SceneObject? Take(Template template, Scene scene)
    {
        if (!_waiting.TryGetValue(template, out var copies))
            return null;
        for (var i = copies.Count - 1; i >= 0; i--)
        {
            var copy = copies[i];
            if (copy.IsDestroyed || copy.Scene != scene)
                continue;
            copies.RemoveAt(i);
            copy.IsSpare = false;
            return copy;
        }
        return null;
    }

    /// <summary>Lets <paramref name="copy"/>, switched off and reset, wait for its next use.</summary>
    public void Add(SceneObject copy, Template template)
    {
        Keep(template);
        copy.IsSpare = true;
        _waiting[template].Add(copy);
    }

    /// <summary>Lets go of the copies of an unloaded scene.</summary>
    public void Forget(Scene scene)
    {
        foreach (var copies in _waiting.Values)
            copies.RemoveAll(copy => copy.IsDestroyed || copy.Scene == scene);
    }

    /// <summary>
    /// Puts <paramref name="obj"/> and its subtree back to <paramref name="data"/>: names, tags, layers, active
    /// flags, local poses, components' enabled flags and their stored values converted once at the first build
    /// (references to objects and other values converted anew for every copy are left as they are); each
    /// component then drops what it gathered in use. False, with nothing changed, when the tree no longer
    /// matches the data (a part was added or destroyed in use).
    /// </summary>
    public static bool Reset(GameHost host, SceneObject obj, ObjectData data) =>
        Matches(host, obj, data, 0) && Apply(host, obj, data, 0);

    static bool Matches(GameHost host, SceneObject obj, ObjectData data, int depth)
    {
        if (data.Template is not null)
            return depth < SceneBuilder.MaxTreeDepth && host.Templates.Get(data.Template) is { } inner && Matches(host, obj, inner.Root, depth + 1);
        var components = obj.Components;
        var children = obj.Transform.ChildList;
        if (components.Count != data.Components.Count + 1 || children.Count != data.Children.Count)
            return false;
        for (var i = 0; i < data.Components.Count; i++)
        {
            if (!host.Components.TryGet(data.Components[i].Type, out var type) || components[i + 1].GetType() != type.Type)
                return false;
        }
        for (var i = 0; i < children.Count; i++)
            if (!Matches(host, children[i].Object, data.Children[i], depth + 1))
                return false;
        return true;
    }

    // Outer data (an entry naming a template) wins over the template's own root, as in the build.
    static bool Apply(GameHost host, SceneObject obj, ObjectData data, int depth)
    {
        if (data.Template is not null)
        {
            Apply(host, obj, host.Templates.Get(data.Template)!.Root, depth + 1);
            SetIdentity(obj, data, only: true);
            SceneBuilder.SetStoredPose(obj, data);
            return true;
        }
        SetIdentity(obj, data, only: false);
        obj.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        obj.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        obj.Transform.LocalScale = System.Numerics.Vector3.One;
        SceneBuilder.SetStoredPose(obj, data);
        var components = obj.Components;
        for (var i = 0; i < data.Components.Count; i++)
        {
            var component = components[i + 1];
            var componentData = data.Components[i];
            if (component is Behaviour behaviour)
                behaviour.Enabled = componentData.Enabled;
            if (componentData.Converted is { } converted)
            {
                var fields = StoredFields.Of(component.GetType());
                for (var f = 0; f < converted.Length; f++)
                {
                    if (converted[f] is { } known && fields.TryGetValue(componentData.Fields[f].Key, out var field))
                        field.SetValue(component, SceneBuilder.IsConvertedNull(known) ? null : known);
                }
            }
            component.ResetForReuse();
        }
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            Apply(host, children[i].Object, data.Children[i], depth + 1);
        return true;
    }

    static void SetIdentity(SceneObject obj, ObjectData data, bool only)
    {
        if (data.Name is not null || !only)
            obj.Name = data.Name ?? "Object";
        if (data.Tag is not null || !only)
            obj.Tag = data.Tag ?? SceneObject.Untagged;
        if (data.Layer is not null || !only)
            obj.Layer = data.Layer ?? 0;
        if (data.Active is not null || !only)
            obj.InitialiseActive(data.Active ?? true);
    }
}
