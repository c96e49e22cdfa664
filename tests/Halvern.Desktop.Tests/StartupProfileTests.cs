/*
 * Runs StartupProfile.Seed on a temporary game folder and a temporary data folder, then looks at
 * what the data folder holds. xUnit builds a new instance for each case, so the field initialisers
 * give every case its own pair of folders and Dispose removes them afterwards.
 */
namespace Halvern.Desktop.Tests;

public sealed class StartupProfileTests : IDisposable
{
    private readonly string _game = Folder("game");
    private readonly string _data = Folder("data");

    [Theory]
    [InlineData("shipped", null, "shipped")]
    [InlineData("shipped", "own", "own")]
    [InlineData(null, null, null)]
    [InlineData(null, "own", "own")]
    public void A_data_folder_without_a_profile_takes_the_games_and_keeps_its_own(string? shipped, string? own, string? expected)
    {
        Write(_game, shipped);
        Write(_data, own);

        StartupProfile.Seed(_game, _data);

        var path = Path.Combine(_data, StartupProfile.FileName);
        Assert.Equal(expected, File.Exists(path) ? File.ReadAllText(path) : null);
    }

    [Fact]
    public void A_profile_that_cannot_be_copied_only_slows_this_start()
    {
        Write(_game, "shipped");
        // With its destination gone the copy has nowhere to go; the test passes only if Seed
        // neither throws nor creates the folder again.
        Directory.Delete(_data);

        StartupProfile.Seed(_game, _data);

        Assert.False(Directory.Exists(_data));
    }

    public void Dispose()
    {
        foreach (var folder in new[] { _game, _data })
        {
            // One test deletes the data folder itself, and Directory.Delete throws on a missing
            // folder.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    private static string Folder(string name)
    {
        var path = Path.Combine(Path.GetTempPath(), $"startup-profile-{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(path);
        return path;
    }

    private static void Write(string folder, string? text)
    {
        if (text != null)
        {
            File.WriteAllText(Path.Combine(folder, StartupProfile.FileName), text);
        }
    }
}
