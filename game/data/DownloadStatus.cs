namespace Tessera.Data;

/// <summary>Where the data table's download stands, numbered as the state line reports it.</summary>
public enum DownloadStatus
{
    /// <summary>Not started, or its outcome has been read.</summary>
    Idle = 0,
    Running = 1000,
    Succeeded = 2000,
    Failed = 3000,
}
