/*
 * Checks when the advert service sends an analytics event and when it drops it. The first event
 * starts a dependency check and is itself dropped, and events go out only after a check has
 * completed as available. Low memory or a missing network stops both the check and the sending.
 * Tests get a host and a service from Start, log events, and finish checks by hand with
 * CompleteChecksOnWorker.
 */
using Krellbrook.Engine.Sdk.Analytics;
using Krellbrook.Game.Services;
using Krellbrook.Game.Tests.Support;
using Krellbrook.Testing;

namespace Krellbrook.Game.Tests.Services;

[Collection(GameStateCollection.Name)]
public sealed class AnalyticsEventTests
{
    /// <summary>
    /// The caller owns the returned host and disposes it, which the tests do with a using
    /// declaration.
    /// </summary>
    static (HeadlessHost Host, AdvertManager Service) Start(int memoryMb = 4096, bool online = true)
    {
        var t = HeadlessHost.Builder().WithSdks().WithNetwork(online).WithMemory(memoryMb).Build();
        return (t, t.StartAdvertService());
    }

    [Theory]
    [InlineData(512, false)]
    [InlineData(1023, false)]
    [InlineData(1024, true)]
    [InlineData(8192, true)]
    public void Devices_below_1024_MB_send_nothing_and_never_start_the_check(int memoryMb, bool handled)
    {
        var (t, service) = Start(memoryMb);
        using var _ = t;

        // This event is dropped in each row, since it comes before a check has completed. The
        // second one tells the rows apart: 1023 MB sends nothing and 1024 MB sends it.
        service.LogEvent("Mode1Selected");
        t.Analytics.CompleteChecksOnWorker(DependencyStatus.Available);
        service.LogEvent("Mode2Selected");

        Assert.Equal(handled ? 1 : 0, t.Analytics.ChecksStarted);
        Assert.Equal(handled ? new[] { "Mode2Selected" } : [], t.Analytics.Events);
        Assert.Equal(handled, t.Log.Contains("Mode2Selected"));
    }

    [Fact]
    public void The_first_event_starts_the_check_and_is_dropped_and_the_next_after_it_is_sent()
    {
        var (t, service) = Start();
        using var _ = t;

        service.LogEvent("MainMenuPressed");
        Assert.Equal(1, t.Analytics.ChecksStarted);
        Assert.Empty(t.Analytics.Events);
        Assert.False(service.IsAnalyticsInitialized);

        // The service is ready as soon as this returns, with no frame run in between.
        t.Analytics.CompleteChecksOnWorker(DependencyStatus.Available);
        Assert.True(service.IsAnalyticsInitialized);
        Assert.Equal(DependencyStatus.Available, service.AnalyticsStatus);
        // The completion, not the main thread, switched collection on.
        Assert.NotEqual(Environment.CurrentManagedThreadId, t.Analytics.CollectionSwitchedOnThread);

        service.LogEvent("LevelFail_12");
        Assert.Equal(new[] { "LevelFail_12" }, t.Analytics.Events);
        Assert.True(t.Log.Contains("LevelFail_12"));
        // A dropped event leaves no log line and is not sent later, when the check has succeeded.
        Assert.False(t.Log.Contains("MainMenuPressed"));
        Assert.Equal(1, t.Analytics.ChecksStarted);
    }

    [Fact]
    public void Every_event_before_the_check_completes_is_dropped_and_starts_another_check()
    {
        var (t, service) = Start();
        using var _ = t;

        service.LogEvent("Mode1Selected");
        service.LogEvent("Mode2Selected");

        // A running check does not hold back another, so two early events start two.
        Assert.Equal(2, t.Analytics.ChecksStarted);
        Assert.Empty(t.Analytics.Events);
        t.Analytics.CompleteChecksOnWorker(DependencyStatus.Available);
        Assert.True(service.IsAnalyticsInitialized);
    }

    [Theory]
    [InlineData(DependencyStatus.UnavailableMissing)]
    [InlineData(DependencyStatus.UnavailableUpdating)]
    [InlineData(DependencyStatus.UnavailableDisabled)]
    [InlineData(DependencyStatus.UnavailableOther)]
    public void An_unavailable_check_keeps_events_dropped_until_a_later_check_succeeds(DependencyStatus status)
    {
        var (t, service) = Start();
        using var _ = t;

        service.LogEvent("Mode1Selected");
        t.Analytics.CompleteChecksOnWorker(status);
        Assert.Equal(status, service.AnalyticsStatus);
        Assert.False(service.IsAnalyticsInitialized);
        Assert.False(t.Analytics.IsCollectionEnabled);

        // The failed check does not block the service: this event is dropped too, but it starts
        // the second check, whose success lets the next event through.
        service.LogEvent("Mode3Selected");
        Assert.Equal(2, t.Analytics.ChecksStarted);
        t.Analytics.CompleteChecksOnWorker(DependencyStatus.Available);
        service.LogEvent("Mode4Selected");

        Assert.Equal(new[] { "Mode4Selected" }, t.Analytics.Events);
    }

    [Fact]
    public void Offline_nothing_is_sent_logged_or_checked_and_coming_online_starts_the_check()
    {
        var (t, service) = Start();
        using var _ = t;
        t.Online = false;

        service.LogEvent("Mode1Selected");
        Assert.Equal(0, t.Analytics.ChecksStarted);

        // Being online again starts nothing by itself; the next event starts the check.
        t.Online = true;
        service.LogEvent("Mode1Selected");
        t.Analytics.CompleteChecksOnWorker(DependencyStatus.Available);
        t.Online = false;
        // The service is initialized by now, so this event is dropped for the missing network
        // alone.
        service.LogEvent("Mode6Selected");

        Assert.Equal(1, t.Analytics.ChecksStarted);
        Assert.Empty(t.Analytics.Events);
        Assert.False(t.Log.Contains("Mode6Selected"));
        Assert.False(t.Log.Contains("Mode1Selected"));
    }

    [Fact]
    public void A_check_that_fails_to_start_writes_exception_generated_and_its_text()
    {
        var (t, service) = Start();
        using var _ = t;
        var failure = new InvalidOperationException("dependency store unreachable");
        t.Analytics.CheckFailure = failure;

        service.LogEvent("Mode1Selected");

        // Joining a string and an exception appends its ToString, which begins with the full type
        // name. The line therefore starts with "Exception
        // GeneratedSystem.InvalidOperationException".
        Assert.Contains(t.Log.Lines, l => l.Text == "Exception Generated" + failure);
        Assert.StartsWith("Exception Generated" + typeof(InvalidOperationException).FullName, t.Log.Lines[^1].Text, StringComparison.Ordinal);
        Assert.Empty(t.Analytics.Events);
    }

    [Fact]
    public void A_send_that_fails_is_dropped_without_a_log_line()
    {
        var (t, service) = Start();
        using var _ = t;
        service.LogEvent("first");
        t.Analytics.CompleteChecksOnWorker(DependencyStatus.Available);
        // Set after the check has completed, so the sending fails and not the start. The line
        // count is taken just before the call to show that the failure adds none.
        t.Analytics.LogFailure = new IOException("upload failed");
        var linesBefore = t.Log.Lines.Count;

        service.LogEvent("CarSelected3");

        Assert.Equal(linesBefore, t.Log.Lines.Count);
        Assert.Empty(t.Analytics.Events);
    }
}
