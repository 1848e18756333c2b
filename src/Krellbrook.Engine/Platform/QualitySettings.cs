namespace Krellbrook.Engine.Platform;

/// <summary>The graphics quality level, 0 ("Very Low") to 5 ("Ultra").</summary>
/// <remarks>Used from the main thread.</remarks>
public sealed class QualitySettings
{
    /// <summary>How many levels there are.</summary>
    public const int LevelCount = 6;

    /// <summary>The level a new instance starts at when not told otherwise: 2, "Medium".</summary>
    public const int DefaultLevel = 2;

    static readonly IReadOnlyList<string> LevelNames =
        Array.AsReadOnly(new[] { "Very Low", "Low", "Medium", "High", "Very High", "Ultra" });

    /// <param name="startLevel">The starting level, clamped into 0..5 like <see cref="SetLevel"/>.</param>
    public QualitySettings(int startLevel = DefaultLevel) => Level = Clamp(startLevel);

    /// <summary>
    /// Raised by every <see cref="SetLevel"/> call with the level now in force and whether expensive changes
    /// are to be applied, also when the level stays the same.
    /// </summary>
    /// <remarks>
    /// Setting the same level again is how a caller asks for the expensive changes it skipped before, so
    /// listeners can't rely on the level having changed; compare with the level they last applied if that matters.
    /// </remarks>
    public event Action<int, bool>? Changed;

    /// <summary>The level names, lowest first; index is the level.</summary>
    public static IReadOnlyList<string> Names => LevelNames;

    /// <summary>The current level, 0..5.</summary>
    public int Level { get; private set; }

    /// <summary>The current level's name.</summary>
    public string Name => LevelNames[Level];

    /// <summary>The level held by <see cref="Pin"/>, or null when the game's own choices stand.</summary>
    public int? PinnedLevel { get; private set; }

    /// <summary>Sets the level, clamping it into 0..5, and raises <see cref="Changed"/>; while a level is pinned, the pinned level stays.</summary>
    /// <param name="level">The wanted level; below 0 gives 0, above 5 gives 5.</param>
    /// <param name="applyExpensiveChanges">Passed on to listeners: whether to also make changes that cause a hitch.</param>
    public void SetLevel(int level, bool applyExpensiveChanges)
    {
        Level = PinnedLevel ?? Clamp(level);
        Changed?.Invoke(Level, applyExpensiveChanges);
    }

    /// <summary>
    /// Sets <paramref name="level"/> (clamped) and holds it against every later <see cref="SetLevel"/>, so a
    /// benchmark or test sees the level it asked for whatever the game chooses; for the process's life.
    /// </summary>
    public void Pin(int level)
    {
        PinnedLevel = Clamp(level);
        SetLevel(level, true);
    }

    /// <summary>The level named <paramref name="name"/> (exact, case-sensitive), or -1 when no level has that name.</summary>
    public int IndexOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        for (var i = 0; i < LevelNames.Count; i++)
            if (string.Equals(LevelNames[i], name, StringComparison.Ordinal))
                return i;
        return -1;
    }

    static int Clamp(int level) => Math.Clamp(level, 0, LevelCount - 1);
}
