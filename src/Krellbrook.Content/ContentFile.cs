namespace Krellbrook.Content;

/// <summary>One built file: its name in the content folder and its text.</summary>
public sealed record ContentFile(string Name, string Text);
