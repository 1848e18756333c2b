using Krellbrook.Engine.Sdk.Ads;

namespace Krellbrook.Testing.Sdk;

/// <summary>An ad-mediation SDK for tests: it builds <see cref="ScriptedAdManager"/>s and keeps them for the test to drive.</summary>
public sealed class ScriptedAdMediation : IAdMediation
{
    readonly List<ScriptedAdManager> _managers = [];

    /// <summary>Every manager built, oldest first.</summary>
    public IReadOnlyList<ScriptedAdManager> Managers => _managers;

    /// <summary>The manager built last, or null before the first.</summary>
    public ScriptedAdManager? Manager => _managers.Count == 0 ? null : _managers[^1];

    /// <inheritdoc/>
    public IAdManager CreateManager()
    {
        var manager = new ScriptedAdManager();
        _managers.Add(manager);
        return manager;
    }
}
