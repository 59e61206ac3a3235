using System.Globalization;

namespace Merla.Platform.Device;

/// <summary>
/// Reads the processor counters from /proc/stat, /proc/self/stat, /proc/loadavg and the cpufreq files
/// under a chosen root (tests point it at a fake tree). Where the files are not there (Windows, macOS)
/// every figure reads as not measured.
/// </summary>
public sealed class ProcessorLoadMeter(string root = "/") : IProcessorLoadMeter
{
    /// <summary>The kernel's USER_HZ, the unit of /proc/stat: 100 on every Linux build that ships.</summary>
    public const int TicksPerSecond = 100;

    private readonly SystemFiles _files = new(root);

    public ProcessorLoadReading Read()
    {
        var (total, busy, steal, processors) = SystemTicks(_files.ReadText("proc/stat"));
        return new ProcessorLoadReading(total, busy, steal, OwnTicks(_files.ReadText("proc/self/stat")), processors,
            SystemFiles.ParseLeadingDouble(_files.ReadText("proc/loadavg")), FrequencyMhz());
    }

    /// <summary>
    /// The "cpu" line's fields: user nice system idle iowait irq softirq steal guest guest_nice. Guest time
    /// is already inside user and nice, so only the first eight add up to the total.
    /// </summary>
    private static (long? Total, long? Busy, long? Steal, int Processors) SystemTicks(string? stat)
    {
        if (stat is null) return (null, null, null, 0);
        long[]? fields = null;
        int processors = 0;
        foreach (var line in stat.Split('\n'))
        {
            if (line.StartsWith("cpu ", StringComparison.Ordinal)) fields = Numbers(line.AsSpan(4));
            else if (line.StartsWith("cpu", StringComparison.Ordinal) && line.Length > 3 && char.IsAsciiDigit(line[3])) processors++;
        }
        if (fields is not { Length: >= 4 }) return (null, null, null, 0);
        long Field(int i) => i < fields.Length ? fields[i] : 0;
        long busy = Field(0) + Field(1) + Field(2) + Field(5) + Field(6);
        long total = busy + Field(3) + Field(4) + Field(7);
        return (total, busy, fields.Length > 7 ? fields[7] : null, processors);
    }

    /// <summary>utime and stime, fields 14 and 15; the name in field 2 may hold spaces, so fields count from its closing parenthesis.</summary>
    private static long? OwnTicks(string? stat)
    {
        int close = stat?.LastIndexOf(')') ?? -1;
        if (close < 0) return null;
        var fields = Numbers(stat.AsSpan(close + 1), skipWords: true);
        // After the name: state (3) ... utime (14) and stime (15), the state being a letter.
        return fields.Length >= 13 ? fields[11] + fields[12] : null;
    }

    private double? FrequencyMhz()
    {
        var kilohertz = _files.Folders("sys/devices/system/cpu", "cpu*")
            .Select(cpu => _files.ReadLong(Path.Combine(cpu, "cpufreq", "scaling_cur_freq")))
            .OfType<long>().ToArray();
        return kilohertz.Length == 0 ? null : Math.Round(kilohertz.Average() / 1000.0, 1);
    }

    /// <summary>The whitespace-separated numbers of a line; a word that is not a number counts as 0 when <paramref name="skipWords"/>, else ends it.</summary>
    private static long[] Numbers(ReadOnlySpan<char> text, bool skipWords = false)
    {
        var numbers = new List<long>();
        foreach (var range in text.Split(' '))
        {
            var word = text[range].Trim();
            if (word.IsEmpty) continue;
            if (long.TryParse(word, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) numbers.Add(n);
            else if (skipWords) numbers.Add(0);
            else break;
        }
        return numbers.ToArray();
    }
}
