namespace Krellbrook.WindowBench;

/// <summary>One tap of the walk through the menu: the widget at <see cref="Path"/> once it can be clicked.</summary>
/// <param name="Path">The widget's path under its canvas, or its end ("HomeButtons/PLAY").</param>
/// <param name="WaitFrames">How many frames the widget may take to show.</param>
/// <param name="Optional">When true, a widget that does not show in time is passed over; otherwise the walk fails.</param>
/// <param name="Download">A mode whose download must be in first, or 0.</param>
internal readonly record struct MenuStep(string Path, int WaitFrames, bool Optional = false, int Download = 0)
{
    /// <summary>
    /// The taps from the title to level <paramref name="level"/> of mode <paramref name="mode"/>, as a new player makes
    /// them; <paramref name="fromHome"/>: from the menu after a level's HOME, the day's rewards claimed already.
    /// </summary>
    public static List<MenuStep> ToLevel(int mode, int level, bool fromHome = false)
    {
        // The daily reward and the login calendar come up once the world clock answers: claimed, as a player does.
        var steps = fromHome
            ? new List<MenuStep> { new("DailyRewardsCanvas/Panel/Close", 60, Optional: true), new("CalendarPanel/Close", 60, Optional: true) }
            : new List<MenuStep>
            {
                new("DailyRewardsCanvas/Panel/Claim", 300, Optional: true),
                new("DailyRewardsCanvas/RewardMessage/Card/Ok", 60, Optional: true),
                new("DailyRewardsCanvas/Panel/Close", 60, Optional: true),
                new("CalendarPanel/Claim", 60, Optional: true),
                new("Congrats/Collect", 60, Optional: true),
            };
        steps.Add(new("HomeButtons/PLAY", 150));
        for (var page = 1; page < mode; page++)
            steps.Add(new("ModesPanel/Next", 60));
        // A mode not yet downloaded shows its download button over the mode's; the mode's own shows once it is in.
        if (mode > 1)
            steps.Add(new($"Mode{mode}Levels/Gate/ModeButton{mode}/DownloadButton", 60, Optional: true));
        steps.Add(new($"Mode{mode}Levels/Gate/ModeButton{mode}", 900, Download: mode > 1 ? mode : 0));
        steps.Add(new($"Mode{mode}Levels/Level{level}", 150));
        return steps;
    }
}
