using System.Globalization;
using System.Text;

namespace Cubrava.Engine.Windowing;

/// <summary>
/// The longest frames of a run, kept in fixed arrays so that noting a frame allocates nothing;
/// the host notes every frame and writes the list at the end of the run when asked to.
/// </summary>
public sealed class LongestFrames
{
    /// <summary>A frame longer than this misses a 60 Hz display's next refresh (with a little slack for the timer).</summary>
    public const double SlowMs = 1000.0 / 60.0 + 0.5;

    /// <summary>The host logs a frame longer than this as it happens: well over an idle frame, well under a slow one.</summary>
    public const double TellMs = 10.0;

    private readonly long[] frames_;
    private readonly double[] ms_;
    private readonly string[] scenes_;
    private int count_;

    public LongestFrames(int capacity = 10)
    {
        frames_ = new long[capacity];
        ms_ = new double[capacity];
        scenes_ = new string[capacity];
    }

    /// <summary>Frames noted so far.</summary>
    public long Noted { get; private set; }

    /// <summary>Frames noted that took longer than a 60 Hz frame.</summary>
    public long Slow { get; private set; }

    public int Count => count_;

    /// <summary>The i-th longest frame: its number (from 1), its length and the scene it ran in.</summary>
    public (long Frame, double Ms, string Scene) this[int i] => (frames_[i], ms_[i], scenes_[i]);

    /// <summary>Notes a frame; true when it was longer than a 60 Hz frame.</summary>
    public bool Note(long frame, double ms, string scene)
    {
        Noted++;
        bool slow = ms > SlowMs;
        if (slow)
        {
            Slow++;
        }

        if (count_ == ms_.Length && ms <= ms_[count_ - 1])
        {
            return slow;
        }

        int at = count_ < ms_.Length ? count_++ : count_ - 1;
        while (at > 0 && ms_[at - 1] < ms)
        {
            frames_[at] = frames_[at - 1];
            ms_[at] = ms_[at - 1];
            scenes_[at] = scenes_[at - 1];
            at--;
        }

        frames_[at] = frame;
        ms_[at] = ms;
        scenes_[at] = scene;
        return slow;
    }

    /// <summary>One line: how many frames, how many slow, and the longest ones as "ms (frame n, scene)".</summary>
    public string Report()
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{Noted} frames, {Slow} longer than {SlowMs:F1} ms; longest:");
        for (int i = 0; i < count_; i++)
        {
            sb.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? " " : ", ")}{ms_[i]:F1} ms (frame {frames_[i]}, {scenes_[i]})");
        }

        return sb.ToString();
    }
}

/// <summary>What the runtime spent in a stretch of time: methods compiled and collections made (for a slow frame's report line).</summary>
public readonly record struct FrameCosts(long Methods, TimeSpan Compiling, int Gen0, int Gen1, int Gen2)
{
    public static FrameCosts Now() => new(
        System.Runtime.JitInfo.GetCompiledMethodCount(),
        System.Runtime.JitInfo.GetCompilationTime(),
        GC.CollectionCount(0),
        GC.CollectionCount(1),
        GC.CollectionCount(2));

    /// <summary>"jit N methods X ms, gc a/b/c" for the stretch since <paramref name="start"/>.</summary>
    public string Since(FrameCosts start) => string.Create(
        CultureInfo.InvariantCulture,
        $"jit {Methods - start.Methods} methods {(Compiling - start.Compiling).TotalMilliseconds:F1} ms, gc {Gen0 - start.Gen0}/{Gen1 - start.Gen1}/{Gen2 - start.Gen2}");
}
