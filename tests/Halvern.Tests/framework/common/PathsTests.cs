/*
 * Pins how Paths turns text into trimmed paths with forward slashes, and how joining and splitting
 * apply the same rule.
 */
using Velmor.Common;

namespace Halvern.Tests.Framework.Common;

public class PathsTests
{
    [Theory]
    [InlineData("  a\\b\\c.txt \t", "a/b/c.txt")]
    [InlineData("/already/normal", "/already/normal")]
    [InlineData("mixed\\and/forward ", "mixed/and/forward")]
    public void Normalize_uses_forward_slashes_and_trims(string path, string expected) =>
        Assert.Equal(expected, Paths.Normalize(path));

    [Fact]
    public void Combine_joins_and_normalises()
    {
        Assert.Equal("a/b/c.txt", Paths.Combine("a\\b", "c.txt"));
        Assert.Equal("a/b/c/d", Paths.Combine("a", "b", "c\\d"));
        // A rooted second part discards the first.
        Assert.Equal("/rooted", Paths.Combine("a", "/rooted"));
    }

    /// <summary>
    /// A trailing slash leaves an empty file name, "/" has no directory and so gives null, and a
    /// null path gives null for both parts.
    /// </summary>
    [Theory]
    [InlineData("a\\b\\c.txt", "a/b", "c.txt")]
    [InlineData("/top/name ", "/top", "name")]
    [InlineData("dir/", "dir", "")]
    [InlineData("/", null, "")]
    [InlineData(null, null, null)]
    public void Directory_and_file_names_come_from_the_normalised_path(string? path, string? directory, string? file)
    {
        Assert.Equal(directory, Paths.GetDirectoryName(path));
        Assert.Equal(file, Paths.GetFileName(path));
    }
}
