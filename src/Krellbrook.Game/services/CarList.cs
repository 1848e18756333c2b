namespace Krellbrook.Game.Services;

/// <summary>The nine cars of the garage by name, in the garage's order (the saved "car" indexes it); car 0 is owned from the start.</summary>
public static class CarList
{
    /// <summary>How many cars there are.</summary>
    public const int Count = 9;

    /// <summary>The cars' names, car 0 first; the two that the daily rewards give carry the rewards' names.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.AsReadOnly(new[]
    {
        "Scout", "Ranger", Thornvale.DailyRewardsInterface.Car2Name, "Trailblazer", "Mule", "Rally Fox", "Ironhide", Thornvale.DailyRewardsInterface.Car7Name, "Titan",
    });
}
