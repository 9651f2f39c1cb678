using System.Globalization;

namespace Blokari.Benchmarks;

/// <summary>
/// A process's memory from /proc/PID/smaps, in MiB: resident (RSS) and proportional (PSS: shared pages split
/// among the processes that map them, so that libraries shared with the X server count in part), and the
/// resident part by kind: managed assemblies (.dll), native libraries (.so) and anonymous memory (heaps, JIT code).
/// </summary>
internal readonly record struct ProcessMemory(double Rss, double Pss, double Assemblies, double Native, double Anonymous)
{
    public static ProcessMemory Read(int pid)
    {
        long rss = 0, pss = 0, assemblies = 0, native = 0, anonymous = 0;
        string kind = "";
        foreach (string line in File.ReadLines($"/proc/{pid}/smaps"))
        {
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
            {
                string[] fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                string path = fields.Length == 6 ? fields[5].Trim() : "";
                kind = path.EndsWith(".dll", StringComparison.Ordinal) ? "dll"
                    : path.Contains(".so", StringComparison.Ordinal) ? "so"
                    : path.Length == 0 || path.StartsWith('[') ? "anon" : "file";
                continue;
            }
            if (line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                long kib = Kib(line);
                rss += kib;
                if (kind == "dll") assemblies += kib;
                else if (kind == "so") native += kib;
                else if (kind == "anon") anonymous += kib;
            }
            else if (line.StartsWith("Pss:", StringComparison.Ordinal))
            {
                pss += Kib(line);
            }
        }
        return new ProcessMemory(rss / 1024.0, pss / 1024.0, assemblies / 1024.0, native / 1024.0, anonymous / 1024.0);
    }

    private static long Kib(string line) =>
        long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
}
