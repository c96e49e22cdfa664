/*
 * Feeds damaged copies of sound files to the engine's readers and uses whatever they accept, so a
 * fault that shows up only after loading is caught too. Mutator supplies the sample files and the
 * seeded changes, and each test writes the changed content into the host's data directory before
 * reading it back. An exception that escapes a reader fails the test, except for fonts, where one
 * exception type is the agreed refusal.
 */
using Engine.Localization;
using Engine.Rendering;
using Engine.Services.Analytics;
using Engine.Services.Games;
using Engine.Services.Notifications;
using Engine.Services.Remote;

namespace Engine.Tests.Fuzz;

/// <summary>
/// Seeded mutations of the engine's inputs: the language list and term tables, the service stand-ins'
/// state files, saved games and font files. Nothing may escape the reader, and what it accepts works.
/// </summary>
public sealed class EngineFuzzTests : IDisposable
{
    private const int Mutations = 2000;

    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Damaged_language_lists_and_term_tables_load_what_is_sound()
    {
        var samples = Mutator.Corpus(Path.Combine("Fuzz", "localization"));
        var dir = Path.Combine(_host.DataDirectory, "localization");
        new Mutator(11).Run(samples, Mutations, (name, text) =>
        {
            Directory.CreateDirectory(dir);
            // The whole set is written again each round, so one file is damaged at a time and
            // nothing remains from the round before.
            foreach (var (sample, original) in samples)
            {
                File.WriteAllText(Path.Combine(dir, sample), sample == name ? text : original);
            }

            var loc = _host.Host.Localization;
            // The same object loads every round, so a bad load must not spoil the next one.
            loc.Load(dir);
            foreach (var language in loc.Languages)
            {
                loc.SetLanguage(language);
                // With damaged tables the term may be missing, but the answer must still not be
                // null.
                Assert.NotNull(loc.Translate("Common/Close"));
                _ = loc.CurrentFont;
            }
        });
    }

    [Fact]
    public void Damaged_service_state_files_read_as_a_sound_state()
    {
        var clock = new Services.ManualClock();
        var analytics = Path.Combine(_host.DataDirectory, "analytics");
        Directory.CreateDirectory(analytics);
        new Mutator(12).Run(Mutator.Corpus(Path.Combine("Fuzz", "service-state")), Mutations, (name, text) =>
        {
            // The sample's file name decides which service reads it; names not matched here go to
            // the analytics folder.
            switch (name)
            {
                case DesktopRemoteConfig.ActiveFileName:
                    File.WriteAllText(Path.Combine(_host.DataDirectory, name), text);
                    var remote = new DesktopRemoteConfig(_host.DataDirectory, clock: clock);
                    foreach (var key in remote.Keys)
                    {
                        // A key that is listed must also resolve, and each conversion must cope
                        // with a value of another kind.
                        Assert.True(remote.TryGetValue(key, out var value));
                        _ = (value.AsString(), value.AsBool(), value.AsLong(), value.AsDouble());
                    }

                    break;
                case DesktopLocalNotifications.FileName:
                    File.WriteAllText(Path.Combine(_host.DataDirectory, name), text);
                    var notifications = new DesktopLocalNotifications(_host.DataDirectory, clock);
                    Assert.All(notifications.Channels, c => Assert.NotNull(c.Id));
                    Assert.All(notifications.Pending, p => Assert.NotNull(p.Request.Title));
                    // Writing after a damaged read must work as well, so a channel and a
                    // notification are added on top of the loaded state.
                    notifications.RegisterChannel(new NotificationChannel("c", "n", "d"));
                    // An hour ahead by the manual clock, so the request lies in the future
                    // whatever the real time is.
                    notifications.Schedule("c", new NotificationRequest("t", "x", "s", "l", clock.Now + TimeSpan.FromHours(1)));
                    break;
                default:
                    File.WriteAllText(Path.Combine(analytics, name), text);
                    var product = new DesktopProductAnalytics(_host.DataDirectory, clock);
                    _ = (product.CollectionEnabled, product.UserProperties.Count, product.Consent.Count);
                    product.SetUserProperty("p", "v");
                    break;
            }
        });
    }

    [Fact]
    public void Damaged_saved_games_are_answered_and_what_opens_reads()
    {
        var games = new DesktopGamesServices(_host.DataDirectory, [], new Services.ManualClock());
        // Signing in comes first, as the rounds below use the saved games of this session.
        Assert.Equal(SignInStatus.Success, Answer<SignInStatus>(games.SignIn));
        var folder = Path.Combine(_host.DataDirectory, DesktopGamesServices.FolderName, "saved-games");
        Directory.CreateDirectory(folder);

        // Fewer rounds: every one waits for the service's answers over a few frames.
        new Mutator(13).Run(Mutator.Corpus(Path.Combine("Fuzz", "saved-games")), Mutations / 4, (_, text) =>
        {
            File.WriteAllText(Path.Combine(folder, "save.json"), text);
            // Open answers with two values while Answer takes a callback with one, so they are
            // joined in a tuple.
            var (status, info) = Answer<(SavedGameStatus, SavedGameInfo?)>(d => games.SavedGames!.Open("save", (s, i) => d((s, i))));
            // Reads as two comparisons set equal: there is an info exactly when the status is
            // Success.
            Assert.True(status == SavedGameStatus.Success == (info != null));
            if (info != null)
            {
                Assert.True(info.PlayedTime >= TimeSpan.Zero);
                // A save that opened must also give its bytes, even if its text was damaged.
                Assert.NotNull(Answer<byte[]?>(d => games.SavedGames!.Read(info, (_, b) => d(b))));
            }
        });
    }

    [Fact]
    public void Damaged_font_files_are_refused_or_draw_without_harm()
    {
        var font = File.ReadAllBytes(Rendering.FontTests.RegularPath);
        var mutator = new Mutator(14);
        for (var i = 0; i < 500; i++)
        {
            var bytes = mutator.Mutate(font);
            Font loaded;
            try
            {
                loaded = new Font(bytes, "fuzzed");
            }
            catch (InvalidDataException)
            {
                // Refusal by this exception is a valid outcome; another type would escape and fail
                // the test.
                continue;
            }

            // Mixes plain, accented and non-Latin characters, so that lookups reach different
            // places in the damaged tables.
            foreach (var c in "AVgé€字")
            {
                _ = loaded.GetGlyph(c, 24);
                _ = loaded.Kerning('A', c, 24);
            }

            _ = loaded.MeasureWidth("Dunmarsh", 20);
        }
    }

    /// <summary>
    /// Passes the call to the host, which returns the value given to the callback.
    /// </summary>
    private T Answer<T>(Action<Action<T>> call) => _host.Answer(call);
}
