/*
 * Runs the built game as a separate process against damaged assets, unusable data folders and
 * signals, then judges it by exit code, printed lines and what is left in its settings store. Most
 * tests damage a folder obtained from the game copy, seed a known setting, run headless for a
 * limited number of frames and check that the setting survived. The signal tests instead poll the
 * store from outside until play has begun, send the signal and look for a key that only the exit
 * save writes. Exit code 2 goes with bad configuration or an unusable data folder, 1 with a
 * start-up that stopped, and 0 with a normal end.
 */
using System.Diagnostics;
using Engine.Raylib;

namespace Halvern.Desktop.Tests;

/// <summary>
/// The executable started on bad assets or a bad data folder, and stopped by signals: one clear line and an
/// exit code instead of a crash, and the player's data left as it was or saved.
/// </summary>
[Collection(nameof(ExecutableFaultTests))]
public sealed class ExecutableFaultTests : IDisposable
{
    /// <summary>
    /// Seeded before a run that must fail and read back after it by AssertDataKept, to show that
    /// the failed start did not replace the player's store.
    /// </summary>
    private const string KeptKey = "KeptByTheTest";
    private const string KeptValue = "still here";

    // Written when the player data starts (a binding that saves at once), and only at the exit save.
    private const string StartedKey = "RoadTutorialCompleted";
    private const string ExitSaveKey = "IsNotFirstLaunch";

    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name gives each case its own
    /// data folder and no settings leak from one to the next.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "exe-faults-" + Guid.NewGuid().ToString("N"));
    private readonly GameCopy _game = new();

    public void Dispose()
    {
        _game.Dispose();
        // The folder may not exist, as a test can fail before anything has created it, and
        // Directory.Delete throws on a missing path.
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [Theory]
    [InlineData("truncated", "DevConfig.json")]
    [InlineData("empty", "CoreConfig.json")]
    [InlineData("wrong type", "CoreConfig.json")]
    [InlineData("beyond the float range", "CoreConfig.json")]
    [InlineData("unknown file", "Extra.json")]
    [InlineData("missing file", "SoundsConfig.json")]
    [InlineData("no folder", "config")]
    public void AConfigurationProblemIsOneLineNamingTheFileAndExitCode2(string problem, string file)
    {
        var config = _game.Own("config");
        var path = Path.Combine(config, file);
        switch (problem)
        {
            case "truncated":
                // Twenty characters keep the start of the JSON and lose its end, so the parser
                // meets an unfinished document.
                File.WriteAllText(path, File.ReadAllText(path)[..20]);
                break;
            case "empty":
                File.WriteAllText(path, string.Empty);
                break;
            case "wrong type":
                // Replace leaves the text unchanged when the authored value is not found; the game
                // would then start normally and the exit code check below would fail.
                File.WriteAllText(path, File.ReadAllText(path).Replace("\"StartMoney\": 200", "\"StartMoney\": \"lots\"", StringComparison.Ordinal));
                break;
            case "beyond the float range":
                // 1e39 is a well-formed JSON number but lies above the largest float, about
                // 3.4e38, so the refusal has to come from the conversion and not from the syntax.
                File.WriteAllText(path, File.ReadAllText(path).Replace("\"CostExponent\": 2.0", "\"CostExponent\": 1e39", StringComparison.Ordinal));
                break;
            case "unknown file":
                File.WriteAllText(path, "{}");
                break;
            case "missing file":
                File.Delete(path);
                break;
            default:
                // The "no folder" case: its file argument is "config", so the message is expected
                // to end its path with the folder's own name.
                Directory.Delete(config, recursive: true);
                break;
        }

        StoredSettingsFile.Seed(_data, KeptKey, KeptValue);
        var (code, output, errors) = GameProcess.Run(_game.Folder, display: false, "--headless", "--frames", "30", "--data-dir", _data);

        Assert.Equal(2, code);
        Assert.Equal(string.Empty, output);
        // Exactly one line may appear on the error stream, so a stack trace or a second report
        // fails the test too.
        var line = Assert.Single(Lines(errors));
        Assert.StartsWith("Dunmarsh: Configuration asset '", line, StringComparison.Ordinal);
        Assert.Contains(file + "' cannot be loaded: ", line, StringComparison.Ordinal);
        AssertDataKept();
    }

    [Theory]
    [InlineData("CoreConfig.json", "\"CostExponent\": 2.0", "\"CostExponent\": -5", "CostExponent is -5; it must be at least 1.")]
    [InlineData("CoreConfig.json", "\"PointsPerLevel\": 1850", "\"PointsPerLevel\": 0", "PointsPerLevel is 0; it must be at least 1.")]
    [InlineData("CoreConfig.json", "\"PointsPerLevel\": 1850", "\"PointsPerLevel\": -1850", "PointsPerLevel is -1850; it must be at least 1.")]
    [InlineData("RaceEventConfig.json", "\"RaceDuration\": 3600", "\"RaceDuration\": -60", "RaceDuration is -60; it must be more than 0.")]
    public void AConfigurationValueOutOfItsRangeIsOneLineNamingTheFileAndTheFieldAndExitCode2(string file, string authored, string value, string reason)
    {
        var path = Path.Combine(_game.Own("config"), file);
        var text = File.ReadAllText(path);
        // Guards the replacement: if the shipped value has changed, the test stops here with a
        // clear cause instead of running the game on an undamaged file.
        Assert.Contains(authored, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(authored, value, StringComparison.Ordinal));
        StoredSettingsFile.Seed(_data, KeptKey, KeptValue);

        var (code, output, errors) = GameProcess.Run(_game.Folder, display: false, "--headless", "--frames", "30", "--data-dir", _data);

        Assert.Equal(2, code);
        Assert.Equal(string.Empty, output);
        Assert.Equal($"Dunmarsh: Configuration asset '{file}' cannot be loaded: {reason}", Assert.Single(Lines(errors)));
        AssertDataKept();
    }

    [Fact]
    public void AStartUpThatStopsExitsWith1AndSaysWhy()
    {
        // Two areas with one id: the continent is refused and the main scene cannot be built.
        var continents = _game.Own("continents");
        var file = Path.Combine(continents, "continent-1.json");
        var text = File.ReadAllText(file);
        // The inner search finds the areas array by its two-space indent, and the outer one takes
        // the first id 1 after it, so an equal id earlier in the file is not touched. Writing 0
        // there gives two areas the id 0.
        var second = text.IndexOf("\"uniqueID\": 1,", text.IndexOf("\n  \"areas\": [", StringComparison.Ordinal), StringComparison.Ordinal);
        File.WriteAllText(file, text[..second] + "\"uniqueID\": 0," + text[(second + "\"uniqueID\": 1,".Length)..]);

        var (code, output, errors) = GameProcess.Run(_game.Folder, display: false, "--headless", "--frames", "3000", "--data-dir", _data);

        Assert.Equal(1, code);
        // The closing line "ran N frames" must be absent, which shows that the game stopped by
        // itself before using up its 3000 frames.
        Assert.DoesNotContain("ran", output, StringComparison.Ordinal);
        var line = Assert.Single(Lines(errors), l => l.StartsWith("Dunmarsh: start-up stopped: ", StringComparison.Ordinal));
        Assert.Equal(
            "Dunmarsh: start-up stopped: the main scene could not be loaded: System.IO.InvalidDataException: Continent file \"continent-1.json\" has two area entries with id 0.",
            line);
    }

    [Fact]
    public void AMissingContinentFileIsNamedOnceAndAnotherContinentIsPlayed()
    {
        File.Delete(Path.Combine(_game.Own("continents"), "continent-2.json"));
        StoredSettingsFile.Seed(_data, "LastSelectedContinent", 2);

        // Both starts share one data folder that initially selects continent 2. The first must
        // warn once and launch continent 0; the second must not mention the missing file at all.
        for (var start = 0; start < 2; start++)
        {
            var (code, output, errors) = GameProcess.Run(_game.Folder, display: false, "--headless", "--frames", "600", "--data-dir", _data);

            Assert.Equal(0, code);
            Assert.Contains("Dunmarsh ran 600 frames headless.", output, StringComparison.Ordinal);
            var named = Lines(errors).Where(l => l.Contains("continent-2.json", StringComparison.Ordinal)).ToArray();
            Assert.Equal(start == 0 ? ["[Warning] [OnGameLaunchOperation]: No continent with target ID 2 was found: there is no continent file \"continent-2.json\"; continent 0 is launched instead"] : [], named);
        }
    }

    [Fact]
    public void ADamagedFontIsLeftOutWithALogLineAndTheGameRuns()
    {
        // The glyph table's offset points past the end of the file: read as it stands, it kills the process.
        var fonts = _game.Own("fonts");
        var path = Path.Combine(fonts, "DejaVuSans.ttf");
        var bytes = File.ReadAllBytes(path);
        // A TrueType file has a 12-byte header with the table count as a big-endian number in
        // bytes 4 and 5, followed by 16-byte table records. With bytes 0 and 19, for example, the
        // records run from 12 up to 316.
        for (var record = 12; record < 12 + (16 * ((bytes[4] << 8) | bytes[5])); record += 16)
        {
            if (System.Text.Encoding.ASCII.GetString(bytes, record, 4) == "glyf")
            {
                // A record holds its tag at 0, its checksum at 4, its offset at 8 and its length
                // at 12. The new offset leaves only 16 bytes before the end of the file, so the
                // table starts inside the file and its unchanged length carries it past the end.
                System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(record + 8), (uint)bytes.Length - 16);
            }
        }

        File.WriteAllBytes(path, bytes);

        var (code, output, errors) = GameProcess.Run(_game.Folder, display: false, "--headless", "--frames", "60", "--data-dir", _data);

        Assert.Equal(0, code);
        Assert.Contains("Dunmarsh ran 60 frames headless.", output, StringComparison.Ordinal);
        Assert.Contains(
            $"[Error] Font '{path}' could not be loaded: 'DejaVuSans' is not a sound TrueType font: table 'glyf' lies beyond the end of the file.",
            Lines(errors));
    }

    /// <summary>
    /// Both records are valid JSON and fail only by their content, one with no data and one with an
    /// absurd play time, so they get past a mere syntax check.
    /// </summary>
    [Theory]
    [InlineData("""{ "Version": 1, "PlayedSeconds": 10, "Data": null }""")]
    [InlineData("""{ "Version": 1, "PlayedSeconds": 1e300, "Data": "e30=" }""")]
    public void ADamagedCloudSaveIsAnsweredAsUnreadableAndStartUpDoesNotWaitForIt(string record)
    {
        var folder = Path.Combine(_data, "games-services", "saved-games");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "dunmarsh-main-save.json"), record);

        // Twice: the damaged copy must not make every start wait.
        for (var start = 0; start < 2; start++)
        {
            var (code, _, errors) = GameProcess.Run(null, display: false, "--headless", "--frames", "900", "--data-dir", _data);
            Assert.Equal(0, code);
            Assert.Contains("[Error] LoadSaveFromCloud open failed: InternalError", Lines(errors));
            // The open error must come as an answer; this other line would mean that start-up had
            // waited for the cloud save until it gave up.
            Assert.DoesNotContain(Lines(errors), l => l.Contains("cloud save was not loaded in", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void ALockFileThatIsADirectoryIsOneLineAndExitCode2()
    {
        // A directory under the lock file's name cannot be opened as a file, which makes taking
        // the lock fail without needing a second running game.
        Directory.CreateDirectory(Path.Combine(_data, "instance.lock"));
        StoredSettingsFile.Seed(_data, KeptKey, KeptValue);

        var (code, _, errors) = GameProcess.Run(_game.Folder, display: false, "--headless", "--frames", "5", "--data-dir", _data);

        Assert.Equal(2, code);
        var line = Assert.Single(Lines(errors));
        Assert.StartsWith($"Dunmarsh cannot use the data directory \"{_data}\": its lock file \"instance.lock\" cannot be opened (", line, StringComparison.Ordinal);
        AssertDataKept();
    }

    /// <summary>
    /// Root is not held back by permission bits, so under root the folder would stay writable and
    /// the test would prove nothing.
    /// </summary>
    [NotAsRootFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AReadOnlyDataFolderIsOneLineAndExitCode2()
    {
        StoredSettingsFile.Seed(_data, KeptKey, KeptValue);
        // Read and execute still allow listing the folder and opening its files, but nothing can
        // be created in it.
        File.SetUnixFileMode(_data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var (code, _, errors) = GameProcess.Run(_game.Folder, display: false, "--headless", "--frames", "5", "--data-dir", _data);
            Assert.Equal(2, code);
            var line = Assert.Single(Lines(errors));
            Assert.StartsWith($"Dunmarsh cannot use the data directory \"{_data}\": ", line, StringComparison.Ordinal);
        }
        finally
        {
            // Write access has to return before the check below opens the store and before Dispose
            // deletes the folder, and also when an assertion has failed.
            File.SetUnixFileMode(_data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        AssertDataKept();
    }

    /// <summary>
    /// The frame count is far beyond what a test run could reach, so the process ends because of
    /// the signal and not because its frames ran out.
    /// </summary>
    [Theory]
    [InlineData(GameProcess.SIGTERM, "SIGTERM")]
    [InlineData(GameProcess.SIGINT, "SIGINT")]
    public void HeadlessASignalQuitsTheGameWithItsExitSave(int signal, string name) =>
        SignalQuitsWithTheExitSave(display: false, signal, name, "--headless", "--frames", "100000000");

    [DisplayFact]
    public void InAWindowASignalQuitsTheGameWithItsExitSave() =>
        SignalQuitsWithTheExitSave(display: true, GameProcess.SIGTERM, "SIGTERM");

    /// <summary>
    /// The control for the signal tests: SIGKILL cannot be handled by a process, so the exit key
    /// must be missing afterwards. If it were there, finding it after SIGTERM or SIGINT would not
    /// prove an exit save.
    /// </summary>
    [Fact]
    public void AKilledGameHasNoExitSaveWhichIsWhatTheSignalTestsLookFor()
    {
        using var game = GameProcess.Start(null, display: false, "--headless", "--frames", "100000000", "--data-dir", _data);
        WaitUntilPlaying(game);
        game.Signal(GameProcess.SIGKILL);
        game.WaitForExit();
        Assert.Null(StoredSettingsFile.Read(_data, ExitSaveKey));
    }

    [DisplayFact]
    public void InAWindowAConfigurationProblemIsShownBeforeTheWindowCloses()
    {
        var config = _game.Own("config");
        File.WriteAllText(Path.Combine(config, "DevConfig.json"), "{");
        var png = Path.Combine(DesktopTestWindow.ArtifactsDirectory(), "configuration-error.png");
        // Removes the picture of an earlier run, which could otherwise pass for this one;
        // File.Delete accepts a file that is not there.
        File.Delete(png);

        var (code, _, errors) = GameProcess.Run(_game.Folder, display: true, "--frames", "20", "--screenshot", png, "--data-dir", _data);

        Assert.Equal(2, code);
        Assert.Contains("Dunmarsh: Configuration asset 'DevConfig.json' cannot be loaded: ", errors, StringComparison.Ordinal);
        var shot = PngFile.Load(png)!;
        var background = Engine.Rendering.Color.FromBytes(0x2E, 0x6A, 0x94);
        ScreenshotAssert.Pixel(background, shot, 20, 20);
        // Looks for near-white text by sampling every fourth pixel in both directions, one in
        // sixteen. More than 50 hits therefore stand for roughly 800 white pixels, without tying
        // the test to the wording or the font.
        var white = 0;
        for (var y = 0; y < shot.Height; y += 4)
        {
            for (var x = 0; x < shot.Width; x += 4)
            {
                var c = shot.GetPixel(x, y);
                white += c.R > 0.9f && c.G > 0.9f && c.B > 0.9f ? 1 : 0;
            }
        }

        Assert.True(white > 50, $"only {white} sampled pixels of text");
    }

    private void SignalQuitsWithTheExitSave(bool display, int signal, string name, params string[] args)
    {
        using var game = GameProcess.Start(null, display, [.. args, "--data-dir", _data]);
        WaitUntilPlaying(game);
        // Checked before the signal so that the key's presence afterwards can only come from
        // quitting.
        Assert.Null(StoredSettingsFile.Read(_data, ExitSaveKey));

        game.Signal(signal);

        Assert.Equal(0, game.WaitForExit());
        Assert.Contains($"Dunmarsh: quit on {name}.", Lines(game.Errors));
        // The flag is stored as an integer and read back as a long, hence 1L and not true.
        Assert.Equal(1L, StoredSettingsFile.Read(_data, ExitSaveKey));
    }

    /// <summary>
    /// Returns once the key written at the start of the player data appears in the store. A signal
    /// sent earlier could reach the game before it has anything to save. An early exit or 90
    /// seconds without the key fails the test with the game's own error text.
    /// </summary>
    private void WaitUntilPlaying(GameProcess game)
    {
        // A bound for a broken game; a healthy one gets there in a few seconds.
        var watch = Stopwatch.StartNew();
        while (StoredSettingsFile.Read(_data, StartedKey) == null)
        {
            Assert.False(game.HasExited, "the game ended early: " + game.Errors);
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(90), "the player data never started: " + game.Errors);
            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// Two checks are needed: the seeded value is still readable, and no settings.db.corrupt-* file
    /// exists, so the store was not set aside as damaged during the failed start.
    /// </summary>
    private void AssertDataKept()
    {
        Assert.Equal(KeptValue, StoredSettingsFile.Read(_data, KeptKey));
        Assert.Empty(Directory.GetFiles(_data, "settings.db.corrupt-*"));
    }

    /// <summary>
    /// Dropping empty entries keeps the final newline from counting as a line, which the
    /// single-line assertions rely on; trimming also removes a carriage return before the newline.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
