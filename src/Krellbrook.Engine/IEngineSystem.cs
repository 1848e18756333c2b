namespace Krellbrook.Engine;

/// <summary>
/// An engine service that takes part in the frame: input, physics, audio, the settings store. Each
/// method runs at its fixed place in <see cref="GameHost.RunFrame"/>.
/// </summary>
public interface IEngineSystem
{
    /// <summary>At the start of the frame, after the clock has advanced.</summary>
    void BeginFrame(GameHost host) { }

    /// <summary>At each fixed step, after the behaviours' fixed steps.</summary>
    void FixedStep(GameHost host) { }

    /// <summary>After the per-frame steps, routines and delayed calls.</summary>
    void LateFrame(GameHost host) { }

    /// <summary>At the very end of the frame, after destruction and scene changes.</summary>
    void EndFrame(GameHost host) { }

    /// <summary>When a component is added to an object (scene load, instancing or at run time).</summary>
    void ComponentAdded(Component component) { }

    /// <summary>When a component is destroyed, before it is detached from its object.</summary>
    void ComponentRemoved(Component component) { }

    /// <summary>When a copy of a template has been built ahead, switched off, to wait for its use in play.</summary>
    void CopyBuiltAhead(SceneObject copy) { }

    /// <summary>When a scene has been unloaded and all its objects destroyed.</summary>
    void SceneUnloaded(Scene scene) { }
}
