namespace Krellbrook.Engine.Scenes;

/// <summary>Templates by name, for instancing and for scene data's {"template": name} values.</summary>
public sealed class TemplateLibrary
{
    readonly Dictionary<string, Template> _byName = new(StringComparer.Ordinal);

    public int Count => _byName.Count;

    /// <summary>Adds or replaces a template.</summary>
    public void Add(Template template) => _byName[template.Name] = template;

    /// <summary>Adds every template of a document.</summary>
    public void AddAll(SceneDocument document)
    {
        foreach (var template in document.Templates)
            Add(template);
    }

    public Template? Get(string name) => _byName.GetValueOrDefault(name);

    public bool Contains(string name) => _byName.ContainsKey(name);

    public IEnumerable<string> Names => _byName.Keys;
}
