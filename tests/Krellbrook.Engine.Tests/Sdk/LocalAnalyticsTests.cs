/*
 * Runs LocalAnalytics against a real temporary folder, with a test clock and an in-memory log
 * passed in. Make builds an instance and records it in _made, so Dispose can close it before the
 * folder is deleted. A typical test turns collection on, logs events, awaits FlushAsync and only
 * then reads the file back through Lines, because LogEvent returning says nothing about the line
 * being on disk. The dependency-check tests wait instead for a signal raised by a callback or by
 * the log.
 */
using System.Globalization;
using Krellbrook.Engine.Platform;
using Krellbrook.Engine.Sdk.Analytics;
using Krellbrook.Testing;
using Krellbrook.Testing.Platform;

namespace Krellbrook.Engine.Tests.Sdk;

public sealed class LocalAnalyticsTests : IDisposable
{
    /// <summary>
    /// Bounds each wait on another thread: a signal that is lost ends in a TimeoutException instead
    /// of a hung run, and a passing test does not wait this long.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    readonly TemporaryFolder _temp = new();
    readonly string _folder;
    readonly ManualClock _clock = new();
    readonly MemoryLog _log = new();
    readonly List<LocalAnalytics> _made = [];

    public LocalAnalyticsTests() => _folder = _temp["data"];

    public void Dispose()
    {
        // Instances go first because they may still be writing inside the folder. Tests that
        // dispose an instance themselves get it disposed again here, so a second Dispose must do
        // no harm.
        foreach (var analytics in _made)
            analytics.Dispose();
        _temp.Dispose();
    }

    LocalAnalytics Make(DependencyStatus checkResult = DependencyStatus.Available, string? folder = null)
    {
        var analytics = new LocalAnalytics(folder ?? _folder, _clock, _log, checkResult);
        _made.Add(analytics);
        return analytics;
    }

    /// <summary>
    /// The invariant culture matters because ":" in a format string is the culture's time
    /// separator. The "zzz" part appends the offset from UTC.
    /// </summary>
    static string Stamp(DateTime time) => time.ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture);

    /// <summary>
    /// A missing file counts as no lines, so a test where nothing was written fails on its
    /// comparison and not on a FileNotFoundException.
    /// </summary>
    string[] Lines(LocalAnalytics analytics) => File.Exists(analytics.FilePath) ? File.ReadAllLines(analytics.FilePath) : [];

    [Theory]
    [InlineData(DependencyStatus.Available)]
    [InlineData(DependencyStatus.UnavailableMissing)]
    [InlineData(DependencyStatus.UnavailableOther)]
    public async Task The_dependency_check_completes_with_its_status_on_a_worker_thread(DependencyStatus status)
    {
        var analytics = Make(status);
        // Without this option the rest of the test could run inside the callback's SetResult call,
        // on the thread that is being checked.
        var done = new TaskCompletionSource<(DependencyStatus, int)>(TaskCreationOptions.RunContinuationsAsynchronously);

        analytics.CheckAndFixDependencies(s => done.SetResult((s, Environment.CurrentManagedThreadId)));
        var (reported, thread) = await done.Task.WaitAsync(Patience);

        Assert.Equal(status, reported);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
    }

    /// <summary>
    /// An exception that escapes on a worker thread ends a .NET process, so the handler's exception
    /// has to be caught and its message passed to the log.
    /// </summary>
    [Fact]
    public async Task A_completion_that_throws_is_reported_and_does_not_end_the_process()
    {
        var log = new ErrorSignalLog();
        // Make passes _log, so this instance is built by hand and must be added to _made to be
        // disposed.
        var analytics = new LocalAnalytics(_folder, _clock, log);
        _made.Add(analytics);

        analytics.CheckAndFixDependencies(_ => throw new InvalidOperationException("handler bug"));
        var error = await log.FirstError.WaitAsync(Patience);

        Assert.Contains("handler bug", error, StringComparison.Ordinal);
    }

    /// <summary>A log that says when its first error line arrives, from whichever thread writes it.</summary>
    sealed class ErrorSignalLog : ILog
    {
        readonly TaskCompletionSource<string> _firstError = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task<string> FirstError => _firstError.Task;

        public void Info(string text)
        {
        }

        /// <summary>
        /// Keeps the first error and ignores later ones, where SetResult would throw inside the
        /// code that is logging.
        /// </summary>
        public void Error(string text) => _firstError.TrySetResult(text);
    }

    [Fact]
    public async Task Each_event_is_one_line_with_the_local_time_and_its_name()
    {
        var analytics = Make();
        analytics.SetAnalyticsCollectionEnabled(true);
        var first = _clock.LocalNow;

        analytics.LogEvent("Mode1Selected");
        _clock.Advance(TimeSpan.FromSeconds(90.25));
        analytics.LogEvent("Car_3_Unlocked");
        await analytics.FlushAsync().WaitAsync(Patience);

        Assert.Equal(
            [Stamp(first) + "\tMode1Selected", Stamp(first.AddSeconds(90.25)) + "\tCar_3_Unlocked"],
            Lines(analytics));
        Assert.Equal(Path.Combine(_folder, LocalAnalytics.FileName), analytics.FilePath);
    }

    [Fact]
    public async Task Events_are_dropped_while_collection_is_off()
    {
        var analytics = Make();

        // Logged before any call to the setter, which shows that collection starts off.
        analytics.LogEvent("before");
        analytics.SetAnalyticsCollectionEnabled(true);
        analytics.LogEvent("during");
        analytics.SetAnalyticsCollectionEnabled(false);
        analytics.LogEvent("after");
        await analytics.FlushAsync().WaitAsync(Patience);

        // A line is the time, a tab and the name, so index 1 is the name.
        Assert.Equal(["during"], Lines(analytics).Select(l => l.Split('\t')[1]));
        Assert.False(analytics.IsCollectionEnabled);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("two\nlines")]
    [InlineData("tab\tbed")]
    public void Names_that_are_not_one_line_of_text_are_refused(string name)
    {
        var analytics = Make();
        // Collection is on, so the exception can't be confused with an event that was merely
        // dropped.
        analytics.SetAnalyticsCollectionEnabled(true);

        Assert.Throws<ArgumentException>(() => analytics.LogEvent(name));
        Assert.Throws<ArgumentNullException>(() => analytics.LogEvent(null!));
    }

    [Fact]
    public async Task A_later_run_appends_to_the_same_file()
    {
        var first = Make();
        first.SetAnalyticsCollectionEnabled(true);
        first.LogEvent("one");
        // Disposing writes out "one" before the second instance opens the same path, which fixes
        // the order of the lines.
        first.Dispose();
        var second = Make();
        second.SetAnalyticsCollectionEnabled(true);

        second.LogEvent("two");
        await second.FlushAsync().WaitAsync(Patience);

        Assert.Equal(["one", "two"], Lines(second).Select(l => l.Split('\t')[1]));
    }

    [Fact]
    public async Task A_folder_that_cannot_be_written_is_reported_once_and_nothing_throws()
    {
        Directory.CreateDirectory(_folder);
        // A plain file used as the folder: nothing can be created beneath it, so both events fail
        // to be written, yet one error line is expected.
        var blocker = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        var analytics = Make(folder: blocker);
        analytics.SetAnalyticsCollectionEnabled(true);

        analytics.LogEvent("one");
        analytics.LogEvent("two");
        await analytics.FlushAsync().WaitAsync(Patience);

        Assert.Single(_log.Lines, l => l.IsError);
    }

    [Fact]
    public async Task Dispose_writes_what_is_queued_and_later_events_are_dropped()
    {
        var analytics = Make();
        analytics.SetAnalyticsCollectionEnabled(true);
        for (var i = 0; i < 100; i++)
            analytics.LogEvent("event" + i);

        // No flush comes before this, so the 100 lines can only be there if Dispose drains the
        // queue. FlushAsync must still complete afterwards.
        analytics.Dispose();
        analytics.LogEvent("late");
        await analytics.FlushAsync().WaitAsync(Patience);

        var lines = Lines(analytics);
        Assert.Equal(100, lines.Length);
        Assert.EndsWith("\tevent99", lines[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_is_required() =>
        Assert.ThrowsAny<ArgumentException>(() => new LocalAnalytics(" ", _clock, _log));
}
