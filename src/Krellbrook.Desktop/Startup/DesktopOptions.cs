namespace Krellbrook.Desktop.Startup;

/// <summary>What the command line asks the window to do.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>The scene to start in.</summary>
    public string Scene { get; init; } = Game.Content.ContentLibrary.StartupScene;

    /// <summary>The level within the mode, written to the game's class-wide level number.</summary>
    public int Level { get; init; } = 1;

    /// <summary>Frames to run before exiting with 0; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to save a PNG of the last frame (needs <see cref="Frames"/>).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Seconds every frame lasts; null uses the real time between frames.</summary>
    public float? FrameTime { get; init; }

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;

    /// <summary>Quality level 0..5 held for the whole run, whatever the game chooses; null leaves the game's own choice.</summary>
    public int? Quality { get; init; }

    /// <summary>The folder of the built content; null looks beside the program, then above the working folder.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>Where to write frame timings and allocations when the run ends.</summary>
    public string? ReportPath { get; init; }

    /// <summary>Where the downloadable modes' bundles are fetched from; null: the setting, the environment or the built-in server.</summary>
    public Uri? ContentUrl { get; init; }

    /// <summary>Screenshots to save on the way, before the last frame's one.</summary>
    public IReadOnlyList<ScriptedShot> Shots { get; init; } = [];

    /// <summary>Where to record every frame's 3-D draws for the benchmark's bare replay.</summary>
    public string? RecordPath { get; init; }

    /// <summary>The seed of the game's random draws, so a run repeats; null: a new sequence each run.</summary>
    public int? Seed { get; init; }

    /// <summary>True: the game's log lines are printed as well as kept in the log file.</summary>
    public bool Verbose { get; init; }

    public IReadOnlyList<ScriptedClick> Clicks { get; init; } = [];
    public IReadOnlyList<ScriptedHold> Holds { get; init; } = [];

    /// <summary>The usage text printed for --help and for a bad command line.</summary>
    public const string Usage =
        """
        Usage: Krellbrook.Desktop [options]
          --scene NAME          scene to start in (default StartUp, the title screen before the menu)
          --level N             level within the mode (default 1)
          --frames N            run N frames, then exit with 0
          --screenshot PATH     save a PNG of the last frame (with --frames)
          --shot FRAME:PATH     save a PNG of frame FRAME too (repeatable)
          --frame-time SECONDS  every frame lasts this long instead of the real time
          --size WxH            window size (default 1280x720)
          --quality N           hold quality level 0 (Very Low) to 5 (Ultra) for the whole run
          --click X,Y@FRAME     click at window pixel X,Y at frame FRAME (repeatable)
          --hold KEY@FROM-TO    hold KEY from frame FROM to TO (repeatable), e.g. Up@100-400
          --content FOLDER      the built content to play (default: the content folder beside
                                the program or above the working folder)
          --report PATH         write frame times and allocations to PATH at the end
          --content-url URL     fetch the downloadable modes from URL (default: a server of its own)
          --record PATH         record every frame's 3-D draws to PATH (for the benchmark's replay)
          --seed N              the same random draws every run (the prize wheel's, say)
          --verbose             print the game's log lines too (they are always kept in
                                krellbrook.log in the data folder)
          --help                this text
        """;
}
