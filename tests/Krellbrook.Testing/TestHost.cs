namespace Krellbrook.Testing;

/// <summary>
/// The engine tests' name for a <see cref="HeadlessHost"/> without the game: with
/// <c>withEngineComponents</c> it also has the widget, input, sound and drawing systems.
/// </summary>
public sealed class TestHost(bool withEngineComponents = false)
    : HeadlessHost(withEngineComponents ? Builder().WithEngineComponents() : Builder());
