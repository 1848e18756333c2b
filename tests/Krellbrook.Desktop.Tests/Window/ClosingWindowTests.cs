using Krellbrook.Game.Services;

namespace Krellbrook.Desktop.Tests.Window;

/// <summary>
/// Ending the game while it runs: closing its window, SIGTERM and SIGINT each let the game hear the
/// application pause, save what it keeps for the next run and exit with 0.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ClosingWindowTests(WindowSession session)
{
    const string WheelButton = "135,625";
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [WindowTheory]
    [InlineData("close")]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")]
    public void Ending_the_game_saves_the_prize_wheels_state_and_exits_with_0(string how)
    {
        var environment = session.Environment();
        var data = SeededData.Write(Path.Combine(session.Folder, "data-end-" + how), SeededData.RewardsShut());
        environment["KRELLBROOK_DATA_DIR"] = data;
        var open = session.Shot($"end-{how}-wheel.png");
        // The wheel, whose coin counter and free-spin start are saved only at the application pause, opens at frame 10.
        using var game = LiveGame.Start(environment, "--scene", "Maingame", "--frame-time", "0.0333", "--frames", "1000000",
            "--click", $"{WheelButton}@10", "--shot", $"40:{open}");
        Assert.True(game.WaitForOutput(open, Limit), $"the wheel was not shown\n{game}");

        game.Focus();
        switch (how)
        {
            case "close":
                game.Close();
                break;
            case "SIGTERM":
                game.Signal(15);
                break;
            default:
                game.Signal(2);
                break;
        }
        var run = game.WaitForExit(Limit);

        Assert.True(run is not null, $"the game did not end ({how})\n{game}");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("frames 1000000", run.Output);
        var saved = SeededData.Saved(data);
        Assert.Equal(SettingKeys.CoinsCountDefault, SeededData.SavedInt(saved, SettingKeys.CoinsCount));
        Assert.False(string.IsNullOrEmpty(saved[SettingKeys.TimerKey]?["string"]?.GetValue<string>()), "the free-spin start was not saved");
    }
}
