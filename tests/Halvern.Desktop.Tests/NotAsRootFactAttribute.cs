namespace Halvern.Desktop.Tests;

/// <summary>A test of file permissions: skipped when run as root, whom permissions do not stop.</summary>
public sealed class NotAsRootFactAttribute : FactAttribute
{
    public NotAsRootFactAttribute()
    {
        if (Environment.UserName == "root")
        {
            Skip = "Run as root: file permissions do not apply";
        }
    }
}
