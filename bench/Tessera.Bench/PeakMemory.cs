/*
 * Scans the status file under /proc for one process; a missing line or an IOException gives null,
 * which the own-process figure turns into NaN.
 */
namespace Tessera.Bench;

/// <summary>The peak resident memory of a process (VmHWM), in MiB, as Linux keeps it.</summary>
public static class PeakMemory
{
    public static double OwnMebibytes => Of("self") ?? double.NaN;

    public static double? Of(int processId) => Of(processId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    static double? Of(string process)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{process}/status"))
            {
                // The value is in kB: "VmHWM: 20480 kB" yields 20480 / 1024 = 20 MiB.
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        catch (IOException) { }
        return null;
    }
}
