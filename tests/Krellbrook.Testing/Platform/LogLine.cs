namespace Krellbrook.Testing.Platform;

/// <summary>One line of the debug log as a <see cref="MemoryLog"/> keeps it.</summary>
public readonly record struct LogLine(bool IsError, string Text);
