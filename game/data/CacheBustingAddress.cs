using System.Globalization;

namespace Tessera.Data;

/// <summary>The cache-defeating time stamp of a request address.</summary>
public static class CacheBustingAddress
{
    /// <summary>The address with "t=" and the local date and time as 14 digits appended ("&amp;" if it has a query already, else "?").</summary>
    public static string WithTimeStamp(string str) => WithTimeStamp(str, DateTime.Now);

    public static string WithTimeStamp(string str, DateTime now) =>
        str + (str.Contains('?') ? "&" : "?") + "t=" + now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
}
