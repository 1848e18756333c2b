namespace Krellbrook.Engine.Tests.Platform;

/// <summary>Sets an environment variable (null removes it) and puts the old value back on dispose.</summary>
sealed class EnvironmentVariableScope : IDisposable
{
    readonly string _name;
    readonly string? _previous;

    public EnvironmentVariableScope(string name, string? value)
    {
        _name = name;
        _previous = Environment.GetEnvironmentVariable(name);
        Environment.SetEnvironmentVariable(name, value);
    }

    public void Dispose() => Environment.SetEnvironmentVariable(_name, _previous);
}
