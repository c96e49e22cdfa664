/*
 * Checks that an atomic write either replaces a file completely or leaves the old one alone,
 * working in a data folder that is disposed after each test.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly DataFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_write_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        var path = _folder.File("app-set-id.txt");
        File.WriteAllText(path, "old");
        AtomicFile.WriteAllText(path, "new");
        Assert.Equal("new", File.ReadAllText(path));
        // A single file left proves that the temporary one is gone.
        Assert.Single(Directory.GetFiles(_folder.Path));
    }

    [Fact]
    public void A_write_that_fails_keeps_the_old_file_as_it_was()
    {
        var path = _folder.File("app-set-id.txt");
        File.WriteAllText(path, "old");

        // The temporary file cannot be made: the write fails before it touches the old file.
        Directory.CreateDirectory(path + ".tmp");
        // A folder already holds the temporary file's name, so creating that file is refused.
        Assert.ThrowsAny<UnauthorizedAccessException>(() => AtomicFile.WriteAllText(path, "new"));
        Assert.Equal("old", File.ReadAllText(path));
    }
}
