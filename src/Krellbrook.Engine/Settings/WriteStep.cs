namespace Krellbrook.Engine.Settings;

/// <summary>The steps of a settings file write, in order; a write can be told to stop after one, as if the process died there.</summary>
enum WriteStep
{
    /// <summary>The temporary file exists and is empty.</summary>
    TempCreated,

    /// <summary>Half of the new file's bytes are in the temporary file.</summary>
    TempHalfWritten,

    /// <summary>The temporary file is complete and flushed to disk, but has not replaced the settings file.</summary>
    TempWritten,

    /// <summary>The temporary file has replaced the settings file, whose old version is now the backup.</summary>
    Replaced,
}
