namespace Krellbrook.Testing;

/// <summary>
/// The content tests' name for a <see cref="HeadlessHost"/> with the committed content loaded through the
/// game's own loader (with <c>load</c> false, only its components and systems).
/// </summary>
public sealed class ContentHost(bool load = true)
    : HeadlessHost(Builder().WithContent(load).WithMemory(4096));
