namespace Krellbrook.Game.Services;

/// <summary>The six game modes; every place that names a mode asks here.</summary>
public static class Modes
{
    /// <summary>How many modes there are.</summary>
    public const int Count = 6;

    /// <summary>Modes 1 to 6, in order (index = number − 1).</summary>
    public static IReadOnlyList<GameMode> All { get; } = Array.AsReadOnly(new[]
    {
        new GameMode(1, "Green Meadows", downloadable: false, null),
        new GameMode(2, "Sun Desert", downloadable: true,
            "Twenty-five levels over dunes and dry tracks, past cactus and barrels."),
        new GameMode(3, "Frozen Pass", downloadable: true,
            "Twenty-five levels of snow and fog, between pines and blocks of ice."),
        new GameMode(4, "Muddy Woods", downloadable: true,
            "Twenty-five levels of deep mud under dead trees, over piles of logs."),
        new GameMode(5, "Red Canyon", downloadable: true,
            "Twenty-five levels between canyon walls, round boulders and rock pillars."),
        new GameMode(6, "Ash Volcano", downloadable: true,
            "Twenty-five levels on black ash, past lava pools and smoking vents."),
    });

    /// <summary>Modes 2 to 6, the ones downloaded as scene bundles.</summary>
    public static IReadOnlyList<GameMode> Downloadable { get; } = Array.AsReadOnly(All.Where(static m => m.Downloadable).ToArray());

    /// <summary>Mode <paramref name="number"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="number"/> is not 1 to 6.</exception>
    public static GameMode Number(int number)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(number, Count);
        return All[number - 1];
    }

    /// <summary>The mode whose scene is named exactly <paramref name="sceneName"/> (letter case counts), else null.</summary>
    public static GameMode? Named(string? sceneName)
    {
        foreach (var mode in All)
            if (string.Equals(mode.SceneName, sceneName, StringComparison.Ordinal))
                return mode;
        return null;
    }
}
