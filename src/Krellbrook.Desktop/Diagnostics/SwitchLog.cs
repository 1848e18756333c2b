using System.Globalization;
using System.Text;

namespace Krellbrook.Desktop.Diagnostics;

/// <summary>
/// The scene switches of a run: for each, the scenes left and entered, the frame of the switch and the
/// longest of it and the <see cref="FramesAfter"/> frames after it (where the new scene's starts and
/// first uploads land), with that frame's breakdown. A new switch ends the one before.
/// </summary>
public sealed class SwitchLog
{
    /// <summary>Frames after the switch's own that still count to it.</summary>
    public const int FramesAfter = 60;

    readonly List<Switch> _switches = [];

    /// <summary>Switches begun so far.</summary>
    public int Count => _switches.Count;

    /// <summary>A switch from <paramref name="from"/> to <paramref name="to"/> happened in <paramref name="frame"/>.</summary>
    public void Begin(int frame, string from, string to) => _switches.Add(new Switch(frame, from, to));

    /// <summary>True when <paramref name="frame"/> falls within the last switch's frames.</summary>
    public bool Wants(int frame) => _switches.Count > 0 && frame >= _switches[^1].Frame && frame <= _switches[^1].Frame + FramesAfter;

    /// <summary>Counts <paramref name="frame"/> to the last switch when it falls within that switch's frames.</summary>
    public void Add(int frame, in FrameBreakdown parts)
    {
        if (!Wants(frame))
            return;
        var last = _switches[^1];
        // The switch's own frame and the next (the new scene's starts and first draw), apart from the longest.
        if (frame == last.Frame)
            last.OwnMs = parts.TotalMs;
        else if (frame == last.Frame + 1)
            last.NextMs = parts.TotalMs;
        if (last.LongestFrame == 0 || parts.TotalMs > last.Longest.TotalMs)
        {
            last.LongestFrame = frame;
            last.Longest = parts;
        }
    }

    /// <summary>The longest frame of switch <paramref name="index"/> and its number (0 when none was counted).</summary>
    public (int Frame, FrameBreakdown Parts) Longest(int index) => (_switches[index].LongestFrame, _switches[index].Longest);

    /// <summary>One "switch" line per switch: its number, scenes, frame and its longest frame's breakdown as name-value pairs.</summary>
    public string Summary()
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"switches {_switches.Count}");
        for (var i = 0; i < _switches.Count; i++)
        {
            var s = _switches[i];
            var p = s.Longest;
            text.AppendLine(CultureInfo.InvariantCulture,
                $"switch {i + 1} from {Name(s.From)} to {Name(s.To)} frame {s.Frame} switch_frame_ms {s.OwnMs:0.0} next_frame_ms {s.NextMs:0.0} longest_frame {s.LongestFrame} longest_ms {p.TotalMs:0.0} engine_ms {p.EngineMs:0.0} build_ms {p.BuildMs:0.0} teardown_ms {p.TeardownMs:0.0} awaken_ms {p.AwakenMs:0.0} starts_ms {p.StartsMs:0.0} fixed_systems_ms {p.FixedSystemsMs:0.0} costliest_system {Name(p.CostliestSystem)} costliest_system_ms {p.CostliestSystemMs:0.0} draw_ms {p.DrawMs:0.0} meshes_ms {p.MeshesMs:0.0} batches_ms {p.BatchesMs:0.0} shaders_ms {p.ShadersMs:0.0} textures_ms {p.TexturesMs:0.0} interface_ms {p.InterfaceMs:0.0} sound_ms {p.SoundMs:0.0} present_ms {p.PresentMs:0.0} collections {p.Collections} collection_ms {p.CollectionMs:0.0} allocated_kb {p.AllocatedKb:0}");
        }
        return text.ToString();
    }

    static string Name(string? name) => string.IsNullOrEmpty(name) ? "-" : name.Replace(' ', '_');

    sealed class Switch(int frame, string from, string to)
    {
        public int Frame { get; } = frame;
        public string From { get; } = from;
        public string To { get; } = to;
        public int LongestFrame { get; set; }
        public FrameBreakdown Longest { get; set; }
        public double OwnMs { get; set; }
        public double NextMs { get; set; }
    }
}
