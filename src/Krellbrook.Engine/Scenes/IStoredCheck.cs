namespace Krellbrook.Engine.Scenes;

/// <summary>
/// A component whose stored fields have rules of their own. Scene data sets the fields without their
/// properties' checks, so the builder asks the component once it has set them, and a broken value fails
/// the load with the entry named instead of reaching the component's work.
/// </summary>
public interface IStoredCheck
{
    /// <summary>Null when the stored values are usable; otherwise what is wrong, naming the field as the data does.</summary>
    string? CheckStored();
}
