namespace Krellbrook.Engine.Routines;

/// <summary>Work that finishes over later frames (a scene load, a web request); a routine can wait on it.</summary>
public interface IAsyncOperation
{
    /// <summary>True once the work has finished, successfully or not.</summary>
    bool IsDone { get; }

    /// <summary>How far the work has come, 0 to 1.</summary>
    float Progress { get; }
}
