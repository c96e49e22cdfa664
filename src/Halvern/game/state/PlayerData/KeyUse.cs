namespace Halvern.AppManagers;

/// <summary>What a stored key of the player data takes part in, besides being read and written.</summary>
[Flags]
internal enum KeyUse
{
    None = 0,

    /// <summary>Every change is written to disk at once.</summary>
    Saved = 1,

    /// <summary>The key travels in the cloud copy, under its name (dates with "Binary" after it).</summary>
    Cloud = 2,

    /// <summary>Bound once the records are loaded, not with the others.</summary>
    AfterRecords = 4,
}
