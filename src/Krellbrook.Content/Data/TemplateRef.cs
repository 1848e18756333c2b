namespace Krellbrook.Content.Data;

/// <summary>A field value naming a template: {"template": name}.</summary>
public sealed record TemplateRef(string Name);
