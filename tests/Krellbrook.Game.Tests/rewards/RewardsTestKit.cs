using Krellbrook.Testing;
using Thornvale;

namespace Krellbrook.Game.Tests.Rewards;

/// <summary>Small pieces the rewards tests share.</summary>
public static class RewardsTestKit
{
    /// <summary>
    /// Runs frames that take no time (so no clock moves) until <paramref name="done"/> holds, for at most
    /// 100000 frames and 10 s of real time: the world clock's request answers on another thread.
    /// </summary>
    public static void FramesUntil(this HeadlessHost t, Func<bool> done)
    {
        var deadline = Environment.TickCount64 + 10_000;
        for (var i = 0; i < 100_000 && !done(); i++)
        {
            if (Environment.TickCount64 > deadline)
                break;
            t.Host.RunFrame(0f);
            Thread.Yield();
        }
        Assert.True(done(), "the condition did not hold within the frame and time bound");
    }

    /// <summary>A reward list of <paramref name="count"/> coin rewards, 100 × n for reward n.</summary>
    public static List<Reward> Coins(int count) =>
        Enumerable.Range(1, count).Select(n => new Reward { unit = "coins", reward = 100 * n }).ToList();

    /// <summary>The info lines written so far.</summary>
    public static string[] Infos(this HeadlessHost t) => t.Log.Lines.Where(l => !l.IsError).Select(l => l.Text).ToArray();
}
