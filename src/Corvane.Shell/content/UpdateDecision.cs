namespace Corvane.Shell.Content;

/// <summary>What the update does with one line of the CDN listing, decided from the local files.</summary>
internal enum UpdateDecision
{
    /// <summary>The local file has the listed checksum.</summary>
    UpToDate,

    /// <summary>A "_" file with the listed checksum waits from an earlier update: move it, fetch nothing.</summary>
    MoveWaiting,

    /// <summary>A "_" file with another checksum lies there: delete it, then fetch.</summary>
    DropWaitingAndFetch,

    /// <summary>The local file has another checksum.</summary>
    Changed,

    /// <summary>Absent, not in the previous listing, or unreadable.</summary>
    Fetch,
}
