namespace Krellbrook.Content.Data;

/// <summary>A field value naming an asset: {"asset": name}.</summary>
public sealed record AssetRef(string Name);
