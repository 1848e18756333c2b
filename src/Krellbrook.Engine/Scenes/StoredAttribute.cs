namespace Krellbrook.Engine.Scenes;

/// <summary>Marks a non-public field that scene data may set (public fields are stored unless marked <see cref="NotStoredAttribute"/>).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StoredAttribute : Attribute;
