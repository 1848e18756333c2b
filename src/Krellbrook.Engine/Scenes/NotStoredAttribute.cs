namespace Krellbrook.Engine.Scenes;

/// <summary>Marks a public field that scene data may not set.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotStoredAttribute : Attribute;
